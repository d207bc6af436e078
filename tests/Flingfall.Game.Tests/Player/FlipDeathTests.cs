/*
 * Puts the flip character in flight on a FlipCourse, lets it touch something, and reads from the
 * character and the level whether that killed it. Each test builds its own course, whose
 * constructor has already started the game, so obstacles are added to a running scene. Flights
 * begin with a swipe, or with DropOnto where only the fall matters. The last test follows the
 * ragdoll through death: joints absent before it, rebuilt to match the template, then simulated to
 * see that they hold.
 */
using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Tests.Player;

/// <summary>How the flip character dies: solid touches in flight after the grace time, volumes that are no stone, and the ragdoll it becomes.</summary>
public class FlipDeathTests
{
    [Theory]
    [InlineData(0.1f, false)]   // touched in the first physics step after the swipe: the stone it leaves, say
    [InlineData(1.0f, true)]    // touched a good tenth of a second into the flight
    public void A_solid_touch_in_flight_kills_after_the_grace_time_and_not_before(float ceilingGap, bool dies)
    {
        using var c = new FlipCourse();
        const float headTop = 0.02f + 1.05f;
        // Solid takes the box's centre, so the extra 0.1, half its height, puts the underside
        // exactly ceilingGap over the head. At 8 units a second a gap of 0.1 closes in roughly
        // 0.013 s, while a gap of 1 takes at least 0.125 s.
        FlipCourse.Solid("Ceiling", new Vector3(0, headTop + ceilingGap + 0.1f, 0), new Vector3(3, 0.2f, 3));
        c.Frames(1);
        // The swipe's ends are set directly instead of through the pointer, so no drag frames pass
        // before the launch.
        c.Flip.startSwipe = new Vector2(0.5f, 0.3f);
        c.Flip.endSwipe = c.Flip.startSwipe + c.SwipeFor(new Vector2(0, 8f));
        c.Flip.Swipe();
        c.Seconds(0.5f);
        Assert.Equal(dies, c.Flip.IsDead);
        Assert.Equal(dies, c.Level.isGameOver());
        // RunUntil tests its condition before it runs a frame, so a body that already landed
        // during the half second above passes at once.
        if (!dies) Assert.True(c.RunUntil(() => c.Body.IsKinematic, 2f), "it falls back into the volume it left and stands");
        else
        {
            c.Seconds(1.2f);
            Assert.True(c.Level.uiHolder!.loseMenu.IsShown);
        }
    }

    /// <summary>
    /// For the kinds without a case of their own in the switch the member's name becomes the
    /// volume's tag, so renaming one changes what the character flies into.
    /// </summary>
    public enum Volume { Obstacle, Untagged, Portal, Gem, LitRing }

    [Theory]
    [InlineData(Volume.Obstacle, true)]
    [InlineData(Volume.Untagged, true)]
    [InlineData(Volume.Portal, true)]      // this character has no portal swap: a volume that is no stone kills
    [InlineData(Volume.Gem, false)]        // pickups take themselves
    [InlineData(Volume.LitRing, false)]    // the landing rings are only markers here
    public void Flying_into_a_volume_that_is_no_stone_kills_but_pickups_and_rings_do_not(Volume kind, bool dies)
    {
        using var c = new FlipCourse();
        // The centre hangs 1.6 over the stone's top, below the drop height of 2.5 and above the
        // landing volume, which ends at 0.55, so the falling body meets it before it can land.
        var at = FlipCourse.Next + new Vector3(0, 1.6f, 0);
        int gems = c.Level.sessionGems;
        switch (kind)
        {
            case Volume.Gem:
            {
                var gem = new GameObject("Gem");
                gem.Transform.Position = at;
                gem.AddComponent<SphereCollider>().IsTrigger = true;
                var stone = new GameObject("Stone");
                stone.Transform.SetParent(gem.Transform, false);
                var pickup = gem.AddComponent<PickupItem>();
                pickup.meshObject = stone;
                break;
            }
            case Volume.LitRing:
            {
                var ring = c.Find("Next").GetComponentInChildren<TargetPoint>()!;
                ring.Transform.Position = at;
                ring.Activate();
                // Without this check a ring that never lit would let the case pass without testing
                // a lit one.
                Assert.True(ring.isActive);
                break;
            }
            default:
            {
                var volume = FlipCourse.Solid("Volume", at, new Vector3(1.5f, 0.4f, 1.5f), kind == Volume.Untagged ? "Untagged" : kind.ToString());
                volume.GetComponent<BoxCollider>()!.IsTrigger = true;
                break;
            }
        }
        c.DropOnto(FlipCourse.Next);
        c.Seconds(1.5f);
        Assert.Equal(dies, c.Flip.IsDead);
        Assert.Equal(dies, c.Level.isGameOver());
        Assert.Equal(kind == Volume.Gem ? 1 : 0, c.Level.sessionGems - gems);
        // For a survivor this asks only that at least one joint is still not rebuilt, because All
        // is false as soon as one holder fails it.
        Assert.Equal(dies, c.Ragdoll.jointDisablers.All(d => d.Rebuilt is not null));
    }

    [Fact]
    public void Dying_builds_every_joint_again_with_its_settings_and_the_ragdoll_falls_whole_from_the_pose_it_had()
    {
        using var c = new FlipCourse();
        var hips = c.Ragdoll.hips!;
        // while it plays: the joints are apart, the bones ride the animation and touch nothing
        Assert.Empty(hips.GetComponentsInChildren<CharacterJoint>());
        // The same bones are checked again after death, when each must have become a simulated,
        // colliding body.
        var bones = hips.GetComponentsInChildren<Rigidbody>();
        Assert.All(bones, b => Assert.True(b.IsKinematic && !b.DetectCollisions, b.Name));
        Assert.Equal(12, c.Ragdoll.jointDisablers.Count);
        Assert.All(c.Ragdoll.jointDisablers, d => Assert.False(d.GetComponent<Collider>()!.Enabled, d.Name));

        // a wall across the flight, well after the swipe, with the body tucked
        c.SwipeBy(c.SwipeFor(c.ThrowTo(FlipCourse.Next)));
        // The wall stands from y 0 to 6 with its near face at x 2, between the start and the next
        // stone, so it bars the way at the height of the throw.
        FlipCourse.Solid("Wall", new Vector3(2.2f, 3, 0), new Vector3(0.4f, 6, 3));
        Assert.True(c.RunUntil(() => c.Flip.IsDead, 2f), "it meets the wall");
        var hipsBody = hips.GetComponent<Rigidbody>()!;
        Assert.True(hipsBody.Velocity.X < -5f, $"thrown back off the wall: {hipsBody.Velocity}");

        var template = c.Engine.Templates.Get("FlipPlayer0");
        foreach (var holder in c.Ragdoll.jointDisablers)
        {
            var joint = holder.Rebuilt!;
            Assert.Same(joint, holder.GetComponent<CharacterJoint>());
            // The path of names below the hips finds the same bone in the template, whose joint
            // serves as the reference.
            var path = PathBelow(hips.Transform, holder.Transform);
            var original = template.Transform.Find("Ragdoll/Hips/" + path)!.GameObject.GetComponent<CharacterJoint>()!;
            Assert.Equal(original.ConnectedBody!.Name, joint.ConnectedBody!.Name);
            // The names alone would also match if the joint were tied to the template's bone, so
            // this makes sure that it holds a bone of the live ragdoll.
            Assert.True(joint.ConnectedBody.Transform.IsChildOf(hips.Transform), "joined to a bone of this ragdoll");
            Assert.Equal(
                (original.Anchor, original.Axis, original.AutoConfigureConnectedAnchor, original.SwingAxis, original.LowTwistLimit.limit,
                 original.HighTwistLimit.limit, original.Swing1Limit.limit, original.Swing2Limit.limit, original.BreakForce, original.BreakTorque, original.EnableCollision),
                (joint.Anchor, joint.Axis, joint.AutoConfigureConnectedAnchor, joint.SwingAxis, joint.LowTwistLimit.limit,
                 joint.HighTwistLimit.limit, joint.Swing1Limit.limit, joint.Swing2Limit.limit, joint.BreakForce, joint.BreakTorque, joint.EnableCollision));
            // A joint that took its rest from the tucked pose at death would measure its limits
            // from there, and the equal limit values above would not show it.
            Assert.True(MathUtil.Angle(original.RestRotation, joint.RestRotation) < 0.5f, $"{path}: limits measured from the bind pose");
            Assert.True(holder.GetComponent<Collider>()!.Enabled);
        }
        Assert.All(bones, b => Assert.True(!b.IsKinematic && b.DetectCollisions, b.Name));
        Assert.Null(hips.Transform.Parent);
        // Death turns the hierarchy round: the hips become the root and the character hangs below
        // them, so it follows the falling ragdoll while its own body stays kinematic.
        Assert.Same(hips.Transform, c.Flip.Transform.Parent);
        Assert.True(c.Body.IsKinematic);
        Assert.Equal(BodyFreeze.None, hipsBody.Constraints);

        // the pose it died in lies inside the limits, and the body falls whole
        c.Engine.Frames(1);
        foreach (var holder in c.Ragdoll.jointDisablers)
        {
            var j = holder.Rebuilt!;
            Assert.InRange(j.TwistAngle, j.LowTwistLimit.limit - 4f, j.HighTwistLimit.limit + 4f);
            j.GetSwing(out var s1, out var s2);
            Assert.True(MathF.Abs(s1) <= j.Swing1Limit.limit + 4f && MathF.Abs(s2) <= j.Swing2Limit.limit + 4f, $"{holder.Name} swing {s1:0}/{s2:0}");
        }
        float worstGap = 0;
        for (int i = 0; i < 90; i++)
        {
            c.Engine.Frames(1);
            foreach (var holder in c.Ragdoll.jointDisablers)
                worstGap = MathF.Max(worstGap, Vector3.Distance(holder.Rebuilt!.WorldAnchor, holder.Rebuilt.WorldConnectedAnchor));
        }
        Assert.True(worstGap < 0.03f, $"joint gap {worstGap:0.000}");
        Assert.All(bones, b => Assert.True(float.IsFinite(b.Position.X + b.Position.Y + b.Position.Z), b.Name));
    }

    /// <summary>
    /// Walks up from the bone and puts each name in front, leaving out the root: for root/A/B it
    /// gives "A/B", and for the root itself an empty string.
    /// </summary>
    static string PathBelow(Transform root, Transform t)
    {
        var parts = new List<string>();
        for (var p = t; p is not null && p != root; p = p.Parent) parts.Insert(0, p.GameObject.Name);
        return string.Join("/", parts);
    }
}

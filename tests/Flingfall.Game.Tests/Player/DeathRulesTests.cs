/*
 * Puts a character into flight on a PlayerCourse, hands contacts straight to its bones or calls
 * its death and portal methods, then reads back its state, velocity and stored settings. Pushes
 * are measured as velocity differences, so the velocity has to be read before the contact. The
 * standing-character test instead lets physics drop real bodies, and the flash and portal tests
 * run the clock on because their results take time.
 */
using System.Numerics;
using Flingfall.Engine;
using State = Flingfall.Game.PlayerController.PlayerState;

namespace Flingfall.Game.Tests.Player;

/// <summary>Which touches kill the character, what a death does, and what invincibility and the Dead state ignore.</summary>
public class DeathRulesTests
{
    /// <summary>
    /// Both the tag and the name decide: Rock and Wall are equally untagged, yet only Rock kills.
    /// </summary>
    [Theory]
    [InlineData("Rock", "Untagged", false, true)]
    [InlineData("Saw", "Obstacle", false, true)]      // a solid obstacle kills like any untagged solid
    [InlineData("Stone", "TargetObject", false, false)]
    [InlineData("Gate", "Checkpoint", false, false)]
    [InlineData("Flag", "Win", false, false)]
    [InlineData("Wall", "Untagged", false, false)]
    [InlineData("Rock", "Untagged", true, false)]     // invincible: ignored entirely
    public void A_bone_touching_anything_but_a_target_dies(string name, string tag, bool invincible, bool dies)
    {
        using var c = new PlayerCourse();
        if (invincible) c.Player.EnableInvicibility();
        // Flight turns the character into a ragdoll, which is why the last assertion holds for the
        // surviving cases as well.
        c.FlyFor(0.2f);
        c.Bone("Chest").Touch(PlayerCourse.Solid(name, tag), Vector3.UnitY);
        Assert.Equal(dies, !c.Player.isAlive());
        Assert.Equal(dies, c.Level.isGameOver());
        Assert.True(c.Ragdoll.IsRagdolled);
    }

    [Fact]
    public void A_deadly_touch_in_flight_pushes_the_body_along_the_contact_normal_and_a_zero_force_does_not()
    {
        using var c = new PlayerCourse();
        c.FlyFor(0.2f);
        var before = c.Body.Velocity;
        // No frame runs between the two velocity readings, so gravity adds nothing and any
        // difference would come from the death itself.
        c.Player.OnDeath(Vector3.Zero);     // a particle hazard's death
        Assert.Equal(State.Dead, c.Player.getState());
        Assert.True(Vector3.Distance(before, c.Body.Velocity) < 1e-4f);

        // A fresh course is needed because the first character is dead and would ignore another
        // contact.
        using var d = new PlayerCourse();
        d.FlyFor(0.2f);
        before = d.Body.Velocity;
        d.Bone("Hips").Touch(PlayerCourse.Solid("Rock", "Untagged"), new Vector3(-1, 0, 0));
        var push = d.Body.Velocity - before;
        Assert.True(push.X < 0 && MathF.Abs(push.Y) < 0.1f, $"push {push}");
        // the impulse at the hips, and the whole figure knocked back so it reads (the heavy rig barely moved before)
        Assert.True(MathF.Abs(push.X - (-10f / d.Body.Mass - 10f * d.Player.deathKick)) < 0.05f, $"push {push}, mass {d.Body.Mass}");
        // The check above follows deathKick, so it would still pass if that were lowered to
        // nothing. This fixed floor keeps the knock-back visible whatever the tuning.
        Assert.True(push.Length() > 2f, $"push {push}");
    }

    [Fact]
    public void An_obstacle_volume_kills_with_a_push_away_from_it_and_a_dead_body_ignores_the_next_one()
    {
        using var c = new PlayerCourse();
        c.FlyFor(0.2f);
        var hips = c.Bone("Hips");
        var volume = new GameObject("Fire") { Tag = "Obstacle" };
        // The volume sits straight below the hips, so the push away from it points up with next to
        // no sideways part.
        volume.Transform.Position = hips.Transform.Position + new Vector3(0, -0.5f, 0);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        var before = c.Body.Velocity;
        hips.OnTriggerEnter(trigger);
        Assert.False(c.Player.isAlive());
        var push = c.Body.Velocity - before;
        Assert.True(push.Y > 0 && MathF.Abs(push.X) < 0.05f, $"push {push}");
        // A volume pushes with 5 where a solid contact pushes with 10: 5 divided by the body's
        // mass, plus 5 times deathKick regardless of mass.
        Assert.True(MathF.Abs(push.Y - 5f / c.Body.Mass - 5f * c.Player.deathKick) < 0.05f, $"push {push}, mass {c.Body.Mass}");
        // nothing after death counts: another push, or a portal
        hips.OnTriggerEnter(trigger);
        // Compared with the velocity before the first push, so a second one would show up as a
        // doubled difference.
        Assert.True(Vector3.Distance(c.Body.Velocity - before, push) < 1e-4f);
    }

    [Fact]
    public void A_standing_character_is_killed_by_what_falls_on_it_but_not_by_a_target()
    {
        using var c = new PlayerCourse();
        var root = c.Player.Transform.Position;
        GameObject Drop(string name, string tag)
        {
            var box = new GameObject(name) { Tag = tag };
            box.Transform.Position = root + new Vector3(0, 2.2f, 0);
            box.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
            box.AddComponent<Rigidbody>().Mass = 2;
            return box;
        }
        var crate = Drop("Crate", "TargetObject");
        c.Seconds(1.2f);
        Assert.True(c.Player.isAlive());
        // Cleared away so that the boulder, dropped from the same spot, meets the character and
        // not the crate.
        EngineObject.Destroy(crate);
        Drop("Boulder", "Untagged");
        Assert.True(c.RunUntil(() => !c.Player.isAlive(), 2f), "the boulder did not kill");
        Assert.True(c.Ragdoll.IsRagdolled);   // it falls from its pose
        Assert.True(c.Level.isGameOver());
    }

    [Fact]
    public void While_ragdolled_the_characters_own_contacts_are_ignored()
    {
        using var c = new PlayerCourse();
        c.FlyFor(0.2f);
        // The same rock kills through a bone in the table above. In ragdoll the bones report
        // contacts, so one reported by the character itself must count for nothing.
        c.Player.AnimatedContact(PlayerCourse.Solid("Rock", "Untagged"), Vector3.UnitY);
        Assert.True(c.Player.isAlive());
    }

    [Fact]
    public void A_death_flashes_the_character_red_and_back()
    {
        using var c = new PlayerCourse();
        var part = c.Body.GetComponentsInChildren<MeshRenderer>()[0];
        var own = part.Color;
        c.Player.OnDeath(Vector3.Zero);
        c.Seconds(0.2f);
        // At 0.2 s green must be down to about a fifth of its own value; the extra 0.02 leaves
        // room for parts with hardly any green.
        Assert.True(part.Color.G < own.G * 0.2f + 0.02f, $"{part.Color} from {own}");
        c.Seconds(0.3f);
        Assert.True(MathF.Abs(part.Color.G - own.G) < 0.02f && MathF.Abs(part.Color.R - own.R) < 0.02f, $"{part.Color} from {own}");
    }

    [Fact]
    public void A_portal_swaps_the_character_out_and_hands_over_the_return_keys()
    {
        using var c = new PlayerCourse();
        c.FlyFor(0.3f);
        var gate = new GameObject("Portal") { Tag = "Portal" };
        gate.Transform.Position = c.Body.Transform.Position + new Vector3(1, 0, 0);
        var portal = gate.AddComponent<Portal>();
        portal.levelName = "1-2";
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        c.Bone("Head").OnTriggerEnter(trigger);
        // A portal also ends in the Dead state, but without a ragdoll and with the body's
        // colliders off, so the figure left behind can't touch anything.
        Assert.Equal(State.Dead, c.Player.getState());
        Assert.Equal(0f, c.Player.getTimeInAir());
        Assert.False(c.Ragdoll.IsRagdolled);
        Assert.All(c.Body.GetComponentsInChildren<Collider>(includeInactive: true), col => Assert.False(col.Enabled));

        // The keys are read only after about two seconds, by which time the handover must have
        // written them. Two are built from names: "portal" plus the current level, and "level_"
        // plus the portal's levelName.
        c.Seconds(2.05f);
        Assert.Equal(1, Settings.GetInt("portalPlayerTest"));
        Assert.Equal(1, Settings.GetInt("portals"));
        Assert.Equal("PlayerTest", Settings.GetString("return"));
        Assert.Equal(1, Settings.GetInt("level_1-2"));
        // The default of 1 makes a missing key fail, so only a stored 0 passes.
        Assert.Equal(0, Settings.GetInt("checkpoint", 1));   // the level's gains were saved
    }

    [Fact]
    public void A_portal_found_before_does_not_count_again_but_writes_the_return_and_unlock_again()
    {
        using var c = new PlayerCourse();
        // Marks this level's portal as found and starts the count at 3, so a repeat that counted
        // would read 4.
        Settings.SetInt("portalPlayerTest", 1);
        Settings.SetInt("portals", 3);
        var gate = new GameObject("Portal") { Tag = "Portal" };
        var portal = gate.AddComponent<Portal>();
        portal.levelName = "1-2";
        c.FlyFor(0.3f);
        // Called directly rather than through a bone's trigger, so this gate needs no collider.
        c.Player.SwampToPortal(portal);
        c.Seconds(2.05f);
        Assert.Equal(3, Settings.GetInt("portals"));
        Assert.Equal("PlayerTest", Settings.GetString("return"));
        Assert.Equal(1, Settings.GetInt("level_1-2"));
    }
}

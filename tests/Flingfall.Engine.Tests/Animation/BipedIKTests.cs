/*
 * Checks that the inverse kinematics on a shipped character bring feet, hands and body to their
 * goals on top of the running animation. Each test makes an engine on the game's content, takes a
 * character from Character, sets an effector's goal and weight, runs frames and measures world
 * positions of the bones. A goal is given either as a target transform or as a plain position.
 */
using System.Numerics;

namespace Flingfall.Engine.Tests.Animation;

public class BipedIKTests
{
    /// <summary>
    /// Needs an engine from GameContent.CreateEngine, because the character is instantiated from a
    /// template in the game's content.
    /// </summary>
    static (GameObject ch, Animator anim, BipedIK ik) Character(Engine engine)
    {
        var ch = EngineObject.Instantiate(engine.Templates.Get("Character2"));
        return (ch, ch.GetComponent<Animator>()!, ch.GetComponent<BipedIK>()!);
    }

    [Theory]
    [InlineData(0.1f, 0.25f, 0.15f)]    // foot up on a step in front
    [InlineData(-0.1f, 0.13f, -0.15f)]  // behind and to the side
    [InlineData(0.0f, 0.35f, 0.25f)]    // knee high
    public void A_foot_reaches_a_reachable_target_within_a_centimetre_while_animating(float x, float y, float z)
    {
        using var engine = GameContent.CreateEngine();
        var (ch, anim, ik) = Character(engine);
        var goal = new GameObject("goal");
        goal.Transform.Position = new Vector3(x, y, z) + new Vector3(-0.085f, 0, 0);
        ik.LeftFootEffector.target = goal.Transform;
        // The full weight is set before the first frame, so the loop below demands contact from
        // frame 0, with no time to ease in.
        ik.LeftFootEffector.PositionWeight = 1;
        var foot = anim.Bones[anim.BoneIndexOf("LeftFoot")];
        var other = anim.Bones[anim.BoneIndexOf("RightFoot")];
        for (int i = 0; i < 90; i++)
        {
            engine.RunFrame(TestEngine.Frame);
            Assert.True(Vector3.Distance(foot.Position, goal.Transform.Position) < 0.01f, $"frame {i}: {Vector3.Distance(foot.Position, goal.Transform.Position)}");
        }
        // the knee still bends forwards, and the other leg is left to the animation
        var knee = anim.Bones[anim.BoneIndexOf("LeftLowerLeg")].Position;
        var hip = anim.Bones[anim.BoneIndexOf("LeftUpperLeg")].Position;
        var mid = (hip + foot.Position) * 0.5f;
        // Compares the knee with the midpoint between hip and foot; +z is the character's front. A
        // straight leg puts the knee on that line, which the small tolerance still accepts.
        Assert.True(knee.Z >= mid.Z - 1e-3f, "the knee bent backwards");
        // The right foot has no effector weight, so it must keep the height range that the idle
        // animation gives it.
        Assert.InRange(other.Position.Y, 0.05f, 0.09f);
    }

    [Fact]
    public void Weights_blend_between_the_animation_and_the_goal_and_the_body_shifts()
    {
        using var engine = GameContent.CreateEngine();
        var (ch, anim, ik) = Character(engine);
        // The hand is found as a child of the lower arm and not through the animator's bone list,
        // which need not contain the hands.
        var hand = anim.Bones[anim.BoneIndexOf("RightLowerArm")].Find("RightHand")!;
        anim.Speed = 0;                       // hold one pose so positions compare
        engine.Frames(2);
        var free = hand.Position;
        var goal = free + new Vector3(0.1f, 0.2f, 0.15f);
        ik.RightHandEffector.position = goal;
        // At half weight the hand belongs midway: the goal is (0.1, 0.2, 0.15) from the free pose,
        // so the hand should move by (0.05, 0.1, 0.075).
        ik.RightHandEffector.PositionWeight = 0.5f;
        engine.Frames(1);
        Assert.True(Vector3.Distance(hand.Position, (free + goal) * 0.5f) < 0.01f);
        ik.RightHandEffector.PositionWeight = 1;
        engine.Frames(1);
        Assert.True(Vector3.Distance(hand.Position, goal) < 0.01f);

        var chest = anim.Bones[anim.BoneIndexOf("Chest")];
        var bodyGoal = chest.Position + new Vector3(0, -0.15f, 0.05f);
        ik.Body.position = bodyGoal;
        ik.Body.PositionWeight = 1;
        // Pins the foot where it stands now, before the frame that lowers the body. The chest goal
        // is 0.15 lower, so the leg has to bend for both goals to be met.
        ik.LeftFootEffector.position = anim.Bones[anim.BoneIndexOf("LeftFoot")].Position;
        ik.LeftFootEffector.PositionWeight = 1;
        engine.Frames(1);
        Assert.True(Vector3.Distance(chest.Position, bodyGoal) < 0.01f);
        Assert.True(Vector3.Distance(anim.Bones[anim.BoneIndexOf("LeftFoot")].Position, ik.LeftFootEffector.position) < 0.01f, "the planted foot stays while the body sinks");
    }
}

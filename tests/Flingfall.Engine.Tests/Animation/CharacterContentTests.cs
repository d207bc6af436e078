/*
 * Loads the game's own content and checks that its character templates, animation clips and
 * controller agree with one another. One test compares the skins' bones, clip tracks and colours,
 * one walks the controller through the parameters the game sets, and one measures the idle pose
 * over time. They instantiate templates by name, so a renamed bone, state, parameter or template
 * in the content makes them fail.
 */
using System.Numerics;

namespace Flingfall.Engine.Tests.Animation;

/// <summary>The shipped character templates, clips and controllers work together.</summary>
public class CharacterContentTests
{
    /// <summary>
    /// The bones a skin is expected to have. Hands are listed, but the check below lets them be
    /// absent from the animator's bones.
    /// </summary>
    static readonly string[] Bones =
    {
        "Hips", "Chest", "Head", "LeftUpperArm", "LeftLowerArm", "LeftHand", "RightUpperArm", "RightLowerArm", "RightHand",
        "LeftUpperLeg", "LeftLowerLeg", "LeftFoot", "RightUpperLeg", "RightLowerLeg", "RightFoot",
    };

    [Fact]
    public void Every_skin_has_the_rig_and_every_clip_track_finds_its_bone()
    {
        using var engine = GameContent.CreateEngine();
        var lib = AnimationLibrary.Of(engine);
        var clips = lib.GetClipSet("HumanoidClips");
        var colours = new HashSet<string>();
        for (int i = 0; i < GameContent.SkinCount; i++)
        {
            var ch = EngineObject.Instantiate(engine.Templates.Get("Character" + i));
            var anim = ch.GetComponent<Animator>()!;
            foreach (var b in Bones) Assert.True(anim.BoneIndexOf(b) >= 0 || b.EndsWith("Hand"), $"Character{i} lacks bone {b}");
            // Stricter than the list above: a bone that some clip drives must exist on each skin,
            // hands included, or that track would have nothing to move.
            foreach (var clip in clips.Values)
                foreach (var t in clip.Tracks) Assert.True(anim.BoneIndexOf(t.Bone) >= 0, $"clip {clip.Name} drives {t.Bone}, missing on Character{i}");
            // the hips' -x points from the hips to the head
            var hips = ch.Transform.Find("Ragdoll/Hips")!;
            var head = anim.Bones[anim.BoneIndexOf("Head")];
            Assert.True(MathUtil.Angle(-hips.Right, head.Position - hips.Position) < 1f);
            // skins look different: the set of renderer colours differs from skin to skin
            var sig = string.Join(",", ch.GetComponentsInChildren<MeshRenderer>().Select(r => r.Color.ToString()).Distinct().Order());
            // The signature holds the distinct colours in sorted order, so neither the order of
            // renderers nor repeated colours matter. Add returns false for a signature already in
            // the set, which is how two skins that look alike are caught.
            Assert.True(colours.Add(sig), $"Character{i} has the same colours as an earlier skin");
        }
    }

    [Fact]
    public void The_controller_answers_the_parameters_the_game_sets()
    {
        using var engine = GameContent.CreateEngine();
        var ch = EngineObject.Instantiate(engine.Templates.Get("Character0"));
        var anim = ch.GetComponent<Animator>()!;
        engine.Frames(10);
        Assert.Equal("Idle", anim.CurrentStateName());

        // Applies a change, gives the controller 40 frames (two thirds of a second) to move, and
        // checks where it ended. Each step starts from the state the previous one left, so the
        // steps cannot be reordered freely.
        void Step(Action set, string expect)
        {
            set();
            engine.Frames(40);
            Assert.Equal(expect, anim.CurrentStateName());
        }
        Step(() => anim.SetTrigger("prepare"), "Prepare");
        Step(() => anim.SetTrigger("idle"), "Idle");
        for (int d = 0; d < 6; d++)
        {
            // The dance number has to be in place before the trigger fires, since it selects which
            // of Dance0 to Dance5 the trigger leads to.
            anim.SetInteger("dance", d);
            Step(() => anim.SetTrigger("start_dance"), "Dance" + d);
        }
        Step(() => anim.SetTrigger("idle"), "Idle");
        // No state is checked here because the next step sets a direction before any frame runs;
        // plain Run is checked later, once the direction is back at 0.
        anim.SetBool("run", true);
        Step(() => anim.SetInteger("direction", -1), "RunLeft");
        Step(() => anim.SetInteger("direction", 1), "RunRight");
        Step(() => anim.SetInteger("direction", 0), "Run");
        Step(() => anim.SetBool("run", false), "Idle");
        Step(() => anim.SetBool("fly", true), "Fly");
        Step(() => anim.SetBool("fly", false), "Idle");
    }

    [Fact]
    public void The_idle_breathes_and_the_feet_stay_on_the_ground()
    {
        using var engine = GameContent.CreateEngine();
        var ch = EngineObject.Instantiate(engine.Templates.Get("Character1"));
        var anim = ch.GetComponent<Animator>()!;
        var chest = anim.Bones[anim.BoneIndexOf("Chest")];
        var foot = anim.Bones[anim.BoneIndexOf("LeftFoot")];
        // Starting from the opposite extremes makes the first frame set both bounds.
        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 150; i++)
        {
            engine.RunFrame(TestEngine.Frame);
            minY = MathF.Min(minY, chest.Position.Y); maxY = MathF.Max(maxY, chest.Position.Y);
            // No floor is added to this scene, so the foot's height comes from the clip and not
            // from a collision.
            Assert.InRange(foot.Position.Y, 0.05f, 0.09f);
        }
        // Over 2.5 seconds the chest must travel at least 0.005, or the idle is frozen, and at
        // most 0.05, or it is bobbing.
        Assert.InRange(maxY - minY, 0.005f, 0.05f);
    }
}

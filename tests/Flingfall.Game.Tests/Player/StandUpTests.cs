/*
 * Checks what follows once the character is on its feet, without flying it there. StandUpOn places
 * it on a target, calls OnStandUp itself and lets time pass so that the delayed ring check can
 * finish. The tests then read the gems, the run of good landings, the camera's target and the
 * stored settings. The last two start the teleport with the T key and follow it through its
 * delayed steps.
 */
using System.Numerics;
using Flingfall.Engine;
using State = Flingfall.Game.PlayerController.PlayerState;

namespace Flingfall.Game.Tests.Player;

/// <summary>What standing up again does: the camera moves on, the landing ring pays, the checkpoint saves, the level completes.</summary>
public class StandUpTests
{
    /// <summary>The character stands on <paramref name="target"/> (at <paramref name="dx"/> from its middle) and its stand-up event fires.</summary>
    static void StandUpOn(PlayerCourse c, string target, float dx = 0)
    {
        // PlaceOn also runs one frame, so the character is at its new place before the event
        // fires.
        c.PlaceOn(target, dx);
        c.Player.OnStandUp();
        c.Seconds(0.4f);   // longer than the ring check
    }

    [Theory]
    [InlineData(0f, 4, 1)]       // inside the lit ring: 4 gems and a good landing
    [InlineData(1.25f, 2, 0)]    // on the stone, outside the ring: 2 gems, and the run of good landings starts again
    public void A_landing_on_a_new_target_pays_by_where_it_stood(float dx, int gems, int goodLandings)
    {
        using var c = new PlayerCourse();
        // Starting the run at 1 tells the outcomes apart: a good landing makes it 2, a miss takes
        // it to 0. From 0, a reset could not be seen.
        c.Level.targetCollected = 1;
        int before = c.Level.totalGems;
        var ring = c.Find("Stone 1").GetComponentInChildren<TargetPoint>()!;
        Assert.True(ring.isActive);
        StandUpOn(c, "Stone 1", dx);
        Assert.Equal(before + gems, c.Level.totalGems);
        Assert.Equal(goodLandings == 0 ? 0 : 2, c.Level.targetCollected);
        Assert.False(c.Player.prepareCheckInCircle);
        Assert.Equal(State.SelectAngle, c.Player.getState());
        // The camera has moved on to the target after the one stood on, which has index 1.
        Assert.Equal(2, c.Camera.currentTarget);
    }

    [Fact]
    public void Standing_again_on_the_same_target_pays_nothing_and_keeps_the_run()
    {
        using var c = new PlayerCourse();
        StandUpOn(c, "Stone 1");
        int gems = c.Level.totalGems, run = c.Level.targetCollected;
        // 1.25 is outside the ring, where a first landing pays 2 gems and ends the run. Neither
        // may happen on a target already stood on.
        StandUpOn(c, "Stone 1", 1.25f);
        Assert.Equal(gems, c.Level.totalGems);
        Assert.Equal(run, c.Level.targetCollected);
    }

    [Fact]
    public void Standing_up_after_touching_the_checkpoint_saves_it_and_after_the_finish_completes_the_level()
    {
        using var c = new PlayerCourse();
        // The flag is set by hand, as a bone's touch of the checkpoint would set it.
        c.Level.prepareSaveCheckpoint = true;
        StandUpOn(c, "Stone 1");
        Assert.Equal(1, Settings.GetInt("checkpoint"));
        Assert.False(c.Level.prepareSaveCheckpoint);

        c.Level.prepareFinish = true;
        StandUpOn(c, "Finish");
        Assert.True(c.Level.isGameOver());
        Assert.True(c.Camera.levelCompleted);
        // The default of 1 makes a missing key fail, so this proves that a 0 was stored.
        Assert.Equal(0, Settings.GetInt("checkpoint", 1));
        c.Seconds(0.6f);
        Assert.StartsWith("Dance", c.Player.anim!.CurrentStateName());
    }

    [Fact]
    public void The_ground_object_is_the_top_of_the_targets_tagged_hierarchy()
    {
        using var c = new PlayerCourse();
        // The ground found is "Start" itself, not its child "Stone" that carries the surface.
        Assert.Same(c.Find("Start"), c.Player.getGroundObject());
        c.PlaceOn("Stone 2");
        Assert.Same(c.Find("Stone 2"), c.Player.getGroundObject());
        c.Player.Transform.Position = new Vector3(9, 6, 0);     // over the gap, the ground is further than 3 below
        c.Engine.RunFrame(GameTestKit.Frame);
        Assert.Null(c.Player.getGroundObject());
    }

    [Fact]
    public void Leaving_for_the_fever_runner_hands_over_the_target_and_the_scene()
    {
        using var c = new PlayerCourse();
        StandUpOn(c, "Stone 1");
        // A checkpoint is stored first so that the 0 read later shows the teleport cleared it.
        Settings.SetInt("checkpoint", 1);
        int gems = c.Level.totalGems;
        c.Input.TapKey(Key.T);
        c.Engine.RunFrame(GameTestKit.Frame);
        // The state and the hidden meshes change in the frame that reads the key; the settings are
        // checked only after a further wait.
        Assert.Equal(State.Dead, c.Player.getState());
        Assert.All(c.Body.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Enabled));
        c.Seconds(0.55f);
        Assert.Equal(1, Settings.GetInt("fever"));
        // Reading with -1 as the default keeps an unwritten key from passing for a real index,
        // which may be 0.
        Assert.Equal(c.Camera.prevTarget, Settings.GetInt("object_id", -1));
        Assert.Equal(1, Settings.GetInt("object_id", -1));
        Assert.Equal(c.Engine.Scenes.Catalog.IndexOf("PlayerTest"), Settings.GetInt("current_scene_id", -1));
        Assert.Equal(0, Settings.GetInt("checkpoint", 1));
        Assert.Equal(gems, Settings.GetInt("gems", -1));
        c.Seconds(0.6f);   // behind the fade, the runner's scene loads
        Assert.Equal("FeverGame", c.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_T_key_starts_the_teleport_in_any_state_even_dead()
    {
        using var c = new PlayerCourse();
        // The character is killed first, so the key must work from the dead state too.
        c.Player.OnDeath(Vector3.Zero);
        c.Input.TapKey(Key.T);
        c.Engine.RunFrame(GameTestKit.Frame);
        c.Seconds(0.55f);
        Assert.Equal(1, Settings.GetInt("fever"));
    }
}

/*
 * Plays the fever runner's scene through a RunnerStage and follows a run from the arrival flash to
 * the return to a level. Values that must be stored before the scene starts go in through the
 * stage's before hook or its skin argument. Tests that need a moving runner call UntilPlaying
 * first, because it stands still while it scales up. Gems and obstacles are then dropped on the
 * runner itself, so that a hit falls within the next few frames and does not depend on the course.
 * The ten-second shield decides whether an obstacle can end the run.
 */
using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Tests.Fever;

public class FeverRunnerTests
{
    [Fact]
    public void The_chosen_skins_runner_flashes_in_scales_up_and_then_climbs_behind_its_shield()
    {
        using var stage = new RunnerStage(skin: 3);
        stage.Frames(1);
        var runner = stage.Runner;
        Assert.Equal("FeverRunner3", runner.Name);
        Assert.Equal(GameObject.Find("StartPoint")!.Transform.Position, runner.Transform.Position);
        Assert.Equal(Quaternion.Identity, runner.Transform.Rotation);
        // The camera's vertical offset is the runner's height above it at the start, which can
        // only be compared this directly before the climb begins.
        Assert.Equal(runner.Transform.Position.Y - stage.Camera.Transform.Position.Y, stage.Camera.vOffset);
        Assert.Equal(FeverPlayerController.PlayerState.Prepare, runner.state);
        Assert.True(runner.Transform.LocalScale.X < 0.1f);
        Assert.NotNull(GameObject.Find("FeverTeleportFX"));
        Assert.True(FeverSoundManager.Instance!.teleportSound!.IsPlaying);

        // The waits add up: at about 0.3 s the runner is still growing, at 0.55 s it plays, and at
        // 2.15 s the two-second flash has gone.
        stage.Seconds(0.3f);
        Assert.Equal(0f, stage.Runner.blackScreen!.Color.A);   // the cover lifted in 0.2 s
        Assert.Equal(Vector3.Zero, runner.speed);                // nothing moves while it appears
        Assert.False(stage.Camera.canFollow);

        stage.Seconds(0.25f);
        Assert.Equal(FeverPlayerController.PlayerState.Playing, runner.state);
        Assert.Equal(Vector3.One, runner.Transform.LocalScale);
        Assert.Equal(runner.forwardSpeed, runner.speed.Y);
        Assert.True(stage.Camera.canFollow);
        Assert.True(runner.isInvicible);
        Assert.True(runner.meshUpdater!.On);
        stage.Seconds(1.6f);
        Assert.Null(GameObject.Find("FeverTeleportFX"));          // the arrival flash is gone after 2 s
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_runners_sounds_follow_the_sound_switch(int sound, bool heard)
    {
        // The switch is stored before the scene starts because the arrival sound, the first one
        // checked, plays as the runner appears.
        using var stage = new RunnerStage(before: () => Settings.SetInt(ProgressKeys.Sound, sound));
        stage.UntilPlaying();
        var sounds = FeverSoundManager.Instance!;
        Assert.Equal(heard, sounds.teleportSound!.IsPlaying);   // the arrival
        stage.SpawnOnRunner("FeverGem");
        stage.Frames(2);
        // The gem counts with the sound on or off, so silence in the second case cannot come from
        // a missed pickup.
        Assert.Equal(1, stage.Runner.score);
        Assert.Equal(heard, sounds.itemSound!.IsPlaying);
    }

    /// <summary>
    /// SecondsIntoPlay counts from the moment play begins, not from the start of the scene, since
    /// the shield's ten seconds run from there.
    /// </summary>
    public sealed record ShieldCase(string Name, float SecondsIntoPlay, bool Dies);

    public static TheoryData<ShieldCase> ShieldCases => new()
    {
        new("early in the shield", 2f, false),
        new("just before it wears off", 9.8f, false),
        new("just after", 10.2f, true),
    };

    [Theory]
    [MemberData(nameof(ShieldCases))]
    public void An_obstacle_does_nothing_for_the_first_ten_seconds_of_play(ShieldCase c)
    {
        using var stage = new RunnerStage();
        stage.UntilPlaying();
        stage.Seconds(c.SecondsIntoPlay);
        Assert.Equal(c.SecondsIntoPlay < FeverPlayerController.ShieldSeconds, stage.Runner.isInvicible);
        Assert.Equal(stage.Runner.isInvicible, stage.Runner.meshUpdater!.On);
        stage.SpawnOnRunner("FeverRock");
        // Three frames take 0.05 s, so the case at 9.8 s has its whole hit inside the shield,
        // while the one at 10.2 s starts after it.
        stage.Frames(3);
        Assert.Equal(c.Dies, stage.Runner.state == FeverPlayerController.PlayerState.GameOver);
    }

    public sealed record SpeedCase(string Name, float Acceleration, float MaxSpeed, int Gems, float Speed);

    /// <summary>
    /// Four gems at 0.01 take 10 to 10.04. At 0.5 they would give 12, which the limit holds at 11;
    /// in the first case the limit equals the starting speed, so nothing is gained.
    /// </summary>
    public static TheoryData<SpeedCase> SpeedCases => new()
    {
        new("the defaults keep it at 10", 0.01f, 10f, 4, 10f),
        new("each gem adds the acceleration", 0.01f, 11f, 4, 10.04f),
        new("up to the limit", 0.5f, 11f, 4, 11f),
    };

    [Theory]
    [MemberData(nameof(SpeedCases))]
    public void Each_gem_counts_one_and_speeds_the_climb_up_to_the_limit(SpeedCase c)
    {
        using var stage = new RunnerStage();
        stage.Frames(1);
        // These are set after the first frame, when the runner exists, and before play begins,
        // when its upward speed is taken from forwardSpeed.
        stage.Runner.acceleration = c.Acceleration;
        stage.Runner.maxSpeed = c.MaxSpeed;
        stage.Runner.forwardSpeed = 10f;
        stage.UntilPlaying();
        for (int i = 0; i < c.Gems; i++)
        {
            var gem = stage.SpawnOnRunner("FeverGem");
            // Two frames per gem let each be collected before the next appears, so the speed gains
            // come one at a time.
            stage.Frames(2);
            Assert.True(gem.IsDestroyed);
        }
        Assert.Equal(c.Gems, stage.Runner.score);
        Assert.Equal(c.Speed, stage.Runner.speed.Y, 4);
        Assert.Equal(c.Gems.ToString(), stage.Runner.scoreLabel!.Text);
    }

    [Fact]
    public void The_score_label_groups_large_scores()
    {
        using var stage = new RunnerStage();
        stage.Frames(1);
        stage.Runner.AddScore(1234567);
        Assert.Equal("1,234,567", stage.Runner.scoreLabel!.Text);
    }

    [Theory]
    [InlineData(FeverPlayerController.Direction.Right, 1)]
    [InlineData(FeverPlayerController.Direction.Left, -1)]
    public void Steering_moves_it_sideways_but_never_off_the_course_and_the_camera_stays_inside(FeverPlayerController.Direction d, int sign)
    {
        using var stage = new RunnerStage();
        stage.UntilPlaying();
        stage.Runner.direction = d;
        stage.Frames(1);
        Assert.Equal(sign * FeverPlayerController.SideSpeed, stage.Runner.speed.X);
        Assert.Equal(sign, stage.Runner.anim!.GetInteger("direction"));
        float furthest = 0, cameraFurthest = 0;
        // Four seconds of steady steering press the runner against the limit, and they fit within
        // the shield, so no obstacle of the course can end the run meanwhile.
        for (int i = 0; i < 240; i++)
        {
            stage.Frames(1);
            furthest = MathF.Max(furthest, MathF.Abs(stage.Runner.Transform.Position.X));
            var cam = stage.Camera.Transform.Position;
            cameraFurthest = MathF.Max(cameraFurthest, MathF.Abs(cam.X));
            Assert.Equal(cam, stage.Camera.parallaxCamera!.Transform.Position);
        }
        // Compared without tolerance: the runner is held exactly at the limit, not just stopped
        // somewhere near it.
        Assert.Equal(FeverPlayerController.XLimit, furthest);
        Assert.Equal(sign * FeverPlayerController.XLimit, stage.Runner.Transform.Position.X);
        Assert.Equal(FeverCameraFollow.XClamp, cameraFurthest, 3);

        stage.Runner.direction = FeverPlayerController.Direction.Forward;
        stage.Frames(1);
        Assert.Equal(0f, stage.Runner.speed.X);
        Assert.Equal(0, stage.Runner.anim!.GetInteger("direction"));
    }

    public sealed record ReachCase(string Name, float Across, float Radius, bool Drawn);

    // the gem's volume (radius 0.45, hip high) counts: 5.3 across its nearest point is 4.88 away, 5.55 across 5.13
    public static TheoryData<ReachCase> ReachCases => new()
    {
        new("inside the reach", 5.3f, 5f, true),
        new("outside it", 5.55f, 5f, false),
        new("attraction switched off", 2f, 0f, false),
    };

    [Theory]
    [MemberData(nameof(ReachCases))]
    public void Gems_within_reach_move_a_fifth_of_the_way_to_just_above_the_runner_each_frame(ReachCase c)
    {
        using var stage = new RunnerStage();
        stage.UntilPlaying();
        stage.Runner.speed = Vector3.Zero;   // hold still so the frame's aim is exact
        stage.Runner.attractDistance = c.Radius;
        stage.Frames(2);
        var at = stage.Runner.Transform.Position;
        var gem = stage.Spawn("FeverGem", at + new Vector3(c.Across, 0, 0));
        var before = gem.Transform.Position;
        stage.Frames(1);
        // The aim is one unit above the runner. A gem 5.3 across and level with it moves by a
        // fifth of (-5.3, 1), to 4.24 across and 0.2 up; one that is not drawn must not move at
        // all.
        var expected = c.Drawn ? before + (at + new Vector3(0, 1, 0) - before) * 0.2f : before;
        Assert.True(Vector3.Distance(expected, gem.Transform.Position) < 1e-4f, $"{gem.Transform.Position} instead of {expected}");
    }

    [Fact]
    public void The_run_ends_on_an_obstacle_pays_its_gems_once_and_goes_back_to_the_stored_level()
    {
        int level = 0;
        using var stage = new RunnerStage(before: () =>
        {
            // The index is looked up inside the hook because the catalog belongs to the stage's
            // engine, which is not there before the stage is being made.
            level = Flingfall.Engine.Engine.Require().Scenes.Catalog.IndexOf("1-1");
            Settings.SetInt(ProgressKeys.CurrentSceneId, level);
            // Starting from 40 shows that the run's gems are added to the stored amount and do not
            // replace it.
            Settings.SetInt(ProgressKeys.Gems, 40);
        });
        stage.UntilPlaying();
        for (int i = 0; i < 3; i++) { stage.SpawnOnRunner("FeverGem"); stage.Frames(2); }
        Assert.Equal(3, stage.Runner.score);
        // The shield has to run out first, or the spikes would do nothing.
        stage.Seconds(FeverPlayerController.ShieldSeconds + 0.1f);   // more gems of the course on the way
        var runner = stage.Runner;
        // Read just before the hit, since gems of the course may have raised it above 3 by now.
        int score = runner.score;
        var lastSpeed = runner.speed;
        stage.SpawnOnRunner("FeverSpikes");
        stage.Frames(2);

        Assert.Equal(FeverPlayerController.PlayerState.GameOver, runner.state);
        Assert.Equal(40 + score, Settings.GetInt(ProgressKeys.Gems, 0));
        Assert.True(runner.body!.IsKinematic);
        Assert.False(stage.Camera.canFollow);
        Assert.All(runner.GetComponentsInChildren<Renderer>(true), r => Assert.False(r.Enabled));
        // nothing more counts: another gem, another obstacle
        stage.SpawnOnRunner("FeverGem");
        stage.SpawnOnRunner("FeverRock");
        var y = runner.Transform.Position.Y;
        stage.Seconds(0.6f);
        Assert.Equal(score, runner.score);
        Assert.Equal(40 + score, Settings.GetInt(ProgressKeys.Gems, 0));
        Assert.Equal(Vector3.Zero, runner.Transform.LocalScale);
        // At its last speed the runner covers 0.6 seconds' worth of height in this wait; asking
        // for half a second's worth leaves some slack.
        Assert.True(runner.Transform.Position.Y > y + lastSpeed.Y * 0.5f, "it drifts on at its last speed");
        Assert.Equal(ProgressKeys.FeverScene, SceneManager.ActiveScene.Name);

        // Together with the two frames and 0.6 s already spent, this comes to about 1.58 s, just
        // past the 1.5 s of the cover; the two frames after it let the level load.
        stage.Seconds(0.95f);   // the cover is black 1.5 s after the end, then the level loads
        stage.Frames(2);
        Assert.Equal("1-1", SceneManager.ActiveScene.Name);
        Assert.Equal(40 + score, Settings.GetInt(ProgressKeys.Gems, 0));
    }

    /// <summary>
    /// Stored is a function because a scene's index is known only once the case's own engine
    /// exists.
    /// </summary>
    public sealed record ReturnCase(string Name, Func<Flingfall.Engine.Engine, int> Stored, string Expected);

    /// <summary>
    /// Valid indices run from 0 to Count - 1, so -1 and Count are the nearest values outside. The
    /// runner's own scene is in the catalog but would only start another run, so it also leads to
    /// the menu.
    /// </summary>
    public static TheoryData<ReturnCase> ReturnCases => new()
    {
        new("the level it came from", e => e.Scenes.Catalog.IndexOf("1-2"), "1-2"),
        new("below the build", _ => -1, "Menu"),
        new("past the build", e => e.Scenes.Catalog.Count, "Menu"),
        new("the runner itself", e => e.Scenes.Catalog.IndexOf(ProgressKeys.FeverScene), "Menu"),
    };

    [Theory]
    [MemberData(nameof(ReturnCases))]
    public void A_stored_level_that_is_not_in_the_build_goes_to_the_menu_instead_of_a_black_screen(ReturnCase c)
    {
        using var stage = new RunnerStage(before: () =>
        {
            Settings.SetInt(ProgressKeys.CurrentSceneId, c.Stored(Flingfall.Engine.Engine.Require()));
            Settings.SetInt(ProgressKeys.Fever, 1);
        });
        stage.UntilPlaying();
        // Ending the run directly avoids waiting out the shield for an obstacle to count.
        stage.Runner.OnGameOver();
        stage.Seconds(1.6f);
        stage.Frames(2);
        Assert.Equal(c.Expected, SceneManager.ActiveScene.Name);
        // consumed by the level, or dropped with a bad hand-over, so no later level start trusts the stored target
        Assert.Equal(0, Settings.GetInt(ProgressKeys.Fever, 0));
    }

    [Fact]
    public void A_stored_skin_without_a_runner_falls_back_to_the_first()
    {
        using var stage = new RunnerStage(skin: 17);
        stage.Frames(1);
        Assert.Equal("FeverRunner0", stage.Runner.Name);
    }

    [Fact]
    public void Climbing_past_each_tenth_row_asks_for_the_block_ten_rows_ahead()
    {
        using var stage = new RunnerStage();
        stage.UntilPlaying();
        stage.Frames(1);
        var course = stage.Runner.obstacleCreator!;
        Assert.Equal(10, course.lastSpawnedBlock);            // asked for at height 0
        while (stage.Runner.Transform.Position.Y < 25f) stage.Frames(1);
        // Blocks are asked for at heights 0, 10 and 20, giving 10, 20 and 30. A live piece at y 39
        // shows that the last one has really been laid out.
        Assert.Equal(30, course.lastSpawnedBlock);
        Assert.Contains(course.previous, g => !g.IsDestroyed && g.Transform.Position.Y == 39);
    }

    [Fact]
    public void Frames_that_spawn_no_rows_and_collect_nothing_allocate_nothing()
    {
        using var stage = new RunnerStage();
        stage.UntilPlaying();
        while (stage.Runner.Transform.Position.Y < 11f) stage.Frames(1);   // the block at 20 is out
        // With the gems gone none can be collected during the measurement; the frame after this
        // lets their removal take effect before counting starts.
        foreach (var gem in GameObject.FindGameObjectsWithTag("PowerUp")) EngineObject.Destroy(gem);
        stage.Frames(1);
        var runner = stage.Runner;
        runner.speed.Y = 4f;   // slow enough that the rounds stay below the next block's height
        int round = 0;
        long bytes = Flingfall.Tests.Allocations.Fewest(() =>
        {
            // Switching sides each round keeps steering and its animation change within the
            // measured work. A round of 30 frames at speed 4 climbs 2 units, and the height assert
            // below confirms that no block was asked for meanwhile.
            runner.direction = round++ % 2 == 0 ? FeverPlayerController.Direction.Left : FeverPlayerController.Direction.Right;
            stage.Frames(30);
        });
        Assert.True(runner.Transform.Position.Y < 20f);
        Assert.Equal(0, bytes);
    }
}

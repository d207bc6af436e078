/*
 * Follows the trip from a level into the runner scene and back, where the two scenes hand over
 * through Settings: target index, checkpoint, fever flag and gems. The first test plays the trip
 * by calling the game's own methods and checks each stored value on the way. The other two leave
 * the playing to FeverBot and LevelBot, which act through the headless host's input and report in
 * a BotStats. Loops that wait for a scene or a bot have a frame limit, so a trip that gets stuck
 * fails an assert instead of hanging.
 */
using Flingfall.Engine;
using Flingfall.Engine.Hosting;
using Flingfall.Game.Bot;

namespace Flingfall.Game.Tests.Fever;

/// <summary>From a real level to the runner and back, on the game's own scenes.</summary>
public class RoundTripTests
{
    /// <summary>
    /// Gems traced: 10 are stored at the start, the run adds 5, and 15 must be stored when the
    /// level is back and shown by GameController two frames later.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the level was resumed at its checkpoint
    public void The_level_comes_back_with_the_player_on_the_target_it_left_and_the_runs_gems(bool fromCheckpoint)
    {
        using var engine = GameTestKit.Create();
        engine.MakeCurrent();
        var host = new HeadlessHost(engine);
        Settings.SetInt(ProgressKeys.Gems, 10);
        if (fromCheckpoint) Settings.SetInt(ProgressKeys.Checkpoint, 1);
        engine.Scenes.LoadNow("1-2");
        host.Step(2);
        var camera = EngineObject.FindSceneComponent<CameraFollow>()!;
        // stand up on the target the player was aiming at, as after a landing
        int standingOn = camera.currentTarget;
        // Shows that the level really started from the checkpoint: the target before the one aimed
        // at is the checkpoint itself.
        if (fromCheckpoint) Assert.Equal("Checkpoint", camera.targets[standingOn - 1].Name);
        // Moves the aim on by one, so the player now counts as standing on standingOn, the index
        // that must turn up under ObjectId.
        camera.NextTarget(camera.targets[standingOn]);
        PlayerController.Instance!.TeleportToFeverGame();
        for (int i = 0; i < 120 && SceneManager.ActiveScene.Name != ProgressKeys.FeverScene; i++) host.Step();

        Assert.Equal(ProgressKeys.FeverScene, SceneManager.ActiveScene.Name);
        Assert.Equal(standingOn, Settings.GetInt(ProgressKeys.ObjectId, -1));
        Assert.Equal(0, Settings.GetInt(ProgressKeys.Checkpoint, 0));   // saving the level's gains ends the checkpoint
        Assert.True(MusicManager.Instance!.inFeverMode);

        host.Step(40);
        var runner = FeverPlayerController.Instance!;
        Assert.Equal(FeverPlayerController.PlayerState.Playing, runner.state);
        runner.AddScore(5);
        runner.OnGameOver();
        for (int i = 0; i < 200 && SceneManager.ActiveScene.Name != "1-2"; i++) host.Step();

        Assert.Equal("1-2", SceneManager.ActiveScene.Name);
        Assert.Equal(0, Settings.GetInt(ProgressKeys.Fever, 0));
        // Looked up again because the level was loaded anew; the earlier camera belonged to the
        // scene that was left.
        camera = EngineObject.FindSceneComponent<CameraFollow>()!;
        var ring = camera.targets[standingOn].GetComponentInChildren<TargetPoint>()!;
        Assert.Equal(ring.Transform.Position, PlayerController.Instance!.Transform.Position);
        Assert.Equal(standingOn + 1, camera.currentTarget);
        Assert.Equal(15, Settings.GetInt(ProgressKeys.Gems, 0));
        host.Step(2);
        Assert.Equal(15, GameController.Instance.totalGems);
        Assert.False(MusicManager.Instance!.inFeverMode);
    }

    /// <summary>
    /// FinishAfterRun lets the stats complete after a single run, without a level to return to. No
    /// gems are stored beforehand, so the stored total must equal what the bot collected.
    /// </summary>
    [Fact]
    public void The_bot_plays_the_runner_through_the_pointer_dodging_past_the_shield_and_collecting_gems()
    {
        using var engine = GameTestKit.Create(seed: 2);
        var host = new HeadlessHost(engine);
        engine.Scenes.LoadNow(ProgressKeys.FeverScene);
        var stats = new BotStats();
        var bot = engine.GetSystem<FeverBot>();
        bot.FinishAfterRun = true;
        bot.Begin(host.Input, 2, stats);
        float endedAt = 0;
        for (int i = 0; i < 60 * 60 && !stats.Completed; i++)
        {
            host.Step();
            // Zero means not ended yet, so only the first frame in GameOver is recorded. The
            // pattern also copes with a null Instance, when no runner exists.
            if (endedAt == 0 && FeverPlayerController.Instance is { state: FeverPlayerController.PlayerState.GameOver }) endedAt = Time.GameTime;
        }
        Assert.True(stats.Completed, "the run ended and the game went on");
        Assert.Equal(1, stats.FeverRuns);
        Assert.True(stats.FeverGems >= 10, $"{stats.FeverGems} gems");
        Assert.Equal(stats.FeverGems, Settings.GetInt(ProgressKeys.Gems, 0));
        // the bot dodges for a few seconds after the shield before its luck runs out
        Assert.True(endedAt > FeverPlayerController.ShieldSeconds + 3f, $"the run ended at {endedAt:0.0} s");
        Assert.Contains($"fever runs 1 (+{stats.FeverGems} gems)", stats.Summary("FeverGame"));
    }

    [Fact]
    public void A_bot_run_of_a_level_goes_through_the_runner_and_back_and_still_wins_the_level()
    {
        using var engine = GameTestKit.Create(seed: 4);
        var host = new HeadlessHost(engine);
        engine.Scenes.LoadNow("1-2");
        var level = engine.GetSystem<LevelBot>();
        level.QuitWhenDone = false;
        level.Begin(host.Input, 4);
        // Both bots write to the same stats, so the runs and gems of the runner show up in the
        // level's result.
        engine.GetSystem<FeverBot>().Begin(host.Input, 4, level.Stats);
        host.Input.TapKey(Key.T);   // off to the runner at once, through the game's own key
        for (int i = 0; i < level.FrameLimit && !level.Finished; i++) host.Step();

        // the runner's bot checks the way back itself (scene, target, gems) and stops the run if it is wrong
        Assert.True(level.Stats.Completed, level.Stats.Summary("1-2"));
        Assert.True(level.Stats.FeverRuns >= 1, level.Stats.Summary("1-2"));
        // The one extra gem has to come from the level itself, so the total proves that gains from
        // both scenes were kept.
        Assert.True(level.Stats.GemsAtEnd >= level.Stats.FeverGems + 1, level.Stats.Summary("1-2"));
    }
}

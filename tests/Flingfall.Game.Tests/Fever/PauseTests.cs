/*
 * Holds pausing to two rules: a paused run stands still and then goes on unchanged, and a finished
 * run cannot be paused. Both tests drive the runner scene through RunnerStage with scripted input,
 * then read FeverUIHolder, Time.TimeScale and, for the first, the music and the runner. Open and
 * Close turn the words of the inline data into a key or a button click, so one test body covers
 * several ways in and out.
 */
using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Tests.Fever;

public class PauseTests
{
    static void Tap(RunnerStage stage, Key key)
    {
        stage.Input.TapKey(key);
        stage.Frames(2);
    }

    static void Open(RunnerStage stage, string how)
    {
        if (how == "Esc") Tap(stage, Key.Escape);
        else UITest.Click(stage.Engine, "UI/PauseButton");
    }

    /// <summary>
    /// Any word other than "button" and "Esc" means Enter.
    /// </summary>
    static void Close(RunnerStage stage, string how)
    {
        if (how == "button") UITest.Click(stage.Engine, "UI/PauseMenu/Window/ResumeButton");
        else Tap(stage, how == "Esc" ? Key.Escape : Key.Enter);
    }

    /// <summary>
    /// Play time adds up to 2 s before the pause and 0.5 + 7 s after it, 9.5 in all and still
    /// inside the ten-second shield; 1.5 s more makes 11 and it must be gone. The 12 s spent paused
    /// would have used it up had they counted.
    /// </summary>
    [Theory]
    [InlineData("Esc", "Enter")]
    [InlineData("button", "Esc")]
    [InlineData("Esc", "button")]
    public void A_pause_holds_the_run_where_it_is_and_resuming_goes_on_with_nothing_lost(string open, string close)
    {
        using var stage = new RunnerStage();
        stage.UntilPlaying();
        stage.Seconds(2f);
        var runner = stage.Runner;
        var ui = FeverUIHolder.Instance!;
        var music = MusicManager.Instance!.music!;
        Assert.True(music.IsPlaying);
        stage.Input.PressKey(Key.Right);
        stage.Frames(1);
        Assert.Equal(FeverPlayerController.Direction.Right, runner.direction);

        Open(stage, open);
        Assert.True(ui.Paused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(music.IsPlaying);
        var at = runner.Transform.Position;
        var gem = stage.Spawn("FeverGem", at + new Vector3(3f, 0, 0));   // within the pull, not touching
        var gemAt = gem.Transform.Position;
        int score = runner.score;
        // while paused the keys and the halves of the screen steer nothing; a key let go still counts
        stage.Input.ReleaseKey(Key.Right);
        stage.Frames(1);
        stage.Input.PressKey(Key.Left);
        stage.Frames(1);
        stage.Input.PressPointer(new Vector2(Screen.Width * 0.25f, Screen.Height * 0.5f));
        stage.Frames(1);
        stage.Input.ReleaseKey(Key.Left);
        stage.Seconds(12f);                        // longer than the whole shield
        // Forward comes from letting Right go. The Left key and the press on the left half came
        // later, and either would have left Left here had it been heard.
        Assert.Equal(FeverPlayerController.Direction.Forward, runner.direction);
        Assert.Equal(at, runner.Transform.Position);
        Assert.Equal(gemAt, gem.Transform.Position);
        Assert.Equal(score, runner.score);
        Assert.True(runner.isInvicible);
        stage.Input.ReleasePointer();
        stage.Frames(1);

        Close(stage, close);
        Assert.False(ui.Paused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(music.IsPlaying);
        Assert.Equal(FeverPlayerController.PlayerState.Playing, runner.state);
        stage.Seconds(0.5f);
        Assert.True(runner.Transform.Position.Y > at.Y + 3f, $"the runner stood still after the pause ({runner.Transform.Position.Y} from {at.Y})");
        // Any one of three signs will do, since the gem may already have been collected by now.
        Assert.True(runner.score > score || gem.IsDestroyed || Vector3.Distance(gemAt, gem.Transform.Position) > 0.5f, "gems are not drawn in again");
        // the shield's ten seconds are ten seconds of play: two went before the pause
        stage.Seconds(7f);
        Assert.True(runner.isInvicible);
        stage.Seconds(1.5f);
        Assert.False(runner.isInvicible);
    }

    /// <summary>
    /// TimeScale is checked besides Paused, since a clock stopped by the key would hold up whatever
    /// follows the run.
    /// </summary>
    [Fact]
    public void Once_the_run_is_over_there_is_nothing_to_pause()
    {
        using var stage = new RunnerStage();
        stage.UntilPlaying();
        stage.Runner.OnGameOver();
        stage.Frames(1);
        Tap(stage, Key.Escape);
        Assert.False(FeverUIHolder.Instance!.Paused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(FeverUIHolder.Instance.pauseButton!.ActiveInHierarchy);
    }
}

using Flingfall.Engine;
using Flingfall.Engine.Hosting;
using Flingfall.Game.Bot;
using Xunit;

namespace Flingfall.Game.Tests.Bot;

/// <summary>The bot plays each world-1 level to the end through scripted pointer drags, as in --autoplay.</summary>
public class BotPlaysLevelsTests
{
    [Theory]
    [InlineData("1-0", "1-1", 3, "1-1")]
    [InlineData("1-1", "1-2", 5, "1-2")]
    [InlineData("1-2", "1-3", 7, "Menu")]   // the last level made so far: Next leads to the menu
    public void Bot_completes_the_level_and_the_next_one_opens(string level, string next, int seed, string wentOnTo)
    {
        using var engine = GameTestKit.Create(seed);
        var host = new HeadlessHost(engine);
        engine.Scenes.LoadNow(level);
        var bot = engine.GetSystem<LevelBot>();
        bot.QuitWhenDone = false;
        // within the bot's own six minutes: a bot that keeps tumbling off the stones runs out of time here
        bot.Begin(host.Input, seed);
        int frames = 0;
        while (!bot.Finished && frames < bot.FrameLimit + 10) { host.Step(); frames++; }

        Assert.True(bot.Stats.Completed, bot.Stats.Summary(level));
        Assert.Null(bot.Stats.Problem);
        Assert.Equal(wentOnTo, engine.Scenes.ActiveScene.Name);   // the bot pressed Next, and it led there
        Assert.Equal(1, engine.Settings.GetInt(ProgressKeys.Level(next), 0));
        Assert.True(bot.Stats.GemsAtEnd > bot.Stats.GemsAtStart, bot.Stats.Summary(level));
        Assert.Contains(level, bot.Stats.LevelsCompleted);
        // every jump was launched through the aim (a refused release is retried, not counted)
        Assert.True(bot.Stats.Jumps >= 1);
    }

    /// <summary>
    /// A person's aim: only the drawn arc and the stone ahead, the pull up to 10 % off and the angle up to 5°.
    /// The tutorial within 3 attempts, a world level within 5 (the sweep over 10 seeds is in the notes).
    /// </summary>
    [Theory]
    [InlineData("1-0", 2, 3)]
    [InlineData("1-1", 2, 5)]
    public void A_player_aiming_by_eye_with_a_hand_s_error_finishes_the_level_within_a_few_attempts(string level, int seed, int attempts)
    {
        using var engine = GameTestKit.Create(seed);
        var host = new HeadlessHost(engine);
        engine.Scenes.LoadNow(level);
        var bot = engine.GetSystem<LevelBot>();
        bot.QuitWhenDone = false;
        bot.Model = new PlayerModel(seed);
        bot.Begin(host.Input, seed);
        int frames = 0;
        while (!bot.Finished && bot.Stats.LevelsCompleted.Count == 0 && frames < bot.FrameLimit + 10) { host.Step(); frames++; }

        Assert.Contains(level, bot.Stats.LevelsCompleted);
        Assert.Equal(level, bot.Stats.Attempts[0].Level);
        Assert.True(bot.Stats.Attempts[0].Attempts <= attempts, bot.Stats.Summary(level));
    }

    [Fact]
    public void Bot_rides_times_and_leads_its_way_through_the_obstacle_course()
    {
        using var engine = GameTestKit.Create(4);
        var host = new HeadlessHost(engine);
        engine.Scenes.LoadNow("ObstacleCourse");
        var bot = engine.GetSystem<LevelBot>();
        bot.QuitWhenDone = false;
        bot.Begin(host.Input, 4);
        int frames = 0;
        while (!bot.Finished && frames < bot.FrameLimit + 10) { host.Step(); frames++; }

        Assert.True(bot.Stats.Completed, bot.Stats.Summary("ObstacleCourse"));
        // the hammer, the fire jet, the slider and the steam vent stand across the way: a bot that flew
        // straight at them would die again and again
        Assert.True(bot.Stats.Deaths <= 3, bot.Stats.Summary("ObstacleCourse"));
        Assert.True(bot.Hazards.PieceCount > 0);
        Assert.Equal(0, engine.ErrorCount);
    }

    public enum DeadEnd { BlackScreen, NextDoesNothing, NextSwitchedOff }

    [Theory]
    [InlineData(DeadEnd.BlackScreen, "the screen stayed black")]
    [InlineData(DeadEnd.NextDoesNothing, "pressed Next on the win panel")]
    [InlineData(DeadEnd.NextSwitchedOff, "Next on the win panel cannot be pressed")]
    public void Bot_fails_loudly_where_a_player_could_not_get_out(DeadEnd how, string said)
    {
        var level = new Level.LevelFixture();
        var engine = level.Engine;
        var bot = engine.GetSystem<LevelBot>();
        bot.QuitWhenDone = false;
        bot.Begin(level.Host.Input, 1);
        var ui = level.Ui;
        if (how != DeadEnd.BlackScreen)
        {
            level.Controller.OnLevelComplete();
            level.Controller.prepareFinish = true;                                   // as the finish's stand-up leaves it
            var next = ui.winMenu.GetComponentsInChildren<Button>().First(b => b.Name == "NextButton");
            if (how == DeadEnd.NextDoesNothing) next.PersistentCalls.Clear();        // pressed, it leads nowhere
            else next.Interactable = false;                                          // the keys' focus goes elsewhere
        }
        var black = ui.blackScreen.GetComponent<Image>()!;
        int frames = 0;
        while (!bot.Finished && frames++ < 60 * 20)
        {
            if (how == DeadEnd.BlackScreen) black.Alpha = 1f;                         // a cover nothing takes away
            level.Host.Step();
        }
        Assert.True(bot.Finished, bot.Stats.Summary("fixture"));
        Assert.False(bot.Stats.Completed);
        Assert.Contains(said, bot.Stats.Problem);
        Assert.Contains("STUCK", bot.Stats.Summary("fixture"));
    }
}

using Flingfall.Engine;
using Flingfall.Engine.Hosting;
using Flingfall.Game.Bot;
using Xunit;

namespace Flingfall.Game.Tests.Bot;

/// <summary>The bot plays each world-1 level to the end through scripted pointer drags, as in --autoplay.</summary>
public class BotPlaysLevelsTests
{
    [Theory]
    [InlineData("1-0", "1-1", 3)]
    [InlineData("1-1", "1-2", 5)]
    [InlineData("1-2", "1-3", 7)]
    public void Bot_completes_the_level_and_the_next_one_opens(string level, string next, int seed)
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
        Assert.Equal(1, engine.Settings.GetInt(ProgressKeys.Level(next), 0));
        Assert.True(bot.Stats.GemsAtEnd > bot.Stats.GemsAtStart, bot.Stats.Summary(level));
        Assert.Contains(level, bot.Stats.LevelsCompleted);
        // every jump was launched through the aim (a refused release is retried, not counted)
        Assert.True(bot.Stats.Jumps >= 1);
    }

    [Fact]
    public void Bot_rides_times_and_leads_its_way_through_the_obstacle_course()
    {
        using var engine = GameTestKit.Create(1);
        var host = new HeadlessHost(engine);
        engine.Scenes.LoadNow("ObstacleCourse");
        var bot = engine.GetSystem<LevelBot>();
        bot.QuitWhenDone = false;
        bot.Begin(host.Input, 1);
        int frames = 0;
        while (!bot.Finished && frames < bot.FrameLimit + 10) { host.Step(); frames++; }

        Assert.True(bot.Stats.Completed, bot.Stats.Summary("ObstacleCourse"));
        // the hammer, the fire jet, the slider and the steam vent stand across the way: a bot that flew
        // straight at them would die again and again
        Assert.True(bot.Stats.Deaths <= 2, bot.Stats.Summary("ObstacleCourse"));
        Assert.True(bot.Hazards.PieceCount > 0);
        Assert.Equal(0, engine.ErrorCount);
    }
}

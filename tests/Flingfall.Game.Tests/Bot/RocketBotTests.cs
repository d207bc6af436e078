using Flingfall.Engine;
using Flingfall.Engine.Hosting;
using Flingfall.Game.Bot;

namespace Flingfall.Game.Tests.Bot;

/// <summary>The bot flies the rocket through scripted taps until the flight ends, as in --autoplay.</summary>
public class RocketBotTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    public void The_bot_flies_collects_and_ends_a_flight_whose_results_are_stored(int seed)
    {
        using var engine = GameTestKit.Create(seed);
        var host = new HeadlessHost(engine);
        engine.Scenes.LoadNow(RocketBot.SceneName);
        var bot = engine.GetSystem<RocketBot>();
        bot.QuitWhenDone = false;
        bot.Begin(host.Input, seed);
        while (!bot.Finished) host.Step();

        Assert.True(bot.Succeeded, bot.Summary());
        Assert.True(bot.Height > 5f, bot.Summary());
        Assert.True(bot.Taps > 10, bot.Summary());
        Assert.True(bot.Coins > 0, bot.Summary());
        Assert.Equal(bot.Height, GameSerializer.Instance.GetElement<Score>(RecordKeys.LastScore)!.amount);
        Assert.Equal(2 * bot.Coins, Economy.Instance.GetFM());        // each coin at pickup, and all again at the end
        Assert.Equal(0, engine.ErrorCount);
    }
}

/*
 * Steps a headless engine through a whole Blocks game played by BlockBot for a fixed seed, then
 * checks how it ended and what was scored and stored.
 */
using Flingfall.Engine;
using Flingfall.Engine.Hosting;
using Flingfall.Game.Bot;
using Xunit;

namespace Flingfall.Game.Tests.Blocks;

/// <summary>The bot plays a block game through the scripted pointer, as in --autoplay --scene Blocks.</summary>
public class BlockBotTests
{
    [Theory]
    [InlineData(1, "wrong tap")]
    [InlineData(2, "time up")]
    public void The_bot_taps_through_a_game_to_its_end_and_the_best_is_stored(int seed, string ending)
    {
        using var engine = GameTestKit.Create(seed);
        var host = new HeadlessHost(engine);
        engine.Scenes.LoadNow(BlockBot.SceneName);
        var bot = engine.GetSystem<BlockBot>();
        bot.QuitWhenDone = false;
        bot.Begin(host.Input, seed);
        int frames = 0;
        // Three ways out: an ending, a fault, or ten frames past the bot's own limit, so a bot
        // that stalls fails the checks below instead of looping forever.
        while (bot.Ending.Length == 0 && bot.Fault is null && frames < bot.FrameLimit + 10) { host.Step(); frames++; }

        Assert.True(bot.Succeeded, bot.Summary);
        Assert.Equal(ending, bot.Ending);
        Assert.True(bot.Points >= 20, bot.Summary);
        // every tap but a final slip counted
        Assert.Equal(bot.Points + (ending == "wrong tap" ? 1 : 0), bot.Taps);
        Assert.Equal(bot.Points, bot.Best);
        Assert.Equal(0, engine.ErrorCount);
    }
}

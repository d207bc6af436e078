using Flingfall.Engine;
using Flingfall.Engine.Hosting;
using Flingfall.Game.Bot;

namespace Flingfall.Game.Tests.Bot;

/// <summary>The flip bot plays the flip level to the end through the scripted pointer (swipes and the HUD's flip buttons), as in --autoplay.</summary>
public class FlipBotTests
{
    [Theory]
    [InlineData(4)]
    public void The_flip_bot_wins_the_flip_level_on_its_feet_with_flips(int seed)
    {
        using var engine = GameTestKit.Create(seed);
        var host = new HeadlessHost(engine);
        engine.Scenes.LoadNow("S-1");
        Assert.True(FlipBot.Plays());
        var bot = engine.GetSystem<FlipBot>();
        bot.QuitWhenDone = false;
        bot.Begin(host.Input, seed);
        int frames = 0;
        while (!bot.Finished && frames < bot.FrameLimit + 10) { host.Step(); frames++; }

        Assert.True(bot.Won && bot.Fault is null, bot.Summary("S-1"));
        Assert.Equal(1, engine.Settings.GetInt(ProgressKeys.Level("1-3"), 0));
        // the stones were met from above, mostly on the feet, and the flips paid
        Assert.True(bot.FootLandings >= bot.Landings - 2, bot.Summary("S-1"));
        Assert.True(bot.Flips >= bot.Landings / 2, bot.Summary("S-1"));
        Assert.True(bot.GemsAtEnd - bot.GemsAtStart >= bot.Flips, bot.Summary("S-1"));
    }
}

using Flingfall.Engine;
using Flingfall.Engine.Hosting;
using Flingfall.Game.Bot;

namespace Flingfall.Game.Tests.Bot;

/// <summary>The bot flies the rocket through scripted taps until the flight ends, as in --autoplay.</summary>
public class RocketBotTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(7)]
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
        // each coin at pickup, and all again at the end, less what a continue cost
        int continuePrice = EngineObject.FindSceneComponent<AdsShow>()!.continuePrice;
        Assert.Equal(2 * bot.Coins - bot.Continues * continuePrice, Economy.Instance.GetFM());
        // and the results panel says what there is to spend
        Assert.Equal(Economy.Instance.GetFM().ToString(System.Globalization.CultureInfo.InvariantCulture),
            EngineObject.FindSceneComponent<GUIManager>()!.resultCoins!.Text);
        Assert.Equal(0, engine.ErrorCount);
    }

    [Fact]
    public void Flying_earns_coins_that_buy_an_upgrade_in_the_store_and_the_next_flight_lifts_off_with_it()
    {
        using var engine = GameTestKit.Create(2);
        var host = new HeadlessHost(engine);
        engine.Scenes.LoadNow(RocketBot.StoreSceneName);
        var bot = engine.GetSystem<RocketBot>();
        bot.QuitWhenDone = false;
        bot.Flights = 2;
        bot.TakeContinue = false;
        // savings from earlier flights, short of the cheapest upgrade: the next flight's coins make it up
        float cheapest = EngineObject.FindSceneComponent<ProductDatabase>()!.items.Where(i => !i.isRealPrice).Min(i => i.price);
        Economy.Instance.AddFM(cheapest - 40);
        bot.Begin(host.Input, 2);
        while (!bot.Finished) host.Step();

        Assert.True(bot.Succeeded, bot.Summary());
        var bought = Assert.Single(bot.Purchases.Take(1));
        Assert.Contains($"<name>{bought}</name>", Settings.GetString(RecordKeys.Inventory));
        Assert.Contains($"<string>{bought}</string>", Settings.GetString(RecordKeys.Equip));
        // the flight after the purchase lifted off with the upgrade working
        int after = bot.Fittings.FindIndex(f => f != bot.Fittings[0]);
        Assert.True(after > 0, bot.Summary());
        var (tank, thrust, magnet) = bot.Fittings[after];
        Assert.True(bought switch
        {
            "MAGNET_1" => magnet == 1, "GAS_1" => tank == bot.Fittings[0].Tank + 100, "THRUST_1" => thrust == 1, _ => false,
        }, bot.Summary());
    }
}

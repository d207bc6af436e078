/*
 * Plays the offer that follows a crash: buying a continue, declining it, lacking the coins, and
 * answering it by key. Each test builds its own RocketFlight with a starting balance, lifts off,
 * and goes through Crash to reach the offer, because the collision trigger opens it from the
 * Playing state. Answers come through Click, through key taps or straight through the offer's
 * methods, and the tests then compare the flight state, the coins and the stored records.
 */
using System.Numerics;
using Flingfall.Engine;
using F = Flingfall.Game.FlightState;

namespace Flingfall.Game.Tests.Rocket;

public sealed class ContinueOfferTests
{
    /// <summary>
    /// Fires the collision trigger directly instead of steering into an obstacle, so the moment of
    /// the crash is exact.
    /// </summary>
    static void Crash(RocketFlight f)
    {
        f.Ship.stateMachine.ProcessTriggerEvent(FlightTrigger.Collision);
        f.Seconds(0.8f);   // the offer fades in
    }

    /// <summary>
    /// Aims at the button's centre on the screen, so the click takes the same way as a player's;
    /// the two frames let it be handled before the caller looks at the result.
    /// </summary>
    static void Click(RocketFlight f, Button? button)
    {
        f.Input.Click(button!.GetComponent<UIRect>()!.ScreenCenter);
        f.Frames(2);
    }

    [Fact]
    public void The_offer_freezes_the_rocket_and_a_paid_continue_clears_the_way_and_refills_once_per_flight()
    {
        // The price lies above 49, as the next test asserts, so 75 coins pay for one continue and
        // leave fewer than a second would cost.
        using var f = new RocketFlight(before: () => Economy.Instance.AddFM(75));
        f.LiftOff(clearSky: false);
        f.Seconds(1f);
        var rock = EngineObject.Instantiate(f.Engine.Templates.Get("RocketAsteroid"), f.Body.Position + new Vector3(3, 0, 0), Quaternion.Identity);
        // The rock was made by hand, so it has to be entered in the creator's list to count as
        // part of the course.
        f.Creator.previous.Add(rock);
        f.Ship.currentGas = 40;

        Crash(f);
        Assert.Equal(F.AdsShow, f.State);
        Assert.True(f.Body.IsKinematic);
        Assert.True(f.Offer.continueButton!.IsInteractable());
        Click(f, f.Offer.continueButton);

        Assert.Equal(F.Playing, f.State);
        Assert.False(f.Body.IsKinematic);
        Assert.Equal(f.Ship.totalGas, f.Ship.currentGas);
        float left = 75f - f.Offer.continuePrice;
        // Reads the saved record rather than the live balance, which proves that the payment was
        // stored too.
        Assert.Equal(left, GameSerializer.Instance.GetElement<EconomyData>(RecordKeys.Economy)!.FM);
        Assert.False(EngineObject.IsAlive(rock));                         // cleared around the rocket

        Crash(f);                                                         // the second time there is no continue to buy
        Assert.False(f.Offer.continueButton.IsInteractable());
        // The coins are also short by now, so the text is what shows that the refusal comes from
        // the used continue.
        Assert.Equal(f.Offer.usedText, f.Offer.reasonLabel!.Text);
        // Calls past the disabled button: the method itself must refuse, with state and balance
        // unchanged.
        f.Offer.ContinueForCoins();
        Assert.Equal((F.AdsShow, left), (f.State, Economy.Instance.GetFM()));
    }

    [Fact]
    public void Without_the_coins_the_continue_is_off_and_declining_ends_the_flight_with_its_results_shown()
    {
        using var f = new RocketFlight(before: () => Economy.Instance.AddFM(49));
        f.LiftOff();
        // Five units make one metre, so 60 units are stored as a height of about 12.
        f.Place(new Vector3(0, 60, 0));
        f.Frames(1);
        Crash(f);
        Assert.False(f.Offer.continueButton!.IsInteractable());
        Assert.Equal(f.Offer.tooFewCoinsText, f.Offer.reasonLabel!.Text);
        Assert.Equal("49", f.Offer.balanceLabel!.Text);
        // Guards the test's own premise: at a price of 49 or less the button would rightly be on.
        Assert.True(f.Offer.continuePrice > 49);

        Click(f, f.Offer.declineButton);
        Assert.Equal(F.GameOverKill, f.State);
        Assert.True(f.Ship.destroyed);
        Assert.Null(f.Ship.Transform.Find("Graphics"));
        Assert.InRange(GameSerializer.Instance.GetElement<Score>(RecordKeys.LastScore)!.amount, 11.9f, 12.1f);

        var over = f.Hud.gameOverPanel!.GetComponent<UIScreenDisplay>()!;
        f.Seconds(1.5f);
        Assert.Equal(0f, over.targetAlpha);                               // shown 2 s after the end
        f.Seconds(0.6f);
        Assert.Equal(1f, over.targetAlpha);
        Assert.Equal(f.Hud.gameOverTitle, f.Hud.resultTitle!.Text);
    }

    [Fact]
    public void Declining_or_continuing_outside_the_offer_changes_nothing()
    {
        // 100 coins would cover the price, so it is the Playing state that makes the call do
        // nothing.
        using var f = new RocketFlight(before: () => Economy.Instance.AddFM(100));
        f.LiftOff();
        f.Offer.OnCancelAds();
        f.Offer.ContinueForCoins();
        Assert.Equal((F.Playing, 100f), (f.State, Economy.Instance.GetFM()));
    }

    [Fact]
    public void Keys_answer_the_panels_enter_for_the_main_button_and_escape_to_go_back_or_pause()
    {
        using var f = new RocketFlight(before: () => Economy.Instance.AddFM(100));
        f.LiftOff();
        f.Input.TapKey(Key.Escape);                                       // the open tutorial goes first
        f.Frames(2);
        Assert.Equal("hide", Settings.GetString(RecordKeys.TutorialState));
        f.Input.TapKey(Key.Escape);
        f.Frames(2);
        var pause = EngineObject.FindSceneComponent<RocketPause>()!;
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        // Frames go on running while the time scale is 0, so the pause panel can still answer the
        // key.
        f.Seconds(0.6f);
        f.Input.TapKey(Key.Enter);                                        // resume
        f.Frames(2);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, Time.TimeScale);

        Crash(f);
        f.Input.TapKey(Key.Enter);                                        // continue for coins
        f.Frames(2);
        Assert.Equal(F.Playing, f.State);
        Crash(f);
        f.Input.TapKey(Key.Escape);                                       // no thanks
        f.Frames(2);
        Assert.Equal(F.GameOverKill, f.State);
    }
}

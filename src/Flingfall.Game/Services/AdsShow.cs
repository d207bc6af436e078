using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The continue offer of the rocket game. A desktop has no advertising service, so nothing pretends an
/// advert played: the panel honestly offers one continue per flight for coins, which fires "CONTINUE",
/// and declining fires "NO_ADS", which ends the flight.
/// </summary>
public sealed class AdsShow : Behaviour
{
    /// <summary>The advertising service's game identifier; unused where there is no such service.</summary>
    public string gameID = "";
    public int continuePrice = 30;
    public Button? continueButton;
    public Button? declineButton;
    public Label? priceLabel;
    public Label? balanceLabel;
    /// <summary>Shown instead of the price when the continue cannot be bought.</summary>
    public Label? reasonLabel;
    public string usedText = "ONE CONTINUE PER FLIGHT";
    public string tooFewCoinsText = "NOT ENOUGH COINS";

    bool used;

    protected override void Start() => priceLabel?.SetNumberDigits(continuePrice);

    protected override void Update()
    {
        float balance = Economy.Instance.GetFM();
        bool affordable = balance >= continuePrice;
        if (continueButton is not null) continueButton.Interactable = !used && affordable;
        balanceLabel?.SetNumberDigits((long)MathF.Round(balance, MidpointRounding.ToEven));
        if (reasonLabel is not null) reasonLabel.Text = used ? usedText : affordable ? "" : tooFewCoinsText;
    }

    /// <summary>Where a service would load and show an advert; there is none here.</summary>
    public void OnShowAds() { }

    /// <summary>Declines the offer: the flight ends (only while the offer is up).</summary>
    public void OnCancelAds() => Ship()?.stateMachine.ProcessTriggerEvent(FlightTrigger.NoAds);

    /// <summary>Pays for the continue and goes on flying, once per flight and only while the offer is up.</summary>
    public void ContinueForCoins()
    {
        var ship = Ship();
        if (ship is null || used || ship.stateMachine.CurrentState?.name != FlightState.AdsShow) return;
        var economy = Economy.Instance;
        if (economy.GetFM() < continuePrice) return;
        economy.AddFM(-continuePrice);
        used = true;
        ship.stateMachine.ProcessTriggerEvent(FlightTrigger.Continue);
    }

    static ShipController? Ship() => FindSceneComponent<ShipController>();
}

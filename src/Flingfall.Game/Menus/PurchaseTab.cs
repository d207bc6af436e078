using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>One item of the item store: its name, picture, unit count, price line and buy button.</summary>
public sealed class PurchaseTab : Behaviour
{
    public Label? nameText;
    public Label? priceText;
    public Label? countText;
    public Image? icon;
    public Button? PurchaseButton;
}

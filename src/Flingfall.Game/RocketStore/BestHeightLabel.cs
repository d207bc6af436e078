using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>The best height so far on the label of its object (0.00m before the first flight).</summary>
public sealed class BestHeightLabel : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<Label>() is { } label) label.Text = ShipController.HeightText(Purchase.BestHeight());
    }
}

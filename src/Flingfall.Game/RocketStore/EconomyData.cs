namespace Flingfall.Game;

/// <summary>The rocket game's balances: <c>FM</c> is the coin balance; the other two are kept but unused.</summary>
public sealed class EconomyData
{
    public float FM;
    public float PM;
    public float Energy;
}

using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>The coin balance as a whole number (a half goes to the even neighbour: 2.5 shows 2, 3.5 shows 4).</summary>
public sealed class MoneyUpdater : Behaviour
{
    public Label? theLabel;

    protected override void Start() => theLabel = GetComponent<Label>();

    protected override void Update() =>
        theLabel?.SetNumberDigits((long)MathF.Round(Economy.Instance.GetFM(), MidpointRounding.ToEven));
}

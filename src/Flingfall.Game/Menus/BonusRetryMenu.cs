using System.Globalization;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>Offered when a bonus level is lost and the player can pay for another try.</summary>
public sealed class BonusRetryMenu : BaseMenu
{
    public Label neededGemsText = null!;

    /// <summary>Shows the retry price and fades in.</summary>
    public void Show(int neededGems)
    {
        neededGemsText.Text = "FOR " + neededGems.ToString(CultureInfo.InvariantCulture);
        base.Show();
    }

    public void RetryButtonEvent() => Level?.RetryBonusLevel();

    public void CancelButtonEvent() => Level?.SkipSecretLevel();
}

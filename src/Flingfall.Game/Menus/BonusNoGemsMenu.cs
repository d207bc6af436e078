namespace Flingfall.Game;

/// <summary>Shown when a bonus level is lost and the player cannot pay for a retry: only going on is left.</summary>
public sealed class BonusNoGemsMenu : BaseMenu
{
    public void NextLevelButtonEvent() => Level?.SkipSecretLevel();
}

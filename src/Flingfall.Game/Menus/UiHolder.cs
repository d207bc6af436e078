using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// Root of the level UI template: gathers the panels, labels and covers the level controller drives.
/// Every field is set in the template.
/// </summary>
public sealed class UiHolder : Behaviour
{
    public BaseMenu ingameMenu = null!;
    public BaseMenu winMenu = null!;
    public BaseMenu loseMenu = null!;
    public BaseMenu bonusLevelMenu = null!;
    public BaseMenu characterUnlockedMenu = null!;
    public BaseMenu bonusRetryMenu = null!;
    public BaseMenu bonusNoGemsMenu = null!;
    public Label scoreLabel = null!;
    public Label levelLabel = null!;
    public Label targetLabel = null!;
    /// <summary>The good landings in a row towards the fever runner, under the targets label; empty at none.</summary>
    public Label streakLabel = null!;
    public UIRect damageEffect = null!;
    public UIRect blackScreen = null!;
    public UIRect whiteScreen = null!;
    public UIRect feverModeText = null!;
    public Sprite[] characterSprites = [];
    public Label tutorialLabel = null!;
    public Label levelUnlockedLabel = null!;
    public string[] tutorialText = [];
    public Button restartButton = null!;

    /// <summary>
    /// Hides at once the first of the win, lose, bonus retry and no-gems panels that is fully shown, so it
    /// vanishes while the black cover fades in. A panel still fading in is left alone.
    /// </summary>
    public void HideActiveMenu()
    {
        foreach (var menu in (ReadOnlySpan<BaseMenu>)[winMenu, loseMenu, bonusRetryMenu, bonusNoGemsMenu])
        {
            if (menu is not null && menu.menuCG.Alpha == 1f)
            {
                menu.HideImmediate();
                return;
            }
        }
    }
}

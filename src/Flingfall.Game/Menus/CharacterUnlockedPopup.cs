using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>Announces the character a level has just granted, with its portrait.</summary>
public sealed class CharacterUnlockedPopup : BaseMenu
{
    public Image characterImage = null!;

    public override void Show()
    {
        SetPortrait();
        base.Show();
    }

    public override void ShowImmediate()
    {
        SetPortrait();
        base.ShowImmediate();
    }

    void SetPortrait()
    {
        // without a level controller (previews) the template's picture stays
        if (Level is { } level) characterImage.Sprite = level.getCharacterRewardIcon();
    }
}

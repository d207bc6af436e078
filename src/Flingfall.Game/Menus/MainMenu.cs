using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The menu scene's first panel: play (level selection), the shop, settings, the other games, the social
/// pages and quit. Opening it clears the hand-over keys, so a level started from here begins afresh.
/// </summary>
public sealed class MainMenu : BaseMenu
{
    public BaseMenu? settingsMenu;
    public BaseMenu? shopMenu;
    public BaseMenu? levelsMenu;
    public BaseMenu? moreGamesMenu;
    public Label? portalsText;
    public int totalPortals = 5;
    public Label? gemsText;
    public string facebookUrl = "";
    public string instagramUrl = "";
    public string twitterUrl = "";
    // the game has no pages of its own yet: a link whose address is empty is not shown at all
    public GameObject? facebookButton;
    public GameObject? instagramButton;
    public GameObject? twitterButton;

    static readonly EngineLocal<MainMenu> instance = new();
    /// <summary>The main menu of the running menu scene, if one is open.</summary>
    public static MainMenu? Instance => instance.Value;

    protected override void Awake()
    {
        base.Awake();
        instance.Value = this;
        // a level started from the menu never resumes at a checkpoint or comes back from the fever runner
        Settings.SetInt(ProgressKeys.Checkpoint, 0);
        Settings.SetInt(ProgressKeys.Fever, 0);
        Settings.SetInt(ProgressKeys.Targets, 0);
        portalsText?.Text = PortalsLine(Settings.GetInt(ProgressKeys.Portals, 0), totalPortals);
        gemsText?.SetNumberGrouped(GemBalance.Read());
        facebookButton?.SetActive(HasAddress(facebookUrl));
        instagramButton?.SetActive(HasAddress(instagramUrl));
        twitterButton?.SetActive(HasAddress(twitterUrl));
    }

    static bool HasAddress(string url) => !string.IsNullOrWhiteSpace(url);

    protected override void OnDestroy()
    {
        if (instance.Value == this) instance.Value = null;
    }

    public static string PortalsLine(int found, int total) =>
        "PORTALS DISCOVERED: " + NumberText.Digits(found) + " / " + NumberText.Digits(total);

    public override void Show()
    {
        base.Show();
        // gems may have been spent in the shop meanwhile
        gemsText?.SetNumberGrouped(GemBalance.Read());
    }

    public void PlayButtonEvent() => GoTo(levelsMenu);
    public void ShopButtonEvent() => GoTo(shopMenu);
    public void SettingsButtonEvent() => GoTo(settingsMenu);
    public void MoreGamesButtonEvent() => GoTo(moreGamesMenu);

    public void ExitButtonEvent() => Application.Quit();

    public void FacebookButtonEvent() => Application.OpenURL(facebookUrl);
    public void InstagramButtonEvent() => Application.OpenURL(instagramUrl);
    public void TwitterButtonEvent() => Application.OpenURL(twitterUrl);
}

using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// Level selection, one world a page. Which buttons work follows only from the stored unlock keys (exactly 1
/// opens a level); a level whose scene is not in the build yet stays locked whatever its key says, so a
/// choice always leads somewhere.
/// </summary>
public sealed class LevelsMenu : BaseMenu
{
    public const int Worlds = 5;
    public const int LevelsPerWorld = 5;
    public const string TutorialScene = "1-0";

    public BaseMenu? mainMenu;
    public LoadingMenu? loadingMenu;
    public GameObject? tutorialButton;
    public GameObject? nextLevelButton;
    public GameObject? prevLevelButton;
    public Button[] levelButtons = [];
    public Button? bonusLevelButton;
    public Button? secretLevelButton;
    public Button? portalLevelButton;
    public GameObject[] backgrounds = [];
    public int currentLevel = 1;
    public Label? worldTitle;
    public string[] worldNames = [];
    /// <summary>Shown on a page whose levels are not in this build yet.</summary>
    public GameObject? comingSoon;
    /// <summary>Says why a locked level's button does not open it.</summary>
    public NoticeLabel? notice;

    public static string LevelName(int world, int level) =>
        InWorlds(world) && level >= 1 && level <= LevelsPerWorld ? LevelNames[(world - 1) * LevelsPerWorld + level - 1] : NumberText.Digits(world) + "-" + NumberText.Digits(level);
    public static string BonusName(int world) => InWorlds(world) ? BonusNames[world - 1] : "B-" + NumberText.Digits(world);
    public static string SecretName(int world) => InWorlds(world) ? SecretNames[world - 1] : "S-" + NumberText.Digits(world);
    public static string PortalName(int world) => InWorlds(world) ? PortalNames[world - 1] : "P-" + NumberText.Digits(world);

    // the names the level selection shows whenever it opens, made once
    static bool InWorlds(int world) => world >= 1 && world <= Worlds;
    static readonly string[] LevelNames = Enumerable.Range(0, Worlds * LevelsPerWorld)
        .Select(i => NumberText.Digits(i / LevelsPerWorld + 1) + "-" + NumberText.Digits(i % LevelsPerWorld + 1)).ToArray();
    static readonly string[] BonusNames = Enumerable.Range(1, Worlds).Select(w => "B-" + NumberText.Digits(w)).ToArray();
    static readonly string[] SecretNames = Enumerable.Range(1, Worlds).Select(w => "S-" + NumberText.Digits(w)).ToArray();
    static readonly string[] PortalNames = Enumerable.Range(1, Worlds).Select(w => "P-" + NumberText.Digits(w)).ToArray();

    static bool IsOpen(string scene) => Settings.GetInt(ProgressKeys.Level(scene), 0) == ProgressKeys.On;

    /// <summary>Open, and playable in this build.</summary>
    public static bool CanPlay(string scene) => IsOpen(scene) && SceneManager.IsInBuild(scene);

    protected override void Awake()
    {
        base.Awake();
        for (int i = 0; i < levelButtons.Length; i++)
        {
            int level = i + 1;
            levelButtons[i]?.OnRefused.AddListener(() => SayLocked(LevelName(currentLevel, level)));
        }
        bonusLevelButton?.OnRefused.AddListener(() => SayLocked(BonusName(currentLevel)));
        secretLevelButton?.OnRefused.AddListener(() => SayLocked(SecretName(currentLevel)));
        portalLevelButton?.OnRefused.AddListener(() => SayLocked(PortalName(currentLevel)));
    }

    /// <summary>A locked level was chosen: the locked sound, and a line on what opens it.</summary>
    void SayLocked(string scene)
    {
        MenuSoundManager.PlayLocked();
        notice?.Show(LockedText(scene));
    }

    /// <summary>What opens a level: the one before it in the world, or (bonus, secret, portal) play in this world.</summary>
    public static string LockedText(string scene)
    {
        if (!SceneManager.IsInBuild(scene)) return scene + " IS COMING SOON";
        int dash = scene.IndexOf('-');
        if (dash > 0 && int.TryParse(scene.AsSpan(dash + 1), out int n))
        {
            if (!int.TryParse(scene.AsSpan(0, dash), out int world)) return scene + " OPENS AS YOU PLAY WORLD " + NumberText.Digits(n);
            string before = n > 1 ? LevelName(world, n - 1) : world > 1 ? LevelName(world - 1, LevelsPerWorld) : "THE TUTORIAL";
            return "FINISH " + before + " TO OPEN " + scene;
        }
        return scene + " IS LOCKED";
    }

    public override void Show()
    {
        base.Show();
        SetBackground(false);
        currentLevel = 1;
        SetBackground(true);
        InitButtons();
    }

    public void InitButtons()
    {
        int w = currentLevel;
        if (tutorialButton is not null)
        {
            tutorialButton.SetActive(w == 1);
            Tween.Cancel(tutorialButton.Transform);
            // the way in for a new player: the tutorial pulses until the first level is open
            if (w == 1 && Settings.GetInt(ProgressKeys.Level(LevelName(1, 1)), 0) == 0)
            {
                // from full size, so a pulse restarted halfway does not shrink its swing
                tutorialButton.Transform.LocalScale = Vector3.One;
                Tween.Scale(tutorialButton, 0.9f, 0.3f).SetLoops(-1, LoopType.PingPong).SetIgnoreTimeScale();
            }
            SetLocked(tutorialButton.GetComponent<Button>(), SceneManager.IsInBuild(TutorialScene));
        }
        bool anyInBuild = false;
        for (int i = 0; i < levelButtons.Length; i++)
        {
            var name = LevelName(w, i + 1);
            SetLocked(levelButtons[i], CanPlay(name));
            if (levelButtons[i].GetComponentInChildren<Label>() is { } label) label.Text = name;
            anyInBuild |= SceneManager.IsInBuild(name);
        }
        SetLocked(bonusLevelButton, CanPlay(BonusName(w)));
        SetLocked(secretLevelButton, CanPlay(SecretName(w)));
        if (portalLevelButton is not null)
        {
            portalLevelButton.GameObject.SetActive(IsOpen(PortalName(w)));
            SetLocked(portalLevelButton, CanPlay(PortalName(w)));
        }
        prevLevelButton?.SetActive(w != 1 || IsOpen(LevelName(5, 1)));
        if (nextLevelButton?.GetComponent<Button>() is { } next) next.Interactable = w == Worlds || IsOpen(LevelName(w + 1, 1));
        if (worldTitle is not null && w - 1 < worldNames.Length) worldTitle.Text = worldNames[w - 1];
        comingSoon?.SetActive(!anyInBuild);
    }

    // a button that cannot be used shows its padlock
    static void SetLocked(Button? button, bool playable)
    {
        if (button is null) return;
        button.Interactable = playable;
        button.Transform.Find("Lock")?.GameObject.SetActive(!playable);
    }

    public void TutorialButtonEvent() => StartLevel(TutorialScene);
    public void LevelButtonEvent(int index) => StartLevel(LevelName(currentLevel, index));
    public void BonusLevelButtonEvent() => StartLevel(BonusName(currentLevel));
    public void SecretLevelButtonEvent() => StartLevel(SecretName(currentLevel));
    public void PortalLevelButtonEvent() => StartLevel(PortalName(currentLevel));

    public void BackButtonEvent() => GoTo(mainMenu);

    public void NextLevelButtonEvent() => ChangeWorld(currentLevel == Worlds ? 1 : currentLevel + 1);
    public void PrevLevelButtonEvent() => ChangeWorld(currentLevel == 1 ? Worlds : currentLevel - 1);

    void ChangeWorld(int world)
    {
        MenuSoundManager.PlayClick();
        SetBackground(false);
        currentLevel = world;
        SetBackground(true);
        InitButtons();
    }

    void SetBackground(bool on)
    {
        int i = currentLevel - 1;
        if (i >= 0 && i < backgrounds.Length) backgrounds[i]?.SetActive(on);
    }

    void StartLevel(string scene)
    {
        if (!SceneManager.IsInBuild(scene))
        {
            MenuSoundManager.PlayLocked();
            return;
        }
        MenuSoundManager.PlayClick();
        Hide();
        loadingMenu?.LoadLevel(scene);
    }

    /// <summary>Opens all 40 levels of the five worlds: each world's numbered levels, then its bonus, secret and portal level.</summary>
    public static void UnlockAll()
    {
        for (int w = 1; w <= Worlds; w++)
        {
            for (int n = 1; n <= LevelsPerWorld; n++) Settings.SetInt(ProgressKeys.Level(LevelName(w, n)), ProgressKeys.On);
            Settings.SetInt(ProgressKeys.Level(BonusName(w)), ProgressKeys.On);
            Settings.SetInt(ProgressKeys.Level(SecretName(w)), ProgressKeys.On);
            Settings.SetInt(ProgressKeys.Level(PortalName(w)), ProgressKeys.On);
        }
    }
}

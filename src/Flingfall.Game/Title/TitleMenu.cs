using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The title screen: the gem balance, a PLAY button that goes to the furthest open level, and a button
/// per level of the first world (locked until the level is open). It stands where the main menu and
/// level selection will be, and clears the same hand-over keys the main menu clears.
/// </summary>
public sealed class TitleMenu : Behaviour
{
    public string[] levels = { "1-0", "1-1", "1-2" };
    public Button[] levelButtons = Array.Empty<Button>();
    public GameObject[] levelLocks = Array.Empty<GameObject>();
    public Label? gemsLabel;
    public Image? blackScreen;

    bool leaving;

    protected override void Start()
    {
        // a fresh visit to the menu never resumes a checkpoint or a fever return
        Settings.SetInt(ProgressKeys.Checkpoint, 0);
        Settings.SetInt(ProgressKeys.Fever, 0);
        gemsLabel?.SetNumberGrouped(GemBalance.Read());
        for (int i = 0; i < levelButtons.Length && i < levels.Length; i++)
        {
            bool open = IsOpen(i);
            levelButtons[i].Interactable = open;
            if (i < levelLocks.Length) levelLocks[i].SetActive(!open);
        }
        var sounds = MenuSoundManager.Instance;
        sounds?.PlayMusic(sounds.music);
        if (blackScreen is not null) Tween.Alpha(blackScreen, 0f, 0.5f).SetIgnoreTimeScale(true);
    }

    /// <summary>The tutorial is always open; every other level once its "level_" key is 1.</summary>
    public bool IsOpen(int index) =>
        index == 0 || Settings.GetInt(ProgressKeys.Level(levels[index]), 0) == ProgressKeys.On;

    public void PlayButtonEvent()
    {
        int furthest = 0;
        for (int i = 0; i < levels.Length; i++) if (IsOpen(i)) furthest = i;
        Go(levels[furthest]);
    }

    public void LevelButtonEvent(int index)
    {
        if (index < 0 || index >= levels.Length) return;
        var sounds = MenuSoundManager.Instance;
        if (!IsOpen(index)) { sounds?.PlaySound(sounds.lockedSound); return; }
        Go(levels[index]);
    }

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.Enter) || Engine.Input.GetKeyDown(Key.Space)) PlayButtonEvent();
        if (Engine.Input.GetKeyDown(Key.Escape)) Application.Quit();
    }

    void Go(string scene)
    {
        if (leaving) return;
        leaving = true;
        var sounds = MenuSoundManager.Instance;
        sounds?.PlaySound(sounds.clickSound);
        if (blackScreen is null) { SceneManager.LoadScene(scene); return; }
        Tween.Alpha(blackScreen, 1f, 0.3f).SetIgnoreTimeScale(true).OnComplete(() => SceneManager.LoadScene(scene));
    }
}

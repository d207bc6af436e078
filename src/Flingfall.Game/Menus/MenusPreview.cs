using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// Shows the level UI without a level: clones the template, fills it with sample figures and steps through
/// the HUD and every panel, one stage every <see cref="stageFrames"/> frames (frames, not seconds, so a
/// screenshot after a given frame count always shows the same stage).
/// </summary>
public sealed class MenusPreview : Behaviour
{
    public GameObject? uiTemplate;
    public int stageFrames = 90;

    public enum Stage { Hud, Win, Lose, BonusRetry, BonusNoGems, Boosters, CharacterUnlocked, BonusLevel, Pause, Fever }

    UiHolder ui = null!;
    IngameMenu hud = null!;
    BaseMenu? shown;
    int frame;
    int stage = -1;

    public Stage Current => (Stage)Math.Max(stage, 0);

    protected override void Awake()
    {
        var clone = Instantiate(uiTemplate!);
        ui = clone.GetComponent<UiHolder>()!;
        hud = (IngameMenu)ui.ingameMenu;
        ui.blackScreen.GetComponent<Image>()!.Alpha = 0f;
        Settings.SetInt("superjump", 3);
        Settings.SetInt("invincibility", 1);
    }

    protected override void Start()
    {
        ui.scoreLabel.SetNumberDigits(1250);
        ui.levelLabel.Text = "2-3";
        ui.targetLabel.Text = "TARGETS: 2 / 5";
        hud.distanceSlider.Value = 0.45f;
    }

    protected override void Update()
    {
        int length = Math.Max(1, stageFrames);
        int next = frame / length % 10;
        int local = frame % length;
        frame++;
        if (next != stage) Enter((Stage)(stage = next));
        // notices run on game time: start them late in the stage and finish their fade-in a little later,
        // so a screenshot near the stage's end catches them at full strength whatever the frame rate was
        if (local == length / 2) Notices((Stage)stage);
        if (local == length * 3 / 4) FinishFadeIns();
    }

    void Notices(Stage s)
    {
        if (s == Stage.Hud) hud.ShowCheckpointNotification();
        if (s == Stage.Win)
        {
            ui.levelUnlockedLabel.Text = "LEVEL 2-4 UNLOCKED!";
            Tween.Alpha(ui.levelUnlockedLabel, 1f, 0.4f).OnComplete(() => Tween.Alpha(ui.levelUnlockedLabel, 0f, 0.4f).SetDelay(2f));
        }
    }

    void FinishFadeIns()
    {
        // hold whichever notice this stage started at full strength and stop game time, so slow first
        // frames cannot run its fade out before a screenshot
        foreach (var label in (ReadOnlySpan<Label>)[hud.checkPointText.GetComponent<Label>()!, ui.levelUnlockedLabel])
        {
            if (!Tween.IsTweening(label)) continue;
            Tween.Cancel(label);
            label.Alpha = 1f;
        }
        Time.TimeScale = 0f;
    }

    void Enter(Stage s)
    {
        shown?.HideImmediate();
        shown = null;
        Time.TimeScale = 1f;
        ui.tutorialLabel.Enabled = false;
        hud.boosterText.Text = "";
        hud.SetAngleControlsActive(false);
        hud.StopAngleAnimation();
        ui.feverModeText.Transform.LocalScale = Vector3.Zero;
        foreach (var label in (ReadOnlySpan<Label>)[hud.checkPointText.GetComponent<Label>()!, ui.levelUnlockedLabel])
        {
            Tween.Cancel(label);
            label.Alpha = 0f;
        }
        hud.scoreNotificationText.Transform.LocalScale = Vector3.Zero;
        if (hud.menuCG.Alpha < 1f) hud.ShowImmediate();
        switch (s)
        {
            case Stage.Hud:
                ui.tutorialLabel.Enabled = true;
                ui.tutorialLabel.Text = ui.tutorialText[0];
                hud.boosterText.Text = "Invincibility: 4s";
                hud.scoreNotificationText.Text = "+4";
                Tween.Scale(hud.scoreNotificationText, 1f, 0.25f);
                hud.SetAngleControlsActive(true);
                hud.StartAngleAnimation();
                break;
            case Stage.Win:
                ((EndMenu)ui.winMenu).SetScoreAndShow(12);
                shown = ui.winMenu;
                break;
            case Stage.Lose:
                hud.Hide();
                ((EndMenu)ui.loseMenu).SetScoreAndShow(0);
                shown = ui.loseMenu;
                break;
            case Stage.BonusRetry:
                hud.Hide();
                ((BonusRetryMenu)ui.bonusRetryMenu).Show(15);
                shown = ui.bonusRetryMenu;
                break;
            case Stage.BonusNoGems:
                hud.Hide();
                ui.bonusNoGemsMenu.Show();
                shown = ui.bonusNoGemsMenu;
                break;
            case Stage.Boosters:
                hud.BoostersButtonEvent();
                hud.boostersMenu.SelectItem(0);
                shown = hud.boostersMenu;
                break;
            case Stage.CharacterUnlocked:
                ui.characterUnlockedMenu.ShowImmediate();
                shown = ui.characterUnlockedMenu;
                break;
            case Stage.BonusLevel:
                ui.bonusLevelMenu.ShowImmediate();
                shown = ui.bonusLevelMenu;
                break;
            case Stage.Pause:
                var pause = ui.GetComponentInChildren<PauseMenu>(true)!;
                pause.Show();
                shown = pause;
                break;
            case Stage.Fever:
                Tween.Scale(ui.feverModeText, 1f, 0.3f).SetEase(Ease.OutBack);
                break;
        }
    }
}

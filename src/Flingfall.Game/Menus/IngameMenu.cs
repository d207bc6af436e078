using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The in-level HUD: pause, restart, exit and boosters buttons, notices, distance bar and the aim-angle widget.
/// Its keys are only Esc (the pause button): in play the arrows steer the flip character and Enter presses nothing.
/// </summary>
public sealed class IngameMenu : BaseMenu
{
    static readonly EngineLocal<IngameMenu> instance = new();

    /// <summary>The live HUD of the running engine; the newest one created wins.</summary>
    public static IngameMenu Instance { get => instance.Value!; private set => instance.Value = value; }

    public BoostersMenu boostersMenu = null!;
    public Button leftFlipButton = null!;
    public Button rightFlipButton = null!;
    public Slider distanceSlider = null!;
    public UIRect checkPointText = null!;
    public UIRect angleArrow = null!;
    public UIRect angleRoot = null!;
    public UIRect angleIndicator = null!;
    public Label scoreNotificationText = null!;
    public Label boosterText = null!;
    public float maxArrowAngle = 55f;

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
        fadeCheckpointNotice = FadeCheckpointNotice;
        if (angleRoot is not null) angleRoot.Transform.LocalScale = Vector3.Zero;
        if (scoreNotificationText is not null) scoreNotificationText.Transform.LocalScale = Vector3.Zero;
    }

    public void Restart() => Level?.RestartGame();

    public void Exit() => Level?.ExitGame();

    public void BoostersButtonEvent() => boostersMenu.ShowImmediate();

    public void SetFlipControlsEnabled(bool isEnabled)
    {
        leftFlipButton.Interactable = isEnabled;
        rightFlipButton.Interactable = isEnabled;
    }

    /// <summary>
    /// The flip buttons are on screen only in a level played with the flip character, which has no boosters:
    /// its HUD shows the one and not the other, so no booster is spent for nothing.
    /// </summary>
    public void ShowFlipControls(bool shown)
    {
        leftFlipButton.Transform.Parent?.GameObject.SetActive(shown);
        Transform.Find("BoostersButton")?.GameObject.SetActive(!shown);
    }

    /// <summary>Fades the checkpoint notice in, holds it 2 s and fades it out, on game time.</summary>
    public void ShowCheckpointNotification()
    {
        var label = CheckpointLabel;
        if (label is null) return;
        Tween.Alpha(label, 1f, 0.4f).OnComplete(fadeCheckpointNotice!);
    }

    Action? fadeCheckpointNotice;

    void FadeCheckpointNotice()
    {
        if (CheckpointLabel is { } label) Tween.Alpha(label, 0f, 0.4f).SetDelay(2f);
    }

    Label? CheckpointLabel => checkPointText?.GetComponent<Label>() ?? checkPointText?.GetComponentInChildren<Label>(true);

    public void StartAngleAnimation() =>
        Tween.RotateAround(angleArrow, Vector3.UnitZ, maxArrowAngle, 1f).SetLoops(-1, LoopType.PingPong);

    public void StopAngleAnimation() => Tween.Cancel(angleArrow);

    public void SetAngleControlsActive(bool isActive)
    {
        if (isActive)
        {
            SetAngleIndicatorEnabled(true);
            angleArrow.Transform.LocalRotation = Quaternion.Identity;
            Tween.Scale(angleRoot, 1f, 0.3f);
        }
        else Tween.Scale(angleRoot, 0f, 0.3f);
    }

    public void SetAngleIndicatorEnabled(bool isActive)
    {
        if (isActive)
        {
            angleIndicator.Transform.LocalScale = Vector3.One;
            Tween.Scale(angleIndicator, 0f, 0.3f).SetLoops(-1, LoopType.Restart);
        }
        else
        {
            Tween.Cancel(angleIndicator);
            Tween.Scale(angleIndicator, 0f, 0.3f);
        }
    }

    // The buttons' press and release: held, they spin the flip character (left anticlockwise, right clockwise).
    public void RightFlip() => PlayerFlipScript.Instance?.SetFlipDirection(-1);
    public void LeftFlip() => PlayerFlipScript.Instance?.SetFlipDirection(1);
    public void DisableFlip() => PlayerFlipScript.Instance?.SetFlipDirection(0);
}

using Flingfall.Engine;

namespace Flingfall.Game;

// Scoring, good landings, checkpoints, saving and completion of the level.
public sealed partial class GameController
{
    const float GemNoticeGrowSeconds = 0.25f;
    const float GemNoticeHoldSeconds = 2f;
    const float TargetPulseScale = 1.2f;
    const float TargetPulseSeconds = 0.3f;
    const float UnlockFadeSeconds = 0.4f;
    const float UnlockHoldSeconds = 2f;
    const int GoodLandingsForFever = 3;

    public void AddScore(int value, bool showNotification)
    {
        totalGems = GemBalance.Add(totalGems, value);
        sessionGems = GemBalance.Add(sessionGems, value);
        uiHolder?.scoreLabel.SetNumberDigits(totalGems);

        if (showNotification && Hud?.scoreNotificationText is { } notice)
        {
            notice.SetText(new CharWriter(stackalloc char[16]).Add("+").Add(value).Text);
            // a notice still on screen is replaced and its timer starts again
            if (Tween.IsTweening(notice)) Tween.Cancel(notice);
            Tween.Scale(notice, 1f, GemNoticeGrowSeconds).OnComplete(holdGemNotice!);
        }

        if (SoundManager.Instance is { } sounds) sounds.PlaySound(sounds.scoreSound);

        // the finish's own landing (two or four) is judged after the level was saved: keep what the HUD shows
        if (completed)
        {
            GemBalance.Store(totalGems);
            (uiHolder?.winMenu as EndMenu)?.endScoreText.SetNumberDigits(sessionGems);
        }
    }

    // the notices' later steps, made as the level loads: a score or an unlock in play makes no garbage
    Action? holdGemNotice, shrinkGemNotice, holdUnlockNotice, fadeUnlockNotice;

    void MakeNoticeSteps()
    {
        holdGemNotice = () => { if (Hud?.scoreNotificationText is { } n) Tween.DelayedCall(n, GemNoticeHoldSeconds, shrinkGemNotice!); };
        shrinkGemNotice = () => { if (Hud?.scoreNotificationText is { } n) Tween.Scale(n, 0f, GemNoticeGrowSeconds); };
        holdUnlockNotice = () => { if (uiHolder?.levelUnlockedLabel is { } l) Tween.DelayedCall(l, UnlockHoldSeconds, fadeUnlockNotice!); };
        fadeUnlockNotice = () => { if (uiHolder?.levelUnlockedLabel is { } l) Tween.Alpha(l, 0f, UnlockFadeSeconds); };
    }

    /// <summary>Pickups become stock for the booster picker, not an active booster.</summary>
    public void AddItem(string key, int value)
    {
        if (SoundManager.Instance is { } sounds) sounds.PlaySound(sounds.itemSound);
        if (key == ProgressKeys.Invincibility) sessionInvicibility += value;
        else if (key == ProgressKeys.SuperJump) sessionSuperJump += value;
    }

    /// <summary>
    /// The targets label counts every ring landed in this level, so it only ever goes up; the streak towards
    /// the fever runner (which a landing outside a ring starts again) has a line of its own.
    /// </summary>
    public void AddGoodLanding()
    {
        targetCollected++;
        ringsLanded++;
        UpdateTargetsUI(ringsLanded);
        UpdateStreakUI();
        if (uiHolder?.feverModeText is { } banner) banner.Transform.LocalScale = System.Numerics.Vector3.Zero;
        if (targetCollected == GoodLandingsForFever) player?.TeleportToFeverGame();
    }

    public void ResetGoodLandings()
    {
        targetCollected = 0;
        UpdateStreakUI();
    }

    void UpdateStreakUI()
    {
        if (uiHolder?.streakLabel is not { } label) return;
        var text = new CharWriter(stackalloc char[48]);
        if (targetCollected > 0) text = text.Add("RINGS IN A ROW: ").Add(targetCollected).Add(" / ").Add(GoodLandingsForFever);
        label.SetText(text.Text);
    }

    public void UpdateTargetsUI(int targets)
    {
        if (uiHolder?.targetLabel is not { } label) return;
        label.SetText(new CharWriter(stackalloc char[48]).Add("TARGETS: ").Add(targets).Add(" / ").Add(totalTargets).Text);
        if (targets > 0) Tween.Scale(label, TargetPulseScale, TargetPulseSeconds).SetLoops(2, LoopType.PingPong);
    }

    public void SaveCheckpoint()
    {
        if (!isTutorialLevel) Hud?.ShowCheckpointNotification();
        Settings.SetInt(ProgressKeys.Checkpoint, ProgressKeys.On);
        prepareSaveCheckpoint = false;
    }

    /// <summary>Each caller leaves the scene right after, so the session counts are left as they are.</summary>
    public void SaveData()
    {
        Settings.SetInt(ProgressKeys.Checkpoint, 0);
        GemBalance.Store(totalGems);
        Settings.SetInt(ProgressKeys.Invincibility, Settings.GetInt(ProgressKeys.Invincibility, 0) + sessionInvicibility);
        Settings.SetInt(ProgressKeys.SuperJump, Settings.GetInt(ProgressKeys.SuperJump, 0) + sessionSuperJump);
    }

    public void OnLevelComplete()
    {
        if (gameState == GameState.GameOver) return;
        SaveData();
        gameState = GameState.GameOver;
        completed = true;

        if (uiHolder?.winMenu is EndMenu win)
        {
            win.SetScoreAndShow(sessionGems);
            if (!SceneManager.IsInBuild(NextScene)) win.ShowNextAsMenu();
        }

        if (reward == CompletionReward.Character && Settings.GetInt(ProgressKeys.SkinOwned(rewardID), 0) == 0)
        {
            Settings.SetInt(ProgressKeys.SkinOwned(rewardID), ProgressKeys.On);
            uiHolder?.characterUnlockedMenu.ShowImmediate();
        }

        PlayerController.Instance?.StartDance();
        if (SoundManager.Instance is { } sounds) sounds.PlaySound(sounds.winSound);

        if (isPortalLevel) return;   // a portal level opens nothing

        if (Settings.GetInt(ProgressKeys.Level(nextLevelName), 0) == 0)
        {
            // stored even while that level is not in the game yet, so it is open when it comes; announced once it is
            Settings.SetInt(ProgressKeys.Level(nextLevelName), ProgressKeys.On);
            if (SceneManager.IsInBuild(nextLevelName)) AnnounceUnlock();
        }

        if (unlockLevelName.Length > 0) Settings.SetInt(ProgressKeys.Level(unlockLevelName), ProgressKeys.On);
    }

    void AnnounceUnlock()
    {
        if (isBonusLevel) ShowLevelUnlockedNotification("SECRET LEVEL UNLOCKED!");
        else if (reward == CompletionReward.None && !string.Equals(nextLevelName, "B-5", StringComparison.OrdinalIgnoreCase))
        {
            string name = unlockLevelName.Length > 0 ? unlockLevelName : nextLevelName;
            ShowLevelUnlockedNotification(new CharWriter(stackalloc char[64]).Add("LEVEL ").Add(name).Add(" UNLOCKED!").Text);
        }
    }

    public void ShowLevelUnlockedNotification(ReadOnlySpan<char> text)
    {
        if (uiHolder?.levelUnlockedLabel is not { } label) return;
        label.SetText(text);
        Tween.Alpha(label, 1f, UnlockFadeSeconds).OnComplete(holdUnlockNotice!);
    }

    public Sprite getCharacterRewardIcon() => uiHolder!.characterSprites[rewardID];

    public bool enoughGemsForBonusGame(int val) => GemBalance.Read() >= val;
}

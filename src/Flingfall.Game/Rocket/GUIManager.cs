using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The flight HUD: height, fuel gauge, the tap-to-launch hint, the continue offer and the game-over panel.
/// The rocket talks to it only by named messages, so a HUD without one of these parts simply skips it.
/// </summary>
public sealed class GUIManager : Behaviour
{
    public GameObject? ship;
    public GameObject? totalHeightHUDLabel;
    public GameObject? gameOverPanel;
    public GameObject? tapAnywherePanel;
    public GameObject? adsPanel;
    public GameObject? gasBar;
    /// <summary>This flight's coins and astronauts; optional.</summary>
    public Label? coinsLabel;
    public Label? astronautsLabel;
    /// <summary>The game-over panel's title, which says whether the flight was won.</summary>
    public Label? resultTitle;
    /// <summary>The coin balance on the game-over panel, for the store; optional.</summary>
    public Label? resultCoins;
    public string gameOverTitle = "GAME OVER";
    public string winTitle = "YOU MADE IT!";

    ShipController? controller;
    Label? heightLabel;
    UIFillBarControl? fuel;
    Label? currentScore, bestScore;

    protected override void Awake()
    {
        controller = ship?.GetComponent<ShipController>();
        heightLabel = totalHeightHUDLabel?.GetComponent<Label>();
        fuel = gasBar?.GetComponent<UIFillBarControl>();
        if (gameOverPanel is not null)
            foreach (var label in gameOverPanel.GetComponentsInChildren<Label>(true))
            {
                if (label.GameObject.Name == "CurrentScore") currentScore ??= label;
                else if (label.GameObject.Name == "BestScore") bestScore ??= label;
            }
    }

    public void UpdateHUD()
    {
        if (!IsAlive(controller)) return;
        if (heightLabel is not null)
        {
            Span<char> text = stackalloc char[32];
            heightLabel.SetText(text[..ShipController.FormatHeight(controller.currentHeight, text)]);
        }
        if (fuel is not null) fuel.fillAmount = controller.totalGas > 0 ? controller.currentGas / controller.totalGas : 0f;
        coinsLabel?.SetNumberDigits((long)controller.currentCoins);
        astronautsLabel?.SetNumberDigits(controller.astronauts);
    }

    public void HideTapAnywhere() => Send(tapAnywherePanel, "Hide");
    public void ShowAds() => Send(adsPanel, "Show");
    public void HideAds() => Send(adsPanel, "Hide");

    public void ShowGameOver()
    {
        if (resultTitle is not null) resultTitle.Text = gameOverTitle;
        ShowBalance();
        Send(gameOverPanel, "Show");
    }

    // the flight's coins are in the balance by now (the results are saved before the panel shows)
    void ShowBalance() => resultCoins?.SetNumberDigits((long)Math.Round(Economy.Instance.GetFM()));

    public void HideGameOver() => Send(gameOverPanel, "Hide");

    /// <summary>The win shows the game-over panel with its title changed.</summary>
    public void ShowWinGame()
    {
        if (resultTitle is not null) resultTitle.Text = winTitle;
        ShowBalance();
        Send(gameOverPanel, "Show");
    }

    public void TotalScoreGameOver(string text) { if (currentScore is not null) currentScore.Text = text; }
    public void TotalScoreWin(string text) { if (currentScore is not null) currentScore.Text = text; }
    public void BestScore(string text) { if (bestScore is not null) bestScore.Text = text; }

    public void SetGasPercent(float percent) { }
    public void ShowTutorial() { }
    public void ShowEconomy() { }
    public void BestScoreWin(string text) { }

    static void Send(GameObject? panel, string message) { if (IsAlive(panel)) panel.SendMessage(message); }
}

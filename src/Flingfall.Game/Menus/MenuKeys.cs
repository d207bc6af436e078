using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// Keyboard for the panels on a desktop: Enter presses the main button of the topmost panel that is fully
/// shown, Esc its back or cancel button; with no panel open, Esc opens the pause panel over the HUD.
/// Keys go through the buttons, so a disabled button stays disabled.
/// </summary>
public sealed class MenuKeys : Behaviour
{
    [Serializable]
    public sealed class PanelKeys
    {
        public BaseMenu? menu;
        public Button? enter;
        public Button? back;
    }

    /// <summary>Topmost panel first.</summary>
    public PanelKeys[] panels = [];
    /// <summary>Opened by Esc while the HUD is shown and no panel is.</summary>
    public BaseMenu? pauseMenu;
    public BaseMenu? hud;

    protected override void Update()
    {
        bool enter = Input.GetKeyDown(Key.Enter);
        bool back = Input.GetKeyDown(Key.Escape);
        if (!enter && !back) return;
        foreach (var p in panels)
        {
            if (p.menu is null || !p.menu.IsShown) continue;
            Press(enter ? p.enter : p.back);
            return;
        }
        // a panel still fading in or out owns the keys too: nothing happens until it settles
        foreach (var p in panels)
            if (p.menu is not null && p.menu.menuCG.Alpha > 0f) return;
        if (back && pauseMenu is not null && hud is not null && hud.IsShown) pauseMenu.Show();
    }

    static void Press(Button? button)
    {
        if (button is not null && button.IsActiveAndEnabled && button.IsInteractable()) button.OnClick.Invoke();
    }
}

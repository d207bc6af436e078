using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// Keyboard for the rocket game's panels: Enter presses the main button of the first listed panel that is
/// shown, Esc its back button; with none shown, Esc presses the fallback (pause). Keys go through the
/// buttons, so a disabled button stays disabled.
/// </summary>
public sealed class ScreenKeys : Behaviour
{
    [Serializable]
    public sealed class PanelKeys
    {
        public UIScreenDisplay? panel;
        public Button? enter;
        public Button? back;
    }

    /// <summary>Topmost panel first.</summary>
    public PanelKeys[] panels = [];
    public Button? escapeFallback;

    protected override void Update()
    {
        bool enter = Input.GetKeyDown(Key.Enter);
        bool back = Input.GetKeyDown(Key.Escape);
        if (!enter && !back) return;
        foreach (var p in panels)
        {
            if (p.panel is null || p.panel.targetAlpha < 1f) continue;
            Press(enter ? p.enter : p.back);
            return;
        }
        if (back) Press(escapeFallback);
    }

    static void Press(Button? button)
    {
        if (button is not null && button.IsActiveAndEnabled && button.IsInteractable()) button.OnClick.Invoke();
    }
}

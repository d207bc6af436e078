using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The "tap anywhere" start: the first press of the pointer or of one of its keys that no button takes
/// runs its bound calls once. Placed before the rocket in the scene, so the same press already lifts off.
/// </summary>
public sealed class TapToStart : Behaviour
{
    public List<PersistentCall> onPress = new();
    public Key[] keys = [Key.Space, Key.Up, Key.Left, Key.Right];

    UISystem? ui;

    protected override void Start() => ui = Engine.GetSystem<UISystem>();

    protected override void Update()
    {
        if (!Pressed()) return;
        Enabled = false;
        foreach (var call in onPress)
            if (IsAlive(call.target) && call.method.Length > 0) call.target.SendMessage(call.method, call.argument);
    }

    bool Pressed()
    {
        foreach (var k in keys) if (Input.GetKeyDown(k)) return true;
        bool began = Input.TouchCount == 1 ? Input.GetTouch(0).Phase == TouchPhase.Began : Input.GetMouseButtonDown(0);
        return began && !(ui?.IsPointerOverUI() ?? false);
    }
}

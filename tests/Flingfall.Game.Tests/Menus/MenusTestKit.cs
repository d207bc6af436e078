using System.Numerics;
using Flingfall.Engine;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game.Tests.Menus;

/// <summary>A headless engine reading the game's Content folder, with the real level UI template cloned into it.</summary>
internal sealed class LevelUi : IDisposable
{
    public const float Frame = 1f / 60f;

    public GameEngine Engine { get; }
    public GameObject Root { get; }
    public UiHolder Ui { get; }
    public IngameMenu Hud => (IngameMenu)Ui.ingameMenu;
    public ScriptedInput Input { get; }

    public LevelUi(int width = 1280, int height = 720)
    {
        Log.Quiet = true;
        Engine = new GameEngine(new EngineOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content"),
            InMemorySettings = true, Seed = 3, RethrowHookErrors = true, ScreenWidth = width, ScreenHeight = height,
        });
        Engine.LoadProject(typeof(Program).Assembly);
        Input = UITest.InputOf(Engine);
        Root = EngineObject.Instantiate(Engine.Templates.Get("LevelUI"));
        Ui = Root.GetComponent<UiHolder>()!;
        // the level controller fades the cover out; without one it would hide everything
        Ui.blackScreen.GetComponent<Image>()!.Alpha = 0f;
        Engine.RunFrame(Frame);
    }

    public void Frames(int count, float dt = Frame)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(dt);
    }

    public void Seconds(float seconds, float dt = Frame) => Frames((int)MathF.Ceiling(seconds / dt - 1e-3f), dt);

    public T Panel<T>(string name) where T : BaseMenu => Root.Transform.Find(name)!.GameObject.GetComponent<T>()!;

    /// <summary>The object a click at the centre of <paramref name="path"/> (below the root) would reach.</summary>
    public GameObject? HitAtCentreOf(string path)
    {
        var target = Find(path);
        Engine.GetSystem<UISystem>().LayoutNow();
        return UITest.HitAt(Engine, target.GetComponent<UIRect>()!.ScreenCenter);
    }

    public GameObject Find(string path) => Root.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"no '{path}' in the level UI");

    /// <summary>Clicks through the real input path; returns what the press landed on.</summary>
    public GameObject? Click(string path)
    {
        var target = Find(path);
        Engine.GetSystem<UISystem>().LayoutNow();
        return UITest.ClickAt(Engine, target.GetComponent<UIRect>()!.ScreenCenter);
    }

    public void TapKey(Key key)
    {
        Input.TapKey(key);
        Engine.RunFrame(Frame);
        Engine.RunFrame(Frame);   // released, so the next tap is a new press
    }

    public static Vector3 Scale(Component c) => c.Transform.LocalScale;

    public void Dispose() => Engine.Dispose();
}

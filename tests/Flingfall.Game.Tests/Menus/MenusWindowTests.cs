using Flingfall.Engine;
using Flingfall.Engine.Hosting;
using GameEngine = Flingfall.Engine.Engine;
using Flingfall.Tests;

namespace Flingfall.Game.Tests.Menus;

[Collection("Window")]
public class MenusWindowTests
{
    [WindowFact]
    public void The_preview_draws_the_win_panel_over_the_level()
    {
        WindowThread.Run(() =>
        {
            var shot = Path.Combine(Path.GetTempPath(), $"flingfall-menus-{Environment.ProcessId}.png");
            if (File.Exists(shot)) File.Delete(shot);
            Log.Quiet = true;
            using (var engine = new GameEngine(new EngineOptions { InMemorySettings = true, Seed = 1, RethrowHookErrors = true, ScreenWidth = 640, ScreenHeight = 360 }))
            using (var host = new WindowHost(engine, new WindowSettings(640, 360)))
            {
                engine.LoadProject(typeof(Program).Assembly);
                engine.Scenes.LoadNow("MenusPreview");
                host.Run(90 + 75, shot);   // second stage: the win panel, fully faded in
                Assert.Equal(0, engine.ErrorCount);
            }
            var image = Raylib_cs.Raylib.LoadImage(shot);
            try
            {
                // the green header across the panel's top, the light figure box in its middle, dimmed level around it
                var header = Raylib_cs.Raylib.GetImageColor(image, 200, 103);
                Assert.True(header.G > 170 && header.G > header.R + 60 && header.G > header.B + 30, $"header {header.R},{header.G},{header.B}");
                var figure = Raylib_cs.Raylib.GetImageColor(image, 300, 172);
                Assert.True(figure.R > 200 && figure.G > 200 && figure.B > 200, $"figure box {figure.R},{figure.G},{figure.B}");
                var dimmed = Raylib_cs.Raylib.GetImageColor(image, 40, 200);
                Assert.True(dimmed.R + dimmed.G + dimmed.B < 3 * 140, $"backdrop {dimmed.R},{dimmed.G},{dimmed.B} is not dimmed");
            }
            finally { Raylib_cs.Raylib.UnloadImage(image); File.Delete(shot); }
        });
    }

    /// <summary>
    /// Every level panel as a keyboard player sees it, at a wide and a 4:3 window: opened as the game opens it,
    /// Tab pressed where the focus does not show yet, and the glow drawn around its main button. Set FLINGFALL_SHOTS to a folder to keep the pictures.
    /// </summary>
    [WindowFact]
    public void Every_level_panel_draws_its_keyboard_focus_around_the_main_button()
    {
        var keep = Environment.GetEnvironmentVariable("FLINGFALL_SHOTS");
        var dir = keep ?? Path.Combine(Path.GetTempPath(), $"flingfall-level-shots-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        WindowThread.Run(() =>
        {
            foreach (var (width, height) in new[] { (1280, 720), (800, 600) })
            {
                Log.Quiet = true;
                using var engine = new GameEngine(new EngineOptions { InMemorySettings = true, Seed = 1, RethrowHookErrors = true, ScreenWidth = width, ScreenHeight = height });
                using var host = new WindowHost(engine, new WindowSettings(width, height));
                engine.LoadProject(typeof(Program).Assembly);
                engine.Scenes.LoadNow("MenusPreview");
                EngineObject.FindSceneComponent<MenusPreview>()!.stageFrames = 1_000_000;   // stays on the HUD; the panels are opened here
                var input = new ScriptedInput();
                engine.InputSource = input;
                host.Run(2);
                var ui = EngineObject.FindSceneComponent<UiHolder>()!;
                var panels = new (string Name, string Main, Action Open)[]
                {
                    ("WinMenu", "NextButton", () => ((EndMenu)ui.winMenu).SetScoreAndShow(12)),
                    ("LoseMenu", "RestartButton", () => ((EndMenu)ui.loseMenu).SetScoreAndShow(0)),
                    ("BonusRetryMenu", "RetryButton", () => ((BonusRetryMenu)ui.bonusRetryMenu).Show(15)),
                    ("BonusNoGemsMenu", "NextButton", () => ui.bonusNoGemsMenu.Show()),
                    ("BoostersMenu", "Tile0", () => UITest.Click(engine, ui.GameObject.Name + "/HUD/BoostersButton")),
                    ("CharacterUnlockedMenu", "OkButton", () => ui.characterUnlockedMenu.ShowImmediate()),
                    ("BonusLevelMenu", "GoButton", () => ui.bonusLevelMenu.ShowImmediate()),
                    ("PauseMenu", "ResumeButton", () => input.TapKey(Key.Escape)),
                };
                foreach (var (name, main, open) in panels)
                {
                    var panel = ui.Transform.Find(name)!.GetComponent<BaseMenu>()!;
                    open();
                    host.Run(30);
                    var focus = engine.GetSystem<UISystem>().Focus;
                    if (!focus.Visible) input.TapKey(Key.Tab);   // shows the focus where the panel opened it (after Esc it shows already)
                    var shot = Path.Combine(dir, $"level-{width}x{height}-{name}.png");
                    host.Run(4, shot);
                    Assert.True(panel.IsShown, name);
                    Assert.True(focus.Visible, name);
                    Assert.Equal(main, focus.Current?.GameObject.Name);
                    var rect = focus.Current!.GetComponent<UIRect>()!.ScreenRect;
                    var image = Raylib_cs.Raylib.LoadImage(shot);
                    try
                    {
                        // just outside the control's left edge: the golden glow (pulsing, at least 60 %), not the white window around it
                        var c = Raylib_cs.Raylib.GetImageColor(image, (int)(rect.X - 2), (int)(height - rect.Center.Y));
                        Assert.True(c.R > 200 && c.G > 150 && c.B < c.R - 50, $"{name} at {width}x{height}: {c.R},{c.G},{c.B} beside {focus.Current.GameObject.Name}");
                    }
                    finally { Raylib_cs.Raylib.UnloadImage(image); }
                    if (keep is null) File.Delete(shot);
                    if (panel is PauseMenu pause) pause.Resume();
                    panel.HideImmediate();
                    host.Run(2);
                }
                Assert.Equal(0, engine.ErrorCount);
            }
        });
    }
}

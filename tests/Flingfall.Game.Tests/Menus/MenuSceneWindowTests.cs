using Flingfall.Engine;
using Flingfall.Engine.Hosting;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game.Tests.Menus;

/// <summary>
/// Walks the menu scene in a real window, through the real input path, at a wide and a 4:3 window, and
/// checks every panel draws. Set FLINGFALL_SHOTS to a folder to keep the pictures (then every panel is
/// taken at both sizes).
/// </summary>
[Collection("Window")]
public class MenuSceneWindowTests
{
    [WindowFact]
    public void Every_panel_draws_at_a_wide_and_a_square_window()
    {
        var keep = Environment.GetEnvironmentVariable("FLINGFALL_SHOTS");
        Sprite.Preload();
        WindowThread.Run(() =>
        {
            Walk(1280, 720, keep, everyPanel: true);
            // the 4:3 window: the most crowded panels (all of them when the pictures are kept)
            Walk(800, 600, keep, everyPanel: keep is not null);
        });
    }

    sealed class Tour(GameEngine engine, WindowHost host, string dir, string size)
    {
        public readonly List<string> Shots = new();

        public void Shot(string name, int frames)
        {
            var path = Path.Combine(dir, $"menu-{size}-{name}.png");
            if (File.Exists(path)) File.Delete(path);
            host.Run(frames, path);
            Shots.Add(path);
        }

        public void Click(string path, int settle = 0)
        {
            UITest.Click(engine, "MenuUI/" + path);
            engine.Frames(settle);
        }
    }

    static void Walk(int width, int height, string? keep, bool everyPanel)
    {
        var dir = keep ?? Path.Combine(Path.GetTempPath(), $"flingfall-menu-shots-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        Log.Quiet = true;
        List<string> shots;
        using (var engine = new GameEngine(new EngineOptions { InMemorySettings = true, Seed = 1, RethrowHookErrors = true, ScreenWidth = width, ScreenHeight = height }))
        using (var host = new WindowHost(engine, new WindowSettings(width, height)))
        {
            engine.LoadProject(typeof(Program).Assembly);
            Settings.SetInt("gems", 1200);
            foreach (var level in new[] { "1-1", "1-2", "1-3", "2-1" }) Settings.SetInt("level_" + level, 1);
            Settings.SetInt("skin_2", 1);
            engine.Scenes.LoadNow("Menu");
            var input = new ScriptedInput();
            engine.InputSource = input;
            var t = new Tour(engine, host, dir, $"{width}x{height}");

            t.Shot("main", 20);
            t.Click("MainMenu/PlayButton");
            t.Shot("levels-world1", 16);
            if (everyPanel)
            {
                t.Click("LevelsMenu/NextButton");
                t.Shot("levels-world2", 6);
            }
            t.Click("LevelsMenu/BackButton", 14);
            t.Click("MainMenu/ShopButton");
            t.Shot("shop", 14);
            t.Click("ShopMenu/CharactersButton");
            // the camera glides in to the model
            t.Shot("characters", 40);
            if (everyPanel)
            {
                t.Click("CharactersMenu/NextButton");
                t.Shot("characters-locked", 6);
                t.Click("CharactersMenu/BackButton", 40);
                t.Click("ShopMenu/DanceMovesButton", 40);
                t.Click("DanceMovesMenu/NextButton");
                t.Shot("dance-locked", 30);
                t.Click("DanceMovesMenu/PrevButton");
                t.Shot("dance-owned", 30);
                t.Click("DanceMovesMenu/BackButton", 40);
            }
            else t.Click("CharactersMenu/BackButton", 40);
            t.Click("ShopMenu/ItemsButton", 14);
            t.Click("ItemsMenu/Tabs/Tab 1/BuyButton");
            t.Shot("items", 10);
            if (everyPanel)
            {
                t.Click("ItemsMenu/BackButton", 14);
                t.Click("ShopMenu/BackButton", 14);
                t.Click("MainMenu/SettingsButton", 14);
                // the keyboard's focus: Tab shows it, Down moves it
                input.TapKey(Key.Tab); engine.Frames(2);
                input.TapKey(Key.Down); engine.Frames(2);
                t.Shot("settings", 10);
                t.Click("SettingsMenu/Window/BackButton", 14);
                t.Click("MainMenu/MoreGamesButton");
                t.Shot("more-games", 14);
                t.Click("MoreGamesMenu/Window/BackButton", 14);
                t.Click("MainMenu/PlayButton", 14);
                t.Click("LevelsMenu/Levels/Level 1");
                t.Shot("loading", 13);
            }
            Assert.Equal(0, engine.ErrorCount);
            shots = t.Shots;
        }
        foreach (var shot in shots)
        {
            Assert.True(File.Exists(shot), $"no picture {shot}");
            int colours = PictureCheck.DistinctColours(shot, out int w, out int h);
            Assert.Equal((width, height), (w, h));
            Assert.True(colours > 40, $"{Path.GetFileName(shot)} looks blank ({colours} colours)");
            if (keep is null) File.Delete(shot);
        }
    }
}

using Flingfall.Engine;
using Flingfall.Engine.Hosting;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game.Tests.Menus;

/// <summary>
/// Walks the menu scene in a real window, through the real input path, at a wide and a 4:3 window, and
/// checks every panel draws. Set FLINGFALL_SHOTS to a folder to keep the pictures.
/// </summary>
[Collection("Window")]
public class MenuSceneWindowTests
{
    [WindowFact]
    public void Every_panel_draws_at_a_wide_and_a_square_window()
    {
        WindowThread.Run(() =>
        {
            foreach (var (w, h) in new[] { (1280, 720), (800, 600) }) Walk(w, h);
        });
    }

    static void Walk(int width, int height)
    {
        var keep = Environment.GetEnvironmentVariable("FLINGFALL_SHOTS");
        var dir = keep ?? Path.Combine(Path.GetTempPath(), $"flingfall-menu-shots-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        Log.Quiet = true;
        var shots = new List<string>();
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

            void Shot(string name, int frames)
            {
                var path = Path.Combine(dir, $"menu-{width}x{height}-{name}.png");
                if (File.Exists(path)) File.Delete(path);
                host.Run(frames, path);
                shots.Add(path);
            }
            void Click(string path) => UITest.Click(engine, "MenuUI/" + path);

            Shot("main", 30);
            Click("MainMenu/PlayButton");
            Shot("levels-world1", 30);
            Click("LevelsMenu/NextButton");
            Shot("levels-world2", 20);
            Click("LevelsMenu/BackButton");
            engine.Frames(20);
            Click("MainMenu/ShopButton");
            Shot("shop", 20);
            Click("ShopMenu/CharactersButton");
            Shot("characters", 50);
            Click("CharactersMenu/NextButton");
            Shot("characters-locked", 20);
            Click("CharactersMenu/BackButton");
            engine.Frames(50);
            Click("ShopMenu/DanceMovesButton");
            engine.Frames(50);
            Click("DanceMovesMenu/NextButton");
            Shot("dance-locked", 40);
            Click("DanceMovesMenu/PrevButton");
            Shot("dance-owned", 40);
            Click("DanceMovesMenu/BackButton");
            engine.Frames(50);
            Click("ShopMenu/ItemsButton");
            engine.Frames(20);
            Click("ItemsMenu/Tabs/Tab 1/BuyButton");
            Shot("items", 20);
            Click("ItemsMenu/BackButton");
            engine.Frames(20);
            Click("ShopMenu/BackButton");
            engine.Frames(20);
            Click("MainMenu/SettingsButton");
            engine.Frames(20);
            // the keyboard's focus: Tab shows it, Down moves it
            input.TapKey(Key.Tab); engine.Frames(2);
            input.TapKey(Key.Down); engine.Frames(2);
            Shot("settings", 10);
            Click("SettingsMenu/Window/BackButton");
            engine.Frames(20);
            Click("MainMenu/PlayButton");
            engine.Frames(20);
            Click("LevelsMenu/Levels/Level 1");
            Shot("loading", 13);
            Assert.Equal(0, engine.ErrorCount);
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

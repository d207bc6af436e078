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
}

/*
 * Draws real window frames before and after a failed save and reads one pixel of a screenshot to
 * see whether the warning is shown. A plain file occupies the data folder's path, so writing a
 * changed setting cannot succeed. The drawing runs inside WindowThread.Run, and xUnit does not run
 * tests of one collection in parallel with each other.
 */
using Flingfall.Engine.Hosting;
using Raylib_cs;
using Flingfall.Tests;

namespace Flingfall.Engine.Tests.Storage;

[Collection("Window")]
public class SaveProblemNoticeTests
{
    [WindowFact]
    public void The_window_says_so_while_progress_cannot_be_saved()
    {
        using var temp = new TempFolder("notice");
        var dataDir = temp.File("data");
        File.WriteAllText(dataDir, "a file where the data folder should be");
        WindowThread.Run(() =>
        {
            using var engine = TestEngine.Create(configure: o => { o.InMemorySettings = false; o.DataDir = dataDir; o.Headless = false; });
            engine.Scenes.Catalog.Add("Empty", _ => { });
            using var host = new WindowHost(engine, new WindowSettings(1280, 720));
            engine.Scenes.LoadNow("Empty");

            (int R, int G, int B) Corner()
            {
                // A new name for each shot, so the second reading cannot pick up the first
                // picture.
                var shot = temp.File($"corner-{Guid.NewGuid():N}.png");
                host.Run(2, shot);
                // The image lives in native memory that the garbage collector does not free, hence
                // the unload in the finally block.
                var img = Raylib.LoadImage(shot);
                try
                {
                    // inside the notice's box in the bottom-left corner, left of its text
                    var c = Raylib.GetImageColor(img, 14, img.Height - 18);
                    return (c.R, c.G, c.B);
                }
                finally { Raylib.UnloadImage(img); }
            }

            Assert.Contains(host.Passes, p => p.GetType().Name == "SaveProblemNotice");
            Assert.Equal((0, 0, 0), Corner());   // saving works (nothing to save yet): no notice
            engine.Settings.SetInt("gems", 1);
            engine.Settings.Flush();
            Assert.NotNull(engine.Settings.SaveProblem);
            var notice = Corner();
            Assert.True(notice.R > 90 && notice.G < 60 && notice.B < 60, $"the corner is {notice}, not the notice's red");
        });
    }
}

/*
 * Draws real UI in a real window and checks what only that can show: pixels at the places layout
 * computed, the number of font atlases made, and the time and memory a frame costs. Each test
 * hands its whole body to WindowThread.Run, creates an engine that is not headless and then a
 * WindowHost on it. Frames are run through the host, except in the benchmark, which drives layout
 * and the UI pass itself to time them apart. UIFixture builds the trees that do not come from the
 * project's content.
 */
using System.Diagnostics;
using System.Numerics;
using Flingfall.Engine.Hosting;
using Raylib_cs;
using Xunit.Abstractions;
using Flingfall.Tests;

namespace Flingfall.Engine.Tests.UI;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so these do not draw, or measure, at the
/// same time as others in "Window".
/// </summary>
[Collection("Window")]
public class UIWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Five levels up leads from the build output (tests, project, bin, configuration, framework)
    /// to the root of the repository. A different output depth breaks this path.
    /// </summary>
    static string ContentRoot => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/Flingfall.Game/Content"));

    /// <summary>
    /// Layout counts y from the bottom and images count rows from the top, so y = 0 in a 720-high
    /// image reads row 719. Positions outside the image are not guarded against.
    /// </summary>
    static Raylib_cs.Color Pixel(Raylib_cs.Image img, Vector2 screenBottomLeft) =>
        Raylib.GetImageColor(img, (int)screenBottomLeft.X, img.Height - 1 - (int)screenBottomLeft.Y);

    [WindowFact]
    public void The_showcase_draws_its_panels_where_the_layout_puts_them()
    {
        WindowThread.Run(() =>
        {
            // Declared before the host on purpose: using variables are disposed in reverse, so the
            // window host goes first, while its engine still exists.
            using var engine = TestEngine.Create(configure: o => { o.ContentRoot = ContentRoot; o.Headless = false; });
            engine.LoadProject();
            using var host = new WindowHost(engine, new WindowSettings(1280, 720));
            engine.Scenes.LoadNow("UIShowcase");
            // The process id keeps test runs going on side by side from overwriting each other's
            // screenshot.
            var shot = Path.Combine(Path.GetTempPath(), $"ff-ui-showcase-{Environment.ProcessId}.png");
            host.Run(3, shot);
            var img = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal(1280, img.Width);
                var colours = new HashSet<uint>();
                // Every seventh pixel both ways gives 183 × 103 samples, enough to tell a drawn
                // screen from a blank one at little cost.
                for (int y = 0; y < img.Height; y += 7)
                    for (int x = 0; x < img.Width; x += 7)
                    {
                        var c = Raylib.GetImageColor(img, x, y);
                        // Packs red, green and blue into one number so the set counts distinct
                        // colours; alpha is left out.
                        colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                    }
                Assert.True(colours.Count > 200, $"only {colours.Count} colours: blank?");
                // y points up in the layout and down on screen: a flipped pass would miss these
                var play = Pixel(img, UITest.CenterOf(engine, "Canvas/Result/Body/Buttons/PlayButton") + new Vector2(80, 0));
                Assert.True(play.G > 150 && play.R < 120 && play.B < 140, $"play button is {play}");
                var header = Pixel(img, UITest.CenterOf(engine, "Canvas/Store/Header") + new Vector2(0, 30));
                Assert.True(header.B > 200 && header.R > 110 && header.G < 120, $"store header is {header}");
            }
            finally
            {
                // In a finally block because the image is native memory the garbage collector does
                // not free, and a failed assertion would also leave the file behind.
                Raylib.UnloadImage(img);
                File.Delete(shot);
            }
        });
    }

    /// <summary>
    /// Every font atlas stays in memory for the rest of the run: a label shrinking in a tween draws from the
    /// bigger atlases already made instead of one for each size it passes, and gets its own once it holds still.
    /// </summary>
    [WindowFact]
    public void A_label_changing_size_makes_few_font_atlases_and_its_resting_size_its_own()
    {
        WindowThread.Run(() =>
        {
            using var engine = TestEngine.Create(configure: o => o.Headless = false);
            using var host = new WindowHost(engine, new WindowSettings(1280, 720));
            var canvas = UIFixture.Canvas("Pop");
            var pop = UIFixture.Centered("Pop", canvas, new(0, 0), new(1000, 300)).AddComponent<Label>();
            pop.Text = "+250";
            pop.FontSize = 100;
            pop.GameObject.AddComponent<Outline>().EffectDistance = 2;
            var pass = host.Passes.OfType<Flingfall.Engine.UI.UIRenderPass>().Single();
            host.Run(2);
            // Taken after two frames at size 100, so the atlas of the starting size is in the
            // baseline and only later ones are counted.
            int atRest = pass.FontAtlases;
            // The size differs on each of these 80 frames, so the label never holds still while
            // the loop runs.
            for (int size = 99; size >= 20; size--) { pop.FontSize = size; host.Frame(); }   // shrinks a unit a frame
            int madeWhileShrinking = pass.FontAtlases - atRest;
            // The first frame whose size (20) equals that of the frame before: now the label
            // counts as at rest, which must add exactly one atlas.
            host.Frame();
            // one a size would be 17 (100 down to 20 crosses that many buckets)
            Assert.InRange(madeWhileShrinking, 1, 5);
            Assert.Equal(madeWhileShrinking + 1, pass.FontAtlases - atRest);
        });
    }

    /// <summary>Figures for the report: layout + drawing of a 40-element HUD, and bytes allocated per frame once warm.</summary>
    [WindowFact]
    public void Benchmark_hud_of_forty_elements()
    {
        WindowThread.Run(() =>
        {
            using var engine = TestEngine.Create(configure: o => o.Headless = false);
            using var host = new WindowHost(engine, new WindowSettings(1280, 720));
            BuildHud(out int elements);
            var ui = engine.GetSystem<UISystem>();
            var pass = host.Passes.OfType<Flingfall.Engine.UI.UIRenderPass>().Single();
            // room for every measured frame up front, so the lists' growth stays out of the count
            var times = new List<double>(600);
            var layoutTimes = new List<double>(600);
            var submitTimes = new List<double>(600);
            Raylib.SetTargetFPS(0);   // measure, do not wait for the display
            // Both times start at t0, so ms includes layoutMs. EndDrawing comes after the second
            // reading, which keeps the buffer swap out of the figures.
            void Frame(bool record)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.DarkBlue);
                long t0 = Stopwatch.GetTimestamp();
                ui.LayoutNow();
                double layoutMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                pass.Render(engine);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                Raylib.EndDrawing();
                if (record) { times.Add(ms); layoutTimes.Add(layoutMs); submitTimes.Add(pass.LastSubmitMilliseconds); }
            }
            // Unrecorded frames first, so that compiling methods, making atlases and filling
            // buffers are over before anything is measured.
            for (int frame = 0; frame < 100; frame++) Frame(false);
            // Runs the frames in rounds and keeps the lowest figure, so a stray allocation from
            // elsewhere in one round does not fail the test.
            long allocated = Allocations.Fewest(() => { for (int frame = 0; frame < 200; frame++) Frame(true); });
            // Sorted so that an index is a percentile: of 600 entries, 300 is the median and 570
            // the p95. Sorting waits until the allocation count is done.
            times.Sort();
            layoutTimes.Sort();
            submitTimes.Sort();
            output.WriteLine($"HUD of {elements} elements: layout+draw median {times[times.Count / 2]:0.000} ms, p95 {times[(int)(times.Count * 0.95)]:0.000} ms " +
                             $"(layout alone median {layoutTimes[layoutTimes.Count / 2]:0.000} ms, GL batch submit median {submitTimes[submitTimes.Count / 2]:0.000} ms), " +
                             $"allocated {allocated} bytes in its cleanest 200-frame round");
            // The real check of this benchmark; the times are only reported. Anything a warm frame
            // allocates in every round, in layout or drawing, fails it.
            Assert.Equal(0, allocated);
        });
    }

    /// <summary>A HUD like the level's: counters, labels with outlines, buttons, a bar, a slider, icons.</summary>
    static GameObject BuildHud(out int elements)
    {
        var canvas = UIFixture.Canvas("Hud");
        int n = 0;
        // Counts what passes through it; the canvas is left out. Eight counters of three, six
        // buttons of two, and bar, fill, ring and tip make 40.
        GameObject Add(GameObject go) { n++; return go; }
        for (int i = 0; i < 8; i++)
        {
            // Four to a row from the top left corner, with negative y going down: i = 5 is column
            // 1 of row 1, at (240, -90).
            var pill = Add(UIFixture.Element("Counter" + i, canvas, new(0, 1), new(0, 1), new(0, 1), new(20 + (i % 4) * 220, -20 - (i / 4) * 70), new(200, 52)));
            var img = pill.AddComponent<Image>(); img.Sprite = Sprite.Find("pill"); img.Type = ImageType.Sliced; img.Color = Color.Hex("#141a5acc");
            var icon = Add(UIFixture.Element("Icon", pill, new(0, 0.5f), new(0, 0.5f), new(0.5f, 0.5f), new(10, 0), new(56, 56)));
            icon.AddComponent<Image>().Sprite = Sprite.Find(i % 2 == 0 ? "gem" : "coin");
            var text = Add(UIFixture.Stretched("Value", pill, 4));
            var label = text.AddComponent<Label>(); label.SetNumberGrouped(12500 + i); label.FontSize = 28;
            text.AddComponent<Outline>().EffectDistance = 2;
        }
        for (int i = 0; i < 6; i++)
        {
            var b = UIFixture.Button("Button" + i, canvas, new(-400 + i * 160, -250), new(140, 64)).Go;
            // The button did not go through Add, so it is counted here; without this the total
            // would be 34.
            n++;
            var img = b.GetComponent<Image>()!; img.Sprite = Sprite.Find("button"); img.Type = ImageType.Sliced; img.Color = Color.Hex("#3ccf6e");
            b.AddComponent<Shadow>();
            var l = Add(UIFixture.Stretched("Label", b)).AddComponent<Label>(); l.Text = "PLAY"; l.FontSize = 26;
        }
        var bar = Add(UIFixture.Centered("Bar", canvas, new(0, 200), new(500, 26)));
        var bg = bar.AddComponent<Image>(); bg.Sprite = Sprite.Find("pill"); bg.Type = ImageType.Sliced;
        var fill = Add(UIFixture.Stretched("Fill", bar, 3)).AddComponent<Image>();
        fill.Sprite = Sprite.Find("pill"); fill.Type = ImageType.Sliced; fill.FillAmount = 0.6f;
        var ring = Add(UIFixture.Centered("Ring", canvas, new(400, 0), new(80, 80))).AddComponent<Image>();
        ring.Sprite = Sprite.Find("circle"); ring.Type = ImageType.Filled; ring.FillMethod = FillMethod.Radial360; ring.FillAmount = 0.7f;
        var tip = Add(UIFixture.Centered("Tip", canvas, new(0, 100), new(600, 80))).AddComponent<Label>();
        tip.Text = "Pull back and release to jump to the next stone!"; tip.Wrap = true; tip.FontSize = 24;
        elements = n;
        return canvas;
    }
}

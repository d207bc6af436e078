/*
 * Checks the RenderShowcase scene headless, by stepping the engine and reading component state,
 * and in a window, by sampling a saved picture and by counting allocated bytes. Both classes get a
 * ready engine with the scene loaded from ShowcaseTests.Load, and the caller has to dispose it.
 * The window tests do their work inside WindowThread.Run and put a WindowHost around the engine;
 * the host is declared second, so it is disposed before the engine it uses.
 */
using System.Numerics;
using Flingfall.Engine;
using Flingfall.Engine.Hosting;
using Flingfall.Tests;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game.Tests.Rendering;

public class ShowcaseTests
{
    internal static GameEngine Load(int width = 1280, int height = 720)
    {
        Log.Quiet = true;
        // A fixed seed and in-memory settings make runs start alike, whatever an earlier run
        // stored.
        var engine = new GameEngine(new EngineOptions { InMemorySettings = true, Seed = 7, RethrowHookErrors = true, ScreenWidth = width, ScreenHeight = height });
        engine.LoadProject(typeof(Program).Assembly);
        engine.Scenes.LoadNow("RenderShowcase");
        return engine;
    }

    [Fact]
    public void The_showcase_runs_headless_with_its_effects_alive()
    {
        using var engine = Load();
        // 90 frames of 1/60 s give trails and particles 1.5 s to build up before they are counted.
        for (int i = 0; i < 90; i++) engine.RunFrame(1f / 60f);

        var aim = GameObject.Find("Aim Line")!.GetComponent<LineRenderer>()!;
        Assert.Equal(20, aim.PositionCount);
        // the beads run backwards one repeat per second (kept wrapped into [0, 1))
        float before = aim.TextureOffset.X;
        for (int i = 0; i < 15; i++) engine.RunFrame(1f / 60f);
        float moved = before - aim.TextureOffset.X;
        // Undoes the wrap: from 0.10 the offset runs back to 0.85, which reads as -0.75, and
        // adding 1 gives the true 0.25 for 15 frames (a quarter second).
        if (moved < 0) moved += 1;
        Assert.Equal(0.25f, moved, 2);
        // the arc starts at the line object and bends down
        var first = aim.GetPosition(0); var last = aim.GetPosition(19);
        Assert.True(last.X > first.X && aim.GetPosition(10).Y > last.Y);

        Assert.True(GameObject.Find("Comet")!.GetComponent<TrailRenderer>()!.PointCount > 5);
        Assert.True(GameObject.Find("Fire Vent")!.GetComponent<ParticleSystem>()!.ParticleCount > 20);
        Assert.True(GameObject.Find("Firework 2")!.GetComponent<ParticleSystem>()!.ParticleCount > 100);
        Assert.True(GameObject.Find("Runner")!.GetComponent<OverlayEffect>()!.IsShowing);

        // every renderer answers a finite, visible-sized box; the main camera sees the stepping stones
        var cam = Camera.Main!;
        Assert.Equal("Main Camera", cam.GameObject.Name);
        foreach (var r in RenderWorld.Of(engine).MeshRenderers)
        {
            var b = r.Bounds;
            // One NaN or infinity among the six numbers makes the sum non-finite, so a single test
            // covers them all.
            Assert.True(float.IsFinite(b.Center.X + b.Center.Y + b.Center.Z + b.Size.X + b.Size.Y + b.Size.Z), r.GameObject.Name);
        }
        foreach (var stone in new[] { "Stone 1", "Stone 2", "Stone 3", "Stone 4" })
        {
            var r = GameObject.Find(stone)!.GetComponent<MeshRenderer>()!;
            Assert.True(cam.MayBeVisible(r.Bounds), stone);
            var s = cam.WorldToViewportPoint(r.Bounds.Center);
            // Viewport coordinates run from 0 to 1 across the picture, so each stone's centre must
            // keep 5% away from the edges.
            Assert.InRange(s.X, 0.05f, 0.95f);
            Assert.InRange(s.Y, 0.05f, 0.95f);
        }
    }
}

[Collection("Window")]
public class ShowcaseWindowTests
{
    [WindowFact]
    public void The_showcase_draws_a_full_picture_in_a_window()
    {
        WindowThread.Run(() =>
        {
            var shot = Path.Combine(Path.GetTempPath(), $"flingfall-showcase-{Environment.ProcessId}.png");
            // A picture left from before would satisfy the File.Exists check below even if nothing
            // was saved now.
            if (File.Exists(shot)) File.Delete(shot);
            using (var engine = ShowcaseTests.Load(640, 360))
            using (var host = new WindowHost(engine, new WindowSettings(640, 360)))
            {
                engine.Scenes.LoadNow("RenderShowcase");
                Assert.Equal(12, host.Run(12, shot));
                Assert.Equal(0, engine.ErrorCount);
            }
            Assert.True(File.Exists(shot));
            var image = Raylib_cs.Raylib.LoadImage(shot);
            // The loaded image is native memory that the garbage collector doesn't free, so the
            // finally block unloads it even when an assertion throws.
            try
            {
                Assert.Equal(640, image.Width);
                var seen = new HashSet<int>();
                double sum = 0, sumSq = 0; int n = 0, sky = 0, dark = 0;
                // Samples the middle of each 8 by 8 block: 80 columns by 45 rows, 3600 points at
                // 640 by 360.
                for (int y = 4; y < image.Height; y += 8)
                    for (int x = 4; x < image.Width; x += 8)
                    {
                        var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                        // Keeps the top five bits of each channel in one 15-bit key, so shades
                        // that share the same steps of 8 count as one colour.
                        seen.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
                        double l = 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
                        sum += l; sumSq += l * l; n++;
                        if (y < 40 && c.B > c.R) sky++;   // blue at the top of the gradient sky
                        if (l < 10) dark++;
                    }
                // Standard deviation as the root of the mean square less the squared mean; a
                // picture of one colour gives about 0.
                double mean = sum / n, sd = Math.Sqrt(sumSq / n - mean * mean);
                Assert.True(seen.Count > 100, $"only {seen.Count} colours");
                Assert.True(sd > 15, $"flat picture (sd {sd:0.0})");
                Assert.True(sky > 20, "no sky at the top");
                // With 3600 samples n / 20 is 180, so under 5% of the points may be nearly black.
                Assert.True(dark < n / 20, "black areas: something failed to draw");
            }
            finally { Raylib_cs.Raylib.UnloadImage(image); File.Delete(shot); }
        });
    }

    [WindowFact]
    public void Drawing_the_showcase_allocates_nothing_once_warmed_up()
    {
        WindowThread.Run(() =>
        {
            using var engine = ShowcaseTests.Load(640, 360);
            using var host = new WindowHost(engine, new WindowSettings(640, 360));
            engine.Scenes.LoadNow("RenderShowcase");
            // frames straight through the engine: the host's own frame-time log stays out of the count
            for (int i = 0; i < 150; i++) engine.RunFrame(1f / 60f);
            long bytes = Allocations.Fewest(() => { for (int i = 0; i < 120; i++) engine.RunFrame(1f / 60f); });
            // Checked before the byte count, so that frames which failed can't pass as frames that
            // allocate nothing.
            Assert.Equal(0, engine.ErrorCount);
            Assert.True(bytes == 0, $"{bytes} bytes allocated over 120 drawn frames");
        });
    }
}

/*
 * Compares the engine's frame time with that of plain raylib issuing the same draws. Each cycle of
 * Run times one engine frame, records the next into a DrawRecord, then times DrawBare replaying
 * that record. Medians and per-frame counts are printed for each scene, and the ratios follow
 * together at the end. Clock time, processor time of the whole process and processor time of this
 * thread are sampled around the same frames, to tell work from waiting. BareWindow is separate: it
 * opens its own window and reports start-up time and memory.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Flingfall.Engine;
using Flingfall.Engine.Hosting;
using Flingfall.Engine.Rendering.Gpu;
using Flingfall.Game.Bot;
using Raylib_cs;
using GameEngine = Flingfall.Engine.Engine;
using Material = Raylib_cs.Material;
using Color = Raylib_cs.Color;

namespace Flingfall.Bench;

/// <summary>
/// The game's scenes drawn in a 1280x720 window with the frame cap lifted, side by side with a bare
/// raylib frame of the same draws: every few frames one of ours is recorded (meshes with their pose,
/// colour and texture, quads, UI quads, the state between) and drawn again with raylib's default shader
/// and default batch. Ours and bare take turns, so both see the same load on a shared machine. Levels are
/// played by the bot while measured.
/// </summary>
public static class RenderBench
{
    static readonly string[] DefaultScenes = ["1-1", "RenderShowcase"];

    public static void Run() => Run(DefaultScenes);

    public static void Run(IReadOnlyList<string> scenes, int cycles = 400)
    {
        if (!WindowHost.DisplayAvailable) { Console.WriteLine("render: no display (run under xvfb-run)"); return; }
        Log.Quiet = true;
        // The process id keeps runs that overlap from sharing a data directory.
        var dataDir = Path.Combine(Path.GetTempPath(), "flingfall-bench-" + Environment.ProcessId);
        using var engine = new GameEngine(new EngineOptions { Headless = false, DataDir = dataDir, Seed = 1 });
        engine.LoadProject(typeof(Game.Program).Assembly);
        SoundLibrary.Preload();
        using var host = new WindowHost(engine, new WindowSettings(1280, 720)) { Uncapped = true };
        // EndDrawing waits to hold a target frame rate; 0 turns that off, so bare frames are not
        // padded with sleep.
        Raylib.SetTargetFPS(0);
        // Needs the graphics context, so it comes after the window host and is unloaded before the
        // host is disposed.
        var bare = Raylib.LoadMaterialDefault();
        var record = new DrawRecord();
        var ratios = new List<string>();
        foreach (var scene in scenes)
        {
            engine.Scenes.LoadNow(scene);
            if (Autoplay.IsLevel(scene))
            {
                var bot = engine.GetSystem<LevelBot>();
                // The measuring loop stops once the engine asks to quit, so finishing the level
                // must not trigger that.
                bot.QuitWhenDone = false;
                bot.Begin(new ScriptedInput(), 1);
            }
            // These frames go unmeasured, so first-use costs after the load stay out of the
            // samples.
            for (int i = 0; i < 90; i++) host.Frame();
            var ours = new List<double>();
            var bareMs = new List<double>();
            var oursCpu = new List<double>();
            var bareCpu = new List<double>();
            var submit = new List<double>();
            var oursMain = new List<double>();
            var bareMain = new List<double>();
            var present = new List<double>();
            long meshes = 0, triangles = 0, vertices = 0, quads = 0, uiQuads = 0;
            for (int c = 0; c < cycles && !engine.QuitRequested && !Raylib.WindowShouldClose(); c++)
            {
                // Taken before both engine frames, so a scene load in either one changes the count
                // and the cycle gives no ours-against-bare pair.
                int work = engine.Scenes.WorkCount;
                double cpu0 = CpuMs(), main0 = ThreadCpuMs();
                long t = Stopwatch.GetTimestamp();
                host.Frame();
                double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                double cpu = CpuMs() - cpu0, main = ThreadCpuMs() - main0;
                submit.Add(host.LastSubmitMs);
                present.Add(host.LastPresentMs);

                record.Clear();
                // Recording is on for this frame alone. The timed frame above does not pay for it,
                // and the replay below does not add to the record it is reading.
                DrawRecord.Active = record;
                host.Frame();
                DrawRecord.Active = null;
                if (engine.Scenes.WorkCount != work) continue;   // a scene load, not a drawn frame

                cpu0 = CpuMs(); main0 = ThreadCpuMs();
                t = Stopwatch.GetTimestamp();
                DrawBare(record, bare);
                bareMs.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                bareCpu.Add(CpuMs() - cpu0);
                bareMain.Add(ThreadCpuMs() - main0);
                oursMain.Add(main);
                ours.Add(ms);
                oursCpu.Add(cpu);
                meshes += record.Meshes; triangles += record.Triangles; vertices += record.Vertices3D; quads += record.Quads; uiQuads += record.UiQuads;
            }
            // A scene with no complete cycle has no median, and the per-frame averages below would
            // divide by zero.
            if (ours.Count == 0) continue;
            if (Environment.GetEnvironmentVariable("FLINGFALL_BENCH_SHOTS") is { } dir)
            {
                Raylib.BeginDrawing(); Raylib.EndDrawing();
                // The picture shows the last recorded frame, since the record is cleared in each
                // cycle.
                SaveBare(record, bare, Path.Combine(dir, $"bare-{scene}.png"));
            }
            var (om, op) = FrameStats.Spread(ours);
            var (bm, bp) = FrameStats.Spread(bareMs);
            int n = ours.Count;
            double oc = FrameStats.Spread(oursCpu).Median, bc = FrameStats.Spread(bareCpu).Median;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"render {scene}: ours median={om:0.00} p99={op:0.00} bare median={bm:0.00} p99={bp:0.00} ms (ours: drawing submitted in {FrameStats.Spread(submit).Median:0.00}, presented in {FrameStats.Spread(present).Median:0.00}); cpu of all threads ours={oc:0.0} bare={bc:0.0} ms, of this thread ours={FrameStats.Spread(oursMain).Median:0.00} bare={FrameStats.Spread(bareMain).Median:0.00} ms; frames={n}; per frame meshes={meshes / n} triangles={triangles / n} vertices={vertices / n} quads={quads / n} ui-quads={uiQuads / n}"));
            // Above 1 means ours is slower: medians of 6 ms and 4 ms give 1.50.
            ratios.Add(string.Create(CultureInfo.InvariantCulture, $"render ratio={om / bm:0.00} scene={scene} (cpu ratio {oc / bc:0.00})"));
        }
        Raylib.UnloadMaterial(bare);
        foreach (var r in ratios) Console.WriteLine(r);
        // A missing directory also raises an IOException, so cleaning up cannot fail the run for
        // that reason.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    static readonly Process Self = Process.GetCurrentProcess();

    /// <summary>Processor time of every thread of the process (the rasteriser's included): steadier than the clock on a busy machine.</summary>
    static double CpuMs()
    {
        // Process may keep values it has already read; Refresh drops them, so that the difference
        // of two readings is real.
        Self.Refresh();
        return Self.TotalProcessorTime.TotalMilliseconds;
    }

    /// <summary>
    /// Matches the C timespec where both fields are 64 bits wide; field order matters because
    /// native code fills it.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanos; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec t);

    /// <summary>Processor time of this thread: what submitting the draws costs, apart from waiting.</summary>
    static double ThreadCpuMs()
    {
        ClockGetTime(3, out var t);   // CLOCK_THREAD_CPUTIME_ID
        // 2 seconds and 500,000 nanoseconds become 2000.5 ms.
        return t.Seconds * 1e3 + t.Nanos / 1e6;
    }

    /// <summary>
    /// Rlgl's own screen clear wipes colour and depth together, so clearing depth alone calls
    /// OpenGL directly.
    /// </summary>
    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    static extern void GlClear(uint mask);

    static unsafe void DrawBare(DrawRecord rec, Material mat)
    {
        Raylib.BeginDrawing();
        DrawItems(rec, mat);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Leaves BeginDrawing and EndDrawing to the caller, so SaveBare can take its screenshot
    /// between them.
    /// </summary>
    static unsafe void DrawItems(DrawRecord rec, Material mat)
    {
        Raylib.ClearBackground(Color.Black);
        // The span views the list's own storage without copying, so nothing may be added to the
        // list during the replay.
        var verts = CollectionsMarshal.AsSpan(rec.Vertices);
        foreach (var it in rec.Items)
        {
            switch (it.Op)
            {
                case DrawRecord.Op.Begin3D:
                    // BeginMode3D builds its projection from the clip planes, so they are set
                    // first.
                    Rlgl.SetClipPlanes(it.Near, it.Far);
                    Raylib.BeginMode3D(it.Camera);
                    break;
                case DrawRecord.Op.End3D:
                    Raylib.EndMode3D();
                    // EndMode3D leaves culling and blending as the 3D pass set them, so they are
                    // put back here for the flat draws that follow.
                    Rlgl.SetClipPlanes(0.01, 1000);
                    Rlgl.DisableBackfaceCulling();
                    Raylib.BeginBlendMode(BlendMode.Alpha);
                    break;
                case DrawRecord.Op.Clear: Raylib.ClearBackground(it.Color); break;
                // Quads wait in a batch. They are drawn out before the clear, so they are tested
                // against the depth that held when they were queued.
                case DrawRecord.Op.ClearDepth: Rlgl.DrawRenderBatchActive(); GlClear(0x100); break;
                case DrawRecord.Op.Cull:
                    // Queued quads are drawn with the state at flush time, so the batch goes out
                    // before the state changes; the depth mask below needs the same.
                    Rlgl.DrawRenderBatchActive();
                    if (it.On) { Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(0); } else Rlgl.DisableBackfaceCulling();
                    break;
                case DrawRecord.Op.DepthMask:
                    Rlgl.DrawRenderBatchActive();
                    if (it.On) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
                    break;
                // Raylib flushes the batch itself when the blend mode changes, so no explicit
                // flush is needed.
                case DrawRecord.Op.Blend: Raylib.BeginBlendMode((BlendMode)it.Value); break;
                case DrawRecord.Op.Texture: Rlgl.SetTexture((uint)it.Value); break;
                case DrawRecord.Op.Mesh:
                    // Maps is a pointer, so this writes into the material shared by all meshes;
                    // colour and texture are therefore set anew before each draw.
                    mat.Maps[(int)MaterialMapIndex.Albedo].Color = it.Color;
                    mat.Maps[(int)MaterialMapIndex.Albedo].Texture = it.Texture;
                    Raylib.DrawMesh(it.Mesh, mat, it.Matrix);
                    break;
                case DrawRecord.Op.Quads:
                    Rlgl.Begin(7);
                    // Value is the first vertex and Count how many follow. An incomplete last quad
                    // is dropped: from 8 with 6 vertices, only 8 to 11 are drawn.
                    for (int i = it.Value; i + 3 < it.Value + it.Count; i += 4)
                    {
                        // Checked once per four vertices, so a full batch is flushed between quads
                        // and never inside one.
                        Rlgl.CheckRenderBatchLimit(4);
                        for (int k = 0; k < 4; k++)
                        {
                            ref var v = ref verts[i + k];
                            // Vertex3f stores the current colour and texture coordinate with the
                            // point, so both are set before it.
                            Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                            Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                            Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
                        }
                    }
                    Rlgl.End();
                    break;
                case DrawRecord.Op.UiTexture: Raylib.DrawTexturePro(it.Texture, it.Source, it.Dest, default, 0, it.Color); break;
                case DrawRecord.Op.UiRect: Raylib.DrawRectangleRec(it.Dest, it.Color); break;
            }
        }
        // Draws what is still queued, so a screenshot taken before EndDrawing has the last quads
        // too.
        Rlgl.DrawRenderBatchActive();
    }

    static void SaveBare(DrawRecord rec, Material mat, string path)
    {
        Raylib.BeginDrawing();
        DrawItems(rec, mat);
        // Taken before EndDrawing, which swaps the buffers and leaves the finished picture no
        // longer certain to be readable.
        WindowHost.SaveScreenshot(path);
        Raylib.EndDrawing();
    }
}

/// <summary>
/// A bare raylib program for the start-up and memory baseline: opens the same window, draws a field of
/// lit-looking cubes for a few hundred frames, prints when its first frame was on screen and its peak memory.
/// </summary>
public static class BareWindow
{
    public static void Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bare");
        var cube = Raylib.GenMeshCube(1, 1, 1);
        var mat = Raylib.LoadMaterialDefault();
        var cam = new Camera3D(new System.Numerics.Vector3(0, 6, -14), System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitY, 42, CameraProjection.Perspective);
        double first = 0;
        for (int f = 0; f < 300 && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.BeginMode3D(cam);
            // Lays out 11 columns by 10 rows: i = 13 lands at x = -3, z = -4. The transpose is
            // needed because raylib expects the translation in the last column, where
            // System.Numerics keeps it in the last row.
            for (int i = 0; i < 110; i++)
                Raylib.DrawMesh(cube, mat, System.Numerics.Matrix4x4.Transpose(System.Numerics.Matrix4x4.CreateTranslation(i % 11 - 5, 0, i / 11 - 5)));
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            // Read after EndDrawing, so the first frame's buffer swap is included.
            if (f == 0) first = FrameStats.SinceLaunchMs();
        }
        Raylib.CloseWindow();
        Console.WriteLine(FrameStats.StartupLine(first));
        Console.WriteLine(FrameStats.MemoryLine());
    }
}

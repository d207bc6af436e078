using System.Reflection;
using Raylib_cs;

namespace Flingfall.Engine.Hosting;

public sealed record WindowSettings(int Width = 1280, int Height = 720, bool Fullscreen = false, string Title = "Flingfall", bool Msaa = false);

/// <summary>
/// A resizable Raylib window at the engine's target frame rate; the mouse is the single touch. Draws every
/// render pass, and can save the last frame as a picture.
/// </summary>
public sealed class WindowHost : IDisposable
{
    readonly Engine engine;
    readonly List<IRenderPass> passes;
    readonly RaylibInput input;
    string? screenshotPath;
    bool captureNow;
    bool screenshotTaken;

    /// <summary>Why the picture asked of <see cref="Run"/> could not be saved, or null.</summary>
    public string? ScreenshotError { get; private set; }

    public IReadOnlyList<IRenderPass> Passes => passes;

    /// <summary>Times and allocations of every frame drawn.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>Draws as fast as it can whatever rate the game asks for (benchmarks).</summary>
    public bool Uncapped { get; set; }

    /// <summary>Advances every frame by this much game time instead of the real time it took (null: real time).</summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>Milliseconds from the process's launch to the end of the first frame drawn.</summary>
    public double FirstFrameSinceLaunchMs { get; private set; }

    /// <summary>True where a window can be opened (a display is set).</summary>
    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public WindowHost(Engine engine, WindowSettings settings)
    {
        this.engine = engine;
        var flags = ConfigFlags.ResizableWindow;
        if (settings.Msaa) flags |= ConfigFlags.Msaa4xHint;
        RaylibLog.Install();
        if (windowKept)
        {
            // the window a previous host left open: same context, new size and title
            Raylib.SetWindowSize(settings.Width, settings.Height);
            Raylib.SetWindowTitle(settings.Title);
        }
        else
        {
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
            if (!Raylib.IsWindowReady()) throw RaylibLog.Failure("could not open a window");
            windowKept = true;
        }
        if (settings.Fullscreen) engine.Screen.FullScreen = true;
        FollowFullScreen();
        Raylib.SetExitKey(KeyboardKey.Null);   // Esc belongs to the game
        Raylib.SetTargetFPS(engine.TargetFrameRate);
        input = new RaylibInput();   // after the window opened: it sits on the window's callbacks
        engine.InputSource = input;
        engine.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // the desktop's nominal density: 96 dots per inch times the system's scale
        float scale = Raylib.GetWindowScaleDPI().X;
        engine.Screen.Dpi = 96f * (scale > 0 ? scale : 1f);
        passes = typeof(IRenderPass).Assembly.GetTypes()
            .Where(t => typeof(IRenderPass).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (IRenderPass)Activator.CreateInstance(t)!)
            .OrderBy(p => p.Order).ToList();
        engine.Draw = DrawFrame;
    }

    /// <summary>
    /// Plays until the window closes, quit is requested or <paramref name="frames"/> have run. A picture
    /// taken after a number of frames is taken on a fixed frame time, so it shows the same moment of play on
    /// any machine (and before and after a change).
    /// </summary>
    public int Run(int? frames, string? screenshot = null)
    {
        screenshotPath = screenshot;
        screenshotTaken = false;
        if (screenshot is not null && frames is not null && !Uncapped) FixedFrameTime ??= 1f / 60f;
        int n = 0;
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested && (frames is null || n < frames))
        {
            captureNow = screenshotPath is not null && frames is not null && n == frames - 1;
            Frame();
            n++;
        }
        // closed early: still leave the picture of the last frame drawn
        if (screenshotPath is not null && !screenshotTaken && n > 0) { captureNow = true; engine.RunFrame(0); }
        return n;
    }

    int fps = -1;   // so a rate set before the first frame (say, in a scene's Awake) reaches the window
    int framesRun;

    /// <summary>Runs and draws one frame of the real time since the last.</summary>
    public void Frame()
    {
        int want = Uncapped ? 0 : engine.TargetFrameRate;
        if (want != fps) { fps = want; Raylib.SetTargetFPS(fps); }
        FollowFullScreen();
        float dt = FixedFrameTime ?? (framesRun == 0 ? 1f / (fps > 0 ? fps : 60) : Raylib.GetFrameTime());
        engine.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Stats.Begin(engine);
        engine.RunFrame(dt);
        Stats.End(engine);
        if (framesRun++ == 0) FirstFrameSinceLaunchMs = FrameStats.SinceLaunchMs();
        TrimAfterLoads();
    }

    // a scene's first frames make and free the most native memory: once they are drawn, its free pages go back
    const int FramesBeforeTrim = 30;
    int sceneWorkSeen = -1, framesToTrim = -1;

    void TrimAfterLoads()
    {
        if (engine.Scenes.WorkCount != sceneWorkSeen) { sceneWorkSeen = engine.Scenes.WorkCount; framesToTrim = FramesBeforeTrim; }
        if (framesToTrim >= 0 && framesToTrim-- == 0) NativeHeap.TrimSoon();
    }

    // borderless over the whole monitor rather than a video mode change: quick to switch, and the desktop keeps its resolution
    void FollowFullScreen()
    {
        bool covering = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (engine.Screen.FullScreen != covering) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Milliseconds the last frame spent handing its draws to GL, and then presenting them (waiting for the pixels).</summary>
    public double LastSubmitMs { get; private set; }
    public double LastPresentMs { get; private set; }

    void DrawFrame()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        foreach (var p in passes) p.Render(engine);
        if (captureNow && screenshotPath is not null)
        {
            ScreenshotError = SaveScreenshot(screenshotPath);
            // what was asked for did not happen: the run ends in failure, not in silence
            if (ScreenshotError is not null) engine.ReportFault($"could not save the screenshot: {ScreenshotError}");
            screenshotTaken = true;
            captureNow = false;
        }
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        LastSubmitMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        LastPresentMs = System.Diagnostics.Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
    }

    /// <summary>Saves what has been drawn so far this frame (PNG by extension); the reason when it cannot, else null.</summary>
    public static string? SaveScreenshot(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{path}: {e.Message}";
        }
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, full) ? null : $"{full} could not be written";
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        foreach (var p in passes) p.Dispose();
        engine.Draw = null;
        engine.InputSource = null;
        if (!KeepWindowBetweenHosts) CloseKeptWindow();
    }

    static bool windowKept;

    /// <summary>
    /// Keeps raylib's window (and its GL context) open when a host is disposed, for the next host to use.
    /// A process that opens many hosts in turn (the tests) needs this: closing the window shuts the display
    /// connection down, and under Mesa a window opened on a fresh connection now and then gets a context on
    /// which every GL call fails.
    /// </summary>
    public static bool KeepWindowBetweenHosts { get; set; }

    /// <summary>Closes the window a host left open, if any.</summary>
    public static void CloseKeptWindow()
    {
        if (!windowKept) return;
        windowKept = false;
        Raylib.CloseWindow();
    }
}

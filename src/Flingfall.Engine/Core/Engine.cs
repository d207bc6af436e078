using System.Reflection;

namespace Flingfall.Engine;

/// <summary>
/// One running game: its scenes, clocks, input, settings, random generator and systems. Static facades
/// (Time, Input, SceneManager, ...) resolve to <see cref="Current"/>, the engine running on this thread.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] static Engine? current;

    readonly List<EngineSystem> systems = new();
    readonly Dictionary<Type, EngineSystem> systemsByType = new();
    // what the slots iterate: a system created inside a slot (say, by a hook a system dispatches) joins from
    // the next slot on, instead of shifting the list under the running loop and calling a system twice
    EngineSystem[] slotOrder = [];

    public EngineOptions Options { get; }
    public TimeState Time { get; } = new();
    public InputState Input { get; } = new();
    public ScreenState Screen { get; }
    public RandomSource Random { get; }
    public SettingsStore Settings { get; }
    public SceneRuntime Scenes { get; }
    public RoutineScheduler Routines { get; }
    public ProjectData Project { get; private set; } = ProjectData.Empty;
    public TypeRegistry Types { get; } = new();
    public TemplateLibrary Templates { get; }
    internal BehaviourTicker Behaviours { get; }
    internal Destruction Destruction { get; }

    /// <summary>Reads the host's devices each frame (keyboard, mouse, scripted input).</summary>
    public IInputSource? InputSource { get; set; }
    /// <summary>Draws the frame; null in the headless host.</summary>
    public Action? Draw { get; set; }

    // set from a signal handler's thread, read by the frame loop
    volatile bool quitRequested;
    public bool QuitRequested => quitRequested;
    public int TargetFrameRate { get; set; } = 60;
    public Exception? LastError { get; private set; }
    public int ErrorCount { get; private set; }

    public static Engine? Current => current;

    public static Engine Require() =>
        current ?? throw new InvalidOperationException("no engine is running on this thread");

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Screen = new ScreenState(Options.ScreenWidth, Options.ScreenHeight);
        Random = new RandomSource(Options.Seed);
        Scenes = new SceneRuntime(this);
        Routines = new RoutineScheduler(this);
        Behaviours = new BehaviourTicker(this);
        Destruction = new Destruction(this);
        Templates = new TemplateLibrary(this);
        Settings = Options.InMemorySettings ? SettingsStore.InMemory() : SettingsStore.Open(SettingsStore.ResolveFolder(Options.DataDir));
        Types.AddAssembly(typeof(Engine).Assembly);
        SoundLibrary.RegisterWith(this);   // scene data names clips by sound name
        Types.RegisterAssetResolver(typeof(Sprite), Sprite.Find);   // and UI pictures by sprite name
        MakeCurrent();
    }

    /// <summary>Makes this engine the one the static facades reach on this thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Reads project.json and the build order from the content folder.</summary>
    public void LoadProject(params Assembly[] gameAssemblies)
    {
        foreach (var a in gameAssemblies) Types.AddAssembly(a);
        Project = ProjectData.Load(Options.ContentRoot);
        foreach (var name in Project.Scenes)
            Scenes.Catalog.Add(name, new Data.JsonSceneSource(Path.Combine(Options.ContentRoot, "scenes", name + ".json")));
    }

    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T { Engine = this };
        systemsByType[typeof(T)] = sys;
        int i = 0;
        while (i < systems.Count && systems[i].Order <= sys.Order) i++;
        systems.Insert(i, sys);
        slotOrder = systems.ToArray();
        sys.Attached();
        return sys;
    }

    public T? FindSystem<T>() where T : EngineSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void RequestQuit() => quitRequested = true;

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real time through every slot of the loop.</summary>
    public void RunFrame(float deltaSeconds)
    {
        MakeCurrent();
        var time = Time;
        time.BeginFrame(deltaSeconds);

        int steps = 0;
        float fixedDt = time.FixedDeltaTime;
        while (time.fixedAccumulator >= fixedDt - 1e-6f)
        {
            if (steps == time.MaxFixedStepsPerFrame) { time.fixedAccumulator = 0; break; }
            time.fixedAccumulator -= fixedDt;
            steps++;
            time.FixedTime += fixedDt;
            time.inFixedStep = true;
            Behaviours.FlushStarts();
            Behaviours.RunFixedUpdate();
            EachSystem(fixedDt, static (s, dt) => s.FixedStep(dt));
            Routines.ResumeFixed();
            time.inFixedStep = false;
        }

        Input.BeginFrame(InputSource, Screen);
        EachSystem(0, static (s, _) => s.AfterInput());

        Behaviours.FlushStarts();
        Behaviours.RunUpdate();
        Routines.ResumeFrame();
        EachSystem(0, static (s, _) => s.AfterUpdate());
        Behaviours.RunLateUpdate();
        EachSystem(0, static (s, _) => s.AfterLateUpdate());

        Draw?.Invoke();

        Routines.ResumeEndOfFrame();
        EachSystem(0, static (s, _) => s.EndOfFrame());
        Destruction.Process();
        Behaviours.Compact();
        Scenes.ProcessPending();
        Settings.Tick(time.UnscaledTime, Options.SettingsFlushDelay);
        time.EndFrame();
    }

    internal void NotifySceneUnloading(Scene s)
    {
        var slots = slotOrder;
        for (int i = 0; i < slots.Length; i++) slots[i].OnSceneUnloading(s);
    }

    internal void NotifySceneLoaded(Scene s)
    {
        var slots = slotOrder;
        for (int i = 0; i < slots.Length; i++) slots[i].OnSceneLoaded(s);
    }

    void EachSystem(float dt, Action<EngineSystem, float> call)
    {
        var slots = slotOrder;
        for (int i = 0; i < slots.Length; i++) GuardSystem(slots[i], dt, call);
    }

    internal void Guard(Behaviour b, string hook, Action<Behaviour> call)
    {
        if (Options.RethrowHookErrors) { call(b); return; }
        try { call(b); }
        catch (Exception e) { ReportHookError(b, hook, e); }
    }

    void GuardSystem(EngineSystem s, float dt, Action<EngineSystem, float> call)
    {
        if (Options.RethrowHookErrors) { call(s, dt); return; }
        try { call(s, dt); }
        catch (Exception e) { ReportError(e); }
    }

    internal void ReportHookError(Behaviour b, string hook, Exception e)
    {
        if (Options.RethrowHookErrors) throw new HookException($"{b.GetType().Name}.{hook} on '{SafeName(b)}' failed: {e.Message}", e);
        Log.Error($"{b.GetType().Name}.{hook} on '{SafeName(b)}': {e}");
        LastError = e;
        ErrorCount++;
    }

    /// <summary>A failure the host met (an output it could not write): logged and counted like a hook's error.</summary>
    internal void ReportFault(string message)
    {
        Log.Error(message);
        ErrorCount++;
    }

    internal void ReportError(Exception e)
    {
        Log.Error(e.ToString());
        LastError = e;
        ErrorCount++;
    }

    static string SafeName(Component c) => c.IsAttached ? c.GameObject.Name : "?";

    /// <summary>Flushes settings and releases systems (quit).</summary>
    public void Dispose()
    {
        Settings.Flush();
        foreach (var s in systems) s.Dispose();
        systems.Clear();
        slotOrder = [];
        systemsByType.Clear();
        if (current == this) current = null;
    }
}

public sealed class HookException(string message, Exception inner) : Exception(message, inner);

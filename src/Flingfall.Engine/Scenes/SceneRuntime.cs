using System.Diagnostics;

namespace Flingfall.Engine;

/// <summary>The scenes of one engine: the active one, the keep-alive one, look-ups and scene switches.</summary>
public sealed class SceneRuntime
{
    readonly Engine engine;
    readonly Scene keepAlive = new("KeepAcrossScenes", -1) { IsLoaded = true };
    PendingLoad? pending;

    public SceneCatalog Catalog { get; } = new();
    public Scene ActiveScene { get; private set; } = new("Untitled", -1) { IsLoaded = true };
    public Scene KeepAliveScene => keepAlive;
    public event Action<Scene>? SceneLoaded;

    /// <summary>Whether a scene switch has been asked for and not yet made.</summary>
    public bool IsLoading => pending is not null;

    /// <summary>Counts every piece of scene work (a build step, a switch), so a frame can tell it loaded something.</summary>
    public int WorkCount { get; private set; }

    /// <summary>How long a background load may work per frame in a window.</summary>
    public double BackgroundBudgetMs { get; set; } = 4;
    /// <summary>
    /// Build steps a background load takes per frame in the headless host: a count, not a time, so a run
    /// loads in the same frame whatever the machine's load and plays the same from there on.
    /// </summary>
    public int HeadlessBackgroundSteps { get; set; } = 4;

    internal SceneRuntime(Engine engine) => this.engine = engine;

    public int IndexOf(string name)
    {
        int i = Catalog.IndexOf(name);
        if (i < 0) throw new ArgumentException($"no scene named '{name}' in the build");
        return i;
    }

    sealed class PendingLoad
    {
        public required int Index;
        public required Scene Scene;
        public required IEnumerator<float> Steps;
        public LoadOperation? Operation;   // null: load at once
        public bool Built;
    }

    /// <summary>
    /// Where a scene change goes when the scene asked for is not in the build or fails to build: the scene
    /// at build index 1, the menu (index 0 in a build of one). Behind a fade to black, staying would leave
    /// the player on a black screen with nothing to press.
    /// </summary>
    public int FallbackIndex => Catalog.Count > 1 ? 1 : 0;

    internal void RequestLoad(string name) => RequestLoad(Catalog.IndexOf(name), $"'{name}'");

    internal void RequestLoad(int index, string? asked = null)
    {
        if (index >= 0 && index < Catalog.Count) { pending = Begin(index, null); return; }
        asked ??= $"build index {index}";
        if (Catalog.Count == 0) { Log.Error($"no scene {asked} in the build, and no scene at all to go to instead"); return; }
        Log.Error($"no scene {asked} in the build; going to '{Catalog.NameAt(FallbackIndex)}' instead");
        pending = Begin(FallbackIndex, null);
    }

    internal LoadOperation RequestLoadAsync(string name) => RequestLoadAsync(Catalog.IndexOf(name), $"'{name}'");

    /// <summary>A scene that is not in the build gives an operation that is done with its error: the caller decides.</summary>
    internal LoadOperation RequestLoadAsync(int index, string? asked = null)
    {
        var op = new LoadOperation();
        if (index < 0 || index >= Catalog.Count)
        {
            op.Error = $"no scene {asked ?? $"build index {index}"} in the build";
            op.IsDone = true;
            Log.Error(op.Error);
            return op;
        }
        pending = Begin(index, op);
        return op;
    }

    PendingLoad Begin(int index, LoadOperation? op)
    {
        if (index < 0 || index >= Catalog.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"no scene at build index {index} (the build has {Catalog.Count})");
        Abandon(pending);
        var scene = new Scene(Catalog.NameAt(index), index);
        return new PendingLoad { Index = index, Scene = scene, Steps = Catalog.SourceAt(index).Build(engine, scene).GetEnumerator(), Operation = op };
    }

    void Abandon(PendingLoad? p)
    {
        if (p is null) return;
        p.Steps.Dispose();
        DestroyRoots(p.Scene);
        if (p.Operation is { } op) { op.Error ??= "replaced by another load"; op.IsDone = true; }
    }

    /// <summary>Loads and switches to a scene now; errors propagate (used at start-up and by tools).</summary>
    public void LoadNow(int index)
    {
        var p = Begin(index, null);
        pending = null;
        while (p.Steps.MoveNext()) { }
        SwitchTo(p.Scene);
    }

    public void LoadNow(string name) => LoadNow(IndexOf(name));

    /// <summary>End-of-frame work: advances a background load and performs a due switch.</summary>
    internal void ProcessPending()
    {
        var p = pending;
        if (p is null) return;
        WorkCount++;
        try
        {
            if (p.Operation is null)
            {
                while (p.Steps.MoveNext()) { }
                p.Built = true;
            }
            else
            {
                bool byCount = engine.Options.Headless;
                long start = Stopwatch.GetTimestamp();
                for (int steps = 0; !p.Built; steps++)
                {
                    if (byCount ? steps >= HeadlessBackgroundSteps : Stopwatch.GetElapsedTime(start).TotalMilliseconds >= BackgroundBudgetMs) break;
                    if (p.Steps.MoveNext())
                        p.Operation.Progress = Math.Max(p.Operation.Progress, Math.Clamp(p.Steps.Current, 0f, 1f) * 0.9f);
                    else p.Built = true;
                }
                if (!p.Built) return;
            }
        }
        catch (Exception e)
        {
            pending = null;
            DestroyRoots(p.Scene);
            // a background load reports to its caller; a change at once goes on to the menu rather than
            // leave the player where the game had already said goodbye (a faded-out level)
            bool toFallback = p.Operation is null && p.Index != FallbackIndex;
            Log.Error($"scene '{p.Scene.Name}' failed to load; {(toFallback ? $"going to '{Catalog.NameAt(FallbackIndex)}' instead" : $"staying in '{ActiveScene.Name}'")}:\n{e.Message}");
            if (p.Operation is { } op) { op.Error = e.Message; op.IsDone = true; }
            engine.ReportError(e);
            if (toFallback) pending = Begin(FallbackIndex, null);
            return;
        }
        pending = null;
        SwitchTo(p.Scene);
        if (p.Operation is { } done) { done.Progress = 1f; done.IsDone = true; }
    }

    void SwitchTo(Scene next)
    {
        WorkCount++;
        var old = ActiveScene;
        engine.NotifySceneUnloading(old);
        DestroyRoots(old);
        old.IsLoaded = false;
        engine.Routines.StopSceneRoutines(old);
        ActiveScene = next;
        next.IsLoaded = true;
        GameObject.ActivateTrees(next.roots.ToArray());   // a copy: hooks may add roots as they run
        engine.NotifySceneLoaded(next);
        SceneLoaded?.Invoke(next);
    }

    void DestroyRoots(Scene scene)
    {
        var roots = scene.roots.ToArray();
        foreach (var r in roots) engine.Destruction.DestroyNow(r);
        scene.roots.Clear();
    }

    internal void KeepAlive(GameObject root)
    {
        if (root.Scene == keepAlive || root.isAsset) return;
        MoveToScene(root, keepAlive);
    }

    internal void MoveToScene(GameObject go, Scene? scene)
    {
        if (go.Transform.Parent is null)
        {
            go.Scene?.RemoveRoot(go);
            scene?.AddRoot(go);
        }
        SetSceneDeep(go, scene);
    }

    static void SetSceneDeep(GameObject go, Scene? scene)
    {
        go.scene = scene;
        foreach (var c in go.Transform.children) SetSceneDeep(c.GameObject, scene);
    }

    // ---- look-ups: active objects of the active and the keep-alive scene, depth first ----

    public GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var s in Loaded())
                foreach (var r in s.roots)
                    if (r.activeInHierarchy && r.Name == parts[0])
                    {
                        var t = parts.Length == 1 ? r.Transform : r.Transform.Find(parts[1]);
                        if (t is not null && t.GameObject.activeInHierarchy) return t.GameObject;
                    }
            return null;
        }
        return Named(ActiveScene, name, byTag: false) ?? Named(keepAlive, name, byTag: false);
    }

    public GameObject? FindWithTag(string tag) => Named(ActiveScene, tag, byTag: true) ?? Named(keepAlive, tag, byTag: true);

    // depth-first over active objects without closures or iterators: game code looks objects up in play
    static GameObject? Named(Scene s, string value, bool byTag)
    {
        for (int i = 0; i < s.roots.Count; i++)
            if (Named(s.roots[i], value, byTag) is { } found) return found;
        return null;
    }

    static GameObject? Named(GameObject go, string value, bool byTag)
    {
        if (!go.activeInHierarchy || go.destroyed) return null;
        if ((byTag ? go.Tag : go.Name) == value) return go;
        var ch = go.Transform.children;
        for (int i = 0; i < ch.Count; i++)
            if (Named(ch[i].GameObject, value, byTag) is { } found) return found;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindAllWithTag(tag, list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the active objects tagged so, without garbage.</summary>
    public void FindAllWithTag(string tag, List<GameObject> into)
    {
        into.Clear();
        CollectTagged(ActiveScene, tag, into);
        CollectTagged(keepAlive, tag, into);
    }

    static void CollectTagged(Scene s, string tag, List<GameObject> into)
    {
        for (int i = 0; i < s.roots.Count; i++) CollectTagged(s.roots[i], tag, into);
    }

    static void CollectTagged(GameObject go, string tag, List<GameObject> into)
    {
        if (!go.activeInHierarchy || go.destroyed) return;
        if (go.Tag == tag) into.Add(go);
        var ch = go.Transform.children;
        for (int i = 0; i < ch.Count; i++) CollectTagged(ch[i].GameObject, tag, into);
    }

    public T? FindSceneComponent<T>() where T : class => WithComponent<T>(ActiveScene) ?? WithComponent<T>(keepAlive);

    static T? WithComponent<T>(Scene s) where T : class
    {
        for (int i = 0; i < s.roots.Count; i++)
            if (WithComponent<T>(s.roots[i]) is { } found) return found;
        return null;
    }

    static T? WithComponent<T>(GameObject go) where T : class
    {
        if (!go.activeInHierarchy || go.destroyed) return null;
        if (go.GetComponent<T>() is { } c) return c;
        var ch = go.Transform.children;
        for (int i = 0; i < ch.Count; i++)
            if (WithComponent<T>(ch[i].GameObject) is { } found) return found;
        return null;
    }

    public void FindSceneComponents<T>(List<T> into) where T : class
    {
        Collect(ActiveScene, into);
        Collect(keepAlive, into);
    }

    static void Collect<T>(Scene s, List<T> into) where T : class
    {
        for (int i = 0; i < s.roots.Count; i++) Collect(s.roots[i], into);
    }

    static void Collect<T>(GameObject go, List<T> into) where T : class
    {
        if (!go.activeInHierarchy || go.destroyed) return;
        go.GetComponents(into);
        var ch = go.Transform.children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i].GameObject, into);
    }

    /// <summary>Every object of the active and the keep-alive scene, active or not, for tools and tests.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        foreach (var s in Loaded())
            for (int i = s.roots.Count - 1; i >= 0; i--) stack.Push(s.roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.GameObject;
            for (int i = t.children.Count - 1; i >= 0; i--) stack.Push(t.children[i]);
        }
    }

    IEnumerable<Scene> Loaded() { yield return ActiveScene; yield return keepAlive; }

}

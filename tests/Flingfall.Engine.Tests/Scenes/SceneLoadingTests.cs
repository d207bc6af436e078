/*
 * Drives scene switches through the static SceneManager and checks when they take effect, what an
 * unknown or failing scene leads to, and which objects survive. Tests register builders in the
 * engine's catalog, where the order of adding gives the build index, and make the first one active
 * with LoadNow. Later loads take effect as frames are run, so the tests step the engine by hand. A
 * builder is either a callback or an ISceneSource that yields its progress, which gives a
 * background load places to pause.
 */
namespace Flingfall.Engine.Tests.Scenes;

public class SceneLoadingTests
{
    sealed class Counter : Behaviour
    {
        public int updates;
        protected override void Update() => updates++;
    }

    /// <summary>
    /// Registers Start, Menu and Big as build indexes 0, 1 and 2 and makes Start active. The order
    /// matters: tests expect Menu at index 1 and a count of three.
    /// </summary>
    static Engine WithScenes(int objectsInBig = 2000)
    {
        var e = TestEngine.Create();
        e.Scenes.Catalog.Add("Start", s => new GameObject(e, "start object", s).AddComponent<Counter>());
        e.Scenes.Catalog.Add("Menu", s => new GameObject(e, "menu object", s));
        e.Scenes.Catalog.Add("Big", new BigScene(objectsInBig));
        e.Scenes.LoadNow(0);
        return e;
    }

    sealed class BigScene(int count) : ISceneSource
    {
        public IEnumerable<float> Build(Engine engine, Scene scene)
        {
            for (int i = 0; i < count; i++)
            {
                var go = new GameObject(engine, $"o{i}", scene);
                go.AddComponent<Counter>();
                // With 2000 objects this holds for 0, 50 and so on up to 1950: 40 pauses with
                // progress from 0 to 0.975, before the closing 1.
                if (i % 50 == 0)
                {
                    Thread.Sleep(1);   // make the build long enough to span frames
                    yield return (float)i / count;
                }
            }
            yield return 1f;
        }
    }

    [Fact]
    public void Loading_by_name_or_index_switches_at_the_end_of_the_frame()
    {
        using var e = WithScenes();
        Assert.Equal(("Start", 0), (SceneManager.ActiveScene.Name, SceneManager.ActiveScene.BuildIndex));
        var loaded = new List<int>();
        // Subscribed after LoadNow has run, so the list begins with Menu's index 1 and not with
        // Start's 0.
        SceneManager.SceneLoaded += s => loaded.Add(s.BuildIndex);
        SceneManager.LoadScene("Menu");
        Assert.Equal("Start", SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("start object"));
        e.Frames(1);
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
        Assert.Null(GameObject.Find("start object"));
        SceneManager.LoadScene(0);
        e.Frames(1);
        Assert.Equal(new[] { 1, 0 }, loaded);
        Assert.Equal(3, SceneManager.SceneCountInBuildSettings);
    }

    /// <summary>
    /// A null name selects the load by index. Indexes 7 and -1 lie beyond either end of the valid
    /// range 0 to 2.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", 0)]
    [InlineData(null, 7)]
    [InlineData(null, -1)]
    public void A_scene_not_in_the_build_is_logged_and_the_menu_loads_instead(string? name, int index)
    {
        using var e = WithScenes();
        var errors = new List<string>();
        void Take(string level, string message) { if (level == "error") lock (errors) errors.Add(message); }
        // Log.Written is static, so the handler must come off again in the finally block or it
        // would go on collecting from later tests.
        Log.Written += Take;
        try
        {
            if (name is not null) SceneManager.LoadScene(name); else SceneManager.LoadScene(index);
            e.Frames(1);
            Assert.Equal("Menu", SceneManager.ActiveScene.Name);   // build index 1
            // The same missing scene asked for in the background gives an operation that is
            // already done and carries the error; the active scene does not change.
            var op = name is not null ? SceneManager.LoadSceneAsync(name) : SceneManager.LoadSceneAsync(index);
            Assert.True(op.IsDone);                                 // a background load tells its caller instead
            Assert.Contains("no scene", op.Error);
            e.Frames(1);
            Assert.Equal("Menu", SceneManager.ActiveScene.Name);
        }
        finally { Log.Written -= Take; }
        Assert.Contains(errors, m => m.Contains(name ?? $"build index {index}") && m.Contains("going to 'Menu'"));
    }

    [Fact]
    public void A_background_load_reports_rising_progress_while_the_old_scene_runs()
    {
        using var e = WithScenes();
        e.Scenes.BackgroundBudgetMs = 2;
        var old = GameObject.Find("start object")!.GetComponent<Counter>()!;
        var op = SceneManager.LoadSceneAsync("Big");
        var progress = new List<float>();
        int frames = 0;
        // The cap of 2000 frames turns a load that never ends into a failed assertion instead of a
        // hang.
        while (!op.IsDone && frames++ < 2000)
        {
            e.RunFrame(TestEngine.Frame);
            progress.Add(op.Progress);
            if (!op.IsDone) Assert.Equal("Start", SceneManager.ActiveScene.Name);
        }
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.True(progress.Count > 3, $"the load took only {progress.Count} frames");
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] >= progress[i - 1]);
        Assert.Equal(1f, progress[^1]);
        // Progress reaches 1 only in the frame that finishes the load; the frame before it must
        // still show less.
        Assert.True(progress[^2] < 1f);
        Assert.Equal(progress.Count, old.updates);   // the old scene ran every frame, the switch frame too
        Assert.Equal("Big", SceneManager.ActiveScene.Name);
        Assert.Equal(2000, SceneManager.ActiveScene.RootObjects.Count);
    }

    /// <summary>
    /// Its last yield is (steps - 1) / steps, 11/12 for twelve steps, so the load has to finish
    /// because the sequence ends and not because it saw a 1.
    /// </summary>
    sealed class StepScene(int steps, int millisecondsPerStep) : ISceneSource
    {
        public IEnumerable<float> Build(Engine engine, Scene scene)
        {
            for (int i = 0; i < steps; i++)
            {
                new GameObject(engine, $"o{i}", scene);
                if (millisecondsPerStep > 0) Thread.Sleep(millisecondsPerStep);
                yield return (float)i / steps;
            }
        }
    }

    [Fact]
    public void A_headless_background_load_takes_the_same_frames_on_a_busy_machine()
    {
        // a loaded machine makes every build step slower; headless play (bots, tests) must not notice
        int FramesToLoad(int millisecondsPerStep)
        {
            using var e = TestEngine.Create();
            e.Scenes.Catalog.Add("Start", s => new GameObject(e, "start object", s));
            e.Scenes.Catalog.Add("Level", new StepScene(12, millisecondsPerStep));
            e.Scenes.LoadNow(0);
            var op = SceneManager.LoadSceneAsync("Level");
            int frames = 0;
            while (!op.IsDone && frames < 100) { e.RunFrame(TestEngine.Frame); frames++; }
            Assert.True(op.IsDone);
            return frames;
        }
        // Twelve steps of 6 ms add at least about 72 ms of building, yet the number of frames must
        // equal that of the build without sleeps.
        Assert.Equal(FramesToLoad(0), FramesToLoad(6));
    }

    sealed class Keeper : Behaviour
    {
        protected override void Awake() => KeepAcrossScenes(GameObject);
    }

    [Fact]
    public void Kept_objects_survive_scene_loads_and_stay_findable()
    {
        using var e = WithScenes();
        var kept = new GameObject("music");
        kept.AddComponent<Keeper>();
        var counter = kept.AddComponent<Counter>();
        SceneManager.LoadScene("Menu");
        // The first frame still belongs to Start and ends with the switch, the second runs in
        // Menu. A count of 2 shows that the kept object missed neither.
        e.Frames(2);
        Assert.False(kept.IsDestroyed);
        Assert.Same(kept, GameObject.Find("music"));
        Assert.Equal(2, counter.updates);
    }

    [Fact]
    public void A_scene_that_fails_to_build_at_once_gives_way_to_the_menu()
    {
        // With rethrowing off, the builder's exception ends up in ErrorCount instead of coming out
        // of Frames and failing the test.
        using var e = TestEngine.Create(configure: o => o.RethrowHookErrors = false);
        e.Scenes.Catalog.Add("Start", s => new GameObject(e, "start object", s));
        e.Scenes.Catalog.Add("Menu", s => new GameObject(e, "menu object", s));
        // Creates an object before it throws, so the test can see that a half-built scene is
        // cleared away.
        e.Scenes.Catalog.Add("Broken", s => { new GameObject(e, "half", s); throw new ContentException(new[] { new ContentError("x.json", "a", "b", "bad") }); });
        e.Scenes.LoadNow(0);
        SceneManager.LoadScene("Broken");
        e.Frames(2);
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
        Assert.Null(GameObject.Find("half"));
        Assert.Equal(1, e.ErrorCount);
    }

    [Fact]
    public void A_scene_that_fails_to_build_leaves_the_current_scene_running()
    {
        using var e = TestEngine.Create(configure: o => o.RethrowHookErrors = false);
        e.Scenes.Catalog.Add("Start", s => new GameObject(e, "start object", s));
        e.Scenes.Catalog.Add("Broken", s => { new GameObject(e, "half", s); throw new ContentException(new[] { new ContentError("x.json", "a", "b", "bad") }); });
        e.Scenes.LoadNow(0);
        // Unlike a plain load, a failed background load keeps the current scene and reports
        // through the operation's Error.
        var op = SceneManager.LoadSceneAsync("Broken");
        e.Frames(3);
        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        Assert.Equal("Start", SceneManager.ActiveScene.Name);
        Assert.Null(GameObject.Find("half"));
    }
}

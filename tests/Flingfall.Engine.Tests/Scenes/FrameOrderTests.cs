/*
 * Fixes the order and timing of the calls the engine makes in a frame, from creation hooks through
 * physics, updates and drawing to the end of the frame. Recorder and SlotSystem write each call as
 * frame number, name and hook into a list, and sharing one list lets a test compare the exact
 * sequence. That list must be in sink before a Recorder is added, because Awake can run inside
 * AddComponent. Other tests count calls instead, and the second class checks that creation hooks
 * wait until a loaded scene or a clone is complete.
 */
using System.Collections;

namespace Flingfall.Engine.Tests.Scenes;

public class FrameOrderTests
{
    /// <summary>
    /// Hands a test's list to recorders that AddComponent constructs, where no argument can be
    /// passed. Being per thread, it keeps tests on parallel threads out of each other's lists, but
    /// the recorder must be created on the thread that set it.
    /// </summary>
    [ThreadStatic] static List<string>? sink;

    sealed class Recorder : Behaviour
    {
        // taken at construction so the creation hooks already have somewhere to write
        readonly List<string> log = sink!;
        public string id = "a";
        void Add(string what) => log.Add($"{Engine.Time.FrameCount}:{id}.{what}");
        protected override void Awake() => Add("Awake");
        protected override void OnEnable() => Add("OnEnable");
        /// <summary>
        /// The routine runs up to its first yield here, so it logs nothing in the frame of Start.
        /// </summary>
        protected override void Start() { Add("Start"); StartRoutine(Waits()); }
        protected override void FixedUpdate() => Add("FixedUpdate");
        protected override void Update() => Add("Update");
        protected override void LateUpdate() => Add("LateUpdate");
        protected override void OnDisable() => Add("OnDisable");
        protected override void OnDestroy() => Add("OnDestroy");

        /// <summary>
        /// Each yield picks the slot in which the routine goes on. Started in frame 0, it resumes
        /// after Update in frame 1. Physics for that frame is already over, so the wait for a
        /// physics step ends in frame 2, and the wait for the frame's end is met later in that same
        /// frame, after drawing.
        /// </summary>
        IEnumerator Waits()
        {
            yield return null;
            Add("routine:frame");
            yield return WaitPhysicsStep.Instance;
            Add("routine:fixed");
            yield return WaitFrameEnd.Instance;
            Add("routine:endOfFrame");
        }
    }

    sealed class SlotSystem : EngineSystem
    {
        /// <summary>
        /// Starts with a list of its own, so tests that only count steps need no sink; the order
        /// test swaps in the shared one.
        /// </summary>
        public List<string> log = new();
        void Add(string what) => log.Add($"{Engine.Time.FrameCount}:sys.{what}");
        protected internal override void FixedStep(float dt) => Add("FixedStep");
        protected internal override void AfterUpdate() => Add("AfterUpdate");
        protected internal override void EndOfFrame() => Add("EndOfFrame");
    }

    [Fact]
    public void One_frame_runs_every_slot_in_order()
    {
        using var engine = TestEngine.Create();
        var log = sink = new List<string>();
        var sys = engine.GetSystem<SlotSystem>();
        // One list for system and recorder, so that their calls interleave in the order they
        // really happen.
        sys.log = log;
        new GameObject("a").AddComponent<Recorder>();
        // Awake/OnEnable ran at AddComponent, before any frame (frame 0)
        engine.Draw = () => log.Add($"{engine.Time.FrameCount}:draw");
        engine.Frames(4, 0.02f);   // exactly one physics step per frame

        var expected = new[]
        {
            "0:a.Awake", "0:a.OnEnable",
            // frame 0: Start runs before the first FixedUpdate
            "0:a.Start", "0:a.FixedUpdate", "0:sys.FixedStep", "0:a.Update", "0:sys.AfterUpdate", "0:a.LateUpdate", "0:draw", "0:sys.EndOfFrame",
            // frame 1: the routine's "next frame" resumes after Update, before the tween slot
            "1:a.FixedUpdate", "1:sys.FixedStep", "1:a.Update", "1:a.routine:frame", "1:sys.AfterUpdate", "1:a.LateUpdate", "1:draw", "1:sys.EndOfFrame",
            // frame 2: resumes right after the physics step, then again after drawing
            "2:a.FixedUpdate", "2:sys.FixedStep", "2:a.routine:fixed", "2:a.Update", "2:sys.AfterUpdate", "2:a.LateUpdate", "2:draw", "2:a.routine:endOfFrame", "2:sys.EndOfFrame",
            "3:a.FixedUpdate", "3:sys.FixedStep", "3:a.Update", "3:sys.AfterUpdate", "3:a.LateUpdate", "3:draw", "3:sys.EndOfFrame",
        };
        // Comparing the full list also catches a call that is missing, extra or repeated, not just
        // one out of place.
        Assert.Equal(expected, log);
    }

    /// <summary>
    /// A physics step is 0.02 s, so 0.01 is too short for one. 0.3 would make 15 steps; it lies
    /// below the 1/3 s limit on frame time, so the 8 comes from a separate limit on steps.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]     // 0.05 = 2 steps + 0.01 carried over
    [InlineData(0.01f, 0)]
    [InlineData(0.3f, 8)]      // capped: the rest of the backlog is dropped
    public void Fixed_steps_per_frame_follow_the_frame_time(float dt, int steps)
    {
        using var engine = TestEngine.Create();
        var sys = engine.GetSystem<SlotSystem>();
        engine.RunFrame(dt);
        // Matched by ending because entries begin with the frame number and the log also holds the
        // system's other slots.
        Assert.Equal(steps, sys.log.Count(l => l.EndsWith("FixedStep")));
    }

    [Fact]
    public void Frame_time_is_capped_and_scaled_and_time_scale_zero_stops_physics()
    {
        using var engine = TestEngine.Create();
        var sys = engine.GetSystem<SlotSystem>();
        engine.RunFrame(2f);
        // The 2 s frame is cut to 1/3 s for game time, while the unscaled time keeps the full 2 s.
        Assert.Equal(1f / 3f, engine.Time.DeltaTime, 5);
        Assert.Equal(2f, engine.Time.UnscaledDeltaTime);
        engine.Time.TimeScale = 0;
        // Drops the steps logged by the 2 s frame, so whatever is found below was logged at time
        // scale 0.
        sys.log.Clear();
        engine.Frames(10);
        Assert.DoesNotContain(sys.log, l => l.EndsWith("FixedStep"));
        Assert.Equal(0f, engine.Time.DeltaTime);
        Assert.True(engine.Time.UnscaledDeltaTime > 0);
    }

    [Fact]
    public void Inactive_objects_get_no_hooks_until_first_activation()
    {
        using var engine = TestEngine.Create();
        var log = sink = new List<string>();
        var go = new GameObject("a");
        go.SetActive(false);
        go.AddComponent<Recorder>();
        engine.Frames(3);
        Assert.Empty(log);
        go.SetActive(true);
        // Frames 0 to 2 have run, so the count stands at 3, and SetActive calls both hooks itself
        // without waiting for a frame. Start is left for the next frame.
        Assert.Equal(new[] { "3:a.Awake", "3:a.OnEnable" }, log);
        engine.Frames(1);
        Assert.Contains("3:a.Start", log);
        go.SetActive(false);
        // OnDisable is the newest entry right after SetActive, again with no frame in between.
        Assert.Equal("4:a.OnDisable", log[^1]);
        go.SetActive(true);
        Assert.Single(log, l => l.EndsWith(".Awake"));
        Assert.Single(log, l => l.EndsWith(".Start"));
    }

    [Fact]
    public void A_child_of_an_inactive_parent_is_inactive_and_wakes_with_it()
    {
        using var engine = TestEngine.Create();
        var log = sink = new List<string>();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        // Under the inactive parent Awake has not run yet, so the id is set in time for the
        // creation hooks to log it.
        child.AddComponent<Recorder>().id = "c";
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays on; being active in the hierarchy also takes an active
        // parent.
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(new[] { "0:c.Awake", "0:c.OnEnable" }, log);
    }

    /// <summary>
    /// Only counts its hooks; the tests do the enabling and disabling from outside.
    /// </summary>
    sealed class Disabler : Behaviour
    {
        public int starts, updates;
        protected override void Start() => starts++;
        protected override void Update() => updates++;
    }

    [Fact]
    public void A_disabled_component_starts_when_enabled_and_is_skipped_while_disabled()
    {
        using var engine = TestEngine.Create();
        var d = new GameObject("a").AddComponent<Disabler>();
        // Start waits for a frame, so disabling the component right after adding it still holds
        // Start back.
        d.Enabled = false;
        engine.Frames(2);
        Assert.Equal((0, 0), (d.starts, d.updates));
        d.Enabled = true;
        engine.Frames(2);
        // The first enabled frame runs both Start and Update, hence one start and two updates
        // after two frames.
        Assert.Equal((1, 2), (d.starts, d.updates));
        d.Enabled = false;
        engine.Frames(2);
        d.Enabled = true;
        engine.Frames(1);
        // 2 + 1 = 3: the two disabled frames are not made up for, and enabling again does not
        // repeat Start.
        Assert.Equal((1, 3), (d.starts, d.updates));
    }

    sealed class Spawner : Behaviour
    {
        public Disabler? spawned;
        public int updatesWhenSpawned = -1;
        protected override void Update()
        {
            // Spawns once only, so the second frame leaves in place the object the test is
            // watching.
            if (spawned is not null) return;
            spawned = new GameObject("spawned").AddComponent<Disabler>();
            updatesWhenSpawned = spawned.updates;
        }
    }

    [Fact]
    public void An_object_made_during_update_starts_and_updates_from_the_next_frame()
    {
        using var engine = TestEngine.Create();
        var s = new GameObject("s").AddComponent<Spawner>();
        engine.Frames(1);
        Assert.NotNull(s.spawned);
        // Spawned during Update of the first frame, it gets neither Start nor Update in that
        // frame; the second frame gives it both.
        Assert.Equal(0, s.spawned!.starts);
        Assert.Equal(0, s.spawned.updates);
        engine.Frames(1);
        Assert.Equal((1, 1), (s.spawned.starts, s.spawned.updates));
    }
}

public class ActivationOrderTests
{
    /// <summary>
    /// Searches during Awake and keeps what was there at that moment. If Awake ran as soon as the
    /// component was added, objects built later would be missed and the fields would stay null.
    /// </summary>
    sealed class Seeker : Behaviour
    {
        public Marker? foundInScene, foundBelow;
        protected override void Awake()
        {
            foundInScene = FindSceneComponent<Marker>();
            foundBelow = GetComponentInChildren<Marker>();
        }
    }

    sealed class Marker : Behaviour { }

    [Fact]
    public void Creation_hooks_of_a_loaded_scene_find_objects_built_after_them()
    {
        using var engine = TestEngine.Create();
        // The controller is built before the camera on purpose: its Awake can find the Marker only
        // if the hooks are held back until this builder has finished.
        engine.Scenes.Catalog.Add("Level", s =>
        {
            new GameObject(engine, "controller", s).AddComponent<Seeker>();
            new GameObject(engine, "camera", s).AddComponent<Marker>();
        });
        engine.Scenes.LoadNow("Level");
        var seeker = GameObject.Find("controller")!.GetComponent<Seeker>()!;
        Assert.Same(GameObject.Find("camera")!.GetComponent<Marker>(), seeker.foundInScene);
    }

    [Fact]
    public void Creation_hooks_of_a_clone_find_the_clone_s_own_children()
    {
        using var engine = TestEngine.Create();
        // As a template it runs no Awake, so the search happens only in the clone.
        var template = new GameObject(engine, "character", null, asset: true);
        template.AddComponent<Seeker>();
        var bone = new GameObject(engine, "bone", null, asset: true);
        bone.AddComponent<Marker>();
        bone.Transform.AttachInternal(template.Transform);
        var copy = EngineObject.Instantiate(template);
        var seeker = copy.GetComponent<Seeker>()!;
        // Compared with the copy's own bone, so finding the template's Marker would fail as well
        // as finding none.
        Assert.Same(copy.Transform.Find("bone")!.GetComponent<Marker>(), seeker.foundBelow);
    }
}

/*
 * Pins down what Instantiate copies and when Destroy takes effect. Small Behaviour classes serve
 * as probes: Linker carries the references and data whose copies are compared, and DestroyProbe
 * counts the hooks the engine calls on it. A test makes an engine, builds objects that join it,
 * clones or destroys them, and runs frames where the outcome depends on time. Frames last 1/60 s
 * here, which the delay tests count on.
 */
using System.Numerics;

namespace Flingfall.Engine.Tests.Scenes;

public class CloneAndDestroyTests
{
    /// <summary>
    /// Held by Linker as plain data, not as an engine object: a clone must get its own instance
    /// with its own list, or editing one would change the other.
    /// </summary>
    [Serializable]
    public sealed class Settings { public float speed = 1; public List<int> steps = new(); }

    sealed class Linker : Behaviour
    {
        public GameObject? inside;
        public Transform? insideTransform;
        public Linker? sibling;
        public GameObject? outside;
        public GameObject[] many = Array.Empty<GameObject>();
        public Settings settings = new();
        /// <summary>
        /// Left out of the copy, so a clone starts at 0 and its own Awake makes it 1. Copied from
        /// the original, which has already woken, it would end at 2.
        /// </summary>
        [NotDataField] public int awakes;
        /// <summary>
        /// Private, and the public property in front of it does not make it data: the 42 set on the
        /// original must not reach the clone.
        /// </summary>
        int notData = 5;
        public int NotData { get => notData; set => notData = value; }
        protected override void Awake() => awakes++;
    }

    [Fact]
    public void Clone_remaps_references_inside_the_copy_and_keeps_those_outside()
    {
        using var engine = TestEngine.Create();
        var outside = new GameObject("outside");
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var a = root.AddComponent<Linker>();
        var b = child.AddComponent<Linker>();
        a.inside = child; a.insideTransform = child.Transform; a.sibling = b; a.outside = outside;
        // Mixes a child, an outsider and the root itself, so the elements have to be remapped one
        // by one: child and root become their copies, outside stays.
        a.many = new[] { child, outside, root };
        a.settings.speed = 7; a.settings.steps.Add(3);
        a.NotData = 42;

        var copy = EngineObject.Instantiate(root, new Vector3(10, 0, 0), Quaternion.Identity);
        var ca = copy.GetComponent<Linker>()!;
        var cchild = copy.Transform.Find("child")!.GameObject;
        Assert.Same(cchild, ca.inside);
        Assert.Same(cchild.Transform, ca.insideTransform);
        Assert.Same(cchild.GetComponent<Linker>(), ca.sibling);
        Assert.Same(outside, ca.outside);
        Assert.Equal(new[] { cchild, outside, copy }, ca.many);
        Assert.NotSame(a.settings, ca.settings);
        Assert.Equal(7, ca.settings.speed);
        Assert.NotSame(a.settings.steps, ca.settings.steps);
        Assert.Equal(new[] { 3 }, ca.settings.steps);
        Assert.Equal(5, ca.NotData);      // not data: a fresh component's value
        Assert.Equal(1, ca.awakes);
        // The root is placed at (10, 0, 0) and the child keeps its local (0, 1, 0), which adds up
        // to (10, 1, 0).
        Assert.Equal(new Vector3(10, 1, 0), cchild.Transform.Position);
    }

    [Fact]
    public void Cloning_a_component_returns_the_matching_component_of_the_copy()
    {
        using var engine = TestEngine.Create();
        var root = new GameObject("root");
        var l = root.AddComponent<Linker>();
        var parent = new GameObject("parent");
        // Given a component, Instantiate clones the object it sits on, puts the copy under the
        // parent and returns the copy's Linker.
        var copy = EngineObject.Instantiate(l, parent.Transform);
        Assert.NotSame(l, copy);
        Assert.Same(parent.Transform, copy.Transform.Parent);
    }

    [Fact]
    public void Templates_are_never_active_and_their_clones_are()
    {
        using var engine = TestEngine.Create();
        // The asset flag makes this a template: on an ordinary active object AddComponent would
        // have called Awake at once.
        var template = new GameObject(engine, "tpl", null, asset: true);
        var l = template.AddComponent<Linker>();
        engine.Frames(2);
        Assert.Equal(0, l.awakes);
        Assert.False(template.ActiveInHierarchy);
        var clone = EngineObject.Instantiate(template);
        Assert.True(clone.ActiveInHierarchy);
        // No frame has run since Instantiate, so Awake must have been called within it.
        Assert.Equal(1, clone.GetComponent<Linker>()!.awakes);
        Assert.Contains(clone, engine.Scenes.ActiveScene.RootObjects);
    }

    sealed class DestroyProbe : Behaviour
    {
        public int destroyedCalls, updates;
        protected override void Update() => updates++;
        protected override void OnDestroy() => destroyedCalls++;
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_after_a_delay_or_at_once()
    {
        using var engine = TestEngine.Create();
        var a = new GameObject("a").AddComponent<DestroyProbe>();
        var b = new GameObject("b").AddComponent<DestroyProbe>();
        var c = new GameObject("c").AddComponent<DestroyProbe>();
        engine.Frames(1);

        EngineObject.Destroy(a.GameObject);
        Assert.False(a.IsDestroyed);                 // still there for the rest of the frame
        Assert.NotNull(GameObject.Find("a"));
        engine.Frames(1);
        Assert.True(a.GameObject.IsDestroyed);
        Assert.True(a.IsDestroyed);
        Assert.Equal(1, a.destroyedCalls);
        Assert.Null(GameObject.Find("a"));

        EngineObject.Destroy(b.GameObject, 0.5f);
        engine.Frames(29);                           // 29/60 s < 0.5 s
        Assert.False(b.IsDestroyed);
        // Now 31/60 s, about 0.517 s, have passed. Stopping at 30 frames would land right on 0.5 s
        // and hang on rounding.
        engine.Frames(2);
        Assert.True(b.IsDestroyed);

        // No frame follows before the checks: the flag is set and OnDestroy has run by the time
        // the call returns.
        EngineObject.DestroyImmediate(c.GameObject);
        Assert.True(c.IsDestroyed);
        Assert.Equal(1, c.destroyedCalls);
        EngineObject.Destroy(c.GameObject);          // destroying twice is harmless
        // Gives a second, deferred destruction the chance to run, so that a repeated OnDestroy
        // would show in the count.
        engine.Frames(1);
        Assert.Equal(1, c.destroyedCalls);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_a_component_alone_leaves_the_object()
    {
        using var engine = TestEngine.Create();
        var p = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(p.Transform);
        var probe = child.AddComponent<DestroyProbe>();
        var own = p.AddComponent<DestroyProbe>();
        EngineObject.Destroy(own);
        engine.Frames(1);
        Assert.True(own.IsDestroyed);
        Assert.False(p.IsDestroyed);
        Assert.Null(p.GetComponent<DestroyProbe>());
        EngineObject.DestroyImmediate(p);
        Assert.True(child.IsDestroyed);
        Assert.Equal(1, probe.destroyedCalls);
        engine.Frames(1);
        // The single update comes from the first frame, before the destruction; the frame after it
        // adds none.
        Assert.Equal(1, probe.updates);
    }

    [Fact]
    public void Destroying_a_family_of_objects_when_their_time_is_up_makes_no_garbage()
    {
        using var engine = TestEngine.Create();
        // Children and a component with an OnDestroy hook make the measured destruction cover the
        // hierarchy walk and the hook call as well.
        GameObject Family()
        {
            var root = new GameObject("effect");
            root.AddComponent<DestroyProbe>();
            for (int i = 0; i < 3; i++) new GameObject("part").Transform.SetParent(root.Transform);
            return root;
        }
        // warm up the code path, then make the objects beforehand and measure only their destruction
        EngineObject.Destroy(Family(), 0.5f);
        // 40/60 s is about 0.67 s, past the 0.5 s delay, so a destruction really happens during
        // the warm-up.
        engine.Frames(40);
        var effects = new[] { Family(), Family() };
        foreach (var e in effects) EngineObject.Destroy(e, 0.5f);
        // 20/60 s leaves both delays still running; the 20 measured frames take them to about 0.67
        // s, so both families expire inside the measurement.
        engine.Frames(20);
        // One round only, since a second would find nothing left to destroy.
        long bytes = Allocations.Fewest(() => engine.Frames(20), rounds: 1);
        Assert.All(effects, e => Assert.True(e.IsDestroyed));
        Assert.Equal(0, bytes);
    }
}

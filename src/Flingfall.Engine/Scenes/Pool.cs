using System.Numerics;

namespace Flingfall.Engine;

/// <summary>
/// Copies of templates used again instead of made new (an endless course spawns and clears rows all the
/// time): a copy given back is switched off and kept; taking one of the same template switches a kept copy on
/// again where it is wanted, as the template has it (its pose, its own scale, which of its objects and
/// components are on), and tells its <see cref="ITakenAgain"/> components. Only when none is kept is a new
/// copy made. A scene change lets the kept copies go with the scene.
/// </summary>
public static class Pool
{
    /// <summary>A copy of <paramref name="template"/> at the pose (world space), under <paramref name="parent"/>.</summary>
    public static GameObject Take(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Engine.Require().GetSystem<PoolSystem>().Take(template, position, rotation, parent);

    /// <summary>
    /// Makes copies until <paramref name="count"/> of the template exist (taken or kept), kept under
    /// <paramref name="parent"/>: done as a scene starts, taking them in play makes no garbage.
    /// </summary>
    public static void Prepare(GameObject template, int count, Transform? parent = null) =>
        Engine.Require().GetSystem<PoolSystem>().Prepare(template, count, parent);

    /// <summary>
    /// Switches a copy off at once and keeps it; one the pool did not make is destroyed instead, at the end of
    /// the frame or, <paramref name="now"/>, at once. Giving back twice is harmless.
    /// </summary>
    public static void GiveBack(GameObject copy, bool now = false) => Engine.Require().GetSystem<PoolSystem>().GiveBack(copy, now);
}

/// <summary>A component of a pooled copy that sets itself back to its start when the copy is taken again.</summary>
public interface ITakenAgain
{
    void OnTakenAgain();
}

internal sealed class PoolSystem : EngineSystem
{
    sealed class Copy
    {
        public required GameObject Template;
        public required GameObject Object;
        public bool Kept;
        // what the template has on, side by side with the copy's own objects and components
        public required GameObject[] Objects;
        public required bool[] ObjectsOn;
        public required Behaviour[] Behaviours;
        public required bool[] BehavioursOn;
        public required ITakenAgain[] Resets;
    }

    readonly Dictionary<GameObject, Stack<Copy>> kept = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<GameObject, Copy> copies = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<GameObject, int> made = new(ReferenceEqualityComparer.Instance);

    public void Prepare(GameObject template, int count, Transform? parent)
    {
        for (int n = made.GetValueOrDefault(template); n < count; n++)
        {
            var go = Make(template, Vector3.Zero, Quaternion.Identity, parent);
            WakeHidden(go.Transform);
            GiveBack(go, now: true);
        }
    }

    // parts a copy switches off as it is made (the kinds of a collectable not picked) would wake, and build
    // their bodies, only when first switched on in play: each is switched on and off once as it is prepared
    static void WakeHidden(Transform t)
    {
        var go = t.GameObject;
        bool hidden = !go.ActiveSelf;
        if (hidden) go.SetActive(true);
        for (int i = 0; i < t.ChildCount; i++) WakeHidden(t.GetChild(i));
        if (hidden) go.SetActive(false);
    }

    GameObject Make(GameObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var go = EngineObject.Instantiate(template, position, rotation, parent);
        copies[go] = Describe(template, go);
        made[template] = made.GetValueOrDefault(template) + 1;
        // room to keep every copy made, so giving one back makes no garbage
        if (!kept.TryGetValue(template, out var stack)) kept[template] = stack = new Stack<Copy>();
        stack.EnsureCapacity(made[template]);
        return go;
    }

    public GameObject Take(GameObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (kept.TryGetValue(template, out var stack))
            while (stack.Count > 0)
            {
                var c = stack.Pop();
                if (c.Object.IsDestroyed) { copies.Remove(c.Object); made[template]--; continue; }
                Restore(c, position, rotation, parent);
                return c.Object;
            }
        return Make(template, position, rotation, parent);
    }

    public void GiveBack(GameObject go, bool now)
    {
        if (go.IsDestroyed) return;
        if (!copies.TryGetValue(go, out var c))
        {
            if (now) EngineObject.DestroyImmediate(go);
            else EngineObject.Destroy(go);
            return;
        }
        if (c.Kept) return;
        c.Kept = true;
        go.SetActive(false);
        if (!kept.TryGetValue(c.Template, out var stack)) kept[c.Template] = stack = new Stack<Copy>();
        stack.Push(c);
    }

    static void Restore(Copy c, Vector3 position, Quaternion rotation, Transform? parent)
    {
        c.Kept = false;
        var t = c.Object.Transform;
        if (t.Parent != parent) t.SetParent(parent, worldPositionStays: false);
        t.LocalScale = c.Template.Transform.LocalScale;
        t.SetPositionAndRotation(position, rotation);
        for (int i = 1; i < c.Objects.Length; i++) c.Objects[i].SetActive(c.ObjectsOn[i]);
        for (int i = 0; i < c.Behaviours.Length; i++) c.Behaviours[i].Enabled = c.BehavioursOn[i];
        c.Object.SetActive(c.ObjectsOn[0]);
        for (int i = 0; i < c.Resets.Length; i++) c.Resets[i].OnTakenAgain();
    }

    // a copy's objects and components come in the template's order: what is on in the template is matched by index
    static Copy Describe(GameObject template, GameObject go)
    {
        var objects = new List<GameObject>();
        Walk(go.Transform, objects);
        var templateObjects = new List<GameObject>();
        Walk(template.Transform, templateObjects);
        var behaviours = new List<Behaviour>();
        go.GetComponentsInChildren(behaviours, includeInactive: true);
        var templateBehaviours = new List<Behaviour>();
        template.GetComponentsInChildren(templateBehaviours, includeInactive: true);
        var resets = new List<ITakenAgain>();
        go.GetComponentsInChildren(resets, includeInactive: true);
        bool same = objects.Count == templateObjects.Count && behaviours.Count == templateBehaviours.Count;
        return new Copy
        {
            Template = template,
            Object = go,
            Objects = objects.ToArray(),
            ObjectsOn = objects.Select((o, i) => same ? templateObjects[i].ActiveSelf : o.ActiveSelf).ToArray(),
            Behaviours = behaviours.ToArray(),
            BehavioursOn = behaviours.Select((b, i) => same ? templateBehaviours[i].Enabled : b.Enabled).ToArray(),
            Resets = resets.ToArray(),
        };
    }

    static void Walk(Transform t, List<GameObject> into)
    {
        into.Add(t.GameObject);
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), into);
    }

    protected internal override void OnSceneUnloading(Scene scene)
    {
        kept.Clear();
        copies.Clear();
        made.Clear();
    }
}

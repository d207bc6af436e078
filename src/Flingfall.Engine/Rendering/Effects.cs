using System.Numerics;

namespace Flingfall.Engine;

/// <summary>
/// Short-lived effects (a burst of sparks at a landing, a teleport flash) played from a template without
/// making a new copy each time: a copy whose time is up is switched off and kept, and the next play of the
/// same template switches it on again where it is wanted, so its particle systems start over. A copy is
/// only made when every earlier one is still showing; a scene change lets them all go with the scene.
/// </summary>
public static class Effects
{
    /// <summary>
    /// Shows the template at the pose for <paramref name="seconds"/> of game time and returns the copy
    /// shown (its own scale starts as the template's; it goes back to the pool when the time is up).
    /// </summary>
    public static GameObject Play(GameObject template, Vector3 position, Quaternion rotation, float seconds) =>
        Engine.Require().GetSystem<EffectPool>().Play(template, position, rotation, seconds);

    /// <summary>
    /// Makes copies now (as a scene starts) until <paramref name="count"/> exist, so plays make no garbage
    /// while no more than that many show at once.
    /// </summary>
    public static void Prepare(GameObject template, int count = 1) => Engine.Require().GetSystem<EffectPool>().Prepare(template, count);
}

/// <summary>The copies behind <see cref="Effects"/>, per template, each with the game time it is due back.</summary>
internal sealed class EffectPool : EngineSystem
{
    sealed class Copy
    {
        public required GameObject Object;
        public float Until;
        public bool Showing;
    }

    readonly Dictionary<GameObject, List<Copy>> byTemplate = new(ReferenceEqualityComparer.Instance);
    readonly List<Copy> showing = new();

    public GameObject Play(GameObject template, Vector3 position, Quaternion rotation, float seconds)
    {
        float now = Engine.Time.GameTime;
        if (!byTemplate.TryGetValue(template, out var copies)) byTemplate[template] = copies = new List<Copy>();
        Copy? copy = null;
        for (int i = 0; i < copies.Count; i++)
        {
            var c = copies[i];
            if (c.Object.IsDestroyed) { copies.RemoveAt(i--); continue; }
            if (!c.Showing) { copy = c; break; }
        }
        if (copy is null)
        {
            copy = new Copy { Object = EngineObject.Instantiate(template, position, rotation) };
            copies.Add(copy);
        }
        else
        {
            var t = copy.Object.Transform;
            t.SetPositionAndRotation(position, rotation);
            t.LocalScale = template.Transform.LocalScale;
            copy.Object.SetActive(true);
        }
        copy.Until = now + seconds;
        if (!copy.Showing) { copy.Showing = true; showing.Add(copy); }
        return copy.Object;
    }

    public void Prepare(GameObject template, int count)
    {
        if (!byTemplate.TryGetValue(template, out var copies)) byTemplate[template] = copies = new List<Copy>(count);
        while (copies.Count < count)
        {
            var copy = new Copy { Object = EngineObject.Instantiate(template) };
            copy.Object.SetActive(false);
            copies.Add(copy);
        }
    }

    protected internal override void AfterUpdate()
    {
        float now = Engine.Time.GameTime;
        for (int i = showing.Count - 1; i >= 0; i--)
        {
            var c = showing[i];
            if (!c.Object.IsDestroyed && now < c.Until) continue;
            c.Showing = false;
            if (!c.Object.IsDestroyed) c.Object.SetActive(false);
            showing.RemoveAt(i);
        }
    }

    protected internal override void OnSceneUnloading(Scene scene)
    {
        byTemplate.Clear();
        showing.Clear();
    }
}

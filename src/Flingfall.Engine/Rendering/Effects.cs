using System.Numerics;

namespace Flingfall.Engine;

/// <summary>
/// Short-lived effects (a burst of sparks at a landing, a teleport flash) played from a template without
/// making a new copy each time: copies come from the <see cref="Pool"/> and go back to it when their time is
/// up, so the next play of the same template switches one on again where it is wanted and its particle
/// systems start over. A copy is only made when every earlier one is still showing; a scene change lets
/// them all go with the scene.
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

/// <summary>The effects showing, each with the game time it goes back to the <see cref="Pool"/>.</summary>
internal sealed class EffectPool : EngineSystem
{
    readonly List<(GameObject Copy, float Until)> showing = new();

    public GameObject Play(GameObject template, Vector3 position, Quaternion rotation, float seconds)
    {
        var copy = Pool.Take(template, position, rotation);
        showing.Add((copy, Engine.Time.GameTime + seconds));
        return copy;
    }

    public void Prepare(GameObject template, int count) => Pool.Prepare(template, count);

    protected internal override void AfterUpdate()
    {
        float now = Engine.Time.GameTime;
        for (int i = showing.Count - 1; i >= 0; i--)
        {
            var (copy, until) = showing[i];
            if (!copy.IsDestroyed && now < until) continue;
            Pool.GiveBack(copy, now: true);
            showing.RemoveAt(i);
        }
    }

    protected internal override void OnSceneUnloading(Scene scene) => showing.Clear();
}

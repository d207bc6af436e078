using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The level's stones as a bot sees them: every target, checkpoint and finish, by its outermost tagged
/// object (a stone's origin is its top). Collected once per scene, since the search allocates and a bot
/// holding its pull asks every frame.
/// </summary>
sealed class StoneFinder
{
    static readonly string[] TargetTags = { "TargetObject", "Checkpoint", "Win" };
    readonly List<GameObject> stones = new(64);
    readonly List<GameObject> tagged = new(64);   // the search's own list: a level start in play makes no garbage
    Scene? stonesOf;

    /// <summary>The nearest live stone whose top lies more than <paramref name="clearance"/> ahead of <paramref name="x"/>.</summary>
    public GameObject? NextAhead(float x, float clearance)
    {
        var scene = SceneManager.ActiveScene;
        if (!ReferenceEquals(scene, stonesOf))
        {
            stones.Clear();
            foreach (var tag in TargetTags)
            {
                GameObject.FindGameObjectsWithTag(tag, tagged);
                foreach (var go in tagged)
                {
                    var top = go;
                    while (top.Transform.Parent is { } p && Array.IndexOf(TargetTags, p.GameObject.Tag) >= 0) top = p.GameObject;
                    if (!stones.Contains(top)) stones.Add(top);
                }
            }
            stonesOf = scene;
        }
        GameObject? best = null;
        foreach (var go in stones)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var pos = go.Transform.Position;
            if (pos.X <= x + clearance) continue;
            if (best is null || pos.X < best.Transform.Position.X) best = go;
        }
        return best;
    }
}

using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// A level-building tool: lays gems along every path of the scene, one every <see cref="rate"/> units.
/// Every <see cref="separator"/>-th gem of a path hangs under the loader and shows in play; the rest go
/// under "BonusGems", which the level controller hides when the level starts. It runs while a level is
/// built (the level tool calls it and saves what it made into the scene file); in play it does nothing.
/// </summary>
public sealed class GemsLoader : Behaviour, IContentRules
{
    public GameObject? gemTemplate;
    public float rate = 0.01f;
    public float zPos;
    public int separator = 5;

    public const string BonusGemsName = "BonusGems";
    /// <summary>More gems than this from one run is a mistake in the rate, not a level.</summary>
    public const int MaxGems = 20000;

    /// <summary>Lays the gems; returns how many. Refuses (0) without a template or with a rate that is not above 0.</summary>
    public int Generate()
    {
        if (gemTemplate is null || !(rate > 0)) return 0;
        var bonus = new GameObject(BonusGemsName);
        bonus.Transform.SetParent(Transform, false);
        bonus.Transform.LocalPosition = Vector3.Zero;
        var rotation = gemTemplate.Transform.Rotation;
        int made = 0;
        foreach (var path in FindSceneComponents<SplinePath>())
        {
            if (path.GameObject.Scene != GameObject.Scene) continue;
            float length = path.Length;
            int a = 1;
            // by index, so a long path does not drift from summing the rate
            for (int i = 0; made < MaxGems; i++)
            {
                float d = i * rate;
                if (d > length) break;
                var p = path.GetPointAtDistance(d);
                var gem = Instantiate(gemTemplate, new Vector3(p.X, p.Y, zPos), rotation);
                gem.Name = path.Name + " " + a;
                var parent = separator != 0 && a % separator == 0 ? Transform : bonus.Transform;
                gem.Transform.SetParent(parent, worldPositionStays: true);
                a++;
                made++;
            }
        }
        return made;
    }

    /// <summary>Destroys everything under the loader at once (the last child first, so one run empties it).</summary>
    public void Clear()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--) DestroyImmediate(Transform.GetChild(i).GameObject);
    }

    public void CheckContent(ContentFaults faults)
    {
        if (gemTemplate is null) faults.Add(nameof(gemTemplate), "the loader needs the gem it lays");
        if (!(rate > 0)) faults.Add(nameof(rate), $"must be above 0, is {rate}");
        faults.Within(nameof(separator), separator, 0, MaxGems);
    }
}

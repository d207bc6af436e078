using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The spawner's one collectable template holds every kind as a child; on creation this keeps one child,
/// picked by the weights (in child order), and removes the others.
/// </summary>
public sealed class RandomPowerUp : Behaviour
{
    public List<float> weights = new();

    protected override void Awake()
    {
        int count = Transform.ChildCount;
        if (count == 0) return;
        float total = 0;
        for (int i = 0; i < count; i++) total += Weight(i);
        float pick = GameRandom.Range(0f, total);
        int keep = count - 1;
        for (int i = 0; i < count; i++)
        {
            pick -= Weight(i);
            if (pick < 0) { keep = i; break; }
        }
        for (int i = count - 1; i >= 0; i--)
            if (i != keep) DestroyImmediate(Transform.GetChild(i).GameObject);
    }

    float Weight(int i) => i < weights.Count ? MathF.Max(0, weights[i]) : 1f;
}

using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The spawner's one collectable template holds every kind as a child; on creation this keeps one child,
/// picked by the weights (in child order), and switches the others off. A copy taken again from the pool
/// picks anew, as a new one would.
/// </summary>
public sealed class RandomPowerUp : Behaviour, ITakenAgain
{
    public List<float> weights = new();

    protected override void Awake() => Pick();

    public void OnTakenAgain() => Pick();

    void Pick()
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
        for (int i = count - 1; i >= 0; i--) Transform.GetChild(i).GameObject.SetActive(i == keep);
    }

    float Weight(int i) => i < weights.Count ? MathF.Max(0, weights[i]) : 1f;
}

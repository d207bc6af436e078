/*
 * Measures what a frame costs with 1,000 objects whose Update does very little, so that the
 * engine's own work per object shows in the result.
 */
using System.Numerics;
using Flingfall.Engine;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Bench;

/// <summary>The bare frame loop: 1,000 objects, each with a behaviour that moves it every frame.</summary>
public static class FrameLoopBench
{
    sealed class Mover : Behaviour
    {
        float phase;
        protected override void Update()
        {
            phase += Time.DeltaTime;
            Transform.LocalPosition = new Vector3(MathF.Sin(phase), 0, 0);
        }
    }

    public static void Run()
    {
        Log.Quiet = true;
        using var engine = new GameEngine(new EngineOptions { InMemorySettings = true, Seed = 1 });
        // GameObject takes no engine argument, so the engine is made first and the objects are in
        // place before warm-up.
        for (int i = 0; i < 1000; i++) new GameObject($"o{i}").AddComponent<Mover>();
        var r = Measure.Run(() => engine.RunFrame(1f / 60f), warmup: 2000, runs: 5000);
        Measure.Print("frame loop, 1000 objects with Update", r);
    }
}

namespace Flingfall.Engine.Tests;

/// <summary>A headless engine of its own for one test, with hook errors surfacing as failures.</summary>
public static class TestEngine
{
    public const float Frame = 1f / 60f;

    public static Engine Create(int seed = 1, Action<EngineOptions>? configure = null)
    {
        Log.Quiet = true;
        var options = new EngineOptions { InMemorySettings = true, Seed = seed, RethrowHookErrors = true };
        configure?.Invoke(options);
        return new Engine(options);
    }

    public static void Frames(this Engine engine, int count, float dt = Frame)
    {
        for (int i = 0; i < count; i++) engine.RunFrame(dt);
    }
}

using System.Runtime.CompilerServices;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game;

/// <summary>
/// A scene service's static Instance, kept per running engine so parallel headless engines (tests, bots)
/// never see each other's controllers.
/// </summary>
public sealed class EngineLocal<T> where T : class
{
    readonly ConditionalWeakTable<GameEngine, T> values = new();

    public T? Value
    {
        get => GameEngine.Current is { } e && values.TryGetValue(e, out var v) ? v : null;
        set
        {
            if (GameEngine.Current is not { } e) return;
            if (value is null) values.Remove(e);
            else values.AddOrUpdate(e, value);
        }
    }
}

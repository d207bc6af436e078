using System.Numerics;
using Flingfall.Engine;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game.Tests.LevelObjects;

/// <summary>An empty scene in a headless engine of its own, for level objects built by code.</summary>
public sealed class ObstacleStage
{
    public readonly GameEngine Engine;

    public ObstacleStage(int seed = 1)
    {
        Engine = GameTestKit.CreateWithoutBuild(seed);
        Engine.AddScene("Stage", _ => { });
        Engine.MakeCurrent();
        Engine.Scenes.LoadNow(0);
    }

    public float Now => Engine.Time.GameTime;

    public static GameObject Point(string name, Vector3 at) => new(name) { Transform = { Position = at } };

    /// <summary>A <see cref="MovingObject"/> standing on its first way point.</summary>
    public MovingObject Mover(float moveTime, bool pingPong, params Vector3[] points)
    {
        var go = new GameObject("Mover");
        go.Transform.Position = points[0];
        var m = go.AddComponent<MovingObject>();
        m.moveTime = moveTime;
        m.movePingPong = pingPong;
        for (int i = 0; i < points.Length; i++) m.movePointsList.Add(Point("P" + i, points[i]));
        return m;
    }

    /// <summary>Runs frames, calling <paramref name="each"/> after every one, until <paramref name="seconds"/> have passed.</summary>
    public void Run(float seconds, Action? each = null)
    {
        int n = (int)MathF.Ceiling(seconds / GameTestKit.Frame - 1e-4f);
        for (int i = 0; i < n; i++)
        {
            Engine.RunFrame(GameTestKit.Frame);
            each?.Invoke();
        }
    }
}

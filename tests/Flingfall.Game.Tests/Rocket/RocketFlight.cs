using System.Numerics;
using Flingfall.Engine;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game.Tests.Rocket;

/// <summary>The rocket scene in a headless engine of its own, with scripted input and handles on its parts.</summary>
sealed class RocketFlight : IDisposable
{
    public readonly GameEngine Engine;
    public readonly ScriptedInput Input = new();
    public ShipController Ship { get; private set; } = null!;
    public Rigidbody Body { get; private set; } = null!;
    public GUIManager Hud { get; private set; } = null!;
    public ObstacleCreator Creator { get; private set; } = null!;
    public AdsShow Offer { get; private set; } = null!;

    /// <param name="before">Runs before the scene loads (stored records, equipment).</param>
    public RocketFlight(Action? before = null, int seed = 1)
    {
        Engine = GameTestKit.Create(seed);
        Engine.InputSource = Input;
        before?.Invoke();
        Load();
    }

    public void Load()
    {
        Engine.LoadAndStart("Rocket");
        Ship = EngineObject.FindSceneComponent<ShipController>()!;
        Body = Ship.GetComponent<Rigidbody>()!;
        Hud = EngineObject.FindSceneComponent<GUIManager>()!;
        Creator = EngineObject.FindSceneComponent<ObstacleCreator>()!;
        Offer = EngineObject.FindSceneComponent<AdsShow>()!;
    }

    public string State => Ship.stateMachine.CurrentState!.name;

    public void Frames(int n = 1) => Engine.Frames(n);
    public void Seconds(float s) => Engine.Seconds(s);

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A click on the screen below the rocket (straight up), as a player's first tap.</summary>
    public void TapBelow(float side = 0f)
    {
        Input.Click(ScreenOf(Body.Position + new Vector3(side, -1.5f, 0)));
        Frames(2);
    }

    /// <summary>Past the start control and off the pad, then cleared of everything spawned (a quiet sky).</summary>
    public void LiftOff(bool clearSky = true)
    {
        TapBelow();
        if (clearSky) ClearSky();
    }

    public void ClearSky()
    {
        foreach (var o in Creator.previous) EngineObject.DestroyImmediate(o);
        Creator.previous.Clear();
        // no more blocks: the course stays empty wherever the rocket goes
        Creator.lastSpawnedBlock = int.MaxValue;
    }

    /// <summary>Holds the rocket still at a place (gravity keeps pulling; the next frames move it a little).</summary>
    public void Place(Vector3 at, Vector3 velocity = default)
    {
        Body.Position = at;
        Body.Velocity = velocity;
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        Engine.Dispose();
    }
}

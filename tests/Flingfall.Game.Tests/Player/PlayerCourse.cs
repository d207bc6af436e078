using System.Numerics;
using Flingfall.Engine;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game.Tests.Player;

/// <summary>The player's test course loaded in a headless engine of its own, with the character standing on the start.</summary>
public sealed class PlayerCourse : IDisposable
{
    public GameEngine Engine { get; }
    public PlayerController Player { get; }
    public GameController Level { get; }
    public CameraFollow Camera { get; }
    public TrajectorySimulation Aim { get; }
    public ScriptedInput Input { get; }

    public PlayerCourse(int seed = 1)
    {
        Engine = GameTestKit.Create(seed);
        Input = UITest.InputOf(Engine);
        Engine.LoadAndStart("PlayerTest");
        Player = PlayerController.Instance!;
        Level = GameController.Instance;
        Camera = EngineObject.FindSceneComponent<CameraFollow>()!;
        Aim = EngineObject.FindSceneComponent<TrajectorySimulation>()!;
        // the camera frames its first view and the character settles into its idle pose (the launch clock needs
        // game time past the longest flight a test winds back)
        Engine.Seconds(1.5f);
    }

    public Rigidbody Body => Player.mainBody!;
    public RagdollSwitch Ragdoll => Player.ragdoll!;
    public GameObject Find(string name) => GameObject.Find(name)!;
    public float Now => Engine.Time.GameTime;

    public void Seconds(float s) => Engine.Seconds(s);

    /// <summary>Runs frames until <paramref name="done"/> holds or the time is up; true when it held.</summary>
    public bool RunUntil(Func<bool> done, float maxSeconds)
    {
        int frames = (int)(maxSeconds / GameTestKit.Frame);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Engine.RunFrame(GameTestKit.Frame);
        }
        return done();
    }

    /// <summary>Stands the character on a named target, at an offset along x from its middle.</summary>
    public void PlaceOn(string target, float dx = 0)
    {
        var top = Find(target).Transform.Position;
        Player.Transform.Position = top + new Vector3(dx, 0.02f, 0);
        Engine.RunFrame(GameTestKit.Frame);
    }

    public RagdollCollisionListener Bone(string name) =>
        Body.GetComponentsInChildren<RagdollCollisionListener>().Single(l => l.Name == name);

    /// <summary>Launches straight up, slowly, and winds the launch clock back: the body is in flight, upright, over the start.</summary>
    public void FlyFor(float secondsInAir)
    {
        Player.Jump(new Vector3(0, 0.3f, 0));
        Player.jumpTime = Now - secondsInAir;
    }

    /// <summary>Leans the flying body <paramref name="degrees"/> from upright, about the depth axis through the hips.</summary>
    public void Lean(float degrees)
    {
        var hips = Body.Transform;
        var headward = -hips.Right;
        var upright = MathUtil.FromToRotation(headward, Vector3.UnitY) * hips.Rotation;
        hips.Rotation = MathUtil.AngleAxis(degrees, Vector3.UnitZ) * upright;
    }

    /// <summary>A plain solid object with a name and tag, for a bone to touch.</summary>
    public static GameObject Solid(string name, string tag)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = new Vector3(-30, 0, 0);
        go.AddComponent<BoxCollider>();
        return go;
    }

    public void Dispose() => Engine.Dispose();
}

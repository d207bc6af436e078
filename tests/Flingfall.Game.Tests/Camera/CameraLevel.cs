using System.Numerics;
using Flingfall.Engine;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game.Tests.LevelCamera;

/// <summary>A bare level built in code: a framing camera with the follow camera, a stand-in character and plain box targets.</summary>
internal sealed class CameraLevel : IDisposable
{
    public readonly GameEngine Engine;
    public readonly GameObject CameraObject;
    public readonly CameraFollow Follow;
    public readonly FramingCamera Framing;
    public readonly GameObject Root;
    public readonly GameObject Body;

    public CameraLevel()
    {
        Engine = GameTestKit.CreateWithoutBuild();
        Engine.MakeCurrent();
        CameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        CameraObject.Transform.Position = new Vector3(0, 3, -12);
        CameraObject.AddComponent<Flingfall.Engine.Camera>().FieldOfView = 50;
        Framing = CameraObject.AddComponent<FramingCamera>();
        Follow = CameraObject.AddComponent<CameraFollow>();
        Root = new GameObject("Player");
        Root.Transform.Rotation = MathUtil.Euler(0, 90, 0);   // as the player controller keeps it
        Body = new GameObject("Hips");
        Body.Transform.Position = new Vector3(0, 1, 0);
    }

    /// <summary>A target of the given tag: an empty root with a box stone below its top and, optionally, a landing ring.</summary>
    public GameObject Target(string name, float x, float top = 0, string tag = "TargetObject", bool ring = true, Transform? parent = null, float width = 2)
    {
        var root = new GameObject(name) { Tag = tag };
        if (parent is not null) root.Transform.SetParent(parent, false);
        root.Transform.Position = new Vector3(x, top, 0);
        var stone = new GameObject(name + " stone") { Tag = tag };
        stone.Transform.SetParent(root.Transform, false);
        stone.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        stone.Transform.LocalScale = new Vector3(width, 1, 2);
        stone.AddComponent<MeshRenderer>();
        stone.AddComponent<BoxCollider>();
        if (ring) Ring(root);
        return root;
    }

    public static TargetPoint Ring(GameObject on)
    {
        var go = new GameObject("TargetPoint") { Tag = "TargetPoint" };
        go.Transform.SetParent(on.Transform, false);
        go.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        var volume = go.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Enabled = false;
        go.AddComponent<ParticleSystem>().PlayOnAwake = false;
        return go.AddComponent<TargetPoint>();
    }

    /// <summary>Targets A, B, C, D at x 0, 4, 8, 12 and the finish W at 16 (indices 0 to 4).</summary>
    public void FiveTargets()
    {
        Target("A", 0); Target("B", 4); Target("C", 8); Target("D", 12);
        Target("W", 16, tag: "Win", ring: false);
    }

    public GameObject Get(string name) => GameObject.Find(name)!;

    public void Init(GameObject? on = null)
    {
        Follow.Init(Body, Root, on);
        Engine.RunFrame(GameTestKit.Frame);
    }

    public IEnumerable<string> TargetNames => Follow.targets.Select(t => t.Name);

    public void Dispose() => Engine.Dispose();
}

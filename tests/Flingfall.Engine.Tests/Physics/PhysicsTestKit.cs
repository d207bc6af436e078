/*
 * Builds boxes and spheres for the physics tests, steps the engine by a fixed time, logs contact
 * hooks as strings and sets up a project with named layers. The builders take no engine, so a test
 * creates its engine first and then adds objects. Step is the frame time that Steps passes to
 * RunFrame, and tests turn step counts into seconds with it.
 */
using System.Numerics;

namespace Flingfall.Engine.Tests.Physics;

/// <summary>Builders for small physics scenes in a headless engine.</summary>
internal static class PhysicsTestKit
{
    /// <summary>
    /// Seconds per step, so 50 steps make one second.
    /// </summary>
    public const float Step = 0.02f;

    public static GameObject StaticBox(Vector3 position, Vector3 size, string name = "ground", bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    public static Rigidbody DynamicBox(Vector3 position, Vector3 size, string name = "box", float mass = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>
    /// Leaves the mass at its default, unlike DynamicBox, which sets it.
    /// </summary>
    public static Rigidbody DynamicSphere(Vector3 position, float radius, string name = "ball")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>Runs whole physics steps (one frame of exactly one step each).</summary>
    public static void Steps(this Engine engine, int count)
    {
        for (int i = 0; i < count; i++) engine.RunFrame(Step);
    }
}

/// <summary>Records every collision and trigger hook it receives.</summary>
internal sealed class ContactLog : Behaviour, ICollisionHandler, ITriggerHandler
{
    /// <summary>
    /// Entries have the form "kind:name" in order of arrival, where the name is that of the other
    /// object; trigger kinds start with a t.
    /// </summary>
    public readonly List<string> Events = new();
    public readonly List<ContactPoint> EnterContacts = new();
    public Vector3 EnterRelativeVelocity;
    public Action<Collision>? OnEnter { get; set; }

    /// <summary>
    /// Needs the whole entry, such as "enter:ground", not just its kind.
    /// </summary>
    public int Count(string e) => Events.Count(x => x == e);

    public void OnCollisionEnter(Collision c)
    {
        Events.Add("enter:" + c.GameObject.Name);
        // Events keeps growing, but the contacts and relative velocity describe only the latest
        // enter.
        EnterContacts.Clear();
        EnterContacts.AddRange(c.Contacts.ToArray());
        EnterRelativeVelocity = c.RelativeVelocity;
        // Called last, so a callback finds this enter already recorded.
        OnEnter?.Invoke(c);
    }
    public void OnCollisionStay(Collision c) => Events.Add("stay:" + c.GameObject.Name);
    public void OnCollisionExit(Collision c) => Events.Add("exit:" + c.GameObject.Name);
    public void OnTriggerEnter(Collider other) => Events.Add("tenter:" + other.GameObject.Name);
    public void OnTriggerStay(Collider other) => Events.Add("tstay:" + other.GameObject.Name);
    public void OnTriggerExit(Collider other) => Events.Add("texit:" + other.GameObject.Name);
}

/// <summary>A headless engine whose project names layers and switches one pair of them off.</summary>
internal static class LayeredProject
{
    /// <summary>
    /// These numbers must match the layer table in the JSON below, as tests use the constants while
    /// the engine reads the file.
    /// </summary>
    public const int Player = 8, Ghost = 9, Pickup = 10;

    /// <summary>
    /// Ghost and Default ignore each other; the other pairs are left as they were. The caller
    /// disposes the engine.
    /// </summary>
    public static Engine Create()
    {
        using var temp = new TempFolder("physics-layers");   // read once; nothing else is loaded from it
        var dir = temp.Path;
        File.WriteAllText(Path.Combine(dir, "project.json"),
            """{ "layers": { "Default": 0, "Player": 8, "Ghost": 9, "Pickup": 10 }, "ignoreCollisions": [["Ghost", "Default"]] }""");
        var engine = TestEngine.Create(configure: o => o.ContentRoot = dir);
        engine.LoadProject();
        return engine;
    }
}

using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Bench;

/// <summary>
/// The ragdoll test level: ground, a wall, a field of static blocks and trigger volumes, and one ragdoll
/// launched at the wall. Used by the benchmark and by the cross-process determinism check.
/// </summary>
public static class Scenario
{
    public static readonly Vector3 HipsStart = new(0, 1.6f, 0);
    public static readonly Vector3 Launch = new(10, 2, 0);

    public sealed record Block(Vector3 Position, Vector3 Size, bool Trigger);

    /// <summary>Ground, wall, then statics and triggers on a grid around (never in) the flight path.</summary>
    public static List<Block> Level(int statics = 150, int triggers = 30)
    {
        var list = new List<Block>
        {
            new(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 20), false),
            new(new Vector3(6, 2, 0), new Vector3(0.5f, 4, 6), false),
        };
        for (int i = 0; i < statics; i++)
        {
            int gx = i % 15, gz = i / 15;
            float z = gz < 5 ? -4 - gz * 1.5f : 4 + (gz - 5) * 1.5f;
            list.Add(new(new Vector3(-20 + gx * 2.5f, 0.5f + (i % 3) * 0.5f, z), new Vector3(1, 1 + (i % 3), 1), false));
        }
        for (int i = 0; i < triggers; i++)
            list.Add(new(new Vector3(-18 + (i % 10) * 4f, 1.5f, i < 10 ? -2.5f : i < 20 ? 2.5f : 9.5f), new Vector3(1.5f, 3, 1), true));
        // one trigger across the flight path so trigger hooks run
        list.Add(new(new Vector3(3, 1.5f, 0), new Vector3(0.5f, 3, 3), true));
        return list;
    }

    public static Flingfall.Engine.Engine CreateEngine()
    {
        Log.Quiet = true;
        return new Flingfall.Engine.Engine(new EngineOptions { InMemorySettings = true, Seed = 7, RethrowHookErrors = true });
    }

    /// <summary>Builds the level and ragdoll in the running engine; the ragdoll's bones count trigger visits.</summary>
    public static Ragdoll Build(int statics = 150, int triggers = 30)
    {
        foreach (var b in Level(statics, triggers))
        {
            var go = new GameObject(b.Trigger ? "trigger" : "block");
            go.Transform.Position = b.Position;
            var box = go.AddComponent<BoxCollider>();
            box.Size = b.Size;
            box.IsTrigger = b.Trigger;
        }
        var rig = Ragdoll.Build(RagdollLayout.Human(HipsStart));
        var order = new HookOrder();
        for (int i = 0; i < rig.Bodies.Count; i++)
        {
            var counter = rig.Bodies[i].GameObject.AddComponent<TouchCounter>();
            counter.Bone = i;
            counter.Order = order;
        }
        return rig;
    }

    /// <summary>
    /// The determinism run: starts animated (kinematic), switches to ragdoll and launches, kicks again
    /// every 200 steps. Returns a hash of every body's pose and velocity bits after the run.
    /// </summary>
    public static ulong Run(int steps)
    {
        using var engine = CreateEngine();
        var rig = Build();
        foreach (var b in rig.Bodies) b.IsKinematic = true;
        engine.RunFrame(0.02f);
        foreach (var b in rig.Bodies) b.IsKinematic = false;
        rig.Launch(Launch);
        for (int i = 0; i < steps; i++)
        {
            if (i > 0 && i % 200 == 0) Kick(rig, i);
            engine.RunFrame(0.02f);
        }
        return Hash(rig);
    }

    public static void Kick(Ragdoll rig, int step)
    {
        var dir = (step / 200) % 2 == 0 ? Launch : new Vector3(-Launch.X, Launch.Y, 0);
        rig.Bodies[0].AddForce(dir * 3f, ForceKind.Impulse);
        rig.Bodies[2].AddTorque(new Vector3(0.5f, 0.2f, 1f), ForceKind.Impulse);
    }

    public static ulong Hash(Ragdoll rig)
    {
        ulong h = 14695981039346656037UL;
        void Add(float f) { h ^= BitConverter.SingleToUInt32Bits(f); h *= 1099511628211UL; }
        foreach (var b in rig.Bodies)
        {
            var p = b.Position; var q = b.Rotation; var v = b.Velocity; var w = b.AngularVelocity;
            Add(p.X); Add(p.Y); Add(p.Z); Add(q.X); Add(q.Y); Add(q.Z); Add(q.W);
            Add(v.X); Add(v.Y); Add(v.Z); Add(w.X); Add(w.Y); Add(w.Z);
        }
        foreach (var b in rig.Bodies) { var c = b.GetComponent<TouchCounter>()!; h ^= (ulong)c.Count; h *= 1099511628211UL; }
        // the order the hooks came in: game code reacts to the first of several contacts in a step
        h ^= rig.Bodies[0].GetComponent<TouchCounter>()!.Order!.Hash;
        return h;
    }
}

/// <summary>Counts the hooks a bone receives (so hook dispatch is part of what is measured and hashed).</summary>
public sealed class TouchCounter : Behaviour, ICollisionHandler, ITriggerHandler
{
    public int Count;
    public int Bone;
    public HookOrder? Order;
    public void OnCollisionEnter(Collision c) { Count++; Order?.Add(Bone, 1, c.Collider); }
    public void OnCollisionStay(Collision c) { Count += c.ContactCount; Order?.Add(Bone, 2, c.Collider); }
    public void OnCollisionExit(Collision c) => Order?.Add(Bone, 3, c.Collider);
    public void OnTriggerEnter(Collider other) { Count += 100; Order?.Add(Bone, 4, other); }
    public void OnTriggerExit(Collider other) { Count += 1000; Order?.Add(Bone, 5, other); }
}

/// <summary>A running hash of which bone got which hook from which collider, in the order they came.</summary>
public sealed class HookOrder
{
    public ulong Hash = 14695981039346656037UL;

    public void Add(int bone, int hook, Collider other)
    {
        var p = other.Transform.Position;
        Mix((uint)(bone * 8 + hook));
        Mix(BitConverter.SingleToUInt32Bits(p.X));
        Mix(BitConverter.SingleToUInt32Bits(p.Y));
        Mix(BitConverter.SingleToUInt32Bits(p.Z));
    }

    void Mix(uint v) { Hash ^= v; Hash *= 1099511628211UL; }
}

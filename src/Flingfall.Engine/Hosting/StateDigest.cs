using System.Globalization;
using System.Numerics;
using System.Text;

namespace Flingfall.Engine.Hosting;

/// <summary>
/// A hash of what a frame left behind: every object's name, active flag and pose, every body's velocity and
/// sleep, every animator's state and clock, and the contact hooks delivered so far in their order. Two headless runs of the same input must give the same hash
/// frame after frame; where they part, <see cref="Describe"/> lists the objects to compare.
/// </summary>
public static class StateDigest
{
    public static ulong Of(Engine engine)
    {
        var h = new Fnv();
        foreach (var go in engine.Scenes.AllObjects()) Add(ref h, go);
        // and the order the contact hooks went out in: game code acts on the first of several in a step
        if (engine.FindSystem<PhysicsSystem>() is { } physics) { h.Add((uint)physics.Contacts.DeliveredHash); h.Add((uint)(physics.Contacts.DeliveredHash >> 32)); }
        return h.Value;
    }

    /// <summary>One line per object, in the order the hash reads them.</summary>
    public static string Describe(Engine engine)
    {
        var sb = new StringBuilder();
        foreach (var go in engine.Scenes.AllObjects())
        {
            var t = go.Transform;
            sb.Append(CultureInfo.InvariantCulture, $"{go.Name} {(go.ActiveInHierarchy ? "on" : "off")} {t.LocalPosition:R} {t.LocalRotation:R} {t.LocalScale:R}");
            if (go.GetComponent<Rigidbody>() is { } rb)
                sb.Append(CultureInfo.InvariantCulture, $" v {rb.Velocity:R} w {rb.AngularVelocity:R}{(rb.IsSleeping ? " asleep" : "")}");
            if (go.GetComponent<Animator>() is { Controller: not null } an)
                sb.Append(CultureInfo.InvariantCulture, $" anim {an.CurrentStateName()} {an.CurrentStateTime():R} -> {an.NextStateName()}");
            sb.Append('\n');
        }
        return sb.ToString();
    }

    static void Add(ref Fnv h, GameObject go)
    {
        h.Add(go.Name);
        h.Add(go.ActiveInHierarchy ? 1u : 0u);
        var t = go.Transform;
        h.Add(t.LocalPosition);
        h.Add(t.LocalRotation);
        h.Add(t.LocalScale);
        if (go.GetComponent<Rigidbody>() is { } rb)
        {
            h.Add(rb.Velocity);
            h.Add(rb.AngularVelocity);
            h.Add(rb.IsSleeping ? 1u : 0u);
        }
        if (go.GetComponent<Animator>() is { Controller: not null } an)
        {
            for (int layer = 0; layer < an.LayerCount; layer++)
            {
                h.Add(an.CurrentStateName(layer));
                h.Add(BitConverter.SingleToUInt32Bits(an.CurrentStateTime(layer)));
                h.Add(an.NextStateName(layer) ?? "");
            }
        }
    }

    struct Fnv
    {
        public ulong Value;
        public Fnv() => Value = 14695981039346656037UL;
        public void Add(uint v) { Value ^= v; Value *= 1099511628211UL; }
        public void Add(string s) { foreach (char c in s) Add(c); Add(0xffffu); }
        public void Add(Vector3 v) { Add(BitConverter.SingleToUInt32Bits(v.X)); Add(BitConverter.SingleToUInt32Bits(v.Y)); Add(BitConverter.SingleToUInt32Bits(v.Z)); }
        public void Add(Quaternion q) { Add(BitConverter.SingleToUInt32Bits(q.X)); Add(BitConverter.SingleToUInt32Bits(q.Y)); Add(BitConverter.SingleToUInt32Bits(q.Z)); Add(BitConverter.SingleToUInt32Bits(q.W)); }
    }
}

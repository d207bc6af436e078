using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Flingfall.Engine.PhysicsCore;

/// <summary>
/// Which collider pairs touch or overlap, step by step. Contacts are read from the world after the step;
/// trigger pairs are proposed by the broad phase during it and tested exactly after it. Both become
/// queued events that are dispatched once the step is over, so hooks can freely move, disable or
/// destroy things.
/// A collider that is disabled or destroyed ends its pairs: the exits go to whichever side is still
/// active, with no contact points.
/// Events go out ordered by the pair's collider ids, not in the order the world found them: the broad
/// phase keeps its pairs in a hash set seeded afresh in every process, and game code reacts to the first
/// of several contacts in a step, so that order would make two runs of the same input play differently.
/// </summary>
internal sealed class ContactTracker
{
    enum Kind : byte { Enter, Stay, Exit }

    struct Pair
    {
        public Collider A, B;   // A has the lower id
        public int Seen;
        public bool Trigger;
    }

    struct Event
    {
        public int Sequence;           // when it was queued: keeps an exit and a new enter of a pair in order
        public Kind Kind;
        public bool Trigger;
        public Collider A, B;
        public int First, Count;       // into points
        public Vector3 RelativeVelocity; // A's minus B's
        public Vector3 Impulse;          // on A
    }

    struct Point { public Vector3 Position, Normal; public float Separation; }   // normal towards A

    readonly PhysicsSystem system;
    readonly Dictionary<long, Pair> pairs = new(256);
    readonly List<Event> events = new(256);
    readonly List<Point> points = new(1024);
    readonly Collision collision = new();
    readonly List<IDynamicTreeProxy> candidates = new(64);
    int step;

    public ContactTracker(PhysicsSystem system) => this.system = system;

    public int PairCount => pairs.Count;

    public void BeginStep(int stepIndex) => step = stepIndex;

    void TriggerTouched(Collider x, Collider y)
    {
        var (a, b) = x.id < y.id ? (x, y) : (y, x);
        ref var p = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, PhysicsSystem.Key(a.id, b.id), out bool exists);
        if (exists && p.Seen == step) return;
        if (!exists) p = new Pair { A = a, B = b, Trigger = true };
        p.Seen = step;
        Queue(new Event { Kind = exists ? Kind.Stay : Kind.Enter, Trigger = true, A = a, B = b });
    }

    public void Collect()
    {
        // contacts of sleeping islands are not read: a pair whose two sides rest is still touching
        Read(system.World.RawData.ActiveContacts);
        foreach (var (key, p) in pairs)
        {
            if (p.Seen == step) continue;
            if (Resting(p.A) && Resting(p.B)) continue;
            Queue(new Event { Kind = Kind.Exit, Trigger = p.Trigger, A = p.A, B = p.B });
            pairs.Remove(key);
        }
    }

    bool Resting(Collider c)
    {
        if (c.owner?.body is { } b) return !b.IsActive;
        return c.staticBody is not null && c.movedStep != step;
    }

    /// <summary>
    /// Exact overlap tests after the step, from every collider of an awake body and every static collider
    /// that game code moved this step, against the triggers near it. The world's own pair cache is not
    /// used: it drops the pairs of resting proxies a slot at a time, at a step that depends on the pair's
    /// hash, so a body waking inside a trigger would be seen there in one run and not in another. Pairs
    /// whose two sides rest are left as they are (still inside, no new event).
    /// </summary>
    public void DetectTriggers(List<Rigidbody> bodies, List<Collider> movedStatics)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.body is not { IsActive: true }) continue;
            var own = rb.colliders;
            for (int k = 0; k < own.Count; k++) TriggersAround(own[k]);
        }
        for (int i = 0; i < movedStatics.Count; i++) TriggersAround(movedStatics[i]);
    }

    static bool Overlap(ColliderShape a, JBody ba, ColliderShape b, JBody bb)
    {
        RigidBodyShape sa = a, sb = b;
        return NarrowPhase.Overlap(sa, sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    void TriggersAround(Collider c)
    {
        if (c.shape is not { RigidBody: { } body } shape) return;
        var q = body.Orientation;
        var p = body.Position;
        shape.CalculateBoundingBox(q, p, out var box);
        candidates.Clear();
        system.World.DynamicTree.Query(candidates, box);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not ColliderShape o || o == shape || o.RigidBody is not { } otherBody) continue;
            var oc = o.Collider;
            if (!c.IsTrigger && !oc.IsTrigger) continue;
            if (otherBody == body || !system.Allowed(c, oc)) continue;
            if (Overlap(shape, body, o, otherBody)) TriggerTouched(c, oc);
        }
        candidates.Clear();
    }

    void Read(Span<ContactData> contacts)
    {
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            uint touching = Touching(ref cd);
            if (touching == 0) continue;
            var c1 = system.ColliderOf(cd.Key.Key1);
            var c2 = system.ColliderOf(cd.Key.Key2);
            if (c1 is null || c2 is null || c1.IsTrigger || c2.IsTrigger) continue;
            var b1 = BodyOf(c1);
            var b2 = BodyOf(c2);
            if (b1 is null || b2 is null) continue;
            if (!b1.Handle.Equals(cd.Body1)) { (c1, c2) = (c2, c1); (b1, b2) = (b2, b1); }
            bool aIsFirst = c1.id < c2.id;
            var a = aIsFirst ? c1 : c2;
            var b = aIsFirst ? c2 : c1;
            ref var p = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, PhysicsSystem.Key(a.id, b.id), out bool exists);
            if (exists && p.Seen == step) continue;
            if (!exists) p = new Pair { A = a, B = b };
            p.Seen = step;

            var ev = new Event { Kind = exists ? Kind.Stay : Kind.Enter, A = a, B = b, First = points.Count };
            // the solver's normal pushes body 2 along it; we report it pointing towards A
            float towardsA = aIsFirst ? -1f : 1f;
            var pos1 = b1.Position.N();
            var pos2 = b2.Position.N();
            Vector3 impulse = Vector3.Zero;
            for (int k = 0; k < 4; k++)
            {
                if ((touching & (1u << k)) == 0) continue;
                ref var c = ref Contact(ref cd, k);
                var p1 = pos1 + c.RelativePosition1.N();
                var p2 = pos2 + c.RelativePosition2.N();
                var n = c.Normal.N() * towardsA;
                var onA = aIsFirst ? p1 : p2;
                var onB = aIsFirst ? p2 : p1;
                points.Add(new Point { Position = (p1 + p2) * 0.5f, Normal = n, Separation = Vector3.Dot(onA - onB, n) });
                impulse += n * c.Impulse;
                if (ev.Count == 0)
                {
                    // velocities from before the step: the solver has already stopped the bodies by now
                    var v1 = PointVelocity(c1, c.RelativePosition1.N());
                    var v2 = PointVelocity(c2, c.RelativePosition2.N());
                    ev.RelativeVelocity = aIsFirst ? v1 - v2 : v2 - v1;
                }
                ev.Count++;
            }
            ev.Impulse = impulse;
            Queue(ev);
        }
    }

    /// <summary>
    /// The slots that touched in this step: those still valid, and those the solver pushed on that broke as
    /// the bodies moved apart within the step. A fast body that bounces or slides off a surface is stopped
    /// by such a contact and never lies on it at the end of a step; without these it would meet the surface
    /// (its speed taken away) and raise no collision at all.
    /// </summary>
    static uint Touching(ref ContactData cd)
    {
        uint mask = cd.UsageMask & ContactData.MaskContactAll;
        for (int k = 0; k < 4; k++)
            if ((cd.UsageMask & (1u << (k + 4))) != 0 && (mask & (1u << k)) == 0 && Contact(ref cd, k).Impulse > 0f) mask |= 1u << k;
        return mask;
    }

    static ref ContactData.Contact Contact(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    static Vector3 PointVelocity(Collider c, Vector3 offset) =>
        c.owner is { } rb ? rb.stepVelocity + Vector3.Cross(rb.stepAngularVelocity, offset) : Vector3.Zero;

    static JBody? BodyOf(Collider c) => c.owner?.body ?? c.staticBody;

    /// <summary>The collider leaves the world: end its pairs.</summary>
    public void Forget(Collider c)
    {
        foreach (var (key, p) in pairs)
        {
            if (p.A != c && p.B != c) continue;
            Queue(new Event { Kind = Kind.Exit, Trigger = p.Trigger, A = p.A, B = p.B });
            pairs.Remove(key);
        }
    }

    void Queue(Event e)
    {
        e.Sequence = events.Count;
        events.Add(e);
    }

    static readonly Comparison<Event> ByPair = static (x, y) =>
        x.A.id != y.A.id ? x.A.id.CompareTo(y.A.id) :
        x.B.id != y.B.id ? x.B.id.CompareTo(y.B.id) :
        x.Sequence.CompareTo(y.Sequence);

    /// <summary>A running hash of every event delivered, in delivery order, so two runs can be compared step by step.</summary>
    public ulong DeliveredHash { get; private set; } = 14695981039346656037UL;

    public void Dispatch()
    {
        events.Sort(ByPair);
        // hooks may end more pairs (destroying colliders): those exits are appended and delivered in this loop
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            DeliveredHash = (DeliveredHash ^ (uint)((e.A.id << 8) ^ (e.B.id << 20) ^ ((int)e.Kind << 2) ^ (e.Trigger ? 1 : 0))) * 1099511628211UL;
            if (e.Trigger)
            {
                DeliverTrigger(e.Kind, e.A, e.B);
                DeliverTrigger(e.Kind, e.B, e.A);
            }
            else
            {
                DeliverCollision(e, receiverIsA: true);
                DeliverCollision(e, receiverIsA: false);
            }
        }
        events.Clear();
        points.Clear();
    }

    void DeliverTrigger(Kind kind, Collider receiver, Collider other)
    {
        if (!Reachable(receiver.GameObject)) return;
        var go = receiver.GameObject;
        SendTrigger(go, kind, other);
        if (receiver.owner is { } rb && rb.IsAttached && rb.GameObject != go && Reachable(rb.GameObject)) SendTrigger(rb.GameObject, kind, other);
    }

    void SendTrigger(GameObject go, Kind kind, Collider other)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITriggerHandler h || comps[i] is not Behaviour b || b.destroyed || !b.awoken) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: h.OnTriggerEnter(other); break;
                    case Kind.Stay: h.OnTriggerStay(other); break;
                    default: h.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) { b.GameObject.Engine.ReportHookError(b, "OnTrigger" + kind, ex); }
        }
    }

    void DeliverCollision(in Event e, bool receiverIsA)
    {
        var receiver = receiverIsA ? e.A : e.B;
        var other = receiverIsA ? e.B : e.A;
        if (!Reachable(receiver.GameObject)) return;
        float sign = receiverIsA ? 1f : -1f;
        collision.Collider = other;
        collision.RelativeVelocity = e.RelativeVelocity * sign;
        collision.Impulse = e.Impulse * sign;
        collision.contactCount = e.Count;
        for (int k = 0; k < e.Count; k++)
        {
            var pt = points[e.First + k];
            collision.contacts[k] = new ContactPoint
            {
                Point = pt.Position, Normal = pt.Normal * sign, Separation = pt.Separation,
                ThisCollider = receiver, OtherCollider = other,
            };
        }
        var go = receiver.GameObject;
        SendCollision(go, e.Kind);
        if (receiver.owner is { } rb && rb.IsAttached && rb.GameObject != go && Reachable(rb.GameObject)) SendCollision(rb.GameObject, e.Kind);
    }

    void SendCollision(GameObject go, Kind kind)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ICollisionHandler h || comps[i] is not Behaviour b || b.destroyed || !b.awoken) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: h.OnCollisionEnter(collision); break;
                    case Kind.Stay: h.OnCollisionStay(collision); break;
                    default: h.OnCollisionExit(collision); break;
                }
            }
            catch (Exception ex) { b.GameObject.Engine.ReportHookError(b, "OnCollision" + kind, ex); }
        }
    }

    static bool Reachable(GameObject go) => !go.destroyed && go.ActiveInHierarchy;

    public void Call(Behaviour b, string hook, Action call)
    {
        try { call(); }
        catch (Exception ex) { b.GameObject.Engine.ReportHookError(b, hook, ex); }
    }
}

/*
 * Checks raycasts, sphere casts and overlap tests against boxes whose faces lie at known places,
 * then checks that queries, steps and hooks allocate nothing once warmed up. The first four tests
 * never step the engine, so they also rely on queries seeing colliders that were only just
 * created. Expected distances follow from box centres and half sizes, and many checks come in
 * pairs, one just within reach and one just short of it.
 */
using System.Numerics;
using static Flingfall.Engine.Tests.Physics.PhysicsTestKit;
using P = Flingfall.Engine.Physics;

namespace Flingfall.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void A_raycast_reports_point_normal_distance_and_what_it_hit()
    {
        using var engine = TestEngine.Create();
        var rb = DynamicBox(new Vector3(0, 0, 5), Vector3.One, "crate");
        rb.IsKinematic = true;
        var ground = StaticBox(new Vector3(0, -2, 0), new Vector3(20, 1, 20));
        // The crate's near face is at 5 - 0.5 = 4.5. The direction has length 2, yet the distance
        // must come out in world units as 4.5 and not 2.25.
        Assert.True(P.Raycast(new Vector3(0.2f, 0.1f, 0), new Vector3(0, 0, 2), out var hit));   // direction need not be unit
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0.2f, 0.1f, 4.5f), hit.Point);
        Assert.True(Vector3.Dot(hit.Normal, -Vector3.UnitZ) > 0.999f, "normal faces back at the ray");
        Assert.Same(rb.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(rb, hit.Rigidbody);
        Assert.Same(rb.Transform, hit.Transform);
        // The same ray cut off 0.1 before the face.
        Assert.False(P.Raycast(new Vector3(0.2f, 0.1f, 0), Vector3.UnitZ, 4.4f));
        // The crate covers z from 4.5 to 5.5, so this ray at z = 0 passes it and lands on the
        // ground, which has no body.
        Assert.True(P.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit));
        Assert.Null(hit.Rigidbody);
        Assert.Same(ground.Transform, hit.Transform);
        Assert.False(P.Raycast(new Vector3(0, 5, 0), Vector3.UnitY));
    }

    [Fact]
    public void Raycast_all_fills_the_callers_buffer_nearest_first()
    {
        using var engine = TestEngine.Create();
        // Created out of order, so the sorted result cannot come from creation order.
        foreach (var z in new[] { 7f, 3f, 5f, 1f }) StaticBox(new Vector3(0, 0, z), new Vector3(1, 1, 0.2f), "wall" + z);
        var buffer = new RayHit[8];
        // From z = -1 a length of 6 reaches z = 5. The front of wall5 is at 4.9, a distance of
        // 5.9, while wall7 would need 7.9.
        int n = P.RaycastInto(new Vector3(0, 0, -1), Vector3.UnitZ, buffer, 6f);
        Assert.Equal(3, n);
        Assert.Equal(new[] { "wall1", "wall3", "wall5" }, buffer.Take(n).Select(h => h.Collider!.Name));
        Assert.Equal(1.9f, buffer[0].Distance, 3);
        var small = new RayHit[2];
        // Four walls are in line but only two fit; the buffer must keep the nearest two, not the
        // first two found.
        Assert.Equal(2, P.RaycastInto(new Vector3(0, 0, -1), Vector3.UnitZ, small));
        Assert.Equal(new[] { "wall1", "wall3" }, small.Select(h => h.Collider!.Name));
        Assert.Equal(4, P.RaycastAll(new Vector3(0, 0, -1), Vector3.UnitZ).Length);
    }

    [Fact]
    public void A_sphere_cast_stops_where_the_sphere_first_touches()
    {
        using var engine = TestEngine.Create();
        StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        Assert.True(P.SphereCast(new Vector3(1, 3, 0), 0.1f, -Vector3.UnitY, out var hit, 3f));
        // Distance is how far the centre travels: from y = 3 down to 0.1, one radius above the
        // ground, is 2.9.
        Assert.Equal(2.9f, hit.Distance, 2);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.99f, $"normal {hit.Normal} points out of the ground");
        Assert.InRange(hit.Point.Y, -0.01f, 0.01f);
        Assert.InRange(hit.Point.X, 0.99f, 1.01f);
        Assert.False(P.SphereCast(new Vector3(1, 3, 0), 0.1f, -Vector3.UnitY, out _, 2.8f));
        // it hits the side of a narrow post that a ray beside it misses
        StaticBox(new Vector3(3, 1, 0), new Vector3(0.2f, 2, 0.2f), "post");
        Assert.False(P.Raycast(new Vector3(0, 1, 0.2f), Vector3.UnitX, 10f));
        // The post reaches z = 0.1 and the cast runs along z = 0.2, so a radius of 0.15 overlaps
        // it by 0.05.
        Assert.True(P.SphereCast(new Vector3(0, 1, 0.2f), 0.15f, Vector3.UnitX, out hit, 10f));
        Assert.Equal("post", hit.Collider!.Name);
    }

    [Fact]
    public void Overlap_sphere_finds_exactly_the_overlapping_colliders()
    {
        using var engine = TestEngine.Create();
        StaticBox(new Vector3(0, 0, 0), Vector3.One, "near");
        StaticBox(new Vector3(1.55f, 0, 0), Vector3.One, "edge");     // face at 1.05
        StaticBox(new Vector3(1.2f, 1.2f, 1.2f), new Vector3(0.4f, 0.4f, 0.4f), "corner");   // box's AABB is within reach, the box is not
        var results = new Collider[4];
        int n = P.OverlapSphereInto(new Vector3(0, 0, 0), 1.1f, results);
        // Sorted by name because the order of overlap results is not being tested.
        Assert.Equal(new[] { "edge", "near" }, results.Take(n).Select(c => c.Name).Order());
        // The edge box starts at x = 1.05, so with radius 1.0 only the near box is left.
        Assert.Equal(1, P.OverlapSphereInto(new Vector3(0, 0, 0), 1.0f, results));
        // The near box's top is at 0.5, 1.5 below the centre, so 1.55 reaches it and 1.45 does
        // not.
        Assert.True(P.CheckSphere(new Vector3(0, 2, 0), 1.55f));
        Assert.False(P.CheckSphere(new Vector3(0, 2, 0), 1.45f));
    }

    [Fact]
    public void Queries_steps_and_hooks_allocate_nothing_in_steady_use()
    {
        using var engine = TestEngine.Create();
        StaticBox(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var zone = StaticBox(new Vector3(0, 1, 0), new Vector3(1, 2, 4), "zone", trigger: true);
        var zoneCounter = zone.AddComponent<Counter>();
        var balls = new List<Rigidbody>();
        for (int i = 0; i < 5; i++)
        {
            // The balls sit at z = 3, clear of the zone, which ends at z = 2, and 0.7 apart, which
            // leaves gaps of 0.1 between them.
            var b = DynamicSphere(new Vector3(i * 0.7f - 1.4f, 0.3f, 3), 0.3f);
            b.GameObject.AddComponent<Counter>();
            balls.Add(b);
        }
        // a kinematic sweeper goes in and out of the trigger every 100 steps
        var sweeper = DynamicBox(new Vector3(-3, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), "sweeper");
        sweeper.IsKinematic = true;
        var hits = new RayHit[8];
        var found = new Collider[8];
        int frame = 0;
        void Run()
        {
            // One full sine wave every 100 frames. The sweeper overlaps the zone while x is within
            // 0.5 + 0.25 = 0.75 of the centre, so it crosses twice per wave.
            float x = 3f * MathF.Sin(frame * MathF.PI / 50f);
            sweeper.MovePosition(new Vector3(x, 0.5f, 0));
            foreach (var b in balls) b.AddForce(new Vector3(frame % 20 < 10 ? 1 : -1, 0, 0));   // keep them rolling
            P.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f, ~0, TriggerHits.Ignore);
            P.RaycastInto(new Vector3(0, 5, 0), -Vector3.UnitY, hits);
            P.SphereCast(new Vector3(0, 5, 0), 0.2f, -Vector3.UnitY, out _, 10f);
            P.OverlapSphereInto(Vector3.Zero, 2f, found);
            P.CheckSphere(Vector3.Zero, 2f);
            engine.RunFrame(Step);
            frame++;
        }
        // Two full waves of warm-up let buffers grow and first-use costs fall before measuring
        // starts.
        for (int i = 0; i < 200; i++) Run();
        int callsBefore = zoneCounter.Calls;
        long bytes = Allocations.Fewest(() => { for (int i = 0; i < 200; i++) Run(); });
        // Guards against an empty result: zero bytes would mean little if no hook had run.
        Assert.True(zoneCounter.Enters >= 2 && zoneCounter.Calls > callsBefore, "the trigger fired during the measured steps");
        // Sleeping balls would make the steps cheaper than the case being measured.
        Assert.True(balls.All(b => !b.IsSleeping));
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Counts into plain integers, because building strings as ContactLog does would itself
    /// allocate.
    /// </summary>
    sealed class Counter : Behaviour, ICollisionHandler, ITriggerHandler
    {
        public int Calls;
        public void OnCollisionStay(Collision c) => Calls += c.ContactCount;
        public void OnTriggerStay(Collider other) => Calls++;
        public void OnCollisionEnter(Collision c) => Calls++;
        public int Enters;
        public void OnTriggerEnter(Collider other) { Calls++; Enters++; }
    }
}

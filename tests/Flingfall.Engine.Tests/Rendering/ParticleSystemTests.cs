/*
 * Checks the particle system from emission to death: rates, bursts, looping, play and stop,
 * motion, fading, emitter shapes, seeding, collisions and memory use. Make builds a configured
 * system, the test runs a number of 1/60 s frames, and particle counts or positions are compared
 * with values worked out from rate, speed and lifetime. Collisions are tested twice, once with
 * WallQuery in place of the engine's own query and once against a real collider, where HitLog
 * records what both objects are told.
 */
using System.Numerics;

namespace Flingfall.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The object stays inactive until setup has run, because a system that plays on awake would
    /// otherwise start with its default settings. The lifetime of 10 s is set before setup, so a
    /// test that counts emitted particles loses none to age, and one that needs shorter lives can
    /// still override it.
    /// </summary>
    static ParticleSystem Make(Engine engine, Action<ParticleSystem> setup, bool playOnAwake = true)
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = playOnAwake;
        ps.StartLifetime = new Vector2(10, 10);
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Frames divided by 60 and multiplied by the rate give the count: 120 frames at 7 per second
    /// make 14. The longest run is 2 s, well below the lifetime from Make.
    /// </summary>
    [Theory]
    [InlineData(10f, 60, 10)]      // one second at 10/s
    [InlineData(30f, 30, 15)]      // half a second at 30/s
    [InlineData(7f, 120, 14)]
    public void Rate_over_time_emits_that_many_per_second(float rate, int frames, int expected)
    {
        using var engine = TestEngine.Create();
        var ps = Make(engine, p => p.EmissionRate = rate);
        engine.Frames(frames);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_one_shot_system_ends_when_its_particles_do()
    {
        using var engine = TestEngine.Create();
        var ps = Make(engine, p =>
        {
            p.EmissionRate = 0;
            p.Loop = false;
            p.Duration = 1f;
            p.StartLifetime = new Vector2(0.5f, 0.5f);
            // The later burst is added first on purpose of the check: bursts must fire by their
            // time and not by their place in the list.
            p.Bursts.Add(new ParticleBurst { time = 0.5f, count = 20 });
            p.Bursts.Add(new ParticleBurst { time = 0f, count = 5 });
        });
        engine.Frames(1);
        Assert.Equal(5, ps.ParticleCount);
        engine.Frames(29);   // 0.5 s
        Assert.Equal(20, ps.ParticleCount);  // the first five lived their half second
        Assert.True(ps.IsPlaying);
        // Emission ends with the duration, but IsPlaying holds until the last particle is gone.
        // The two extra frames below give the burst from 0.5 s, which lives 0.5 s, room to expire.
        engine.Frames(30);   // 1.0 s: emission is over, the burst's particles die now
        Assert.False(ps.IsEmitting);
        engine.Frames(2);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void A_looping_system_repeats_its_bursts_and_respects_max_particles()
    {
        using var engine = TestEngine.Create();
        var ps = Make(engine, p =>
        {
            p.EmissionRate = 0;
            p.Duration = 0.5f;
            p.MaxParticles = 25;
            // In a cycle of 0.5 s this fires at 0.1 and 0.6 s, so one second gives 20. The bursts
            // at 1.1 and 1.6 s would make 40, but the third is cut to 5 by the limit of 25 and the
            // fourth adds nothing.
            p.Bursts.Add(new ParticleBurst { time = 0.1f, count = 10 });
        });
        engine.Frames(60);   // two cycles
        Assert.Equal(20, ps.ParticleCount);
        engine.Frames(60);
        Assert.Equal(25, ps.ParticleCount);
    }

    [Fact]
    public void Stop_lets_live_particles_finish_and_Clear_removes_them_for_the_whole_family()
    {
        using var engine = TestEngine.Create();
        var root = Make(engine, p => { p.EmissionRate = 20; p.StartLifetime = new Vector2(1, 1); }, playOnAwake: false);
        var child = Make(engine, p => { p.EmissionRate = 20; p.StartLifetime = new Vector2(1, 1); }, playOnAwake: false);
        // Parented after both were made, and neither plays by itself, so the child can start only
        // through the root's Play.
        child.Transform.SetParent(root.Transform);

        engine.Frames(10);
        Assert.Equal(0, root.ParticleCount + child.ParticleCount);   // nothing until played
        root.Play();
        Assert.True(child.IsPlaying);
        engine.Frames(30);
        Assert.Equal(10, root.ParticleCount);
        Assert.Equal(10, child.ParticleCount);

        root.Stop();
        Assert.False(root.IsEmitting);
        Assert.True(root.IsPlaying);   // still showing what is out
        // This brings the clock to one second after Play. The first particle came out a little
        // after the start, so it is still just short of its 1 s life.
        engine.Frames(30);
        Assert.Equal(10, root.ParticleCount);   // none new, none dead yet (1 s lives)
        // Together with the 30 frames before, 61 frames have passed since Stop, one more than the
        // life of the last particle emitted.
        engine.Frames(31);
        Assert.Equal(0, root.ParticleCount);
        Assert.False(root.IsPlaying);

        root.Play(withChildren: false);
        engine.Frames(30);
        Assert.Equal(10, root.ParticleCount);
        Assert.Equal(0, child.ParticleCount);   // the child was stopped with its parent and not played again
        // Clear takes away the particles but does not stop emission, unlike Stop, which does the
        // reverse. The new rate then applies to the running system: 60 per second for half a
        // second gives 30.
        root.Clear();
        Assert.Equal(0, root.ParticleCount);
        Assert.True(root.IsEmitting);
        root.EmissionRate = 60;
        engine.Frames(30);
        Assert.Equal(30, root.ParticleCount);
    }

    [Fact]
    public void Particles_fly_with_their_start_speed_fall_with_gravity_and_fade_over_their_life()
    {
        using var engine = TestEngine.Create();
        var ps = Make(engine, p =>
        {
            p.EmissionRate = 0;
            p.Shape = ParticleShape.Point;
            p.StartSpeed = new Vector2(2, 2);
            p.GravityModifier = 1f;
            p.SimulationSpace = ParticleSpace.World;
            p.StartLifetime = new Vector2(2, 2);
            p.ColorOverLifetime = new[] { Color.White, Color.White.WithAlpha(0) };
            p.SizeOverLifetime = new[] { 1f, 0f };
            p.StartSize = new Vector2(0.4f, 0.4f);
        }, playOnAwake: false);
        // Placed before Emit, because a world-space particle takes its starting point from the
        // emitter at the moment it is born.
        ps.Transform.Position = new Vector3(0, 10, 0);
        // Emit works without Play, and the particle is still moved and aged by the frames that
        // follow.
        ps.Emit(1);
        engine.Frames(60);   // one second
        var pos = ps.GetParticlePosition(0);
        // along +z at 2/s, and (semi-implicit Euler) about half g t² down
        Assert.Equal(2f, pos.Z, 1);
        // With g at 9.81 the exact fall is 4.9. Updating speed before position adds half a step's
        // worth, about 0.08, so the range leaves room for both.
        Assert.InRange(10 - pos.Y, 4.8f, 5.1f);
        // One second is half of the 2 s life, so alpha is halfway from 1 to 0, and the size is 0.4
        // · 0.5 = 0.2.
        Assert.Equal(0.5f, ps.GetParticleColor(0).A, 2);
        Assert.Equal(0.2f, ps.GetParticleSize(0), 2);
    }

    [Fact]
    public void Local_particles_move_with_their_emitter_and_world_ones_stay_behind()
    {
        using var engine = TestEngine.Create();
        // Without speed or a spread-out shape, a change of position can come from the emitter's
        // move alone. The space is not set here, so this one also shows that local is the default.
        var local = Make(engine, p => { p.EmissionRate = 0; p.StartSpeed = Vector2.Zero; p.Shape = ParticleShape.Point; }, playOnAwake: false);
        var world = Make(engine, p => { p.EmissionRate = 0; p.StartSpeed = Vector2.Zero; p.Shape = ParticleShape.Point; p.SimulationSpace = ParticleSpace.World; }, playOnAwake: false);
        local.Emit(1); world.Emit(1);
        engine.Frames(1);
        local.Transform.Position = new Vector3(5, 0, 0);
        world.Transform.Position = new Vector3(5, 0, 0);
        engine.Frames(1);
        // Positions are reported in world space even for a local system, so the emitter's move
        // shows up in the result.
        Assert.Equal(5f, local.GetParticlePosition(0).X, 4);
        Assert.Equal(0f, world.GetParticlePosition(0).X, 4);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_leaves_the_shared_generator_alone()
    {
        // Runs a whole engine from the same seed and, after the particles have been made, takes
        // the next value of the shared generator. A system that drew from that generator would
        // have moved it on.
        float[] Run(out float shared)
        {
            using var engine = TestEngine.Create(seed: 42);
            var ps = Make(engine, p => { p.Shape = ParticleShape.Sphere; p.StartSpeed = new Vector2(1, 3); p.EmissionRate = 50; });
            engine.Frames(20);
            shared = engine.Random.Value;
            var xs = new float[ps.ParticleCount];
            for (int i = 0; i < xs.Length; i++) xs[i] = ps.GetParticlePosition(i).X;
            return xs;
        }
        var a = Run(out var sa);
        var b = Run(out var sb);
        Assert.Equal(a, b);
        // Two runs of identical constants would also compare equal, so this makes sure the
        // positions really vary.
        Assert.True(a.Distinct().Count() > a.Length / 2);   // actually random, not all alike
        using var plain = TestEngine.Create(seed: 42);
        // The plain engine has made no particles, so its first value matches only if the other run
        // left the generator untouched.
        Assert.Equal(plain.Random.Value, sa);
        Assert.Equal(sa, sb);
    }

    [Theory]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Box)]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.CircleEdge)]
    public void Emitter_shapes_keep_their_particles_where_they_belong(ParticleShape shape)
    {
        using var engine = TestEngine.Create();
        var ps = Make(engine, p =>
        {
            // Settings for the different shapes are given together so one setup serves every case.
            // The box size is a full size, hence the limits of 1, 2 and 3 below.
            p.Shape = shape; p.ShapeRadius = 1f; p.ShapeBoxSize = new Vector3(2, 4, 6); p.ShapeAngle = 30;
            p.StartSpeed = new Vector2(1, 1); p.EmissionRate = 0;
        }, playOnAwake: false);
        ps.Emit(200);
        engine.Frames(1);   // a step of 1/60 s at speed 1
        // Particles have already moved for one frame when they are looked at, so the limits widen
        // by that distance plus a little for rounding.
        float step = 1f / 60f + 1e-4f;
        for (int i = 0; i < ps.ParticleCount; i++)
        {
            var p = ps.GetParticlePosition(i);
            switch (shape)
            {
                case ParticleShape.Sphere: Assert.True(p.Length() <= 1 + step); break;
                // The extra step is allowed on +z alone, because box particles leave along that
                // axis and may not drift on x or y.
                case ParticleShape.Box: Assert.True(MathF.Abs(p.X) <= 1 && MathF.Abs(p.Y) <= 2 && p.Z >= -3 && p.Z <= 3 + step); break;
                case ParticleShape.Cone: Assert.True(p.Z > 0 && new Vector2(p.X, p.Y).Length() <= 1 + step); break;
                // These start on the rim and move straight outwards, so the radius can grow by one
                // step but not shrink, and z stays at 0.
                case ParticleShape.CircleEdge: Assert.InRange(new Vector2(p.X, p.Y).Length(), 1f, 1f + step); Assert.Equal(0f, p.Z, 4); break;
            }
        }
    }

    /// <summary>
    /// A wall without edges at one z, standing in for physics so the test controls exactly when a
    /// hit happens. It keeps the reports for the test to read.
    /// </summary>
    sealed class WallQuery(GameObject wall, float wallZ) : IParticleCollisionQuery
    {
        public readonly List<(ParticleSystem, GameObject)> Reports = new();
        public int LastMask;

        public bool Cast(Vector3 from, Vector3 to, int layerMask, out ParticleHit hit)
        {
            LastMask = layerMask;
            hit = default;
            // No hit if the wall's layer bit is missing from the mask, if the path starts beyond
            // the wall, or if it ends before it. Touching the plane exactly counts as a hit.
            if ((layerMask & (1 << wall.Layer)) == 0 || from.Z > wallZ || to.Z < wallZ) return false;
            // The share of the path travelled before the wall: from z = 0.98 to 1.03 with the wall
            // at 1 it is 0.02 / 0.05 = 0.4.
            float t = (wallZ - from.Z) / (to.Z - from.Z);
            hit = new ParticleHit(Vector3.Lerp(from, to, t), -Vector3.UnitZ, wall);
            return true;
        }

        public void Report(ParticleSystem system, in ParticleHit hit) => Reports.Add((system, hit.Object));
    }

    [Fact]
    public void Particles_that_reach_a_collider_on_a_chosen_layer_report_it_and_die()
    {
        using var engine = TestEngine.Create();
        var wall = new GameObject("wall") { Layer = 8 };
        var query = new WallQuery(wall, 1f);
        // Must be in place before the frames run, as the system asks this query about each step it
        // casts.
        RenderWorld.Of(engine).CollisionQuery = query;
        var ps = Make(engine, p =>
        {
            p.Shape = ParticleShape.Point; p.StartSpeed = new Vector2(3, 3); p.EmissionRate = 0;
            p.Collision = true; p.CollidesWith = 1 << 8; p.SimulationSpace = ParticleSpace.World;
        }, playOnAwake: false);
        ps.Emit(4);
        engine.Frames(30);   // 0.5 s at 3/s crosses z = 1
        Assert.Equal(4, query.Reports.Count);
        Assert.All(query.Reports, r => { Assert.Same(ps, r.Item1); Assert.Same(wall, r.Item2); });
        Assert.Equal(0, ps.ParticleCount);

        // a mask without the wall's layer: they fly through
        ps.CollidesWith = 1 << 3;
        ps.Emit(4);
        engine.Frames(30);
        // The list is not emptied between the two halves, so four means that no new report came
        // in. The four live particles on the next line are the new ones.
        Assert.Equal(4, query.Reports.Count);
        Assert.Equal(4, ps.ParticleCount);
    }

    /// <summary>
    /// Put on both the wall and the emitter, so each log shows which object the other side was
    /// named as.
    /// </summary>
    sealed class HitLog : Behaviour, IParticleCollisionHandler
    {
        public readonly List<GameObject> Others = new();
        public void OnParticleCollision(GameObject other) => Others.Add(other);
    }

    [Fact]
    public void Particles_hit_physics_colliders_on_the_chosen_layers_and_both_sides_hear_of_it()
    {
        using var engine = TestEngine.Create();
        var wall = new GameObject("wall") { Layer = 8 };
        wall.Transform.Position = new Vector3(0, 0, 1);
        // The wall is 0.2 thick around z = 1, so its near face is at 0.9, which particles at 3 per
        // second reach after 0.3 s.
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.2f);
        var wallLog = wall.AddComponent<HitLog>();
        var ps = Make(engine, p =>
        {
            p.Shape = ParticleShape.Point; p.StartSpeed = new Vector2(3, 3); p.EmissionRate = 0;
            p.Collision = true; p.CollidesWith = 1 << 8; p.SimulationSpace = ParticleSpace.World;
        }, playOnAwake: false);
        var emitterLog = ps.GameObject.AddComponent<HitLog>();
        ps.Emit(3);
        engine.Frames(30);
        Assert.Equal(3, wallLog.Others.Count);
        Assert.All(wallLog.Others, o => Assert.Same(ps.GameObject, o));
        Assert.All(emitterLog.Others, o => Assert.Same(wall, o));
        Assert.Equal(3, emitterLog.Others.Count);
        Assert.Equal(0, ps.ParticleCount);

        // The layer is changed on the live object, so the filter has to go by the wall's present
        // layer and not the one it had at the start.
        wall.Layer = 3;   // off the mask: they pass
        ps.Emit(3);
        engine.Frames(30);
        Assert.Equal(3, wallLog.Others.Count);
    }

    [Theory]
    [InlineData(40f, 0)]     // a steady stream
    [InlineData(0f, 25)]     // bursts only
    public void A_system_makes_room_for_its_particles_when_it_starts_and_then_runs_without_garbage(float rate, int burst)
    {
        using var engine = TestEngine.Create();
        ParticleSystem Start() => Make(engine, p =>
        {
            p.EmissionRate = rate;
            // With lives of up to 1 s, at most about 40 particles of the steady stream are out
            // together, and the number is still climbing during the first second.
            p.StartLifetime = new Vector2(0.5f, 1f);
            if (burst > 0) p.Bursts.Add(new ParticleBurst { time = 0, count = burst });
            p.Duration = 1f;
        });
        Start();
        // These 150 frames are 2.5 s, enough for particles to be born, die and loop, so one-time
        // costs of first use are not charged to the second system.
        engine.Frames(150);            // the code paths warmed up by a first system
        // Started outside the measurement, so its buffers may be allocated here. Storage that grew
        // as particles came out would show up in the measured frames.
        var second = Start();          // a second one spawned: its first second of life is measured
        // A single round, because a second one would measure later frames, when the count has
        // settled and growth can no longer be seen.
        long bytes = Allocations.Fewest(() => engine.Frames(50), rounds: 1);
        Assert.True(second.ParticleCount > 0);
        Assert.Equal(0, bytes);
    }
}

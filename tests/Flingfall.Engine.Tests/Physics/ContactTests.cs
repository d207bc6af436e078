/*
 * Steps small physics scenes and checks the contact, trigger and particle hooks, the spatial
 * queries and the set of bodies and colliders in the world. A test creates its own engine, places
 * boxes and spheres, attaches a log and steps the engine. It then reads back entries such as
 * "enter:ground" or "tenter:zone", where the leading t marks a trigger event and the name is that
 * of the other collider's object. Positions are chosen so that a resting height or a probe point
 * tells the right outcome from the wrong one.
 */
using System.Numerics;
using static Flingfall.Engine.Tests.Physics.PhysicsTestKit;
using P = Flingfall.Engine.Physics;

namespace Flingfall.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_trigger_reports_enter_once_stay_every_step_and_exit_once_to_both_sides()
    {
        using var engine = TestEngine.Create();
        var zone = StaticBox(new Vector3(0, 0, 0), new Vector3(2, 2, 2), "zone", trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        StaticBox(new Vector3(0, -1, 0), new Vector3(4, 1, 4), "floor");   // static against static trigger: never reported
        // the body's collider sits on a child: the child and the body's object both hear about it
        var mover = new GameObject("mover");
        mover.Transform.Position = new Vector3(-3, 0, 0);
        var rb = mover.AddComponent<Rigidbody>();
        // Kinematic, so the sphere goes where MovePosition sends it and gravity does not pull it
        // off the line through the zone.
        rb.IsKinematic = true;
        var part = new GameObject("part");
        part.Transform.SetParent(mover.Transform, false);
        part.AddComponent<SphereCollider>().Radius = 0.25f;
        var partLog = part.AddComponent<ContactLog>();
        var bodyLog = mover.AddComponent<ContactLog>();

        engine.Steps(1);
        // 0.1 per step from x = -3 to +3: the sphere overlaps the zone while |x| < 1.25
        int inside = 0;
        for (int i = 1; i <= 60; i++)
        {
            rb.MovePosition(new Vector3(-3 + 0.1f * i, 0, 0));
            engine.Steps(1);
            // The limit is the zone's half width of 1 plus the radius 0.25. Steps of 0.1 put x =
            // -1.2 to 1.2 inside, which makes 25 positions.
            if (MathF.Abs(rb.Position.X) < 1.25f - 1e-3f) inside++;
        }
        Assert.Equal(1, zoneLog.Count("tenter:part"));
        Assert.Equal(1, zoneLog.Count("texit:part"));
        // With 25 steps inside, 23 to 25 stays are accepted, because a step at either edge may
        // report the enter or exit instead.
        Assert.InRange(zoneLog.Count("tstay:part"), inside - 2, inside);
        Assert.Equal(0, zoneLog.Events.IndexOf("tenter:part"));
        Assert.Equal("texit:part", zoneLog.Events[^1]);
        foreach (var log in new[] { partLog, bodyLog })
        {
            Assert.Equal(1, log.Count("tenter:zone"));
            Assert.Equal(1, log.Count("texit:zone"));
            Assert.Equal(zoneLog.Count("tstay:part"), log.Count("tstay:zone"));
        }
        // Trigger entries begin with "tenter" or "tstay", so the first two checks match solid
        // contacts alone. The last one proves that the static floor overlapping the zone was not
        // reported.
        Assert.DoesNotContain(zoneLog.Events, e => e.StartsWith("enter") || e.StartsWith("stay") || e.EndsWith(":floor"));
    }

    [Fact]
    public void A_body_resting_inside_a_trigger_stays_inside_while_it_sleeps()
    {
        using var engine = TestEngine.Create();
        StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var zone = StaticBox(new Vector3(0, 1, 0), new Vector3(3, 2, 3), "zone", trigger: true);
        var log = zone.AddComponent<ContactLog>();
        var rb = DynamicBox(new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f));
        // The box comes to rest at y = 0.25, inside the zone's span of 0 to 2. Falling asleep
        // there must neither end the overlap nor start it again.
        engine.Steps(300);
        Assert.True(rb.IsSleeping);
        Assert.Equal(1, log.Count("tenter:box"));
        Assert.Equal(0, log.Count("texit:box"));
        // Moves the sleeping body through its transform to well above the zone's top at y = 2, so
        // the exit depends on the engine noticing a move that physics did not make.
        rb.Transform.Position = new Vector3(0, 5, 0);
        engine.Steps(2);
        Assert.Equal(1, log.Count("texit:box"));
    }

    [Fact]
    public void Contact_normals_point_from_the_other_collider_towards_the_receiver()
    {
        using var engine = TestEngine.Create();
        var ground = StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var groundLog = ground.AddComponent<ContactLog>();
        var ball = DynamicSphere(new Vector3(0, 1, 0), 0.5f);
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        // The starting speed makes the landing fast enough for the relative velocity checks below,
        // which need more than 1 on each side.
        ball.Velocity = new Vector3(0, -3, 0);
        engine.Steps(40);
        Assert.Equal(1, ballLog.Count("enter:ground"));
        Assert.Equal(1, groundLog.Count("enter:ball"));
        Assert.NotEmpty(ballLog.EnterContacts);
        foreach (var c in ballLog.EnterContacts)
        {
            Assert.True(Vector3.Dot(c.Normal, Vector3.UnitY) > 0.99f, $"ball's normal {c.Normal} points up, away from the ground");
            Assert.InRange(c.Point.Y, -0.1f, 0.1f);
            Assert.InRange(c.Separation, -0.1f, 0.1f);
            Assert.Same(ball.GetComponent<SphereCollider>(), c.ThisCollider);
        }
        foreach (var c in groundLog.EnterContacts) Assert.True(Vector3.Dot(c.Normal, -Vector3.UnitY) > 0.99f);
        Assert.True(ballLog.EnterRelativeVelocity.Y < -1f, "the ball came down onto the ground");
        // The sign follows the receiver's velocity minus the other's: the ball sees about -3 - 0,
        // and the ground sees 0 - (-3).
        Assert.True(groundLog.EnterRelativeVelocity.Y > 1f);

        // a push of normal x force moves the receiver away from the other collider
        var ballSide = ballLog.EnterContacts[0];
        ball.AddForce(ballSide.Normal * 5f, ForceKind.Impulse);
        engine.Steps(3);
        // The ball rests with its centre at 0.5, so a height above 0.6 shows that the impulse
        // lifted it off.
        Assert.True(ball.Position.Y > 0.6f);
    }

    [Fact]
    public void A_collision_stays_every_awake_step_and_exits_when_the_bodies_part()
    {
        using var engine = TestEngine.Create();
        StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // The underside starts 0.02 above the ground, so contact begins within the first few
        // steps.
        var rb = DynamicBox(new Vector3(0, 0.52f, 0), Vector3.One);
        var log = rb.GameObject.AddComponent<ContactLog>();
        engine.Steps(20);
        Assert.Equal(1, log.Count("enter:ground"));
        // The step that reports the enter is not a stay, so 20 steps give 19 at most; the lower
        // bound allows for the short drop.
        Assert.InRange(log.Count("stay:ground"), 15, 19);
        rb.Position = new Vector3(0, 3, 0);
        engine.Steps(1);
        Assert.Equal(1, log.Count("exit:ground"));
        int after = log.Events.Count;
        // Starting from y = 3 the box is still falling during these steps, so any new entry would
        // be a stray stay or a second exit.
        engine.Steps(5);
        Assert.Equal(after, log.Events.Count);
    }

    /// <summary>
    /// Removes the target from inside the enter hook itself, while the engine is still delivering
    /// contacts. It handles both solid and trigger contacts, so one behaviour serves all four cases
    /// of the test below.
    /// </summary>
    sealed class DestroyOnContact : Behaviour, ICollisionHandler, ITriggerHandler
    {
        public bool DisableInstead;
        public void OnCollisionEnter(Collision c) => Remove(c.Collider);
        public void OnTriggerEnter(Collider other) => Remove(other);
        void Remove(Collider c)
        {
            // Leaves other colliders alone; otherwise the ground would be removed as well when the
            // ball lands on it.
            if (c.Name != "target") return;
            if (DisableInstead) c.Enabled = false;
            else EngineObject.Destroy(c.GameObject);
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Hooks_may_destroy_or_disable_what_they_touch_and_the_other_side_hears_the_exit(bool trigger, bool disable)
    {
        using var engine = TestEngine.Create();
        var ground = StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var target = StaticBox(new Vector3(0, 0.5f, 0), Vector3.One, "target", trigger);
        var targetLog = target.AddComponent<ContactLog>();
        var ball = DynamicSphere(new Vector3(0, 3, 0), 0.25f);
        ball.GameObject.AddComponent<DestroyOnContact>().DisableInstead = disable;
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        engine.Steps(120);
        string pre = trigger ? "t" : "";
        // The log object is held by the test, so its entries can still be read after the target
        // has been destroyed.
        Assert.Equal(1, targetLog.Count(pre + "enter:ball"));
        // A disabled target is still alive and must hear the exit. For a destroyed one the test
        // asks only that it is gone, while the ball must hear the exit in both cases.
        if (disable) Assert.Equal(1, targetLog.Count(pre + "exit:ball"));
        else Assert.True(target.IsDestroyed);
        Assert.Equal(1, ballLog.Count(pre + "exit:target"));
        // the ball then fell on to the ground below
        Assert.Equal(1, ballLog.Count("enter:ground"));
        // The ball's radius is 0.25, so this is its resting height on the ground. Had the target
        // stayed solid, it would have stopped at 1.25.
        Assert.InRange(ball.Position.Y, 0.2f, 0.3f);
        Assert.NotNull(ground);
    }

    [Fact]
    public void Turning_a_collider_into_a_trigger_ends_the_contact_and_starts_an_overlap()
    {
        using var engine = TestEngine.Create();
        StaticBox(new Vector3(0, -5.5f, 0), new Vector3(10, 1, 10), "floor");
        var slab = StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "slab");
        var rb = DynamicBox(new Vector3(0, 0.6f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var log = rb.GameObject.AddComponent<ContactLog>();
        engine.Steps(20);
        Assert.Equal(new[] { "enter:slab" }, log.Events.Where(e => !e.StartsWith("stay")));
        // From here the slab no longer holds the box, which sinks through it and lands on the
        // floor, whose top is at y = -5.
        slab.GetComponent<BoxCollider>()!.IsTrigger = true;
        engine.Steps(60);
        // Contains drops both "stay" and "tstay" entries, leaving the order of the changes: the
        // solid contact must end before the overlap begins.
        Assert.Equal(new[] { "enter:slab", "exit:slab", "tenter:slab", "texit:slab", "enter:floor" },
            log.Events.Where(e => !e.Contains("stay")));
    }

    [Fact]
    public void A_moving_static_collider_is_followed_and_contacts_use_its_new_place()
    {
        using var engine = TestEngine.Create();
        var platform = StaticBox(new Vector3(0, 0, 0), new Vector3(2, 0.2f, 2), "platform");
        engine.Steps(1);
        platform.Transform.Position = new Vector3(5, 0, 0);
        var rb = DynamicBox(new Vector3(5, 1, 0), new Vector3(0.5f, 0.5f, 0.5f));
        engine.Steps(100);
        // Half the platform's height plus half the box's gives 0.1 + 0.25 = 0.35. If the collider
        // had stayed at x = 0, the box would have fallen past it.
        Assert.InRange(rb.Position.Y, 0.3f, 0.4f);
    }
}

public class ScaleTests
{
    [Fact]
    public void A_body_scaled_in_from_nothing_gets_its_full_shape_and_loses_it_again()
    {
        using var engine = TestEngine.Create();
        var zone = StaticBox(new Vector3(0, 0, 0), new Vector3(1, 1, 1), "zone", trigger: true);
        var log = zone.AddComponent<ContactLog>();
        // At full size the ball spans x = 0.4 to 1.4 and the zone ends at 0.5, so they overlap by
        // 0.1.
        var rb = DynamicSphere(new Vector3(0.9f, 0, 0), 0.5f);   // at full size it reaches into the zone
        // Without gravity the ball keeps its place, so a change of scale is the one thing that can
        // start or end the overlap.
        rb.UseGravity = false;
        rb.Transform.LocalScale = Vector3.Zero;
        engine.Steps(120);   // long enough to fall asleep
        Assert.True(rb.IsSleeping);
        // The probe at x = 0.8 lies outside the zone but within the full-size ball, so what it
        // finds depends on the ball's scale.
        Assert.Empty(P.OverlapSphere(new Vector3(0.8f, 0, 0), 0.01f));
        Assert.Equal(0, log.Count("tenter:ball"));

        rb.Transform.LocalScale = Vector3.One;
        engine.Steps(2);
        Assert.Equal(1, log.Count("tenter:ball"));
        Assert.Contains(P.OverlapSphere(new Vector3(0.8f, 0, 0), 0.01f), c => c.GameObject == rb.GameObject);

        // The radius shrinks to 0.1 and the ball now reaches in only to x = 0.8, clear of the
        // zone's edge at 0.5.
        rb.Transform.LocalScale = new Vector3(0.2f);
        engine.Steps(2);
        Assert.Equal(1, log.Count("texit:ball"));
    }

    [Fact]
    public void A_static_collider_scaled_in_place_is_met_at_its_new_size()
    {
        using var engine = TestEngine.Create();
        var crate = StaticBox(new Vector3(0, 0, 0), new Vector3(1, 1, 1), "crate");
        engine.Steps(1);
        // The crate's side is at x = 0.5, short of the probe at 0.9. Doubling the x scale moves
        // the side to 1.0, past the probe.
        Assert.Empty(P.OverlapSphere(new Vector3(0.9f, 0, 0), 0.01f));
        crate.Transform.LocalScale = new Vector3(2, 1, 1);
        engine.Steps(1);
        Assert.Contains(P.OverlapSphere(new Vector3(0.9f, 0, 0), 0.01f), c => c.GameObject == crate);
    }
}

public class LayerTests
{
    [Fact]
    public void The_collision_matrix_and_ignore_pairs_decide_which_contacts_happen()
    {
        using var engine = LayeredProject.Create();
        Assert.Equal(LayeredProject.Player, Layers.NameToLayer("Player"));
        StaticBox(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));             // Default
        var ghost = DynamicBox(new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), "ghost");
        ghost.GameObject.Layer = LayeredProject.Ghost;                         // Ghost-Default is switched off
        var player = DynamicBox(new Vector3(3, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), "player");
        player.GameObject.Layer = LayeredProject.Player;
        var ignored = DynamicBox(new Vector3(6, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), "ignored");
        var floorUnderIgnored = StaticBox(new Vector3(6, 0.2f, 0), new Vector3(2, 0.2f, 2), "slab");
        Flingfall.Engine.Physics.IgnoreCollision(ignored.GetComponent<BoxCollider>()!, floorUnderIgnored.GetComponent<BoxCollider>()!);
        engine.Steps(100);
        Assert.True(ghost.Position.Y < -2f, "ghost fell through the ground");
        Assert.InRange(player.Position.Y, 0.2f, 0.3f);
        // The slab's top is at 0.3, so a box held by it would rest at 0.55; on the ground it rests
        // at 0.25.
        Assert.InRange(ignored.Position.Y, 0.2f, 0.3f);   // through the slab, onto the ground
        // Passes the two colliders in the opposite order from the call above, so an ignored pair
        // must be found whichever one comes first.
        Assert.True(Flingfall.Engine.Physics.GetIgnoreCollision(floorUnderIgnored.GetComponent<BoxCollider>()!, ignored.GetComponent<BoxCollider>()!));
    }

    [Fact]
    public void Ignoring_a_pair_that_already_touches_ends_the_contact()
    {
        using var engine = TestEngine.Create();
        var ground = StaticBox(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var rb = DynamicBox(new Vector3(0, 0.6f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var log = rb.GameObject.AddComponent<ContactLog>();
        engine.Steps(200);
        Assert.Equal(1, log.Count("enter:ground"));
        // The body has to be asleep before the pair is ignored, because the test is that a resting
        // contact ends and the body wakes and falls.
        Assert.True(rb.IsSleeping, "asleep on the ground");
        Flingfall.Engine.Physics.IgnoreCollision(rb.GetComponent<BoxCollider>()!, ground.GetComponent<BoxCollider>()!);
        engine.Steps(30);
        Assert.Equal(1, log.Count("exit:ground"));
        Assert.True(rb.Position.Y < -1f);
    }

    [Fact]
    public void Queries_obey_layer_masks_and_trigger_interaction()
    {
        using var engine = LayeredProject.Create();
        var pickup = StaticBox(new Vector3(0, 2, 0), Vector3.One, "pickup", trigger: true);
        pickup.Layer = LayeredProject.Pickup;
        var player = StaticBox(new Vector3(0, 0, 0), Vector3.One, "player");
        player.Layer = LayeredProject.Player;
        var down = -Vector3.UnitY;
        var from = new Vector3(0, 10, 0);
        // The plain overload also hits triggers. The pickup's top at y = 2.5 comes before the
        // player's at 0.5.
        Assert.True(Flingfall.Engine.Physics.Raycast(from, down, out var hit));
        Assert.Equal("pickup", hit.Collider!.Name);
        Assert.True(Flingfall.Engine.Physics.Raycast(from, down, out hit, 100, ~0, TriggerHits.Ignore));
        Assert.Equal("player", hit.Collider!.Name);
        Assert.True(Flingfall.Engine.Physics.Raycast(from, down, out hit, 100, Layers.GetMask("Player")));
        Assert.Equal("player", hit.Collider!.Name);
        Assert.False(Flingfall.Engine.Physics.Raycast(from, down, 100, Layers.GetMask("Ghost")));
        // The pickup's top is 7.5 below the start, so a ray of 7.4 ends just short of it.
        Assert.False(Flingfall.Engine.Physics.Raycast(from, down, 7.4f));
        // The sphere spans y = 0.4 to 1.0. It dips into the player, whose top is at 0.5, and stays
        // below the pickup, whose underside is at 1.5, so the layer mask decides the next check.
        Assert.True(Flingfall.Engine.Physics.CheckSphere(new Vector3(0, 0.7f, 0), 0.3f, Layers.GetMask("Player")));
        Assert.False(Flingfall.Engine.Physics.CheckSphere(new Vector3(0, 0.7f, 0), 0.3f, Layers.GetMask("Ghost", "Pickup")));
        Assert.Equal(new[] { "pickup" }, Flingfall.Engine.Physics.OverlapSphere(new Vector3(0, 2, 0), 0.6f, Layers.GetMask("Pickup")).Select(c => c.Name));
    }

    [Fact]
    public void Each_engine_has_its_own_layer_matrix()
    {
        using var a = TestEngine.Create();
        using var b = TestEngine.Create();
        // Changes the matrix of the first engine after both exist, so settings shared between
        // engines would show up in b.
        a.Project.SetLayersCollide(3, 4, false);
        Assert.False(a.Project.LayersCollide(3, 4));
        Assert.True(b.Project.LayersCollide(3, 4));
        b.MakeCurrent();
    }
}

public class ParticleAndSceneTests
{
    sealed class ParticleLog : Behaviour, IParticleCollisionHandler
    {
        public readonly List<string> Hits = new();
        public void OnParticleCollision(GameObject other) => Hits.Add(other.Name);
    }

    [Fact]
    public void A_particle_hit_found_by_a_masked_sphere_check_reaches_both_objects()
    {
        using var engine = LayeredProject.Create();
        var target = StaticBox(new Vector3(0, 0, 0), Vector3.One, "player");
        target.Layer = LayeredProject.Player;
        var targetLog = target.AddComponent<ParticleLog>();
        var emitter = new GameObject("hazard");
        var emitterLog = emitter.AddComponent<ParticleLog>();
        // The player's side is at x = 0.5, and a radius of 0.1 around 0.55 reaches in to 0.45.
        var particle = new Vector3(0.55f, 0, 0);
        Assert.False(Flingfall.Engine.Physics.CheckSphere(particle, 0.1f, Layers.GetMask("Pickup")));
        var found = new Collider[1];
        Assert.Equal(1, Flingfall.Engine.Physics.OverlapSphereInto(particle, 0.1f, found, Layers.GetMask("Player")));
        // The emitter has no collider, so it hears of the hit through this call and not through a
        // contact. Each side is told the name of the other object.
        Flingfall.Engine.Physics.SendParticleCollision(emitter, found[0].GameObject);
        Assert.Equal(new[] { "hazard" }, targetLog.Hits);
        Assert.Equal(new[] { "player" }, emitterLog.Hits);
    }

    [Fact]
    public void Leaving_a_scene_takes_its_bodies_and_colliders_out_of_the_world()
    {
        using var engine = TestEngine.Create();
        // Names the engine and scene outright, so that the object belongs to the scene being built
        // and leaves together with it.
        GameObject Box(Scene s, string name, Vector3 at, Vector3 size, bool body)
        {
            var go = new GameObject(engine, name, s);
            go.Transform.Position = at;
            go.AddComponent<BoxCollider>().Size = size;
            if (body) go.AddComponent<Rigidbody>();
            return go;
        }
        engine.Scenes.Catalog.Add("A", s =>
        {
            Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), false);
            Box(s, "box", new Vector3(0, 2, 0), Vector3.One, true).AddComponent<ContactLog>();
        });
        engine.Scenes.Catalog.Add("B", s => Box(s, "other", new Vector3(20, 0, 0), Vector3.One, false));
        engine.Scenes.LoadNow("A");
        engine.Steps(60);
        var physics = engine.GetSystem<PhysicsSystem>();
        Assert.Equal(1, physics.BodyCount);
        engine.Scenes.LoadNow("B");
        engine.Steps(5);
        Assert.Equal(0, physics.BodyCount);
        // Scene A had two colliders and B adds one, so a count of 1 means that both of A's were
        // taken out.
        Assert.Equal(1, physics.ColliderCount);
        // Aims where A's ground and box used to be; the next ray aims at B's box, so an empty
        // result here is not just a world that answers nothing.
        Assert.False(Flingfall.Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY));
        Assert.True(Flingfall.Engine.Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY));
    }

    /// <summary>
    /// A fast body that glances off a surface (stopped by the solver, apart again by the end of the step)
    /// still touched it: the enter comes even though no contact is left standing after the step.
    /// </summary>
    [Theory]
    [InlineData(6f, -5f, false)]
    [InlineData(6f, -5f, true)]
    [InlineData(2f, -9f, true)]
    public void A_body_that_hits_a_surface_and_glances_off_within_one_step_raises_an_enter(float vx, float vy, bool continuous)
    {
        using var engine = TestEngine.Create();
        var ground = StaticBox(new Vector3(0, -0.5f, 0), new Vector3(12, 1, 4));
        var log = ground.AddComponent<ContactLog>();
        // a limb lying along the flight, as a diving ragdoll's forearm comes down
        var go = new GameObject("limb");
        go.Transform.Position = new Vector3(-3, 0.6f, 0);
        // A quarter turn about Z lays the capsule's long axis along X, the direction of flight.
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.05f; capsule.Height = 0.3f;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 20;
        if (continuous) rb.CollisionChecks = CollisionChecks.Continuous;
        rb.Velocity = new Vector3(vx, vy, 0);
        // Checks after each single step and stops at the first enter, giving up after 40 steps, so
        // the test does not depend on which step the limb lands in.
        for (int i = 0; i < 40 && log.Count("enter:limb") == 0; i++) engine.Steps(1);
        Assert.True(log.Count("enter:limb") > 0, $"no enter; the limb is at {rb.Position}, moving {rb.Velocity}");
    }
}

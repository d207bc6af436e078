/*
 * Checks rigid bodies and colliders by building small scenes, stepping the engine and reading back
 * transforms, velocities and raycast hits. StaticBox and DynamicBox come from PhysicsTestKit and
 * take a centre and a size, and engine.Steps runs fixed steps, 50 of them to a second. Objects are
 * made after the engine, as they join the one created last. Expected values are worked out from
 * plain mechanics, with tolerances for the solver's contact softness and damping. Angles are
 * left-handed: +90 degrees about y takes +z to +x.
 */
using System.Numerics;
using static Flingfall.Engine.Tests.Physics.PhysicsTestKit;

namespace Flingfall.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_falling_box_comes_to_rest_on_a_static_box_and_falls_asleep()
    {
        using var engine = TestEngine.Create();
        // Centre at -0.5 and height 1 put the top of the floor at y = 0, so a unit box rests with
        // its centre at 0.5.
        StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var rb = DynamicBox(new Vector3(0, 3, 0), Vector3.One);
        // One second. Free fall covers the 2.5 units down to the floor in about 0.7 s, so the box
        // has landed by now, and the next 250 steps are for settling and falling asleep.
        engine.Steps(50);
        Assert.True(rb.Transform.Position.Y < 2.5f, "it fell");
        engine.Steps(250);
        Assert.InRange(rb.Transform.Position.Y, 0.47f, 0.53f);
        Assert.InRange(MathF.Abs(rb.Transform.Position.X) + MathF.Abs(rb.Transform.Position.Z), 0f, 0.01f);
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.True(rb.IsSleeping, "a resting body sleeps");
    }

    [Fact]
    public void A_turned_box_collides_where_its_transform_says()
    {
        // a long thin static box turned +90 degrees about y lies along x (left-handed: +z goes to +x)
        using var engine = TestEngine.Create();
        var wall = StaticBox(new Vector3(0, 0, 0), new Vector3(0.2f, 0.2f, 4f), "bar");
        // Turned after the collider was made, with no step before the raycast, so queries must
        // pick up the changed transform themselves.
        wall.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        Assert.True(Flingfall.Engine.Physics.Raycast(new Vector3(1.5f, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("bar", hit.Collider!.Name);
        Assert.InRange(hit.Point.Y, 0.09f, 0.11f);
        // This point is over the bar only if the turn was ignored: turned, it covers x from -2 to
        // 2 but z only from -0.1 to 0.1.
        Assert.False(Flingfall.Engine.Physics.Raycast(new Vector3(0, 5, 1.5f), -Vector3.UnitY));
        // and a body turned the same way keeps the turn
        var rb = DynamicBox(new Vector3(0, 5, 0), new Vector3(0.2f, 0.2f, 2f), "stick");
        rb.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        engine.Steps(1);
        Assert.True(MathUtil.Angle(rb.Rotation, MathUtil.Euler(0, 90, 0)) < 0.5f);
        // The stick reaches x = 1 when turned, and only 0.1 when not, so a ray at 0.9 tells the
        // two apart.
        Assert.True(Flingfall.Engine.Physics.Raycast(new Vector3(0.9f, 10, 0), -Vector3.UnitY, out hit));
        Assert.Equal("stick", hit.Collider!.Name);
    }

    [Fact]
    public void A_kinematic_body_moved_each_step_pushes_a_dynamic_one()
    {
        using var engine = TestEngine.Create();
        StaticBox(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // Its front face starts at x = -1.5 and the crate's near face at -0.5, so the first 25
        // moves or so only close the gap.
        var pusher = DynamicBox(new Vector3(-2, 0.5f, 0), new Vector3(1, 1, 3), "pusher");
        pusher.IsKinematic = true;
        var crate = DynamicBox(new Vector3(0, 0.5f, 0), Vector3.One, "crate");
        engine.Steps(10);
        for (int i = 0; i < 100; i++)
        {
            // 100 moves of 0.04 take it from -2 to 2. Each target is relative to the position
            // reached so far, so the body must arrive within the step or the error would add up.
            pusher.MovePosition(pusher.Position + new Vector3(0.04f, 0, 0));
            engine.Steps(1);
        }
        Assert.InRange(pusher.Position.X, 1.99f, 2.01f);
        // Touching unit boxes have centres 1 apart. The 0.9 leaves room for slight overlap, and
        // the 1.6 below limits how far the crate may run ahead.
        Assert.True(crate.Position.X > pusher.Position.X + 0.9f, $"crate {crate.Position.X} ahead of pusher {pusher.Position.X}");
        Assert.True(crate.Position.X < pusher.Position.X + 1.6f, "it was pushed, not flung");
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_when_game_code_moves_it()
    {
        using var engine = TestEngine.Create();
        var rb = DynamicBox(new Vector3(0, 0, 0), Vector3.One);
        rb.IsKinematic = true;
        engine.Steps(2);
        rb.Transform.Position = new Vector3(3, 1, 0);
        engine.Steps(1);
        // Compared exactly, not within a tolerance: the body takes over the transform's position
        // as it is.
        Assert.Equal(new Vector3(3, 1, 0), rb.Position);
        Assert.True(Flingfall.Engine.Physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out var hit));
        // Centre at y = 1 plus half a unit, so the collider moved along with the body.
        Assert.InRange(hit.Point.Y, 1.49f, 1.51f);
    }

    /// <summary>
    /// The rows mix frozen positions and rotations, and the checks at the end run only for the axes
    /// that a row freezes.
    /// </summary>
    [Theory]
    [InlineData(BodyFreeze.FreezePositionX | BodyFreeze.FreezeRotation)]
    [InlineData(BodyFreeze.FreezePositionY)]
    [InlineData(BodyFreeze.FreezePositionZ | BodyFreeze.FreezeRotationX | BodyFreeze.FreezeRotationY)]
    public void Frozen_axes_stay_frozen_under_hits_forces_and_torques(BodyFreeze frozen)
    {
        using var engine = TestEngine.Create();
        StaticBox(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // Tilted about two axes, so contact with it pushes and turns the box in directions that
        // the row may have frozen.
        var ramp = StaticBox(new Vector3(0, 0, 0), new Vector3(3, 0.2f, 3), "ramp");
        ramp.Transform.Rotation = MathUtil.Euler(20, 0, 25);
        var rb = DynamicBox(new Vector3(0.3f, 2, 0.2f), Vector3.One);
        rb.Constraints = frozen;
        var start = rb.Position;
        var startRot = rb.Rotation;
        for (int i = 0; i < 120; i++)
        {
            // Applied again before each step, as a continuous force acts over one step only.
            rb.AddForce(new Vector3(3, 2, -4));
            rb.AddTorque(new Vector3(1, 2, 3));
            if (i == 30) rb.AddForce(new Vector3(-2, 5, 2), ForceKind.Impulse);
            engine.Steps(1);
        }
        var p = rb.Position;
        // Holds the body's forward direction, not Euler angles.
        var euler = Vector3.Transform(Vector3.UnitZ, rb.Rotation);
        // The last argument is a number of decimals, so the frozen coordinate must agree to three
        // places.
        if (frozen.HasFlag(BodyFreeze.FreezePositionX)) Assert.Equal(start.X, p.X, 3);
        if (frozen.HasFlag(BodyFreeze.FreezePositionY)) Assert.Equal(start.Y, p.Y, 3);
        if (frozen.HasFlag(BodyFreeze.FreezePositionZ)) Assert.Equal(start.Z, p.Z, 3);
        // Compares against the whole mask, so a row that freezes just x and y rotation doesn't
        // enter here.
        if ((frozen & BodyFreeze.FreezeRotation) == BodyFreeze.FreezeRotation)
            Assert.True(MathUtil.Angle(startRot, rb.Rotation) < 0.1f);
        if (frozen.HasFlag(BodyFreeze.FreezeRotationX) && frozen.HasFlag(BodyFreeze.FreezeRotationY))
        {
            // only turning about z is left: the forward axis stays forward
            Assert.True(Vector3.Dot(euler, Vector3.UnitZ) > 0.999f);
        }
        Assert.True(p != start || frozen == BodyFreeze.FreezeAll, "the free axes did move");
    }

    [Fact]
    public void Force_kinds_change_velocity_by_mass_and_step_as_documented()
    {
        using var engine = TestEngine.Create();
        var rb = DynamicBox(new Vector3(0, 10, 0), Vector3.One, mass: 2f);
        rb.UseGravity = false;
        rb.AngularDrag = 0;
        engine.Steps(1);
        rb.AddForce(new Vector3(4, 0, 0), ForceKind.Impulse);          // 4 / 2
        // Read with no step in between: impulses and velocity changes act on the velocity at once,
        // unlike the plain forces below.
        Assert.Equal(2f, rb.Velocity.X, 4);
        rb.AddForce(new Vector3(0, 0, 1), ForceKind.VelocityChange);
        Assert.Equal(1f, rb.Velocity.Z, 4);
        rb.Velocity = Vector3.Zero;
        for (int i = 0; i < 50; i++) { rb.AddForce(new Vector3(0, 4, 0)); engine.Steps(1); }   // 1 s of 4 N on 2 kg
        // 4 N on 2 kg is 2 m/s², and after one second 2 m/s. The Acceleration loop below ignores
        // mass, so the same 4 gives 4 m/s.
        Assert.Equal(2f, rb.Velocity.Y, 3);
        rb.Velocity = Vector3.Zero;
        for (int i = 0; i < 50; i++) { rb.AddForce(new Vector3(0, 4, 0), ForceKind.Acceleration); engine.Steps(1); }
        Assert.Equal(4f, rb.Velocity.Y, 3);
        // inertia of a 2 kg unit cube is m/6 about each axis: an impulse of 1/3 spins it at 1 rad/s
        Assert.Equal(2f / 6f, rb.InertiaTensor.X, 3);
        rb.AddTorque(new Vector3(0, 1f / 3f, 0), ForceKind.Impulse);
        Assert.Equal(1f, rb.AngularVelocity.Y, 3);
        // a torque at the centre leaves it in place; a force off-centre also spins it
        rb.AngularVelocity = Vector3.Zero;
        rb.Velocity = Vector3.Zero;
        // The offset (0, 0.5, 0) crossed with the push (1, 0, 0) is an angular impulse of -0.5
        // about z. Divided by the inertia of 1/3, that is about -1.5 rad/s.
        rb.AddForceAtPosition(new Vector3(1, 0, 0), rb.WorldCenterOfMass + new Vector3(0, 0.5f, 0), ForceKind.Impulse);
        Assert.True(rb.AngularVelocity.Z < -0.5f, "pushing +x above the centre turns it about -z");
    }

    [Fact]
    public void Gravity_is_per_engine_and_bodies_can_opt_out()
    {
        // Made before the second engine, and the body below joins it, so the gravity set later
        // must leave both alone.
        using var other = TestEngine.Create();
        var elsewhere = DynamicBox(new Vector3(0, 10, 0), Vector3.One);
        using var engine = TestEngine.Create();
        // A static property, but it acts on the engine created last.
        Flingfall.Engine.Physics.Gravity = new Vector3(2, 0, 0);
        var sideways = DynamicBox(new Vector3(0, 10, 0), Vector3.One);
        var floating = DynamicBox(new Vector3(5, 10, 0), Vector3.One);
        floating.UseGravity = false;
        engine.Steps(50);
        // 2 m/s² for one second, with some slack below for damping.
        Assert.InRange(sideways.Velocity.X, 1.9f, 2.01f);   // about one second of it
        Assert.Equal(10f, sideways.Position.Y, 3);
        Assert.Equal(Vector3.Zero, floating.Velocity);
        other.Steps(50);
        Assert.Equal(0f, elsewhere.Velocity.X);
        // Both bodies have run 50 steps, so any damping they share cancels in the ratio and only
        // the gravities remain, -9.81 over 2.
        Assert.Equal(-9.81f / 2f, elsewhere.Velocity.Y / sideways.Velocity.X, 3);
    }

    /// <summary>
    /// Runs one second as 50 steps or as 100. With a drag of 1 the speed should decay to 10 times
    /// e^-1, about 3.68, in both.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.01f)]
    public void Drag_is_per_second_whatever_the_step(float step)
    {
        using var engine = TestEngine.Create();
        engine.Time.FixedDeltaTime = step;
        var rb = DynamicBox(new Vector3(0, 10, 0), Vector3.One);
        rb.UseGravity = false;
        rb.Drag = 1f;
        rb.Velocity = new Vector3(10, 0, 0);
        // Rounded before the cast, since the cast cuts off the fraction and a quotient just under
        // 50 would lose a step.
        int steps = (int)MathF.Round(1f / step);
        // The frame time equals the fixed step, so that each frame carries one physics step.
        for (int i = 0; i < steps; i++) engine.RunFrame(step);
        Assert.InRange(rb.Velocity.X, 10f * MathF.Exp(-1f) - 0.05f, 10f * MathF.Exp(-1f) + 0.05f);
    }

    [Fact]
    public void Child_colliders_make_one_compound_body_with_its_centre_of_mass_between_them()
    {
        using var engine = TestEngine.Create();
        var root = new GameObject("dumbbell");
        root.Transform.Position = new Vector3(0, 5, 0);
        foreach (var x in new[] { -1f, 1f })
        {
            var end = new GameObject("end");
            end.Transform.SetParent(root.Transform, false);
            end.Transform.LocalPosition = new Vector3(x, 0, 0);
            end.AddComponent<SphereCollider>().Radius = 0.5f;
        }
        // Added to the parent after the children have their colliders. The body has to gather them
        // from below, as the parent has none of its own.
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        engine.Steps(1);
        // Equal spheres at x = -1 and x = 1 balance at the parent's origin.
        Assert.True(rb.CenterOfMass.Length() < 1e-4f);
        Assert.True(Flingfall.Engine.Physics.Raycast(new Vector3(1, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.Rigidbody);
        // The hit names the body's object, not the child that holds the sphere.
        Assert.Equal(root.Transform, hit.Transform);
        // spin it: the ends move with the body
        rb.AngularVelocity = new Vector3(0, MathF.PI / 2, 0);
        rb.AngularDrag = 0;
        engine.Steps(50);   // a quarter turn: +x end goes to -z (left-handed +90 about y takes +z to +x)
        Assert.True(Flingfall.Engine.Physics.Raycast(new Vector3(0, 10, -1), -Vector3.UnitY, out hit), "end now at -z");
        Assert.InRange(rb.Position.Y, 4.999f, 5.001f);
    }

    [Fact]
    public void The_inertia_tensor_and_its_rotation_follow_the_colliders()
    {
        using var engine = TestEngine.Create();
        var root = new GameObject("plank");
        var part = new GameObject("part");
        part.Transform.SetParent(root.Transform, false);
        // The collider's axes are tilted against the body's, so the inertia can't be given by
        // three moments alone and needs the rotation as well.
        part.Transform.LocalRotation = MathUtil.Euler(0, 0, 30);
        part.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 2);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 12;
        rb.UseGravity = false;
        // principal moments of a 4x1x2 box of 12 kg: m/12 (b²+c², a²+c², a²+b²) = (5, 20, 17)
        var moments = rb.InertiaTensor;
        var axes = rb.InertiaTensorRotation;
        var expected = new[] { (5f, Vector3.UnitX), (20f, Vector3.UnitY), (17f, Vector3.UnitZ) };
        // Pairs each moment with the direction it belongs to in the body's frame.
        var found = new[] { (moments.X, Vector3.Transform(Vector3.UnitX, axes)), (moments.Y, Vector3.Transform(Vector3.UnitY, axes)), (moments.Z, Vector3.Transform(Vector3.UnitZ, axes)) };
        foreach (var (value, localAxis) in expected)
        {
            var axis = Vector3.Transform(localAxis, MathUtil.Euler(0, 0, 30));   // the part's axes in the body's frame
            // Matched by value, since the order in which the principal axes come out is not fixed.
            // It works because 5, 20 and 17 are far apart, and Single demands exactly one match.
            var (m, a) = found.Single(f => MathF.Abs(f.Item1 - value) < 0.05f);
            // An axis may point either way along its line, so the sign of the dot product is
            // dropped.
            Assert.True(MathF.Abs(Vector3.Dot(a, axis)) > 0.999f, $"moment {value} about {axis}, found {a}");
        }
        // the tensor drives the response to torque: spin about the long axis is the easiest
        var longAxis = Vector3.Transform(Vector3.UnitX, MathUtil.Euler(0, 0, 30));
        // An angular impulse of 5 against the moment of 5 about this axis gives 1 rad/s, so the
        // result equals the unit axis itself.
        rb.AddTorque(longAxis * 5f, ForceKind.Impulse);
        Assert.True(Vector3.Distance(rb.AngularVelocity, longAxis) < 0.01f, $"{rb.AngularVelocity}");
        // and a tensor set by hand replaces the computed one
        rb.AngularVelocity = Vector3.Zero;
        rb.InertiaTensor = new Vector3(1, 1, 1);
        rb.InertiaTensorRotation = Quaternion.Identity;
        rb.AddTorque(new Vector3(0, 0, 2), ForceKind.Impulse);
        // An impulse of 2 over the new moment of 1. The computed tensor would give a far smaller
        // spin.
        Assert.Equal(2f, rb.AngularVelocity.Z, 3);
    }

    [Fact]
    public void A_scaled_object_scales_its_colliders()
    {
        using var engine = TestEngine.Create();
        var box = StaticBox(Vector3.Zero, Vector3.One, "big");
        // The unit box becomes 4 by 2 by 1, with its top at y = 1 and its side at x = 2, so the
        // ray at 1.9 hits only if the scale is applied.
        box.Transform.LocalScale = new Vector3(4, 2, 1);
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(10, 0, 0);
        // A sphere can't stretch, so it takes the largest of the three factors: 0.5 times 3 is
        // 1.5, and that height is expected although the y factor is 1.
        ball.Transform.LocalScale = new Vector3(3, 1, 1);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        Assert.True(Flingfall.Engine.Physics.Raycast(new Vector3(1.9f, 5, 0), -Vector3.UnitY, out var hit));
        Assert.InRange(hit.Point.Y, 0.99f, 1.01f);
        Assert.True(Flingfall.Engine.Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out hit));
        Assert.InRange(hit.Point.Y, 1.49f, 1.51f);
    }

    [Fact]
    public void Capsule_directions_and_convex_hulls_have_the_right_extent()
    {
        using var engine = TestEngine.Create();
        for (int dir = 0; dir < 3; dir++)
        {
            var go = new GameObject("capsule" + dir);
            go.Transform.Position = new Vector3(dir * 10, 0, 0);
            var cap = go.AddComponent<CapsuleCollider>();
            // Direction 0, 1 and 2 mean x, y and z. Height is the full length with the round ends
            // included, so the capsule reaches 1 from its centre along its axis and 0.25 across
            // it.
            cap.Radius = 0.25f; cap.Height = 2f; cap.Direction = dir;
        }
        // down onto each: the y capsule is 1 high, the others 0.25
        for (int dir = 0; dir < 3; dir++)
        {
            Assert.True(Flingfall.Engine.Physics.Raycast(new Vector3(dir * 10, 5, 0), -Vector3.UnitY, out var hit));
            Assert.InRange(hit.Point.Y, dir == 1 ? 0.99f : 0.24f, dir == 1 ? 1.01f : 0.26f);
        }
        Assert.True(Flingfall.Engine.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var side));
        Assert.InRange(side.Point.X, -1.01f, -0.99f);   // the x capsule reaches -1

        var hullObject = new GameObject("hull");
        hullObject.Transform.Position = new Vector3(0, 0, 20);
        // A tetrahedron with one corner at the object's origin. The points stay relative to that
        // origin, so the hull must not be shifted to its centre of mass.
        hullObject.AddComponent<ConvexMeshCollider>().Points = new[]
        {
            new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(0, 2, 0), new Vector3(0, 0, 2),
        };
        // Local x and z are both 0.2, so the slanted face is met at y = 2 - 0.2 - 0.2 = 1.6. A
        // bounding box in place of the hull would give 2.
        Assert.True(Flingfall.Engine.Physics.Raycast(new Vector3(0.2f, 5, 20.2f), -Vector3.UnitY, out var top));
        Assert.InRange(top.Point.Y, 1.55f, 1.65f);     // plane x + y + z = 2
    }
}

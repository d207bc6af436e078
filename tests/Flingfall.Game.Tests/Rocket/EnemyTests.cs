/*
 * Checks how enemies move in phases, notice the rocket by distance and pull or push it. Field
 * supplies an engine, a rocket without gravity and a factory for enemies at the origin; tests
 * place the rocket, create an enemy and advance time with Step. Frame times are chosen by hand, so
 * positions and phase changes can be worked out in advance. A Field owns its engine and has to be
 * disposed.
 */
using System.Numerics;
using Flingfall.Engine;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game.Tests.Rocket;

public sealed class EnemyTests
{
    const float Dt = 0.125f;   // exact in binary, so phase ends fall on whole frames

    sealed class Field : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the engine exists by the time the
        /// rocket is created.
        /// </summary>
        public readonly GameEngine Engine = GameTestKit.CreateWithoutBuild();
        public readonly GameObject Rocket;
        public readonly Rigidbody Body;

        public Field(Vector3 rocketAt)
        {
            Rocket = new GameObject("Rocket");
            Rocket.Transform.Position = rocketAt;
            Body = Rocket.AddComponent<Rigidbody>();
            Body.UseGravity = false;
            Rocket.AddComponent<SphereCollider>();
        }

        /// <summary>
        /// Fills in common values first and calls set last, so a test overrides just what it cares
        /// about. The frame of length 0 then runs Start without using up any phase or check time.
        /// </summary>
        public T Enemy<T>(Action<T> set) where T : BasicEnemy, new()
        {
            var go = new GameObject("Enemy");
            var e = go.AddComponent<T>();
            e.checkTime = 0.25f;
            e.moveTime = 0.5f;
            e.direction = new Vector3(1, 0, 0);
            e.velocity = 2f;
            e.startDistance = 5f;
            set(e);
            Engine.RunFrame(0);   // Start: finds the rocket
            return e;
        }

        public void Step(int frames = 1, float dt = Dt) { for (int i = 0; i < frames; i++) Engine.RunFrame(dt); }
        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void The_first_up_phase_lasts_one_frame_then_each_phase_lasts_move_time()
    {
        // At 3 units the rocket is within the start distance of 5, so the enemy is active from the
        // beginning.
        using var f = new Field(new Vector3(3, 0, 0));
        var e = f.Enemy<BasicEnemy>(_ => { });
        var xs = new List<float>();
        var states = new List<int>();
        for (int i = 0; i < 12; i++) { f.Step(); xs.Add(MathF.Round(e.Transform.Position.X, 3)); states.Add(e.currentState); }

        // frame 1: up ends at once (timer starts at 0) and the first down step follows in the same frame
        Assert.Equal(0f, xs[0]);
        Assert.Equal(1, states[0]);
        // then 0.5 s (4 frames) down at 2 units/s and 4 up; a frame that ends the up phase also steps down
        Assert.Equal([0f, -0.25f, -0.5f, -0.75f, -0.5f, -0.25f, 0f, 0f, -0.25f, -0.5f, -0.75f, -0.5f], xs);
        // State 1 is down and 0 is up. Each step is 2 * 0.125 = 0.25 units; in frame 8 the last
        // step up and the first step down cancel out, so the position stays 0 while the state
        // turns to 1.
        Assert.Equal([1, 1, 1, 0, 0, 0, 0, 1, 1, 1, 0, 0], states);
    }

    [Fact]
    public void A_far_rocket_freezes_the_enemy_in_its_phase_and_it_resumes_up_to_a_check_late()
    {
        using var f = new Field(new Vector3(3, 0, 0));
        var e = f.Enemy<BasicEnemy>(x => x.checkTime = 0.25f);
        f.Step(3);
        var x0 = e.Transform.Position.X;

        f.Rocket.Transform.Position = new Vector3(30, 0, 0);
        f.Step(3);                                   // the check comes every 0.25 s: up to two more frames of moving
        var frozenAt = e.Transform.Position.X;
        // Two frames of 0.25 units before the check notices the distance give the limit of 0.5;
        // the small extra absorbs float rounding.
        Assert.InRange(MathF.Abs(frozenAt - x0), 0f, 0.5f + 1e-4f);
        f.Step(10);
        Assert.Equal(frozenAt, e.Transform.Position.X);
        Assert.False(e.playerClose);

        f.Rocket.Transform.Position = new Vector3(3, 0, 0);
        var moved = false;
        // Looks at each of the three frames, since the check may take two of them and a frame that
        // turns from up to down has no net movement.
        for (int i = 0; i < 3; i++) { f.Step(); moved |= e.Transform.Position.X != frozenAt; }
        Assert.True(e.playerClose);
        Assert.True(moved);
    }

    [Fact]
    public void With_check_time_zero_the_rocket_is_looked_for_every_frame_and_a_destroyed_rocket_stops_everything()
    {
        using var f = new Field(new Vector3(30, 0, 0));
        var e = f.Enemy<BasicEnemy>(x => x.checkTime = 0f);
        f.Step();
        Assert.False(e.playerClose);
        // Just inside the start distance of 5, so one frame must be enough when there is no wait
        // between checks.
        f.Rocket.Transform.Position = new Vector3(4.9f, 0, 0);
        f.Step();
        Assert.True(e.playerClose);
        EngineObject.DestroyImmediate(f.Rocket);
        f.Step();
        Assert.False(e.playerClose);
    }

    [Theory]
    [InlineData(1f, -1)]     // pulls: the rocket is to the right, the push goes left
    [InlineData(-1f, 1)]     // pushes away
    public void A_gravity_enemy_pulls_or_pushes_the_rocket_within_range(float forceDirection, int sign)
    {
        using var f = new Field(new Vector3(2, 0, 0));
        // Velocity 0 holds the enemy at the origin, so the sign of the rocket's speed alone tells
        // pull from push.
        f.Enemy<GravityEnemy>(g => { g.forceDirection = forceDirection; g.attractForce = 100; g.attractRange = 3; g.velocity = 0; });
        f.Step(5);
        Assert.Equal(sign, Math.Sign(f.Body.Velocity.X));
    }

    [Fact]
    public void The_pull_per_second_does_not_depend_on_the_frame_rate_and_ends_outside_the_range()
    {
        float SpeedAfterOneSecond(float dt)
        {
            using var f = new Field(new Vector3(2, 0, 0));
            // With check time 0 both runs notice the rocket without a wait that would depend on
            // the frame length.
            f.Enemy<GravityEnemy>(g => { g.attractForce = 50; g.attractRange = 3; g.velocity = 0; g.checkTime = 0; });
            f.Body.IsKinematic = false;
            // Rounds before the cast, because 1 / dt can come out a hair under 50 and would be cut
            // to 49 frames.
            f.Step((int)MathF.Round(1f / dt), dt);
            return f.Body.Velocity.X;
        }
        float at20 = SpeedAfterOneSecond(1f / 20f), at50 = SpeedAfterOneSecond(1f / 50f);
        // Two rockets that never moved would agree perfectly, so a real pull is required before
        // the speeds are compared.
        Assert.True(at20 < -0.5f);
        Assert.Equal(at20, at50, 1);

        // 3.5 units is inside the start distance of 5 but outside the attract range of 3, so the
        // enemy is awake and the range alone must stop the pull.
        using var far = new Field(new Vector3(3.5f, 0, 0));
        far.Enemy<GravityEnemy>(g => { g.attractForce = 50; g.attractRange = 3; g.velocity = 0; });
        far.Step(10);
        Assert.Equal(0f, far.Body.Velocity.X);
    }
}

/*
 * Checks when a ParticleObstacle sprays, whether its sound and its forecast keep step, and which
 * particle hits kill the player. Jet builds the hazard by code. The rhythm tests run it on a bare
 * ObstacleStage, the kill tests in a PlayerCourse with a player standing or flying. A kill clears
 * isActive, which disarms the hazard although its spray goes on cycling. One test lets real
 * particles do the hitting; the Hits cases call OnParticleCollision directly.
 */
using System.Numerics;
using Flingfall.Engine;
using Flingfall.Game.Tests.Player;

namespace Flingfall.Game.Tests.LevelObjects;

public class ParticleObstacleTests
{
    /// <summary>A jet at <paramref name="at"/> spraying along +x, colliding with the player's layer.</summary>
    static ParticleObstacle Jet(Vector3 at, float startDelay, float on, float off, bool withParticles = true)
    {
        var go = new GameObject("Jet");
        go.Transform.Position = at;
        go.Transform.Rotation = MathUtil.Euler(0, 90, 0);   // +z to +x
        var hazard = go.AddComponent<ParticleObstacle>();
        // Without this block rootParticleSystem stays unset, which is the bad-data case of the
        // last test.
        if (withParticles)
        {
            var ps = go.AddComponent<ParticleSystem>();
            // The hazard itself has to start the spray, and the sound below likewise; playing on
            // awake would hide a wrong start delay.
            ps.PlayOnAwake = false;
            ps.EmissionRate = 80;
            // A speed of 7 for a life of 0.5 s carries a particle 3.5 units, enough to reach the
            // player 2.5 units away in the kill test.
            ps.StartSpeed = new Vector2(7, 7);
            ps.StartLifetime = new Vector2(0.5f, 0.5f);
            ps.ShapeAngle = 4;
            ps.ShapeRadius = 0.2f;
            ps.Collision = true;
            ps.CollidesWith = Layers.GetMask("Player");
            hazard.rootParticleSystem = ps;
        }
        // The times are set before any frame has run, so the rhythm begins with them.
        hazard.startDelay = startDelay;
        hazard.enableTime = on;
        hazard.disableTime = off;
        var voice = go.AddComponent<AudioSource>();
        voice.PlayOnAwake = false;
        // Looping keeps the sound going as long as the spray, however short the clip is; the
        // rhythm test compares the two on each frame.
        voice.Loop = true;
        voice.Clip = SoundLibrary.Find("jump");
        return hazard;
    }

    // (start delay, on, off): seconds after the start at which the spray is out, and at which it is not
    public static TheoryData<float, float, float, float[], float[]> Rhythms => new()
    {
        { -1f, 1f, 2f, new[] { 0.05f, 0.9f, 3.1f, 3.9f }, new[] { 1.1f, 2.9f, 4.1f } },
        { 0.5f, 1f, 1f, new[] { 0.6f, 1.4f, 2.6f }, new[] { 0.3f, 1.6f, 2.4f } },
        { 0f, 0.5f, 0.5f, new[] { 0.1f, 1.1f, 2.1f }, new[] { 0.6f, 1.6f } },
    };

    /// <summary>
    /// A delay of zero or less starts the spray at once. For -1, 1, 2 it is out from 0 to 1 s, off
    /// until 3 s and out again until 4 s. For 0.5, 1, 1 it is off until 0.5 s, out until 1.5 s, off
    /// until 2.5 s and then out again.
    /// </summary>
    [Theory, MemberData(nameof(Rhythms))]
    public void The_hazard_keeps_its_rhythm_with_its_sound_and_its_forecast_agrees(float delay, float on, float off, float[] onAt, float[] offAt)
    {
        var stage = new ObstacleStage();
        var hazard = Jet(new Vector3(0, 20, 0), delay, on, off);
        stage.Engine.RunFrame(GameTestKit.Frame);   // start
        float t0 = stage.Now;
        // IsSprayingAt takes seconds from now, so the time already passed since t0 is taken off.
        // ToList asks for all the answers here, before the run, which makes them real forecasts.
        var forecast = onAt.Concat(offAt).Select(t => (t, hazard.IsSprayingAt(t - (stage.Now - t0)))).ToList();
        var spraying = new List<(float T, bool Out, bool Sound)>();
        stage.Run(4.2f, () => spraying.Add((stage.Now - t0, hazard.rootParticleSystem!.IsEmitting, hazard.sound!.IsPlaying)));
        // Reads the recorded frame nearest to t. The sample times stay at least 0.05 s away from a
        // switch, so a frame of drift does not change the answer.
        bool At(float t) => spraying.MinBy(s => MathF.Abs(s.T - t)).Out;
        foreach (var t in onAt) Assert.True(At(t), $"should be on at {t}s");
        foreach (var t in offAt) Assert.False(At(t), $"should be off at {t}s");
        Assert.All(spraying, s => Assert.Equal(s.Out, s.Sound));
        // Finding t by exact float equality works because the forecast carries the same values
        // through unchanged.
        foreach (var (t, said) in forecast) Assert.Equal(onAt.Contains(t), said);
    }

    [Fact]
    public void Real_particles_kill_the_standing_player_once()
    {
        using var course = new PlayerCourse();
        var root = course.Player.Transform.Position;
        // The jet stands 2.5 units to the player's left, sprays towards him and has no delay. At
        // speed 7 the first particles need about 0.4 s, well inside the 1.5 s limit.
        var hazard = Jet(root + new Vector3(-2.5f, 0.8f, 0), -1f, 1f, 1f);
        Assert.True(course.RunUntil(() => !course.Player.isAlive(), 1.5f), "the spray never killed the standing player");
        Assert.False(hazard.isActive);
        Assert.Equal(GameState.GameOver, course.Level.gameState);
        // spent: it keeps cycling, but never kills again
        course.Player.playerState = PlayerController.PlayerState.SelectAngle;
        // The player counts as alive again and has not been moved. 2.5 s is longer than a full
        // cycle of 1 s on and 1 s off, so the spray comes out again during the wait.
        course.Seconds(2.5f);
        Assert.True(course.Player.isAlive());
        Assert.True(hazard.rootParticleSystem!.IsPlaying);
    }

    public enum Hit { Root, Bone, Stone }

    // (what the particle meets, the player flying?) -> dies?
    public static TheoryData<Hit, bool, bool> Hits => new()
    {
        { Hit.Root, false, true },    // the standing player
        { Hit.Root, true, false },    // the root of a flying player is spared
        { Hit.Bone, true, true },     // a limb is no root: it kills in flight too
        { Hit.Bone, false, true },
        { Hit.Stone, false, false },  // not the player at all: nobody dies, the hazard stays armed
    };

    [Theory, MemberData(nameof(Hits))]
    public void What_a_particle_meets_decides_the_kill(Hit what, bool flying, bool dies)
    {
        using var course = new PlayerCourse();
        // A delay of 100 s keeps the jet from spraying during the test, so the one hit is the call
        // made by hand below.
        var hazard = Jet(new Vector3(0, 30, 0), 100f, 1f, 1f);
        course.Seconds(0.1f);
        if (flying) course.FlyFor(0.2f);
        var other = what switch
        {
            Hit.Root => course.Player.GameObject,
            Hit.Bone => course.Bone("LeftLowerLeg").GameObject,
            _ => course.Find("Stone 1"),
        };
        hazard.OnParticleCollision(other);
        Assert.Equal(dies, !course.Player.isAlive());
        // The hazard is spent only by a kill: a hit that spares the player must leave it armed.
        Assert.Equal(!dies, hazard.isActive);
    }

    [Fact]
    public void A_hazard_without_particles_cycles_harmlessly_and_the_loader_names_it()
    {
        var stage = new ObstacleStage();
        var hazard = Jet(Vector3.Zero, -1f, 0.2f, 0.2f, withParticles: false);
        // At 0.2 s each way, one second takes the hazard through about five phases with no
        // particle system to play or stop.
        stage.Run(1f);
        Assert.Contains(MovingObjectTests.ContentFaultsOf(hazard), f => f.Field == "rootParticleSystem");
        var quiet = Jet(Vector3.Zero, -1f, 0.2f, 0.2f);
        // This jet has particles, but they pass through everything and could never hit. The check
        // reports the same field as for a missing system, so the message has to tell the two
        // apart.
        quiet.rootParticleSystem!.Collision = false;
        Assert.Contains(MovingObjectTests.ContentFaultsOf(quiet), f => f.Field == "rootParticleSystem" && f.Message.Contains("collide"));
    }
}

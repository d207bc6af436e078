/*
 * Checks the target ring's one-way life from unlit to lit to spent, along with the glow and the
 * landing effect that go with it. Most tests take a single ring from its template and drive
 * Activate, Deactivate or ShowEffect by hand, running frames so that particles and animations
 * advance. The last one uses a whole camera level, where the landing and the camera can both put
 * out the same ring. Tests that need a predictable effect swap the ring's effect templates for a
 * single tagged probe.
 */
using System.Numerics;
using Flingfall.Engine;
using Flingfall.Game.Tests.LevelCamera;

namespace Flingfall.Game.Tests.LevelObjects;

public class TargetPointTests
{
    /// <summary>
    /// Returns the ring after one frame has run, with nothing activated yet. The caller owns the
    /// engine and must dispose it.
    /// </summary>
    static (Flingfall.Engine.Engine engine, TargetPoint ring) RingFromTemplate(Vector3 at)
    {
        var engine = GameTestKit.CreateWithoutBuild();
        engine.MakeCurrent();
        var go = EngineObject.Instantiate(engine.Templates.Get("TargetPoint"), at, Quaternion.Identity);
        engine.RunFrame(GameTestKit.Frame);
        return (engine, go.GetComponent<TargetPoint>()!);
    }

    /// <summary>
    /// Each letter is one call followed by one frame. In "ADA" the first A lights the ring and sets
    /// wasActivated, D puts it out and disables the collider, and the second A is refused because
    /// the ring was already used, giving false, true, false, false. In "DA" the early D leaves no
    /// mark, so A still lights it.
    /// </summary>
    [Theory]
    // A = Activate, D = Deactivate; then: lit, ever lit, trigger on, particles emitting
    [InlineData("", false, false, false, false)]
    [InlineData("A", true, true, true, true)]
    [InlineData("AA", true, true, true, true)]
    [InlineData("D", false, false, false, false)]   // before any Activate: left as the scene set it
    [InlineData("DA", true, true, true, true)]
    [InlineData("AD", false, true, false, false)]
    [InlineData("ADA", false, true, false, false)]  // spent rings never light again
    [InlineData("ADD", false, true, false, false)]
    public void Rings_go_unlit_lit_spent_and_never_back(string calls, bool lit, bool everLit, bool trigger, bool emitting)
    {
        var (engine, ring) = RingFromTemplate(new Vector3(2, 1, 0));
        using var _ = engine;
        foreach (char c in calls)
        {
            if (c == 'A') ring.Activate(); else ring.Deactivate();
            engine.RunFrame(GameTestKit.Frame);
        }
        // The trigger column is the collider's Enabled flag. IsTrigger itself stays true in every
        // state, so a spent ring stops reacting without ever turning solid.
        var volume = ring.GetComponent<Collider>()!;
        Assert.True(volume.IsTrigger);
        var particles = ring.GetComponentsInChildren<ParticleSystem>();
        Assert.True(particles.Length >= 2);
        Assert.Equal((lit, everLit, trigger), (ring.isActive, ring.wasActivated, volume.Enabled));
        Assert.All(particles, p => Assert.Equal(emitting, p.IsEmitting));
    }

    [Fact]
    public void A_second_activate_does_not_restart_the_glow()
    {
        var (engine, ring) = RingFromTemplate(Vector3.Zero);
        using var _ = engine;
        ring.Activate();
        engine.Seconds(0.5f);
        var glow = ring.GetComponentInChildren<ParticleSystem>()!;
        float playedFor = glow.PlaybackTime;
        int alive = glow.ParticleCount;
        // These minimums give the later comparison its meaning: a restart would drop the playback
        // time from over 0.4 s to about one frame, and more than 10 live particles keep the bound
        // alive - 10 above zero.
        Assert.True(playedFor > 0.4f && alive > 10);
        ring.Activate();
        engine.RunFrame(GameTestKit.Frame);
        Assert.True(glow.PlaybackTime > playedFor);
        // Up to 10 sparks may reach the end of their life during the extra frame; a cleared system
        // would lose far more.
        Assert.True(glow.ParticleCount >= alive - 10);
        // the solid ring popped in and stays shown while lit
        Assert.True(ring.glow!.ActiveInHierarchy);
        Assert.True(ring.glow.Transform.LocalScale.X > 1f);
    }

    [Fact]
    public void Going_out_lets_the_glow_fade_and_shrinks_the_ring_away()
    {
        var (engine, ring) = RingFromTemplate(Vector3.Zero);
        using var _ = engine;
        ring.Activate();
        engine.Seconds(0.8f);
        ring.Deactivate();
        engine.RunFrame(GameTestKit.Frame);
        var glow = ring.GetComponentInChildren<ParticleSystem>()!;
        Assert.True(glow.ParticleCount > 0);   // no sudden cut: the last sparks live out their lives
        // Long enough for the remaining sparks to die and for the shrinking ring to end up
        // deactivated, not merely scaled down.
        engine.Seconds(1.5f);
        Assert.Equal(0, glow.ParticleCount);
        Assert.False(ring.glow!.ActiveSelf);
    }

    /// <summary>
    /// Only x and z come from the player; the height is the ring's own 1.5. The first row therefore
    /// expects (3.4, 1.5, 0.2) although the player is at y = 2.7, and the second ignores a y below
    /// zero in the same way.
    /// </summary>
    [Theory]
    [InlineData(3.4f, 2.7f, 0.2f)]
    [InlineData(-1f, -4f, 0f)]
    public void The_landing_effect_appears_at_the_players_x_and_z_at_the_rings_height_and_goes_after_3_s(float x, float y, float z)
    {
        var (engine, ring) = RingFromTemplate(new Vector3(3, 1.5f, 0));
        using var _ = engine;
        var probe = new GameObject("Probe") { Tag = "Probe" };
        var turned = MathUtil.Euler(-90, 30, 0);
        probe.Transform.Rotation = turned;
        // Registered as a template, the probe is left out of the tag search, so Assert.Single
        // below counts just the spawned copy. Being the sole entry in the ring's list, it is also
        // certain to be picked.
        engine.Templates.Add("Probe", probe);
        ring.collectFXTemplates = new[] { probe };

        ring.ShowEffect(new Vector3(x, y, z));
        var fx = Assert.Single(GameObject.FindGameObjectsWithTag("Probe"));
        Assert.Equal(new Vector3(x, 1.5f, z), fx.Transform.Position);
        Assert.True(MathUtil.Angle(turned, fx.Transform.Rotation) < 0.01f);
        // The checks at 2.9 s and 3.1 s bracket the 3 s lifetime from both sides.
        engine.Seconds(2.9f);
        Assert.Single(GameObject.FindGameObjectsWithTag("Probe"));
        engine.Seconds(0.2f);
        Assert.Empty(GameObject.FindGameObjectsWithTag("Probe"));
    }

    [Fact]
    public void The_effects_are_picked_at_random_among_the_templates()
    {
        var (engine, ring) = RingFromTemplate(Vector3.Zero);
        using var _ = engine;
        var names = new HashSet<string>();
        // Enough draws that missing a template is very unlikely: with an even pick among three,
        // for example, the chance is below one in a million.
        for (int i = 0; i < 40; i++)
        {
            ring.ShowEffect(Vector3.Zero);
            engine.RunFrame(GameTestKit.Frame);
        }
        // Copies are matched by name, so they must keep their template's name and carry a
        // ParticleSystem on the root object. The IsTemplate test stops a template from counting as
        // its own copy.
        foreach (var t in ring.collectFXTemplates)
            Assert.Contains(GameObject.FindSceneComponents<ParticleSystem>(), p => p.GameObject.Name == t.Name && !p.GameObject.IsTemplate);
    }

    [Fact]
    public void A_landing_inside_the_ring_puts_it_out_and_shows_a_burst()
    {
        using var level = new CameraLevel();
        level.FiveTargets();
        level.Init();
        var ring = level.Get("B").GetComponentInChildren<TargetPoint>()!;
        var probe = new GameObject("Probe") { Tag = "Probe" };
        level.Engine.Templates.Add("Probe", probe);
        ring.collectFXTemplates = new[] { probe };

        // Entering does the whole job in one call, with no frame in between: the ring goes out,
        // its collider is disabled and one effect appears.
        ring.OnPlayerEnter(new Vector3(4.2f, 0.1f, 0));
        Assert.False(ring.isActive);
        Assert.False(ring.GetComponent<Collider>()!.Enabled);
        Assert.Single(GameObject.FindGameObjectsWithTag("Probe"));
        // the camera's later switch-off of the same ring changes nothing
        level.Follow.NextTarget(level.Get("B"));
        level.Follow.DeactivatePrevTargetPoint();
        // Gives the camera's switch-off time to play out, so a delayed change to the ring would
        // show up here.
        level.Engine.Seconds(1.2f);
        Assert.False(ring.isActive);
        Assert.True(ring.wasActivated);
    }
}

/*
 * Checks that Effects.Play lends out copies of a template, hides a copy when its time is up and
 * hands it out again. The test first plays twice at once to get two copies, waits until both are
 * idle, and then measures a further play, which must allocate nothing and must start with fresh
 * scale, position and particles.
 */
using System.Numerics;
using Flingfall.Tests;

namespace Flingfall.Engine.Tests.Rendering;

public class EffectsTests
{
    static GameObject Burst(Engine engine)
    {
        // The scale of 2 is a mark: a copy the caller has shrunk must come back with it. The
        // single burst at time 0 without looping means that particles seen later prove a restart.
        var template = new GameObject(engine, "Burst", null, asset: true);
        template.Transform.LocalScale = new Vector3(2, 2, 2);
        var p = template.AddComponent<ParticleSystem>();
        p.PlayOnAwake = true;
        p.Bursts.Add(new ParticleBurst { time = 0, count = 30 });
        p.Loop = false;
        return template;
    }

    [Fact]
    public void An_effect_played_again_once_its_time_is_up_reuses_its_copy_and_starts_over()
    {
        using var engine = TestEngine.Create();
        var template = Burst(engine);
        var first = Effects.Play(template, new Vector3(1, 0, 0), Quaternion.Identity, 0.5f);
        first.Transform.LocalScale *= 0.5f;   // a caller may shrink what it was given
        engine.Frames(2);
        var sparks = first.GetComponent<ParticleSystem>()!;
        Assert.True(sparks.ParticleCount > 0);
        // while the first still shows, a second play needs a copy of its own
        var second = Effects.Play(template, Vector3.Zero, Quaternion.Identity, 0.5f);
        Assert.NotSame(first, second);
        // Forty frames of 1/60 s are about 0.67 s, past the 0.5 s both effects were given.
        engine.Frames(40);
        Assert.False(first.ActiveSelf);
        Assert.False(second.ActiveSelf);

        GameObject again = null!;
        long bytes = Allocations.Fewest(() =>
        {
            again = Effects.Play(template, new Vector3(0, 3, 0), Quaternion.Identity, 0.5f);
            // Waiting inside the measured action puts the copy back to rest, so a repeated round
            // finds an idle one as well.
            engine.Frames(40);
        });
        Assert.True(bytes == 0, $"{bytes} bytes to play a pooled effect");
        Assert.True(again == first || again == second);
        Assert.Equal(new Vector3(2, 2, 2), again.Transform.LocalScale);
        again = Effects.Play(template, new Vector3(0, 3, 0), Quaternion.Identity, 0.5f);
        engine.Frames(2);
        Assert.Equal(new Vector3(0, 3, 0), again.Transform.Position);
        Assert.True(again.GetComponent<ParticleSystem>()!.ParticleCount > 0, "the copy's sparks start over");
    }
}

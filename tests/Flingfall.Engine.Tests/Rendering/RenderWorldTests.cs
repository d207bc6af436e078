/*
 * Checks how mesh renderers, lights and render settings register with a running engine. A test
 * creates its engine first, because the objects made afterwards are given no engine and still turn
 * up in that engine's lists. The outcome is read through RenderWorld.Of, Light.Main and
 * RenderSettings.Active, mostly without running a frame, since switching things on and off takes
 * effect at once.
 */
using System.Numerics;

namespace Flingfall.Engine.Tests.Rendering;

public class RenderWorldTests
{
    [Fact]
    public void Renderers_join_the_draw_lists_while_enabled_and_active_and_leave_when_destroyed()
    {
        using var engine = TestEngine.Create();
        var world = RenderWorld.Of(engine);
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        var c = new GameObject("c").AddComponent<MeshRenderer>();
        Assert.Equal(3, world.MeshRenderers.Count);
        a.Enabled = false;
        b.GameObject.SetActive(false);
        // a is out through its own Enabled flag, b through its inactive object.
        Assert.Equal(new[] { c }, world.MeshRenderers);
        a.Enabled = true;
        b.GameObject.SetActive(true);
        // Destroy is deferred, so a frame has to run before c leaves the list.
        EngineObject.Destroy(c.GameObject);
        engine.Frames(1);
        Assert.Equal(2, world.MeshRenderers.Count);
        Assert.Contains(a, world.MeshRenderers);
        Assert.Contains(b, world.MeshRenderers);
    }

    [Fact]
    public void Fading_an_opaque_renderer_moves_it_to_the_see_through_queue()
    {
        using var engine = TestEngine.Create();
        var r = new GameObject("r").AddComponent<MeshRenderer>();
        Assert.Equal(RenderBlend.Opaque, r.EffectiveBlend);
        r.Alpha = 0.5f;
        Assert.Equal(RenderBlend.Transparent, r.EffectiveBlend);
        r.Blend = RenderBlend.Additive;
        Assert.Equal(RenderBlend.Additive, r.EffectiveBlend);
        // The material sets no blend, and Opaque comes out although Additive and an alpha of 0.5
        // were set before.
        r.ApplyMaterial(new Material { color = Color.Red, texture = "Stripes", tiling = new Vector2(3, 1) });
        Assert.Equal((Color.Red, "Stripes", new Vector2(3, 1), RenderBlend.Opaque), (r.Color, r.Texture, r.TextureScale, r.EffectiveBlend));
    }

    [Fact]
    public void The_first_light_shades_and_the_last_settings_win()
    {
        using var engine = TestEngine.Create();
        var sun = new GameObject("sun");
        sun.Transform.EulerAngles = new Vector3(90, 0, 0);   // pointing straight down
        var l1 = sun.AddComponent<Light>();
        new GameObject("fill").AddComponent<Light>();
        Assert.Same(l1, Light.Main);
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), l1.Direction) < 1e-5f);

        var s1 = new GameObject("day").AddComponent<RenderSettings>();
        var s2 = new GameObject("dusk").AddComponent<RenderSettings>();
        s2.FogStart = 10; s2.FogEnd = 30;
        Assert.Same(s2, RenderSettings.Active);
        // Between start 10 and end 30 the fog at 20 is (20 - 10) / (30 - 10) = 0.5; nearer than 10
        // it stays at 0, beyond 30 at 1.
        Assert.Equal(0f, s2.FogAt(5));
        Assert.Equal(0.5f, s2.FogAt(20), 4);
        Assert.Equal(1f, s2.FogAt(100));
        s2.Enabled = false;
        Assert.Same(s1, RenderSettings.Active);
    }
}

using System.Numerics;
using static Flingfall.Engine.Tests.Physics.PhysicsTestKit;

namespace Flingfall.Engine.Tests.Rendering;

public class BlobShadowTests
{
    /// <summary>A figure: a root with its own capsule body and a visible "hips" mesh that casts the shadow.</summary>
    static (GameObject root, GameObject hips, BlobShadow shadow) Figure(Vector3 at)
    {
        var root = new GameObject("Figure");
        root.Transform.Position = at;
        var body = root.AddComponent<CapsuleCollider>();   // the figure's own body, right under the hips
        body.Radius = 0.2f;
        body.Height = 0.5f;
        var hips = new GameObject("Hips");
        hips.Transform.SetParent(root.Transform, worldPositionStays: false);
        hips.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        hips.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Capsule;
        var leg = new GameObject("Leg");   // a bone of its own below the caster
        leg.Transform.SetParent(hips.Transform, worldPositionStays: false);
        leg.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        leg.AddComponent<Rigidbody>().IsKinematic = true;
        leg.AddComponent<SphereCollider>().Radius = 0.1f;
        var shadow = root.AddComponent<BlobShadow>();
        shadow.follow = hips;
        return (root, hips, shadow);
    }

    [Fact]
    public void The_disc_lies_on_the_ground_under_the_caster_and_fades_and_shrinks_with_height()
    {
        using var engine = TestEngine.Create();
        StaticBox(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));   // top at y = 0
        StaticBox(new Vector3(0, 1f, 0), new Vector3(3, 3, 3), "ring", trigger: true);   // a trigger volume in the way
        var (root, hips, shadow) = Figure(new Vector3(1, 0, 0));
        engine.Frames(2);
        var disc = shadow.Disc;
        Assert.True(disc.IsVisible);
        Assert.Equal(1f, disc.Transform.Position.X, 3);
        Assert.InRange(disc.Transform.Position.Y, 0.001f, 0.05f);
        float lowAlpha = disc.Color.A, lowSize = disc.Size.X;
        Assert.InRange(lowAlpha, 0.3f, shadow.opacity);
        // the quad's face (its -z) turned up along the ground's normal
        Assert.True(Vector3.Dot(Vector3.Transform(-Vector3.UnitZ, disc.Transform.Rotation), Vector3.UnitY) > 0.999f);

        root.Transform.Position = new Vector3(1, 4, 0);
        engine.Frames(1);
        Assert.True(disc.IsVisible);
        Assert.InRange(disc.Transform.Position.Y, 0.001f, 0.05f);
        Assert.True(disc.Color.A < lowAlpha * 0.5f, $"alpha {disc.Color.A} at 4.6 units vs {lowAlpha} near the ground");
        Assert.True(disc.Size.X < lowSize, "smaller when higher");

        root.Transform.Position = new Vector3(1, 9, 0);   // above its reach
        engine.Frames(1);
        Assert.False(disc.IsVisible);
        root.Transform.Position = new Vector3(30, 0, 0);   // over nothing
        engine.Frames(1);
        Assert.False(disc.IsVisible);
        root.Transform.Position = new Vector3(1, 0, 0);
        engine.Frames(1);
        Assert.True(disc.IsVisible);

        // a ragdoll's bones fly loose of the root: still its own body, not ground
        hips.Transform.SetParent(null, true);
        hips.Transform.Position = new Vector3(-2, 1.5f, 0);
        engine.Frames(3);   // the bone's body catches up with its moved object in a physics step
        Assert.Equal(-2f, disc.Transform.Position.X, 3);
        Assert.InRange(disc.Transform.Position.Y, 0.001f, 0.05f);
    }

    [Fact]
    public void A_hidden_or_inactive_figure_loses_its_shadow()
    {
        using var engine = TestEngine.Create();
        StaticBox(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var (_, hips, shadow) = Figure(Vector3.Zero);
        engine.Frames(1);
        Assert.True(shadow.Disc.IsVisible);
        hips.GetComponent<MeshRenderer>()!.Enabled = false;
        engine.Frames(1);
        Assert.False(shadow.Disc.IsVisible);
        hips.GetComponent<MeshRenderer>()!.Enabled = true;
        engine.Frames(1);
        Assert.True(shadow.Disc.IsVisible);
        hips.SetActive(false);
        engine.Frames(1);
        Assert.False(shadow.Disc.IsVisible);
    }

    [Fact]
    public void A_stone_under_the_caster_catches_the_shadow_before_the_ground()
    {
        using var engine = TestEngine.Create();
        StaticBox(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        StaticBox(new Vector3(0, 1f, 0), new Vector3(2, 2, 2), "stone");   // top at y = 2
        var (_, _, shadow) = Figure(new Vector3(0, 3, 0));
        engine.Frames(1);
        Assert.InRange(shadow.Disc.Transform.Position.Y, 2.001f, 2.05f);
    }
}

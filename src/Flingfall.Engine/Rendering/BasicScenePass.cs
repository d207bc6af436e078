/*
 * Renders the scene with one shared material and one prebuilt mesh per primitive kind. The first
 * Render that finds a main camera calls Init to create them; later frames reuse them until Dispose
 * unloads the meshes and resets the flag. Camera vectors and object matrices must go through the
 * same z mirror, or view and objects would disagree.
 */
using System.Numerics;
using Flingfall.Engine.Hosting;
using Raylib_cs;

namespace Flingfall.Engine.Rendering;

/// <summary>
/// Draws each enabled mesh renderer's shape in its colour through the main camera. Our world is
/// left-handed, GL's is right-handed: every matrix is mirrored in z on the way to Raylib.
/// </summary>
internal sealed class BasicScenePass : IRenderPass
{
    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);
    readonly Dictionary<PrimitiveMesh, Mesh> meshes = new();
    Material material;
    bool ready;
    readonly List<MeshRenderer> renderers = new();

    public int Order => 0;

    public void Render(Engine engine)
    {
        var cam = Camera.Main;
        // Without a camera nothing happens, not even the background clear.
        if (cam is null) return;
        if (!ready) Init();
        var bg = cam.BackgroundColor;
        Raylib.ClearBackground(ToRaylib(bg));
        var pos = Mirror(cam.Transform.Position);
        // A camera at (0, 0, -5) facing +z becomes one at (0, 0, 5) looking at (0, 0, 4).
        var target = Mirror(cam.Transform.Position + cam.Transform.Forward);
        var up = Mirror(cam.Transform.Up);
        var rc = new Camera3D(pos, target, up, cam.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(rc);
        // Mirroring one axis reverses triangle winding, so culling would drop the faces turned
        // towards the viewer.
        Rlgl.DisableBackfaceCulling();
        renderers.Clear();
        engine.Scenes.FindObjectsOfType(renderers);
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled) continue;
            // With row vectors the right-hand factor applies last, so the mirror acts on world
            // positions.
            var m = r.Transform.LocalToWorldMatrix * MirrorZ;
            // The material is shared, so the colour has to be set just before each draw.
            unsafe { material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(r.Color); }
            // The transpose moves the translation from the bottom row to the last column, where
            // Raylib expects it. The lookup throws for a mesh kind that Init did not register.
            Raylib.DrawMesh(meshes[r.Mesh], material, Matrix4x4.Transpose(m));
        }
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// Clamping keeps the byte casts from overflowing; fractions are cut off, so 0.5 gives 127.
    /// </summary>
    static Raylib_cs.Color ToRaylib(Color c) =>
        new((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)(Math.Clamp(c.A, 0, 1) * 255));

    void Init()
    {
        ready = true;
        material = Raylib.LoadMaterialDefault();
        meshes[PrimitiveMesh.Cube] = Raylib.GenMeshCube(1, 1, 1);
        meshes[PrimitiveMesh.Sphere] = Raylib.GenMeshSphere(0.5f, 16, 24);
        meshes[PrimitiveMesh.Capsule] = Raylib.GenMeshSphere(0.5f, 16, 24);
        meshes[PrimitiveMesh.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1, 24);
        meshes[PrimitiveMesh.Cone] = Raylib.GenMeshCone(0.5f, 1, 24);
        meshes[PrimitiveMesh.Plane] = Raylib.GenMeshPlane(1, 1, 1, 1);
        meshes[PrimitiveMesh.Quad] = Raylib.GenMeshPlane(1, 1, 1, 1);
        meshes[PrimitiveMesh.Torus] = Raylib.GenMeshTorus(0.3f, 1, 16, 24);
    }

    public void Dispose()
    {
        if (!ready) return;
        foreach (var m in meshes.Values) Raylib.UnloadMesh(m);
        meshes.Clear();
        ready = false;
    }
}

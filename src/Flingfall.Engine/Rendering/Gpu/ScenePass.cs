/*
 * Keeps one set of GL objects and draws the whole scene with them, camera by camera. Render builds
 * the shaders and quad batch on first use, refreshes the static batches, sets GL to a known state
 * and calls DrawCamera for each enabled camera. DrawCamera sorts what the camera may see into an
 * opaque and a transparent list, and draws them with the sky and overlays in between. Meshes and
 * sprites go to GL at once, while lines, trails, particles and the sky wait in the quad batch, so
 * the batch has to be flushed before state changes or a direct draw. The culling and blend fields
 * mirror GL's state, so changes to either belong in SetCull and SetBlend.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Flingfall.Engine.Hosting;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Flingfall.Engine.Rendering.Gpu;

/// <summary>
/// Draws the world through every enabled camera in depth order: sky or clear, the opaque meshes, the
/// glowing overlays, then sprites, lines, trails, particles and see-through meshes back to front.
/// Our world is left-handed and GL's right-handed: every position and direction is mirrored in z on
/// the way in, which also turns our outward faces clockwise on screen, so GL's front faces are culled.
/// </summary>
internal sealed class ScenePass : IRenderPass
{
    /// <summary>
    /// Goes after the model matrix, so it flips z in world space and not in the object's own space.
    /// </summary>
    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);
    /// <summary>
    /// Values rlgl expects: which face to cull, and the Begin mode in which each four vertices form
    /// a quad.
    /// </summary>
    const int CullFront = 0, CullBack = 1, Quads = 7;
    const uint GlDepthBufferBit = 0x100;
    const int VertexColorLocation = 3;   // where raylib binds every shader's vertexColor

    /// <summary>
    /// Owns the GPU meshes and textures. Meshes the static batches release must be passed to its
    /// Forget, or their GPU copies stay until Dispose.
    /// </summary>
    readonly GpuCache cache = new();
    readonly StaticBatches statics = new();
    readonly List<DrawItem> transparent = new();
    readonly List<DrawItem> opaque = new();
    /// <summary>
    /// Both lists are sorted with List.Sort, which is not stable: items that compare equal may come
    /// out in either order. FarFirst puts a lower sorting order first whatever the depth, and
    /// compares depth only within one order.
    /// </summary>
    static readonly Comparison<DrawItem> NearFirst = static (a, b) => a.Depth.CompareTo(b.Depth);
    // a cached delegate: sorting through an IComparer would wrap it in a new delegate every frame
    static readonly Comparison<DrawItem> FarFirst = static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : b.Depth.CompareTo(a.Depth);
    Shader batch, sky;
    // [kind * 2 + textured]: a surface without a texture skips the lookup on every pixel
    readonly SurfaceShader?[] surfaces = new SurfaceShader?[6];
    // our own quad batch with several buffers that take turns: refilling the one GL is still reading
    // from stalls the software rasteriser until the whole frame so far is drawn
    unsafe RenderBatch* quads;
    /// <summary>
    /// Shared by the mesh and sprite draws. Shader, colour and texture have to be set before each
    /// DrawMesh, as the values of the previous draw are still in it.
    /// </summary>
    Raylib_cs.Material material;
    /// <summary>
    /// True between Init and Dispose; the GL objects below exist only while it is set.
    /// </summary>
    bool ready;
    int bCamPos, bFogTint, bFogParams;
    /// <summary>
    /// The current camera's fog colour, kept because BeginBatch switches the tint between it and
    /// black.
    /// </summary>
    Vector3 fogColor;

    // last values sent, so unchanged uniforms are not sent again
    float lastBatchAdditive = float.NaN;
    /// <summary>
    /// Tracks only whether culling is enabled, not which face is culled; SetCull sets the face
    /// again for that reason.
    /// </summary>
    bool cullOn = true;
    BlendMode currentBlend = BlendMode.Alpha;

    enum Kind : byte { Mesh, Sprite, Line, Trail, Particles }

    /// <summary>
    /// One thing to draw. Either Batch and Chunk are set, or Renderer is; DrawCamera tells them
    /// apart by whether Batch is null. Order stays 0 for opaque items, which are sorted by depth
    /// alone.
    /// </summary>
    struct DrawItem
    {
        public Renderer Renderer;
        public StaticBatches.Batch? Batch;   // or one of the merged meshes of a batch
        public int Chunk;
        public Kind Kind;
        public float Depth;
        public int Order;
    }

    public int Order => 0;

    /// <summary>Triangles-worth of draw calls in the last frame (for benchmarks).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>
    /// Runs from the first Render that has a camera, because loading shaders and buffers needs a
    /// live GL context.
    /// </summary>
    void Init()
    {
        ready = true;
        // Lit and Unlit get a plain and a textured variant, Shell only the plain one. Use picks
        // slots by the numbers 0, 1 and 2, so the enum's values must keep matching those.
        foreach (var kind in new[] { Shaders.Surface.Lit, Shaders.Surface.Unlit, Shaders.Surface.Shell })
            for (int t = 0; t < 2; t++)
                if (kind != Shaders.Surface.Shell || t == 0) surfaces[(int)kind * 2 + t] = new SurfaceShader(kind, t == 1);
        batch = Raylib.LoadShaderFromMemory(Shaders.BatchVertex, Shaders.BatchFragment);
        sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        material = Raylib.LoadMaterialDefault();
        unsafe
        {
            // Native memory keeps the struct at a fixed address: rlgl holds on to the pointer
            // passed to SetRenderBatchActive. The batch has 8 buffers of 4096 quads each.
            quads = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
            *quads = Rlgl.LoadRenderBatch(8, 4096);
        }
        bCamPos = Raylib.GetShaderLocation(batch, "camPos");
        bFogTint = Raylib.GetShaderLocation(batch, "fogTint");
        bFogParams = Raylib.GetShaderLocation(batch, "fogParams");
    }

    /// <summary>
    /// Draws one frame. With no cameras it returns before touching GL, and static batches are not
    /// updated either.
    /// </summary>
    public void Render(Engine engine)
    {
        var cameras = CameraRegistry.Of(engine).Cameras;
        if (cameras.Count == 0) return;
        if (!ready) Init();
        var world = RenderWorld.Of(engine);
        LastDrawCalls = 0;
        // Has to come before the cameras draw, since it may replace merged meshes. Those it drops
        // are unloaded here once, and the list is emptied so that the next frame does not forget
        // them again.
        statics.Update(world.meshes);
        foreach (var gone in statics.Released) cache.Forget(gone);
        statics.Released.Clear();
        unsafe { Rlgl.SetRenderBatchActive(quads); }
        // other passes may have left GL state behind: start from known culling and blending
        Rlgl.EnableBackfaceCulling();
        // Set by hand because the call above went straight to rlgl. SetCull trusts this field and
        // would otherwise skip a change that is needed.
        cullOn = true;
        Raylib.BeginBlendMode(BlendMode.Alpha);
        currentBlend = BlendMode.Alpha;
        DrawRecord.Active?.Add(DrawRecord.Op.Cull, true);
        DrawRecord.Active?.Add(DrawRecord.Op.Blend, value: (int)BlendMode.Alpha);
        // meshes without colours of their own read white from the colour attribute
        unsafe
        {
            var white = Vector4.One;
            Rlgl.SetVertexAttributeDefault(VertexColorLocation, &white, (int)ShaderAttributeDataType.Vec4, 4);
        }
        // Cameras draw in list order, so a later one paints over what earlier ones left.
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsActiveAndEnabled) DrawCamera(engine, cameras[i], world);
        // Null draws what is still waiting and hands drawing back to raylib's default batch, which
        // later passes rely on.
        unsafe { Rlgl.SetRenderBatchActive(null); }
    }

    /// <summary>
    /// Draws the view of one camera, then puts depth writes, culling face, blending and clip planes
    /// back, so the next camera or pass starts clean.
    /// </summary>
    void DrawCamera(Engine engine, Camera cam, RenderWorld world)
    {
        var settings = world.Settings;
        switch (cam.ClearFlags)
        {
            // The colour clear also covers a scene without settings: the background colour is used
            // then, and DrawSky is not called.
            case CameraClear.Sky:
                Raylib.ClearBackground(ToRl(settings?.SkyHorizon ?? cam.BackgroundColor));
                DrawRecord.Active?.ClearTo(ToRl(settings?.SkyHorizon ?? cam.BackgroundColor));
                break;
            case CameraClear.SolidColor:
                Raylib.ClearBackground(ToRl(cam.BackgroundColor));
                DrawRecord.Active?.ClearTo(ToRl(cam.BackgroundColor));
                break;
            // Keeps the colours already on screen, so this camera's objects appear on top of the
            // earlier picture whatever their distance.
            case CameraClear.DepthOnly:
                ClearDepth();
                break;
        }

        var ct = cam.Transform;
        var camPos = ct.Position;
        var rc = new Camera3D(Mirror(camPos), Mirror(camPos + ct.Forward), Mirror(ct.Up), cam.FieldOfView, CameraProjection.Perspective);
        // Must precede BeginMode3D, which builds its projection from these planes.
        Rlgl.SetClipPlanes(cam.NearClipPlane, cam.FarClipPlane);
        Raylib.BeginMode3D(rc);
        DrawRecord.Active?.Begin3D(rc, cam.NearClipPlane, cam.FarClipPlane);
        SetFrameUniforms(cam, world, settings);
        // Culling is normally on already; the call matters because it selects the front face
        // again, which the end of the previous camera set to back.
        SetCull(true);

        // The lists are reused for each camera to avoid garbage, so they must be emptied here or
        // the last camera's items would be drawn again.
        transparent.Clear();
        opaque.Clear();
        var meshes = world.meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            // A renderer with a batch is drawn through the merged meshes below; letting it through
            // here would draw it twice.
            if (r.batch is not null || !r.IsVisible || !cam.SeesLayer(r.GameObject.Layer)) continue;
            var b = r.Bounds;
            if (!cam.MayBeVisible(b)) continue;
            if (r.EffectiveBlend != RenderBlend.Opaque) { Queue(r, Kind.Mesh, b, cam); continue; }
            // by the box's centre: a big ground plane reaching far away sorts late and is mostly hidden by then
            opaque.Add(new DrawItem { Renderer = r, Kind = Kind.Mesh, Depth = Vector3.Dot(b.Center - camPos, ct.Forward) });
        }
        var batches = statics.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            // This local hides the shader field of the same name inside the loop.
            var batch = batches[i];
            if (!cam.SeesLayer(batch.Key.Layer)) continue;
            for (int k = 0; k < batch.Meshes.Count; k++)
            {
                // Each merged mesh is tested with its own bounds, so parts of a large batch
                // outside the view are left out.
                var b = batch.MeshBounds[k];
                if (!cam.MayBeVisible(b)) continue;
                opaque.Add(new DrawItem { Batch = batch, Chunk = k, Depth = Vector3.Dot(b.Center - camPos, ct.Forward) });
            }
        }
        // near to far, so hidden surfaces fail the depth test before any shading is spent on them
        opaque.Sort(NearFirst);
        for (int i = 0; i < opaque.Count; i++)
        {
            if (opaque[i].Batch is { } batch) DrawBatch(batch, opaque[i].Chunk);
            else
            {
                var r = (MeshRenderer)opaque[i].Renderer;
                DrawMeshRenderer(r, 0f, r.Unlit ? 1f : 0f);
            }
        }
        // no glFlush here or between: each one makes the software rasteriser store every tile of the frame and
        // load it again, which cost more (a seventh of all processor time) than starting early won back
        Rlgl.DrawRenderBatchActive();

        // the sky goes in after the opaque meshes, at the far end of the view: only pixels nothing covers get shaded
        if (cam.ClearFlags == CameraClear.Sky && settings is not null) DrawSky(engine, cam, settings);
        // Comes after the opaque meshes and the sky, so the additive glow has its background to
        // add to.
        DrawOverlays(engine, world, cam);

        // The order of these four calls does not decide the drawing order, the sort below does.
        // See-through meshes are already in the list from the mesh loop above.
        Queue(world.sprites, Kind.Sprite, cam);
        Queue(world.lines, Kind.Line, cam);
        Queue(world.trails, Kind.Trail, cam);
        Queue(world.particles, Kind.Particles, cam);
        transparent.Sort(FarFirst);
        Rlgl.DrawRenderBatchActive();
        // Depth is still tested, so solid objects hide what is behind them, but see-through
        // surfaces write none and cannot cut holes in each other. Waiting quads are flushed first,
        // or they would be drawn with the new state.
        Rlgl.DisableDepthMask();
        DrawRecord.Active?.Add(DrawRecord.Op.DepthMask, false);
        for (int i = 0; i < transparent.Count; i++) DrawTransparent(transparent[i], cam);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        SetBlend(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        DrawRecord.Active?.Add(DrawRecord.Op.DepthMask, true);
        SetCull(true);
        Raylib.EndMode3D();
        DrawRecord.Active?.Add(DrawRecord.Op.End3D);
        // Back-face culling and 0.01 to 1000 are raylib's own defaults, restored for whatever
        // draws next. The face is set past SetCull, which is why each camera begins by calling it.
        Rlgl.SetCullFace(CullBack);
        Rlgl.SetClipPlanes(0.01, 1000);
    }

    /// <summary>
    /// Adds the renderers this camera may see. A particle system without particles is dropped
    /// before its bounds are asked for.
    /// </summary>
    void Queue<T>(List<T> list, Kind kind, Camera cam) where T : Renderer
    {
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsVisible || !cam.SeesLayer(r.GameObject.Layer)) continue;
            if (r is ParticleSystem ps && ps.ParticleCount == 0) continue;
            var b = r.Bounds;
            if (!cam.MayBeVisible(b)) continue;
            Queue(r, kind, b, cam);
        }
    }

    /// <summary>
    /// Depth is measured along the view direction, not as a straight distance: from a camera at the
    /// origin looking along +z, a centre at (3, 0, 4) has depth 4, not 5.
    /// </summary>
    void Queue(Renderer r, Kind kind, in Bounds b, Camera cam)
    {
        float depth = Vector3.Dot(b.Center - cam.Transform.Position, cam.Transform.Forward);
        transparent.Add(new DrawItem { Renderer = r, Kind = kind, Depth = depth, Order = r.SortingOrder });
    }

    // ---- per-frame uniforms ----

    unsafe void SetFrameUniforms(Camera cam, RenderWorld world, RenderSettings? s)
    {
        // Without a main light or settings, fixed values stand in, so a bare scene is still lit.
        // The vector points towards the light, hence the minus on the light's direction.
        var light = world.MainLight;
        var toLight = light is null ? Vector3.Normalize(new Vector3(-0.4f, 1f, -0.3f)) : -light.Direction;
        var lightCol = light is null ? new Vector3(1f) : V3(light.Color) * light.Intensity;
        // Mirrored like the vertices, because the shaders compare it with positions in GL's space;
        // the light direction is mirrored for the same reason.
        var camPos = Mirror(cam.Transform.Position);
        // Start, end and an on flag of 1. Without fog the whole vector is zero.
        var fog = s is null || !s.Fog ? Vector4.Zero : new Vector4(s.FogStart, s.FogEnd, 1, 0);
        var fogCol = s is null ? Vector3.One : V3(s.FogColor);
        var toL = Mirror(Vector3.Normalize(toLight));
        var skyLight = s is null ? new Vector3(0.55f, 0.6f, 0.7f) : V3(s.AmbientSky);
        var ground = s is null ? new Vector3(0.3f) : V3(s.AmbientGround);
        float rim = s?.RimStrength ?? 0.3f;
        foreach (var sh in surfaces) sh?.SetFrame(toL, lightCol, skyLight, ground, camPos, fogCol, fog, rim);
        Vec3(batch, bCamPos, camPos);
        Vec4(batch, bFogParams, fog);
        fogColor = fogCol;
        // NaN differs from any number, so the first BeginBatch of this camera is sure to send the
        // fog tint, even when the additive state is unchanged.
        lastBatchAdditive = float.NaN;
    }

    // ---- meshes ----

    unsafe void DrawMeshRenderer(MeshRenderer r, float inflate, float mode, Color? tint = null, bool additive = false)
    {
        // A tint marks an overlay shell: it replaces the renderer's colour and switches off its
        // texture and emission. Without one the renderer's own surface is drawn.
        var data = r.MeshData;
        var mesh = cache.Mesh(data);
        var st = new Vector4(r.TextureScale, r.TextureOffset.X, r.TextureOffset.Y);
        Use(mode, tint is null && r.Texture is not null, st, tint is null ? V3(r.EmissionColor) : Vector3.Zero, inflate, additive);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(tint ?? r.Color);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = tint is null ? cache.Texture(r.Texture) : cache.White;
        // Local to world, then the mirror, in the row-vector order of System.Numerics; the
        // transpose turns the result into the layout raylib expects.
        var m = Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix * MirrorZ);
        Raylib.DrawMesh(mesh, material, m);
        DrawRecord.Active?.Mesh(mesh, m, material.Maps[(int)MaterialMapIndex.Albedo].Color, material.Maps[(int)MaterialMapIndex.Albedo].Texture);
        LastDrawCalls++;
    }

    /// <summary>
    /// Draws one merged mesh. The matrix is only the mirror, so the vertices must already be in
    /// world space, and the colour stays white so that it does not tint them.
    /// </summary>
    unsafe void DrawBatch(StaticBatches.Batch batch, int chunk)
    {
        var key = batch.Key;
        var mesh = cache.Mesh(batch.Meshes[chunk]);
        Use(key.Unlit ? 1f : 0f, key.Texture is not null, new Vector4(1, 1, 0, 0), V3(key.Emission), 0f, false);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = cache.Texture(key.Texture);
        var m = Matrix4x4.Transpose(MirrorZ);
        Raylib.DrawMesh(mesh, material, m);
        DrawRecord.Active?.Mesh(mesh, m, RlColor.White, material.Maps[(int)MaterialMapIndex.Albedo].Texture);
        LastDrawCalls++;
    }

    /// <summary>
    /// Picks the shader variant and loads its per-draw values. Mode 0 is lit, 1 unlit and 2 shell:
    /// mode 1 with a texture gives slot 3, while mode 2 gives slot 4 whether textured or not.
    /// </summary>
    SurfaceShader Use(float mode, bool textured, Vector4 st, Vector3 emission, float inflate, bool additive)
    {
        int kind = mode < 0.5f ? 0 : mode < 1.5f ? 1 : 2;
        var sh = surfaces[kind * 2 + (textured && kind < 2 ? 1 : 0)]!;
        sh.SetDraw(st, emission, inflate, additive);
        material.Shader = sh.Shader;
        return sh;
    }

    /// <summary>
    /// Draws the targets of each showing overlay again as shells, inflated by its thickness and
    /// added to the picture.
    /// </summary>
    void DrawOverlays(Engine engine, RenderWorld world, Camera cam)
    {
        var overlays = world.overlays;
        bool any = false;
        for (int i = 0; i < overlays.Count; i++)
        {
            var o = overlays[i];
            if (!o.IsShowing || !cam.SeesLayer(o.GameObject.Layer)) continue;
            // State changes wait for the first overlay that really shows, so a frame without any
            // costs no flush; the block at the end undoes them on the same condition.
            if (!any)
            {
                any = true;
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                DrawRecord.Active?.Add(DrawRecord.Op.DepthMask, false);
                SetBlend(BlendMode.Additive);
            }
            // Swings between 0.5 and 1, PulseSpeed times a second. Unscaled time keeps it going
            // when game time is slowed or stopped.
            float pulse = o.PulseSpeed <= 0 ? 1f : 0.75f + 0.25f * MathF.Sin(engine.Time.UnscaledTime * o.PulseSpeed * MathF.PI * 2);
            var tint = o.Color * pulse;
            // Multiplying the colour scaled alpha too; restoring it leaves the pulse to the
            // brightness alone.
            tint.A = o.Color.A;
            var targets = o.Targets;
            for (int k = 0; k < targets.Count; k++)
            {
                var r = targets[k];
                if (r.IsVisible) DrawMeshRenderer(r, o.Thickness, 2f, tint, additive: true);
            }
        }
        if (any)
        {
            SetBlend(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
            DrawRecord.Active?.Add(DrawRecord.Op.DepthMask, true);
        }
    }

    // ---- the see-through queue ----

    void DrawTransparent(in DrawItem t, Camera cam)
    {
        // Items arrive sorted, so each case must keep that order on screen, even where batched
        // quads and direct draws alternate.
        var r = t.Renderer;
        SetBlend(r.EffectiveBlend == RenderBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
        switch (t.Kind)
        {
            case Kind.Mesh:
            {
                var m = (MeshRenderer)r;
                // The mesh is drawn at once, so quads of farther items still waiting have to go
                // first or they would land on top of it.
                Rlgl.DrawRenderBatchActive();
                SetCull(true);
                DrawMeshRenderer(m, 0f, m.Unlit ? 1f : 0f, null, r.EffectiveBlend == RenderBlend.Additive);
                break;
            }
            case Kind.Sprite:
                DrawSprite((SpriteRenderer)r, cam);
                break;
            case Kind.Line:
                BeginBatch(r);
                DrawLine((LineRenderer)r, cam);
                break;
            case Kind.Trail:
                BeginBatch(r);
                DrawTrail((TrailRenderer)r, cam);
                break;
            case Kind.Particles:
                BeginBatch(r);
                DrawParticles((ParticleSystem)r, cam);
                break;
        }
    }

    /// <summary>
    /// Prepares for quads of a line, trail or particle system. Neighbours in the queue with the
    /// same state can share one draw call.
    /// </summary>
    unsafe void BeginBatch(Renderer r)
    {
        SetCull(false);
        float add = r.EffectiveBlend == RenderBlend.Additive ? 1 : 0;
        // A uniform applies to the whole draw, so quads waiting with the old tint are flushed
        // before it changes. Additive quads use black, since adding black leaves the background as
        // it was.
        if (add != lastBatchAdditive)
        {
            Rlgl.DrawRenderBatchActive();
            Vec3(batch, bFogTint, add > 0 ? Vector3.Zero : fogColor);
            lastBatchAdditive = add;
        }
        Raylib.BeginShaderMode(batch);
    }

    /// <summary>
    /// Draws a sprite as a unit quad mesh, not through the batch, so waiting quads are flushed
    /// first. Culling is off because a sprite may be seen from behind and FlipX's negative width
    /// reverses its winding.
    /// </summary>
    void DrawSprite(SpriteRenderer s, Camera cam)
    {
        Rlgl.DrawRenderBatchActive();
        SetCull(false);
        var ct = cam.Transform;
        var pos = s.Transform.Position;
        var scale = s.Transform.LossyScale;
        var size = new Vector3(s.Size.X * scale.X * (s.FlipX ? -1 : 1), s.Size.Y * scale.Y, 1);
        // A billboard takes the camera's rotation and needs the object's scale multiplied in by
        // hand. The other case uses the full world matrix, which already contains scale, so only
        // the size goes in front.
        Matrix4x4 model = s.Billboard
            ? Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(ct.Rotation) * Matrix4x4.CreateTranslation(pos)
            : Matrix4x4.CreateScale(new Vector3(s.Size.X * (s.FlipX ? -1 : 1), s.Size.Y, 1)) * s.Transform.LocalToWorldMatrix;
        var mesh = cache.Mesh(Primitives.Get(PrimitiveMesh.Quad, 0));
        var st = new Vector4(s.TextureScale, s.TextureOffset.X, s.TextureOffset.Y);
        Use(1f, s.Texture is not null, st, V3(s.EmissionColor), 0f, s.EffectiveBlend == RenderBlend.Additive);
        unsafe
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(s.Color);
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = cache.Texture(s.Texture);
        }
        var m = Matrix4x4.Transpose(model * MirrorZ);
        Raylib.DrawMesh(mesh, material, m);
        unsafe { DrawRecord.Active?.Mesh(mesh, m, material.Maps[(int)MaterialMapIndex.Albedo].Color, material.Maps[(int)MaterialMapIndex.Albedo].Texture); }
        LastDrawCalls++;
    }

    void DrawLine(LineRenderer l, Camera cam)
    {
        int n = l.PositionCount;
        if (n < 2) return;
        // Four points make three segments, or four when looped; the modulo below leads the last
        // one back to point 0.
        int segs = l.Loop ? n : n - 1;
        float total = 0;
        for (int i = 0; i < segs; i++) total += Vector3.Distance(l.WorldPosition(i), l.WorldPosition((i + 1) % n));
        // The points all coincide; the fractions below would divide by zero.
        if (total <= 0) return;
        var tex = cache.Texture(l.Texture);
        SetTexture(tex.Id);
        Rlgl.Begin(Quads);
        var camPos = cam.Transform.Position;
        float along = 0;
        var tint = l.Color;
        for (int i = 0; i < segs; i++)
        {
            var a = l.WorldPosition(i);
            var b = l.WorldPosition((i + 1) % n);
            float len = Vector3.Distance(a, b);
            // Fractions of the whole length pick width and colour: segments of 2 and 6 units run
            // from 0 to 0.25 and from 0.25 to 1.
            float ta = along / total, tb = (along + len) / total;
            // Half the width goes to each side. Adjoining segments compute the same side vector at
            // their shared point, so the ribbon has no gap at a bend.
            var sa = Side(l, i, n, camPos) * (l.WidthAt(ta) * 0.5f);
            var sb = Side(l, (i + 1) % n, n, camPos) * (l.WidthAt(tb) * 0.5f);
            float ua, ub;
            // Tile repeats the texture by world length, so a longer line shows more copies;
            // otherwise it is stretched once over the line, before scale and offset.
            if (l.TextureMode == LineTextureMode.Tile) { ua = along; ub = along + len; }
            else { ua = ta; ub = tb; }
            ua = ua * l.TextureScale.X + l.TextureOffset.X;
            ub = ub * l.TextureScale.X + l.TextureOffset.X;
            float v0 = l.TextureOffset.Y, v1 = l.TextureScale.Y + l.TextureOffset.Y;
            var ca = ToRl(l.ColorAt(ta) * tint);
            var cb = ToRl(l.ColorAt(tb) * tint);
            Quad(a - sa, a + sa, b + sb, b - sb, ca, ca, cb, cb, ua, ub, v0, v1);
            along += len;
        }
        Rlgl.End();
        SetTexture(0);
    }

    /// <summary>
    /// Takes the direction from the previous point to the next, which averages the bend. The ends
    /// of an open line have one neighbour and use the point itself for the missing one.
    /// </summary>
    static Vector3 Side(LineRenderer l, int i, int n, Vector3 camPos)
    {
        var p = l.WorldPosition(i);
        var prev = i > 0 ? l.WorldPosition(i - 1) : (l.Loop ? l.WorldPosition(n - 1) : p);
        var next = i < n - 1 ? l.WorldPosition(i + 1) : (l.Loop ? l.WorldPosition(0) : p);
        return SideOf(next - prev, p - camPos);
    }

    /// <summary>
    /// A unit vector across the ribbon, at right angles to both its direction and the line of
    /// sight, so the flat side faces the camera. When those two are parallel or one is zero, the
    /// cross product vanishes and up is used in place of a division by zero.
    /// </summary>
    static Vector3 SideOf(Vector3 tangent, Vector3 view)
    {
        var s = Vector3.Cross(tangent, view);
        float len = s.Length();
        return len < 1e-6f ? Vector3.UnitY : s / len;
    }

    /// <summary>
    /// Draws a ribbon from the object back along its stored points. One point is enough, as the
    /// object's own position is the other end.
    /// </summary>
    void DrawTrail(TrailRenderer t, Camera cam)
    {
        int n = t.PointCount;
        if (n < 1) return;
        var tex = cache.Texture(t.Texture);
        SetTexture(tex.Id);
        Rlgl.Begin(Quads);
        var camPos = cam.Transform.Position;
        var head = t.Transform.Position;
        var tint = t.Color;
        // newest first: the object itself, then the dropped points back to the oldest
        var a = head;
        float fa = 0;
        // Newer minus older, the same direction as in the loop; reversing one of them would twist
        // the ribbon.
        var prevSide = SideOf(head - t.GetPoint(n - 1), head - camPos);
        for (int i = n - 1; i >= 0; i--)
        {
            var b = t.GetPoint(i);
            // The point's age as a fraction drives width, colour and texture alike, so they run
            // from the start values at the object to the end values at the oldest point.
            float fb = t.FractionOf(t.AgeOf(i));
            var nextPt = i > 0 ? t.GetPoint(i - 1) : b;
            var sideB = SideOf(a - nextPt, b - camPos);
            var sa = prevSide * (Lerp(t.StartWidth, t.EndWidth, fa) * 0.5f);
            var sb = sideB * (Lerp(t.StartWidth, t.EndWidth, fb) * 0.5f);
            var ca = ToRl(Color.LerpPremultiplied(t.StartColor, t.EndColor, fa) * tint);
            var cb = ToRl(Color.LerpPremultiplied(t.StartColor, t.EndColor, fb) * tint);
            float ua = fa * t.TextureScale.X + t.TextureOffset.X, ub = fb * t.TextureScale.X + t.TextureOffset.X;
            // Skips pieces shorter than about 0.00001 units (the limit is squared), such as when
            // the object rests on its newest point. The step below still advances.
            if (Vector3.DistanceSquared(a, b) > 1e-10f) Quad(a - sa, a + sa, b + sb, b - sb, ca, ca, cb, cb, ua, ub, 0, 1);
            a = b; fa = fb; prevSide = sideB;
        }
        Rlgl.End();
        SetTexture(0);
    }

    void DrawParticles(ParticleSystem p, Camera cam)
    {
        var live = p.Live;
        if (live.Length == 0) return;
        var tex = cache.Texture(p.Texture);
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        bool local = p.SimulationSpace == ParticleSpace.Local;
        var pt = p.Transform;
        // In local space positions go through the full transform, but size follows only the x
        // scale.
        float scale = local ? pt.LossyScale.X : 1f;
        SetTexture(tex.Id);
        Rlgl.Begin(Quads);
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var q = ref live[i];
            var c = p.CurrentColor(in q);
            // Below about half of one step in 255, so the particle would be as good as invisible.
            if (c.A <= 0.002f) continue;
            float h = p.CurrentSize(in q) * 0.5f * scale;
            var pos = local ? pt.TransformPoint(q.Position) : q.Position;
            var rx = right * h; var uy = up * h;
            var rc = ToRl(c);
            // With particle set, Quad uses fixed corner coordinates and ignores the four texture
            // numbers given here.
            Quad(pos - rx - uy, pos + rx - uy, pos + rx + uy, pos - rx + uy, rc, rc, rc, rc, 0, 1, 1, 0, particle: true);
        }
        Rlgl.End();
        SetTexture(0);
    }

    /// <summary>One quad a-b-c-d; u runs a→d side to b→c side... for ribbons u0 at a/b, u1 at c/d.</summary>
    static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RlColor ca, RlColor cb, RlColor cc, RlColor cd, float u0, float u1, float v0, float v1, bool particle = false)
    {
        // Flushes when four more vertices do not fit, so a quad is not split between two draws.
        Rlgl.CheckRenderBatchLimit(4);
        if (particle)
        {
            // a bottom-left, b bottom-right, c top-right, d top-left
            Vert(a, ca, 0, 1); Vert(b, cb, 1, 1); Vert(c, cc, 1, 0); Vert(d, cd, 0, 0);
            return;
        }
        // ribbon: a,b at the start (two sides), c,d at the end
        Vert(a, ca, u0, v0); Vert(b, cb, u0, v1); Vert(c, cc, u1, v1); Vert(d, cd, u1, v0);
    }

    /// <summary>
    /// Takes a position in our world space and mirrors it here, so callers must not mirror it
    /// themselves. Colour and texture coordinate come first because Vertex3f stores the current
    /// ones with the vertex.
    /// </summary>
    static void Vert(Vector3 p, RlColor c, float u, float v)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, -p.Z);
        DrawRecord.Active?.Vertex(new Vector3(p.X, p.Y, -p.Z), c, u, v);
    }

    static void SetTexture(uint id)
    {
        Rlgl.SetTexture(id);
        DrawRecord.Active?.Add(DrawRecord.Op.Texture, value: (int)id);
    }

    // ---- sky and state ----

    void DrawSky(Engine engine, Camera cam, RenderSettings s)
    {
        float h = engine.Screen.Height;
        // the horizon sits where a far point straight ahead at eye height lands on screen (pixels from the top)
        var fwd = cam.Transform.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        float hz = h * 0.5f;
        // A point far ahead at eye height gives the horizon's row. Looking straight up or down
        // there is no such point, so the horizon is put one screen height below or above the
        // screen.
        if (flat.LengthSquared() > 1e-6f)
        {
            var sp = cam.WorldToScreenPoint(cam.Transform.Position + Vector3.Normalize(flat) * 1000f);
            if (sp.Z > 0) hz = h - sp.Y;
        }
        else hz = fwd.Y > 0 ? h * 2f : -h;
        hz = Math.Clamp(hz, -h, 2f * h);
        // The row where the two bands meet, kept on screen. With height 1000 and horizon 400 the
        // split is 400 and vs is 0.6; with the horizon off screen one band has no height and
        // SkyBand skips it.
        float split = Math.Clamp(hz, 0, h);
        var cTop = SkyAt(s, 0, hz, h); var cMid = SkyAt(s, split, hz, h); var cBottom = SkyAt(s, h, hz, h);
        // Just inside the far plane: behind nearly everything, yet not clipped away.
        float depth = cam.FarClipPlane * 0.995f;
        Rlgl.DrawRenderBatchActive();
        SetCull(false);
        Raylib.BeginShaderMode(sky);
        SetTexture(cache.White.Id);
        Rlgl.Begin(Quads);
        // viewport y runs bottom to top; the split line is at 1 - split / h
        float vs = 1f - split / h;
        SkyBand(cam, vs, 1f, cMid, cTop, depth);
        SkyBand(cam, 0f, vs, cBottom, cMid, depth);
        Rlgl.End();
        SetTexture(0);
        // Drawn now, while the sky shader and disabled culling still apply. The shader stays
        // selected until BeginBatch or EndShaderMode replaces it; meshes bring their own through
        // the material.
        Rlgl.DrawRenderBatchActive();
        SetCull(true);
    }

    /// <summary>
    /// Fills the full width between two viewport heights, y0 below y1, blending from the low colour
    /// to the high one.
    /// </summary>
    static void SkyBand(Camera cam, float y0, float y1, RlColor low, RlColor high, float depth)
    {
        if (y1 - y0 < 1e-5f) return;
        var a = cam.ViewportToWorldPoint(new Vector3(0, y0, depth));
        var b = cam.ViewportToWorldPoint(new Vector3(1, y0, depth));
        var c = cam.ViewportToWorldPoint(new Vector3(1, y1, depth));
        var d = cam.ViewportToWorldPoint(new Vector3(0, y1, depth));
        Vert(a, low, 0, 0); Vert(b, low, 1, 0); Vert(c, high, 1, 1); Vert(d, high, 0, 1);
    }

    /// <summary>The sky gradient's colour at a pixel row (from the top): top to horizon, then horizon to bottom.</summary>
    static RlColor SkyAt(RenderSettings s, float y, float horizon, float h)
    {
        // With horizon 400 and height 1000, row 0 gives SkyTop, row 400 SkyHorizon and row 1000
        // SkyBottom. A horizon at twice the height leaves the bottom row halfway between top and
        // horizon colour. The guards avoid dividing by zero at the edges.
        if (y < horizon) return ToRl(Color.Lerp(s.SkyTop, s.SkyHorizon, horizon <= 0 ? 1 : y / horizon));
        return ToRl(Color.Lerp(s.SkyHorizon, s.SkyBottom, h - horizon <= 0 ? 0 : (y - horizon) / (h - horizon)));
    }

    void SetCull(bool on)
    {
        // Already in the wanted state, but the face may have been set to back outside this method,
        // so it is set again.
        if (on == cullOn) { if (on) Rlgl.SetCullFace(CullFront); return; }
        // Waiting quads were meant for the old culling and have to be drawn before it changes.
        Rlgl.DrawRenderBatchActive();
        if (on) { Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(CullFront); }
        else Rlgl.DisableBackfaceCulling();
        cullOn = on;
        DrawRecord.Active?.Add(DrawRecord.Op.Cull, on);
    }

    /// <summary>
    /// Needs no flush of its own: raylib draws the waiting batch when the blend mode changes.
    /// </summary>
    void SetBlend(BlendMode mode)
    {
        if (mode == currentBlend) return;
        Raylib.BeginBlendMode(mode);
        currentBlend = mode;
        DrawRecord.Active?.Add(DrawRecord.Op.Blend, value: (int)mode);
    }

    /// <summary>
    /// Set after the first failed call, so the failing library lookup and its exception are not
    /// repeated each frame.
    /// </summary>
    static bool depthClearBroken;

    /// <summary>
    /// Called directly because rlgl's own clear wipes colour together with depth.
    /// </summary>
    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    static extern void GlClear(uint mask);

    /// <summary>
    /// Flushes first, so waiting quads are still tested against the old depth. GL clears depth only
    /// while depth writes are enabled, which DrawCamera ensures by turning them back on at its end.
    /// If the library or function is not found, the old depth stays.
    /// </summary>
    static void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        DrawRecord.Active?.Add(DrawRecord.Op.ClearDepth);
        if (depthClearBroken) return;
        try { GlClear(GlDepthBufferBit); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { depthClearBroken = true; }
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
    static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);
    /// <summary>
    /// Drops alpha and does not clamp, so light and emission may exceed 1, unlike colours that go
    /// through ToRl.
    /// </summary>
    static Vector3 V3(Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Clamps to 0 to 1 and rounds to the nearest byte: 0.5 becomes 127.5, plus 0.5 gives 128.
    /// </summary>
    static RlColor ToRl(Color c) =>
        new((byte)(Math.Clamp(c.R, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.G, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.B, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.A, 0, 1) * 255 + 0.5f));

    /// <summary>
    /// A location below 0 means the shader has no such active uniform, and the value is skipped.
    /// </summary>
    internal static unsafe void Vec3(Shader s, int l, Vector3 v) { if (l >= 0) Raylib.SetShaderValue(s, l, &v, ShaderUniformDataType.Vec3); }
    internal static unsafe void Vec4(Shader s, int l, Vector4 v) { if (l >= 0) Raylib.SetShaderValue(s, l, &v, ShaderUniformDataType.Vec4); }
    internal static unsafe void Float(Shader s, int l, float v) { if (l >= 0) Raylib.SetShaderValue(s, l, &v, ShaderUniformDataType.Float); }

    public void Dispose()
    {
        // If nothing was ever drawn there is nothing to free; a second call also ends here.
        if (!ready) return;
        statics.Clear();
        // No Forget is needed for these, since the cache unloads all its meshes in the next step.
        statics.Released.Clear();
        cache.Dispose();
        unsafe
        {
            // Reads the struct to free its buffers, so it must run before the memory holding it is
            // released.
            Rlgl.UnloadRenderBatch(*quads);
            NativeMemory.Free(quads);
            quads = null;
        }
        foreach (var sh in surfaces) sh?.Unload();
        Array.Clear(surfaces);
        Raylib.UnloadShader(batch);
        Raylib.UnloadShader(sky);
        ready = false;
    }
}

using System.Numerics;

namespace Flingfall.Engine;

/// <summary>
/// The enabled renderers, lights and settings of one engine, and the per-frame simulation of particles
/// and trails (after LateUpdate, so they follow objects where the frame left them). Works headless.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    internal readonly List<MeshRenderer> meshes = new();
    internal readonly List<SpriteRenderer> sprites = new();
    internal readonly List<LineRenderer> lines = new();
    internal readonly List<TrailRenderer> trails = new();
    internal readonly List<ParticleSystem> particles = new();
    internal readonly List<OverlayEffect> overlays = new();
    internal readonly List<Light> lights = new();
    internal readonly List<RenderSettings> settings = new();
    int seedCounter;

    public static RenderWorld Of(Engine e) => e.GetSystem<RenderWorld>();

    /// <summary>Late, after the framing camera and other LateUpdate-ordered systems.</summary>
    public override int Order => 900;

    Vector3? gravity;
    IParticleCollisionQuery? collisionQuery;

    /// <summary>Pull on particles with a gravity modifier of 1: the physics world's gravity unless set here.</summary>
    public Vector3 Gravity
    {
        get => gravity ?? Engine.FindSystem<PhysicsSystem>()?.Gravity ?? new Vector3(0, -9.81f, 0);
        set => gravity = value;
    }

    /// <summary>Where colliding particles ask what they hit: the physics world's colliders unless replaced.</summary>
    public IParticleCollisionQuery CollisionQuery
    {
        get => collisionQuery ??= new PhysicsParticleCollisions(Engine);
        set => collisionQuery = value;
    }

    public IReadOnlyList<MeshRenderer> MeshRenderers => meshes;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particles;
    public Light? MainLight => lights.Count > 0 ? lights[0] : null;
    public RenderSettings? Settings => settings.Count > 0 ? settings[^1] : null;

    internal void Add(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m: Insert(meshes, m); break;
            case SpriteRenderer s: Insert(sprites, s); break;
            case LineRenderer l: Insert(lines, l); break;
            case TrailRenderer t: Insert(trails, t); break;
            case ParticleSystem p: Insert(particles, p); break;
        }
    }

    internal void Remove(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m: Take(meshes, m); break;
            case SpriteRenderer s: Take(sprites, s); break;
            case LineRenderer l: Take(lines, l); break;
            case TrailRenderer t: Take(trails, t); break;
            case ParticleSystem p: Take(particles, p); break;
        }
    }

    static void Insert<T>(List<T> list, T r) where T : Renderer
    {
        if (r.worldIndex >= 0) return;
        r.worldIndex = list.Count;
        list.Add(r);
    }

    static void Take<T>(List<T> list, T r) where T : Renderer
    {
        int i = r.worldIndex;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], r)) return;
        var last = list[^1];
        list[i] = last;
        last.worldIndex = i;
        list.RemoveAt(list.Count - 1);
        r.worldIndex = -1;
    }

    /// <summary>A seed for a particle system that set none: fixed by the engine's seed and creation order.</summary>
    internal int NextSeed() => unchecked(Engine.Options.Seed * 31 + ++seedCounter * 7919);

    protected internal override void AfterLateUpdate()
    {
        var time = Engine.Time;
        // index loops: a collision handler may stop or disable systems while we walk
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            p.Simulate(p.UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
        }
        for (int i = 0; i < trails.Count; i++) trails[i].Sample(time.GameTime);
    }
}

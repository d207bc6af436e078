using System.Numerics;

namespace Flingfall.Engine;

public enum ParticleShape
{
    /// <summary>From the object's position, along its +z.</summary>
    Point,
    /// <summary>Anywhere in a ball, outwards.</summary>
    Sphere,
    /// <summary>From a disc of <c>radius</c>, spreading up to <c>angle</c> degrees off +z.</summary>
    Cone,
    /// <summary>Anywhere in a box of <c>boxSize</c>, along +z.</summary>
    Box,
    /// <summary>On the edge of a circle in the object's x-y plane, outwards.</summary>
    CircleEdge,
}

public enum ParticleSpace { Local, World }

/// <summary>A burst: <see cref="count"/> particles at <see cref="time"/> seconds into each cycle.</summary>
[Serializable]
public sealed class ParticleBurst
{
    public float time;
    public int count = 10;
}

/// <summary>
/// Emits, moves and draws many small soft quads facing the camera: sparkles, smoke, fireworks, hazards.
/// Emission runs for <c>duration</c> seconds (again and again when looping) at <c>rateOverTime</c> per
/// second plus bursts; each particle lives a random lifetime, starts with random speed and size, falls
/// with gravity times <c>gravityModifier</c>, and takes its colour and size from the over-lifetime keys.
/// Stop ends emission and lets live particles finish; Clear removes them. Simulated headless too, with a
/// random sequence of its own (seeded from the engine's seed) so the game's shared random numbers are not disturbed.
/// </summary>
public sealed class ParticleSystem : Renderer, IContentRules
{
    [DataField] float duration = 5f;
    [DataField] bool looping = true;
    [DataField] bool playOnAwake = true;
    [DataField] bool unscaledTime;
    [DataField] Vector2 startLifetime = new(1f, 1f);
    [DataField] Vector2 startSpeed = new(5f, 5f);
    [DataField] Vector2 startSize = new(0.2f, 0.2f);
    /// <summary>When not empty, each particle starts in one of these (else the renderer's colour).</summary>
    [DataField] Color[] startColors = Array.Empty<Color>();
    [DataField] float gravityModifier;
    /// <summary>Loss of speed per second (0 none, 1 stops in about a second).</summary>
    [DataField] float damping;
    [DataField] ParticleSpace simulationSpace = ParticleSpace.Local;
    [DataField] int maxParticles = 1000;
    [DataField] float rateOverTime = 10f;
    [DataField] List<ParticleBurst> bursts = new();
    [DataField] ParticleShape shape = ParticleShape.Cone;
    [DataField] float radius = 0.5f;
    [DataField] float angle = 25f;
    [DataField] Vector3 boxSize = Vector3.One;
    /// <summary>Colour multiplied over each particle's life, keys spread evenly from birth to death.</summary>
    [DataField] Color[] colorOverLifetime = Array.Empty<Color>();
    /// <summary>Size multiplier over each particle's life, keys spread evenly.</summary>
    [DataField] float[] sizeOverLifetime = Array.Empty<float>();
    [DataField] bool collision;
    [DataField] int collidesWith = -1;
    /// <summary>Fraction of the remaining life lost on a hit (1: the particle dies).</summary>
    [DataField] float lifetimeLoss = 1f;
    [DataField] float bounce = 0.4f;
    [DataField] bool sendCollisionMessages = true;
    /// <summary>0: a seed from the engine's seed and the creation order.</summary>
    [DataField] int seed;

    internal struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime, Size;
        public Color Color;
    }

    Particle[] live = Array.Empty<Particle>();
    int count;
    bool playing, emitting;
    float cycleTime, emitDebt;
    int nextBurst;
    RandomSource? random;
    Bounds bounds;
    readonly List<ParticleSystem> family = new(4);   // room made as the system is, not at its first play

    public ParticleSystem()
    {
        texture = "SoftCircle";
        blend = RenderBlend.Additive;
    }

    // ---- settings ----
    public float Duration { get => duration; set => duration = Math.Max(0.01f, value); }
    public bool Loop { get => looping; set => looping = value; }
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }
    public bool UseUnscaledTime { get => unscaledTime; set => unscaledTime = value; }
    public Vector2 StartLifetime { get => startLifetime; set => startLifetime = value; }
    public Vector2 StartSpeed { get => startSpeed; set => startSpeed = value; }
    public Vector2 StartSize { get => startSize; set => startSize = value; }
    public Color[] StartColors { get => startColors; set => startColors = value ?? Array.Empty<Color>(); }
    public float GravityModifier { get => gravityModifier; set => gravityModifier = value; }
    public float Damping { get => damping; set => damping = value; }
    public ParticleSpace SimulationSpace { get => simulationSpace; set => simulationSpace = value; }
    public int MaxParticles { get => maxParticles; set => maxParticles = Math.Max(0, value); }
    /// <summary>Particles per second while emitting; 0 leaves only the bursts.</summary>
    public float EmissionRate { get => rateOverTime; set => rateOverTime = Math.Max(0, value); }
    public List<ParticleBurst> Bursts => bursts;
    public ParticleShape Shape { get => shape; set => shape = value; }
    public float ShapeRadius { get => radius; set => radius = value; }
    public float ShapeAngle { get => angle; set => angle = value; }
    public Vector3 ShapeBoxSize { get => boxSize; set => boxSize = value; }
    public Color[] ColorOverLifetime { get => colorOverLifetime; set => colorOverLifetime = value ?? Array.Empty<Color>(); }
    public float[] SizeOverLifetime { get => sizeOverLifetime; set => sizeOverLifetime = value ?? Array.Empty<float>(); }
    public bool Collision { get => collision; set => collision = value; }
    public int CollidesWith { get => collidesWith; set => collidesWith = value; }
    public bool SendCollisionMessages { get => sendCollisionMessages; set => sendCollisionMessages = value; }
    public float LifetimeLoss { get => lifetimeLoss; set => lifetimeLoss = value; }
    /// <summary>Seed of this system's random sequence (0: automatic); takes effect on the next Play.</summary>
    public int Seed { get => seed; set { seed = value; if (value != 0) random = new RandomSource(value); } }

    // ---- state ----
    /// <summary>Running: emitting, or letting the last particles finish.</summary>
    public bool IsPlaying => playing;
    public bool IsEmitting => playing && emitting;
    public bool IsStopped => !playing;
    public int ParticleCount => count;
    /// <summary>Seconds into the current emission cycle.</summary>
    public float PlaybackTime => cycleTime;

    protected override void Awake()
    {
        base.Awake();
        random = new RandomSource(seed != 0 ? seed : RenderWorld.Of(Engine).NextSeed());
        // room for a cycle's particles now, as the scene loads, rather than when a landing first plays it
        ReserveForPlay();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (playOnAwake) Play(withChildren: false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        playing = false; emitting = false; count = 0;
    }

    /// <summary>Starts (or resumes) emission from the start of a cycle, by default for the systems below too.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var p in Family(withChildren))
        {
            if (!p.emitting || !p.playing) { p.cycleTime = 0; p.nextBurst = 0; p.emitDebt = 0; p.bursts.Sort(ByTime); }
            p.playing = true;
            p.emitting = true;
            p.ReserveForPlay();
        }
    }

    // the particles one cycle can have out at once, made room for as the system wakes (and again should a
    // change of its settings need more when it plays) instead of growing the buffer over its first frames; a
    // system that only emits on demand (no rate, no bursts) gets room for its maximum
    void ReserveForPlay()
    {
        // a cycle's worth of the longest lives with room to spare: emission comes in whole particles a frame
        float peak = rateOverTime * MathF.Max(startLifetime.X, startLifetime.Y) * 1.5f;
        for (int i = 0; i < bursts.Count; i++) peak += bursts[i].count;
        int want = Math.Max(0, maxParticles);
        if (peak > 0) want = Math.Min(want, (int)MathF.Ceiling(peak) + 8);
        if (live.Length < want) Array.Resize(ref live, want);
    }

    /// <summary>Stops emitting; particles already out finish their lives. With <paramref name="clear"/> they vanish at once.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var p in Family(withChildren))
        {
            p.emitting = false;
            if (clear) { p.count = 0; p.playing = false; }
        }
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var p in Family(withChildren)) p.count = 0;
    }

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++) Spawn();
        if (count > 0) playing = true;
    }

    static readonly Comparison<ParticleBurst> ByTime = static (a, b) => a.time.CompareTo(b.time);

    List<ParticleSystem> Family(bool withChildren)
    {
        family.Clear();
        if (withChildren && IsAttached) GameObject.GetComponentsInChildren(family, includeInactive: false);
        if (!family.Contains(this)) family.Insert(0, this);
        return family;
    }

    internal ReadOnlySpan<Particle> Live => live.AsSpan(0, count);

    /// <summary>Particle i's world position (tests, tools).</summary>
    public Vector3 GetParticlePosition(int i) => simulationSpace == ParticleSpace.World ? live[i].Position : Transform.TransformPoint(live[i].Position);

    public float GetParticleAge(int i) => live[i].Age;

    /// <summary>Colour of particle i now: start colour times the over-lifetime colour, times the renderer colour.</summary>
    public Color GetParticleColor(int i) => CurrentColor(in live[i]);

    public float GetParticleSize(int i) => CurrentSize(in live[i]);

    internal Color CurrentColor(in Particle p)
    {
        var c = p.Color * color;
        if (colorOverLifetime.Length > 0) c *= Sample(colorOverLifetime, p.Age / p.Lifetime);
        return c;
    }

    internal float CurrentSize(in Particle p) =>
        sizeOverLifetime.Length == 0 ? p.Size : p.Size * Sample(sizeOverLifetime, p.Age / p.Lifetime);

    static Color Sample(Color[] keys, float t)
    {
        if (keys.Length == 1) return keys[0];
        float x = Math.Clamp(t, 0f, 1f) * (keys.Length - 1);
        int i = Math.Min((int)x, keys.Length - 2);
        return Color.Lerp(keys[i], keys[i + 1], x - i);
    }

    static float Sample(float[] keys, float t)
    {
        if (keys.Length == 1) return keys[0];
        float x = Math.Clamp(t, 0f, 1f) * (keys.Length - 1);
        int i = Math.Min((int)x, keys.Length - 2);
        return keys[i] + (keys[i + 1] - keys[i]) * (x - i);
    }

    internal void Simulate(float dt)
    {
        if (!playing || dt <= 0) return;
        if (emitting) RunEmission(dt);
        Move(dt);
        if (!emitting && count == 0) playing = false;
    }

    void RunEmission(float dt)
    {
        float start = cycleTime;
        float end = cycleTime + dt;
        // bursts crossing into this frame; a looping cycle that wraps re-arms them
        while (true)
        {
            float cycleEnd = MathF.Min(end, duration);
            while (nextBurst < bursts.Count && bursts[nextBurst].time <= cycleEnd && bursts[nextBurst].time >= start - 1e-6f)
            {
                for (int i = 0; i < bursts[nextBurst].count; i++) Spawn();
                nextBurst++;
            }
            while (nextBurst < bursts.Count && bursts[nextBurst].time < start - 1e-6f) nextBurst++;
            emitDebt += rateOverTime * (cycleEnd - start);
            while (emitDebt >= 1f - 1e-4f) { emitDebt -= 1f; Spawn(); }
            if (end < duration - 1e-5f) { cycleTime = end; return; }
            if (!looping) { cycleTime = duration; emitting = false; return; }
            end -= duration; start = 0; nextBurst = 0;
            if (end <= 0) { cycleTime = 0; return; }
        }
    }

    void Spawn()
    {
        int cap = Math.Max(0, maxParticles);
        if (count >= cap) return;
        // grow only when full (it used to grow on every spawn until it held maxParticles)
        if (count >= live.Length) Array.Resize(ref live, Math.Min(cap, Math.Max(16, live.Length * 2)));
        var rng = random ??= new RandomSource(seed != 0 ? seed : 1);
        ShapePoint(rng, out var pos, out var dir);
        float speed = rng.Range(startSpeed.X, startSpeed.Y);
        var vel = dir * speed;
        if (simulationSpace == ParticleSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            vel = Transform.TransformVector(vel);
        }
        var c = startColors.Length > 0 ? startColors[rng.Range(0, startColors.Length)] : Color.White;
        live[count++] = new Particle
        {
            Position = pos, Velocity = vel, Age = 0,
            Lifetime = MathF.Max(1e-3f, rng.Range(startLifetime.X, startLifetime.Y)),
            Size = rng.Range(startSize.X, startSize.Y), Color = c,
        };
    }

    void ShapePoint(RandomSource rng, out Vector3 pos, out Vector3 dir)
    {
        switch (shape)
        {
            case ParticleShape.Sphere:
            {
                dir = RandomUnit(rng);
                pos = dir * radius * MathF.Cbrt(rng.Value);
                return;
            }
            case ParticleShape.Cone:
            {
                float a = rng.Range(0f, MathF.PI * 2), r = radius * MathF.Sqrt(rng.Value);
                var onDisc = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                pos = onDisc * r;
                // spread grows towards the rim, like light through a lampshade
                float tilt = MathF.Tan(Math.Clamp(angle, 0f, 89f) * MathUtil.Deg2Rad) * (radius > 0 ? r / radius : rng.Value);
                dir = Vector3.Normalize(new Vector3(onDisc.X * tilt, onDisc.Y * tilt, 1f));
                return;
            }
            case ParticleShape.Box:
                pos = new Vector3(rng.Range(-0.5f, 0.5f) * boxSize.X, rng.Range(-0.5f, 0.5f) * boxSize.Y, rng.Range(-0.5f, 0.5f) * boxSize.Z);
                dir = Vector3.UnitZ;
                return;
            case ParticleShape.CircleEdge:
            {
                float a = rng.Range(0f, MathF.PI * 2);
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                pos = dir * radius;
                return;
            }
            default:
                pos = Vector3.Zero; dir = Vector3.UnitZ;
                return;
        }
    }

    static Vector3 RandomUnit(RandomSource rng)
    {
        float z = rng.Range(-1f, 1f), a = rng.Range(0f, MathF.PI * 2), s = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    void Move(float dt)
    {
        var world = RenderWorld.Of(Engine);
        var g = world.Gravity * gravityModifier;
        bool local = simulationSpace == ParticleSpace.Local;
        if (local && g != Vector3.Zero) g = ToLocalVector(g);
        float keep = damping > 0 ? MathF.Max(0, 1 - damping * dt) : 1f;
        var query = collision ? world.CollisionQuery : null;
        bool any = false;
        Vector3 min = default, max = default;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref live[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { live[i] = live[--count]; i--; continue; }
            p.Velocity = (p.Velocity + g * dt) * keep;
            var next = p.Position + p.Velocity * dt;
            if (query is not null && HitSomething(query, ref p, next)) { if (p.Age >= p.Lifetime) { live[i] = live[--count]; i--; continue; } }
            else p.Position = next;
            var w = local ? Transform.TransformPoint(p.Position) : p.Position;
            if (!any) { min = max = w; any = true; }
            else { min = Vector3.Min(min, w); max = Vector3.Max(max, w); }
        }
        bounds = any ? Bounds.FromMinMax(min, max) : new Bounds(Transform.Position, default);
        if (any) bounds.Expand(MathF.Max(startSize.X, startSize.Y));
    }

    bool HitSomething(IParticleCollisionQuery query, ref Particle p, Vector3 next)
    {
        bool local = simulationSpace == ParticleSpace.Local;
        var from = local ? Transform.TransformPoint(p.Position) : p.Position;
        var to = local ? Transform.TransformPoint(next) : next;
        if (!query.Cast(from, to, collidesWith, out var hit)) return false;
        if (sendCollisionMessages) query.Report(this, hit);
        p.Age += (p.Lifetime - p.Age) * Math.Clamp(lifetimeLoss, 0f, 1f);
        var v = local ? Transform.TransformVector(p.Velocity) : p.Velocity;
        v = Vector3.Reflect(v, hit.Normal) * bounce;
        var at = hit.Point + hit.Normal * 0.01f;
        p.Velocity = local ? ToLocalVector(v) : v;
        p.Position = local ? Transform.InverseTransformPoint(at) : at;
        return true;
    }

    Vector3 ToLocalVector(Vector3 v)
    {
        var s = Transform.LossyScale;
        var r = Transform.InverseTransformDirection(v);
        return new Vector3(s.X == 0 ? 0 : r.X / s.X, s.Y == 0 ? 0 : r.Y / s.Y, s.Z == 0 ? 0 : r.Z / s.Z);
    }

    /// <summary>World box around the live particles (the emitter's position when there are none).</summary>
    public override Bounds Bounds => count > 0 ? bounds : new Bounds(Transform.Position, default);

    /// <summary>The particle pool is sized by maxParticles; the emission cone's angle is in degrees.</summary>
    public void CheckContent(ContentFaults faults)
    {
        faults.Within(nameof(maxParticles), maxParticles, 0, MaxParticlesLimit);
        faults.Within(nameof(angle), angle, 0, 180);
    }

    const int MaxParticlesLimit = 100_000;
}

using System.Numerics;

namespace Flingfall.Engine;

/// <summary>
/// Places its camera so that every given object lies inside the view with a margin on each side, keeping
/// the orientation set in data and gliding there over <c>smoothTime</c>. Solved after all LateUpdates.
/// Once every target is in frame the glide never lets one slip out: when smoothing would leave one outside
/// the margins, the camera backs off along its view axis just far enough to keep it in. After new targets
/// or a re-enable it first glides until they are all in.
/// </summary>
public sealed class FramingCamera : Behaviour
{
    [DataField] float pitch = 20f;
    [DataField] float yaw;
    [DataField] float roll;
    /// <summary>Margins as fractions of the view's width (left, right) and height (top, bottom).</summary>
    [DataField] float marginLeft = 0.1f;
    [DataField] float marginRight = 0.1f;
    [DataField] float marginTop = 0.1f;
    [DataField] float marginBottom = 0.1f;
    [DataField] float smoothTime = 0.3f;
    /// <summary>Closest the camera comes to the nearest target along its view axis.</summary>
    [DataField] float minDistance = 4f;
    [DataField] GameObject[] targets = Array.Empty<GameObject>();

    Camera? cam;
    Vector3 velocity;
    readonly Vector3[] alsoInView = new Vector3[4];
    int alsoCount;
    float alsoMargin;
    bool placed;
    bool holding;   // every target was inside the margins last frame

    public float SmoothTime { get => smoothTime; set => smoothTime = MathF.Max(0, value); }
    public float MinDistance { get => minDistance; set => minDistance = MathF.Max(0, value); }
    public Quaternion ViewRotation => MathUtil.Euler(pitch, yaw, roll);
    public IReadOnlyList<GameObject> Targets => targets;

    public void SetMargins(float left, float right, float top, float bottom)
    {
        marginLeft = left; marginRight = right; marginTop = top; marginBottom = bottom;
    }

    public void SetOrientation(float pitchDegrees, float yawDegrees, float rollDegrees)
    {
        pitch = pitchDegrees; yaw = yawDegrees; roll = rollDegrees;
    }

    /// <summary>The objects to keep in view; an empty array leaves the camera where it is.</summary>
    public void SetTargets(GameObject[] objects) { targets = objects ?? Array.Empty<GameObject>(); holding = false; }

    // The level camera flips these while aiming; the framing glide has a single speed, so they change nothing.
    public void FollowSlowly() { }
    public void FollowFast() { }

    protected override void Awake() => cam = GetComponent<Camera>();
    protected override void OnEnable() { Engine.GetSystem<FramingCameraSystem>().Add(this); velocity = Vector3.Zero; holding = false; }
    protected override void OnDisable() => Engine.GetSystem<FramingCameraSystem>().Remove(this);

    /// <summary>Places the camera at once, without the glide (scene starts, cuts).</summary>
    public void SnapToTargets()
    {
        if (TrySolve(out var aim)) { Transform.Position = aim; velocity = Vector3.Zero; placed = holding = true; Transform.Rotation = ViewRotation; }
    }

    /// <summary>
    /// For this frame's placing only: besides the targets, keep up to four points inside the view's edges (with
    /// <paramref name="margin"/>), backing off along the view axis where they would fall outside (the aim arc).
    /// </summary>
    public void KeepInView(ReadOnlySpan<Vector3> points, float margin)
    {
        alsoCount = Math.Min(points.Length, alsoInView.Length);
        points[..alsoCount].CopyTo(alsoInView);
        alsoMargin = margin;
    }

    internal void Solve(float dt)
    {
        var rot = ViewRotation;
        Transform.Rotation = rot;
        if (!TrySolve(out var aim)) { alsoCount = 0; return; }
        if (alsoCount > 0)
        {
            aim = BackOffFor(aim, rot, alsoInView.AsSpan(0, alsoCount), alsoMargin);
            alsoCount = 0;
        }
        if (!placed || smoothTime <= 0 || dt <= 0) { Transform.Position = aim; velocity = Vector3.Zero; placed = true; holding = true; return; }
        var pos = SmoothDamp(Transform.Position, aim, ref velocity, smoothTime, dt);
        if (holding) pos = KeepInside(pos, rot, out _);
        else KeepInside(pos, rot, out holding);
        Transform.Position = pos;
    }

    void ViewSlopes(out float left, out float right, out float bottom, out float top) =>
        ViewSlopes(marginLeft, marginRight, marginTop, marginBottom, out left, out right, out bottom, out top);

    void ViewSlopes(float marginLeft, float marginRight, float marginTop, float marginBottom, out float left, out float right, out float bottom, out float top)
    {
        float fov = cam?.FieldOfView ?? 60f;
        float aspect = Engine.Screen.Width / (float)Math.Max(1, Engine.Screen.Height);
        float tv = MathF.Tan(fov * MathUtil.Deg2Rad * 0.5f), th = tv * aspect;
        // x / depth must lie in [left, right] for the point to sit inside the margins
        left = (2 * marginLeft - 1) * th;
        right = (1 - 2 * marginRight) * th;
        bottom = (2 * marginBottom - 1) * tv;
        top = (1 - 2 * marginTop) * tv;
        if (right - left < 1e-4f) { float m = (left + right) * 0.5f; left = m - 5e-5f; right = m + 5e-5f; }
        if (top - bottom < 1e-4f) { float m = (bottom + top) * 0.5f; bottom = m - 5e-5f; top = m + 5e-5f; }
    }

    /// <summary>The closest camera position (in its own fixed orientation) that frames every target.</summary>
    bool TrySolve(out Vector3 aim)
    {
        Span<Vector3> points = targets.Length <= 16 ? stackalloc Vector3[targets.Length] : new Vector3[targets.Length];
        int n = 0;
        for (int i = 0; i < targets.Length; i++)
            if (IsAlive(targets[i])) points[n++] = targets[i].Transform.Position;
        return TrySolveFor(points[..n], out aim);
    }

    /// <summary>As <see cref="TrySolveFor(ReadOnlySpan{Vector3}, out Vector3)"/>, with one margin on every side instead of the camera's own.</summary>
    public bool TrySolveFor(ReadOnlySpan<Vector3> points, float margin, out Vector3 aim)
    {
        ViewSlopes(margin, margin, margin, margin, out float aL, out float aR, out float aB, out float aT);
        return Solve(points, aL, aR, aB, aT, out aim);
    }

    /// <summary>
    /// The closest camera position, in this camera's orientation and margins, from which every point lies in
    /// view; false for no points. Does not move the camera (the level camera frames a flight with it).
    /// </summary>
    public bool TrySolveFor(ReadOnlySpan<Vector3> points, out Vector3 aim)
    {
        ViewSlopes(out float aL, out float aR, out float aB, out float aT);
        return Solve(points, aL, aR, aB, aT, out aim);
    }

    bool Solve(ReadOnlySpan<Vector3> points, float aL, float aR, float aB, float aT, out Vector3 aim)
    {
        aim = default;
        var rot = ViewRotation;
        var inv = Quaternion.Inverse(rot);
        float uX = float.NegativeInfinity, lX = float.PositiveInfinity, uY = float.NegativeInfinity, lY = float.PositiveInfinity;
        float nearest = float.PositiveInfinity;
        int n = 0;
        for (int i = 0; i < points.Length; i++)
        {
            var q = Vector3.Transform(points[i], inv);
            n++;
            uX = MathF.Max(uX, q.X - aR * q.Z); lX = MathF.Min(lX, q.X - aL * q.Z);
            uY = MathF.Max(uY, q.Y - aT * q.Z); lY = MathF.Min(lY, q.Y - aB * q.Z);
            nearest = MathF.Min(nearest, q.Z);
        }
        if (n == 0) return false;
        // in view space: cx - aR cz >= uX and cx - aL cz <= lX; the tightest depth meets both
        float czX = (lX - uX) / (aR - aL), czY = (lY - uY) / (aT - aB);
        float cz = MathF.Min(MathF.Min(czX, czY), nearest - minDistance);
        // with the depth fixed, each axis has a range of offsets; take its middle to centre the group
        float cx = 0.5f * ((uX + aR * cz) + (lX + aL * cz));
        float cy = 0.5f * ((uY + aT * cz) + (lY + aB * cz));
        aim = Vector3.Transform(new Vector3(cx, cy, cz), rot);
        return true;
    }

    /// <summary>Whether every point lies inside <paramref name="margin"/> of the view's edges seen from <paramref name="position"/> in this camera's orientation.</summary>
    public bool Frames(Vector3 position, ReadOnlySpan<Vector3> points, float margin)
    {
        var inv = Quaternion.Inverse(ViewRotation);
        var c = Vector3.Transform(position, inv);
        ViewSlopes(margin, margin, margin, margin, out float aL, out float aR, out float aB, out float aT);
        foreach (var p in points)
        {
            var q = Vector3.Transform(p, inv);
            float depth = q.Z - c.Z;
            if (depth <= 0) return false;
            float sx = (q.X - c.X) / depth, sy = (q.Y - c.Y) / depth;
            if (sx < aL - 1e-4f || sx > aR + 1e-4f || sy < aB - 1e-4f || sy > aT + 1e-4f) return false;
        }
        return true;
    }

    /// <summary>Moves a camera position back along its view axis until every point is inside <paramref name="margin"/> of the view's edges.</summary>
    Vector3 BackOffFor(Vector3 position, Quaternion rot, ReadOnlySpan<Vector3> points, float margin)
    {
        var inv = Quaternion.Inverse(rot);
        var c = Vector3.Transform(position, inv);
        ViewSlopes(margin, margin, margin, margin, out float aL, out float aR, out float aB, out float aT);
        float cz = c.Z;
        foreach (var p in points)
        {
            var q = Vector3.Transform(p, inv);
            float dx = q.X - c.X, dy = q.Y - c.Y;
            float needX = MathF.Max(aR > 0 ? dx / aR : 0, aL < 0 ? dx / aL : 0);
            float needY = MathF.Max(aT > 0 ? dy / aT : 0, aB < 0 ? dy / aB : 0);
            cz = MathF.Min(cz, q.Z - MathF.Max(needX, needY));
        }
        c.Z = cz;
        return Vector3.Transform(c, rot);
    }

    /// <summary>Moves a camera position back along its view axis until every target is inside the margins.</summary>
    Vector3 KeepInside(Vector3 position, Quaternion rot, out bool wasInside)
    {
        var inv = Quaternion.Inverse(rot);
        var c = Vector3.Transform(position, inv);
        ViewSlopes(out float aL, out float aR, out float aB, out float aT);
        float cz = c.Z;
        for (int i = 0; i < targets.Length; i++)
        {
            var t = targets[i];
            if (!IsAlive(t)) continue;
            var q = Vector3.Transform(t.Transform.Position, inv);
            float dx = q.X - c.X, dy = q.Y - c.Y;
            // need dx <= aR (q.z - cz) and dx >= aL (q.z - cz), same for y
            float needX = MathF.Max(aR > 0 ? dx / aR : 0, aL < 0 ? dx / aL : 0);
            float needY = MathF.Max(aT > 0 ? dy / aT : 0, aB < 0 ? dy / aB : 0);
            cz = MathF.Min(cz, q.Z - MathF.Max(needX, needY));
        }
        wasInside = cz >= c.Z - 1e-3f;
        c.Z = cz;
        return Vector3.Transform(c, rot);
    }

    /// <summary>Critically damped spring towards a target, reaching it in about <paramref name="time"/>.</summary>
    static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float time, float dt)
    {
        float omega = 2f / time;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // do not overshoot
        if (Vector3.Dot(target - current, result - target) > 0) { result = target; velocity = Vector3.Zero; }
        return result;
    }
}

/// <summary>Runs the framing cameras after every LateUpdate, before drawing.</summary>
internal sealed class FramingCameraSystem : EngineSystem
{
    readonly List<FramingCamera> cameras = new();

    public override int Order => 100;

    public void Add(FramingCamera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    public void Remove(FramingCamera c) => cameras.Remove(c);

    protected internal override void AfterLateUpdate()
    {
        float dt = Engine.Time.FrameDeltaTime;
        for (int i = 0; i < cameras.Count; i++) cameras[i].Solve(dt);
    }
}

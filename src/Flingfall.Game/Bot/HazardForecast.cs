using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Bot;

/// <summary>
/// What in a level can kill a flying character, and where it will be a few seconds from now: every solid
/// that is no stepping stone (and every "Obstacle" volume), moved the way its swing, slide, spin or way
/// points will move it, and every particle hazard's spray while it is out. A bot asks it whether a planned
/// flight stays clear. Collected once per scene; asking allocates nothing.
/// </summary>
public sealed class HazardForecast
{
    /// <summary>One deadly collider and the chain of objects above it, root first.</summary>
    sealed class Piece
    {
        public Collider Collider = null!;
        public Transform[] Chain = Array.Empty<Transform>();
        // what drives each object of the chain, if anything
        public AnimatedObstacle?[] Animated = Array.Empty<AnimatedObstacle?>();
        public MovingObject?[] Movers = Array.Empty<MovingObject?>();
        public AnimatedObstacle?[] Spins = Array.Empty<AnimatedObstacle?>();
        public Vector3 LocalMin, LocalMax;          // the shape's box in its object's frame
        public Vector3 EnvelopeMin, EnvelopeMax;    // everywhere it gets to, for a quick miss
        public bool Moves;
        public Matrix4x4 Still;                     // the pose of one that never moves
    }

    readonly List<Piece> pieces = new();
    readonly List<ParticleObstacle> sprays = new();
    readonly Dictionary<Transform, AnimatedObstacle> spinners = new();
    Scene? of;

    /// <summary>Anything wider than this is the sea or the ground under the level: a flight never meets it.</summary>
    const float GroundSize = 40f;
    const float EnvelopeSeconds = 8f;

    public int PieceCount => pieces.Count;
    public bool AnySprays => sprays.Count > 0;

    /// <summary>Reads the level once per scene (the first call after a load).</summary>
    public void Refresh()
    {
        var scene = SceneManager.ActiveScene;
        if (ReferenceEquals(scene, of)) return;
        of = scene;
        pieces.Clear();
        sprays.Clear();
        spinners.Clear();
        foreach (var a in EngineObject.FindSceneComponents<AnimatedObstacle>())
            if (a.rotateSelfObject is not null) spinners[a.rotateSelfObject.Transform] = a;
        sprays.AddRange(EngineObject.FindSceneComponents<ParticleObstacle>());
        int playerLayer = Layers.NameToLayer(PickupItem.PlayerLayer);
        foreach (var c in EngineObject.FindSceneComponents<Collider>())
        {
            var go = c.GameObject;
            if (!c.Enabled || !go.ActiveInHierarchy) continue;
            if (c.IsTrigger ? !go.CompareTag(PlayerController.ObstacleTag) : PlayerController.IsSafeSurface(go) || go.Name == PlayerController.WallName) continue;
            if (go.Layer == playerLayer || go.GetComponentInParent<PlayerController>() is not null) continue;
            if (!LocalBox(c, out var lmin, out var lmax)) continue;
            var chain = new List<Transform>();
            for (var t = c.Transform; t is not null; t = t.Parent) chain.Insert(0, t);
            int n = chain.Count;
            var piece = new Piece
            {
                Collider = c, Chain = chain.ToArray(), LocalMin = lmin, LocalMax = lmax,
                Animated = new AnimatedObstacle?[n], Movers = new MovingObject?[n], Spins = new AnimatedObstacle?[n],
            };
            for (int i = 0; i < n; i++)
            {
                var t = piece.Chain[i];
                piece.Animated[i] = t.GameObject.GetComponent<AnimatedObstacle>() is { animationType: AnimationType.Swing or AnimationType.Linear } a ? a : null;
                piece.Movers[i] = t.GameObject.GetComponent<MovingObject>();
                piece.Spins[i] = spinners.GetValueOrDefault(t);
                piece.Moves |= piece.Animated[i] is not null || piece.Movers[i] is not null || piece.Spins[i] is not null;
            }
            piece.Still = c.Transform.LocalToWorldMatrix;
            Envelope(piece);
            var size = piece.EnvelopeMax - piece.EnvelopeMin;
            if (size.X > GroundSize || size.Z > GroundSize) continue;
            pieces.Add(piece);
        }
    }

    /// <summary>The collider's shape as a box in its object's frame; false for shapes it cannot judge.</summary>
    static bool LocalBox(Collider c, out Vector3 min, out Vector3 max)
    {
        switch (c)
        {
            case BoxCollider b: min = b.Center - b.Size * 0.5f; max = b.Center + b.Size * 0.5f; return true;
            case SphereCollider s: min = s.Center - new Vector3(s.Radius); max = s.Center + new Vector3(s.Radius); return true;
            case CapsuleCollider k:
            {
                var half = new Vector3(k.Radius);
                float along = MathF.Max(k.Radius, k.Height * 0.5f);
                if (k.Direction == 0) half.X = along; else if (k.Direction == 2) half.Z = along; else half.Y = along;
                min = k.Center - half; max = k.Center + half; return true;
            }
            default: min = max = default; return false;
        }
    }

    /// <summary>The box its collider sweeps over a few seconds (a still one: its own bounds).</summary>
    void Envelope(Piece p)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int steps = p.Moves ? 48 : 0;
        for (int k = 0; k <= steps; k++)
        {
            var m = Pose(p, k * EnvelopeSeconds / 48);
            for (int corner = 0; corner < 8; corner++)
            {
                var c = new Vector3((corner & 1) == 0 ? p.LocalMin.X : p.LocalMax.X, (corner & 2) == 0 ? p.LocalMin.Y : p.LocalMax.Y, (corner & 4) == 0 ? p.LocalMin.Z : p.LocalMax.Z);
                var w = Vector3.Transform(c, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        p.EnvelopeMin = min;
        p.EnvelopeMax = max;
    }

    static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>World matrix of the piece's collider object <paramref name="ahead"/> seconds from now.</summary>
    static Matrix4x4 Pose(Piece p, float ahead)
    {
        if (!p.Moves) return p.Still;
        var world = Matrix4x4.Identity;
        for (int i = 0; i < p.Chain.Length; i++)
        {
            var t = p.Chain[i];
            var pos = t.LocalPosition;
            var rot = t.LocalRotation;
            if (p.Animated[i] is { } a)
            {
                if (a.animationType == AnimationType.Swing) rot = a.PredictLocalRotation(ahead);
                else pos = Vector3.Transform(a.PredictPosition(ahead), Inverse(world));
            }
            if (p.Movers[i] is { } m) pos = Vector3.Transform(m.PredictPosition(ahead), Inverse(world));
            if (p.Spins[i] is { } s) rot = s.PredictSpinRotation(ahead);
            world = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos) * world;
        }
        return world;
    }

    /// <summary>
    /// Whether a ball of <paramref name="radius"/> at <paramref name="point"/> meets a deadly solid
    /// <paramref name="ahead"/> seconds from now.
    /// </summary>
    public bool Blocked(Vector3 point, float radius, float ahead) => BlockedBy(point, radius, ahead) is not null;

    /// <summary>The deadly collider a ball at <paramref name="point"/> would meet, for the bot's trace.</summary>
    public Collider? BlockedBy(Vector3 point, float radius, float ahead)
    {
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p.Collider.IsDestroyed || !p.Collider.Enabled) continue;
            if (point.X < p.EnvelopeMin.X - radius || point.X > p.EnvelopeMax.X + radius
                || point.Y < p.EnvelopeMin.Y - radius || point.Y > p.EnvelopeMax.Y + radius
                || point.Z < p.EnvelopeMin.Z - radius || point.Z > p.EnvelopeMax.Z + radius) continue;
            if (Distance(p, Pose(p, ahead), point) < radius) return p.Collider;
        }
        return null;
    }

    /// <summary>Distance from <paramref name="point"/> to the collider's shape posed by <paramref name="m"/> (0 inside).</summary>
    static float Distance(Piece p, Matrix4x4 m, Vector3 point)
    {
        switch (p.Collider)
        {
            case BoxCollider box:
            {
                var local = Vector3.Transform(point, Inverse(m));
                var half = box.Size * 0.5f;
                var closest = Vector3.Clamp(local, box.Center - half, box.Center + half);
                return Vector3.Distance(Vector3.Transform(closest, m), point);
            }
            case SphereCollider sphere:
            {
                var centre = Vector3.Transform(sphere.Center, m);
                return MathF.Max(0, Vector3.Distance(centre, point) - sphere.Radius * MaxScale(m));
            }
            case CapsuleCollider cap:
            {
                var axis = cap.Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
                float halfLine = MathF.Max(0, cap.Height * 0.5f - cap.Radius);
                var a = Vector3.Transform(cap.Center - axis * halfLine, m);
                var b = Vector3.Transform(cap.Center + axis * halfLine, m);
                return MathF.Max(0, SegmentDistance(point, a, b) - cap.Radius * MaxScale(m));
            }
            default:
            {
                var local = Vector3.Transform(point, Inverse(m));
                var closest = Vector3.Clamp(local, p.LocalMin, p.LocalMax);
                return Vector3.Distance(Vector3.Transform(closest, m), point);
            }
        }
    }

    static float MaxScale(Matrix4x4 m) =>
        MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));

    static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-9f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }

    /// <summary>Whether a particle hazard's spray reaches a ball at <paramref name="point"/> <paramref name="ahead"/> seconds from now.</summary>
    public bool Sprayed(Vector3 point, float radius, float ahead)
    {
        for (int i = 0; i < sprays.Count; i++)
        {
            var h = sprays[i];
            if (h.IsDestroyed || !h.isActive || h.rootParticleSystem is not { } ps || ps.IsDestroyed) continue;
            float life = ps.StartLifetime.Y;
            if (!h.IsSprayingAt(ahead, linger: life)) continue;
            var from = ps.Transform.Position;
            var dir = ps.Transform.Forward;
            float speed = ps.StartSpeed.Y;
            float length = ps.Damping > 0 ? speed * (1 - MathF.Exp(-ps.Damping * life)) / ps.Damping : speed * life;
            float spread = ps.ShapeRadius + length * MathF.Tan(Math.Clamp(ps.ShapeAngle, 0, 80) * MathUtil.Deg2Rad) + ps.StartSize.Y;
            if (SegmentDistance(point, from, from + dir * length) < spread + radius) return true;
        }
        return false;
    }

    /// <summary>Blocked or sprayed.</summary>
    public bool Deadly(Vector3 point, float radius, float ahead) => Sprayed(point, radius, ahead) || Blocked(point, radius, ahead);
}

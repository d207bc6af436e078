using System.Numerics;

namespace Flingfall.Engine;

/// <summary>
/// A smooth curve through control points: centripetal Catmull-Rom, so it never loops or cusps between
/// unevenly spaced points. The points are the <c>points</c> list (local to this object) or, when that is
/// empty, the positions of the object's children in order. World space throughout.
/// </summary>
public sealed class SplinePath : Behaviour
{
    [DataField] List<Vector3> points = new();
    [DataField] bool closed;

    const int TableSteps = 32;          // arc-length samples per segment for distance look-ups

    Vector3[] control = Array.Empty<Vector3>();
    Segment[] segments = Array.Empty<Segment>();
    float[] table = Array.Empty<float>();   // cumulative length at k/TableSteps of each segment
    float[] segmentStart = Array.Empty<float>();
    float length;
    readonly List<Vector3> scratch = new();

    /// <summary>Control points local to this object; clear it to use the children instead.</summary>
    public List<Vector3> Points => points;
    public bool Closed { get => closed; set => closed = value; }

    public int ControlPointCount { get { Refresh(); return control.Length; } }

    /// <summary>Length of the whole curve in world units.</summary>
    public float Length { get { Refresh(); return length; } }

    /// <summary>The point <paramref name="distance"/> along the curve from its start, clamped to both ends.</summary>
    public Vector3 GetPointAtDistance(float distance)
    {
        Refresh();
        if (segments.Length == 0) return control.Length > 0 ? control[0] : Transform.Position;
        if (distance <= 0) return segments[0].Point(0);
        if (distance >= length) return segments[^1].Point(1);
        int s = FindSegment(distance);
        return segments[s].Point(ParameterAt(s, distance - segmentStart[s]));
    }

    /// <summary>Unit tangent <paramref name="distance"/> along the curve.</summary>
    public Vector3 GetDirectionAtDistance(float distance)
    {
        Refresh();
        if (segments.Length == 0) return Vector3.UnitX;
        distance = Math.Clamp(distance, 0, length);
        int s = FindSegment(distance);
        var d = segments[s].Velocity(ParameterAt(s, distance - segmentStart[s]));
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitX;
    }

    /// <summary>The point at a curve parameter: 0 is the first control point, 1 the next, and so on.</summary>
    public Vector3 GetPoint(float parameter)
    {
        Refresh();
        if (segments.Length == 0) return control.Length > 0 ? control[0] : Transform.Position;
        parameter = Math.Clamp(parameter, 0, segments.Length);
        int s = Math.Min((int)parameter, segments.Length - 1);
        return segments[s].Point(parameter - s);
    }

    int FindSegment(float distance)
    {
        int lo = 0, hi = segments.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (segmentStart[mid] <= distance) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    float ParameterAt(int s, float d)
    {
        int b = s * (TableSteps + 1);
        int lo = 0, hi = TableSteps;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (table[b + mid] <= d) lo = mid; else hi = mid;
        }
        float d0 = table[b + lo], d1 = table[b + hi];
        float t0 = lo / (float)TableSteps, t1 = hi / (float)TableSteps;
        float t = d1 > d0 ? t0 + (d - d0) / (d1 - d0) * (t1 - t0) : t0;
        // two Newton steps on the arc length from the sample below: the table alone is only piecewise linear
        ref readonly var seg = ref segments[s];
        for (int i = 0; i < 2; i++)
        {
            float speed = seg.Velocity(t).Length();
            if (speed < 1e-6f) break;
            t = Math.Clamp(t - (d0 + seg.ArcLength(t0, t) - d) / speed, t0, t1);
        }
        return t;
    }

    void Refresh()
    {
        scratch.Clear();
        var t = Transform;
        if (points.Count > 0) for (int i = 0; i < points.Count; i++) scratch.Add(t.TransformPoint(points[i]));
        else for (int i = 0; i < t.ChildCount; i++) scratch.Add(t.GetChild(i).Position);
        if (SameAsCached()) return;

        control = scratch.ToArray();
        int n = control.Length;
        int count = n < 2 ? 0 : closed ? n : n - 1;
        segments = new Segment[count];
        table = new float[count * (TableSteps + 1)];
        segmentStart = new float[count];
        length = 0;
        for (int i = 0; i < count; i++)
        {
            Vector3 p1 = control[i], p2 = control[(i + 1) % n];
            Vector3 p0 = i > 0 || closed ? control[(i - 1 + n) % n] : 2 * p1 - p2;
            Vector3 p3 = i + 2 < n || closed ? control[(i + 2) % n] : 2 * p2 - p1;
            segments[i] = Segment.CentripetalCatmullRom(p0, p1, p2, p3);
            segmentStart[i] = length;
            int b = i * (TableSteps + 1);
            float acc = 0;
            table[b] = 0;
            for (int k = 1; k <= TableSteps; k++)
            {
                acc += segments[i].ArcLength((k - 1) / (float)TableSteps, k / (float)TableSteps);
                table[b + k] = acc;
            }
            length += acc;
        }
    }

    bool SameAsCached()
    {
        if (scratch.Count != control.Length) return false;
        for (int i = 0; i < control.Length; i++) if (scratch[i] != control[i]) return false;
        return true;
    }

    /// <summary>One cubic piece, p(t) = c0 + c1 t + c2 t² + c3 t³ for t in [0, 1].</summary>
    readonly struct Segment(Vector3 c0, Vector3 c1, Vector3 c2, Vector3 c3)
    {
        // 5-point Gauss-Legendre on [-1, 1]
        static readonly float[] X = { 0f, -0.5384693101f, 0.5384693101f, -0.9061798459f, 0.9061798459f };
        static readonly float[] W = { 0.5688888889f, 0.4786286705f, 0.4786286705f, 0.2369268851f, 0.2369268851f };

        public Vector3 Point(float t) => c0 + t * (c1 + t * (c2 + t * c3));
        public Vector3 Velocity(float t) => c1 + t * (2 * c2 + 3 * t * c3);

        public float ArcLength(float a, float b)
        {
            float half = (b - a) * 0.5f, mid = (a + b) * 0.5f, sum = 0;
            for (int i = 0; i < 5; i++) sum += W[i] * Velocity(mid + half * X[i]).Length();
            return sum * half;
        }

        /// <summary>Centripetal knots turned into Hermite tangents over the unit interval.</summary>
        public static Segment CentripetalCatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
        {
            float d0 = Knot(p0, p1), d1 = Knot(p1, p2), d2 = Knot(p2, p3);
            var m1 = ((p1 - p0) / d0 - (p2 - p0) / (d0 + d1) + (p2 - p1) / d1) * d1;
            var m2 = ((p2 - p1) / d1 - (p3 - p1) / (d1 + d2) + (p3 - p2) / d2) * d1;
            return new Segment(p1, m1, -3 * p1 + 3 * p2 - 2 * m1 - m2, 2 * p1 - 2 * p2 + m1 + m2);
        }

        static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);
    }
}

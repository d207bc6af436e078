/*
 * Builds indexed triangle meshes for basic solids, flat shapes, turned profiles and seeded rocks.
 * Most generators fill a fresh builder through Vertex, join the vertices with Tri, FlatTri or
 * GridFaces, and copy the lists out with Build. Rounded shapes lay out a vertex grid row by row
 * and leave the faces to GridFaces, so their loop order must match its index arithmetic. Gem is
 * only a profile for Lathe, and Squashed works on a finished mesh without a builder.
 */
using System.Numerics;

namespace Flingfall.Engine;

/// <summary>
/// Generators behind <see cref="MeshData"/>'s shapes. Triangles are added with the direction they must
/// face and flipped when needed, so every shape is wound the same way whatever its construction order.
/// </summary>
internal sealed class MeshBuilder
{
    /// <summary>
    /// The first three lists run in parallel, one entry per vertex; idx holds three entries per
    /// triangle that point into them.
    /// </summary>
    readonly List<Vector3> pos = new();
    readonly List<Vector3> nrm = new();
    readonly List<Vector2> uv = new();
    readonly List<ushort> idx = new();

    int Vertex(Vector3 p, Vector3 n, Vector2 t)
    {
        // The highest index handed out is 65534, so the casts to ushort in Tri can't wrap.
        if (pos.Count >= ushort.MaxValue) throw new InvalidOperationException("mesh too large for 16-bit indices");
        pos.Add(p); nrm.Add(n); uv.Add(t);
        return pos.Count - 1;
    }

    void Tri(int a, int b, int c, Vector3 outward)
    {
        // The cross product's sign tells which way a, b, c faces; swapping two corners reverses
        // it. A triangle without area gives zero and is kept in the order given.
        var n = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
        idx.Add((ushort)a); idx.Add((ushort)b); idx.Add((ushort)c);
    }

    /// <summary>A triangle with its own three vertices and the face normal (hard, faceted look).</summary>
    void FlatTri(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Vector2 ta, Vector2 tb, Vector2 tc)
    {
        var n = Vector3.Cross(b - a, c - a);
        // A sliver has no usable direction, and normalising a zero cross product would give NaN.
        // Leaving before Vertex also keeps unused vertices out of the lists.
        if (n.LengthSquared() < 1e-14f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, outward) < 0) n = -n;
        int ia = Vertex(a, n, ta), ib = Vertex(b, n, tb), ic = Vertex(c, n, tc);
        Tri(ia, ib, ic, n);
    }

    MeshData Build(string name) => new(name, pos.ToArray(), nrm.ToArray(), uv.ToArray(), idx.ToArray());

    /// <summary>
    /// u and v are whole edge vectors, so the corners lie half of each away from the center. The
    /// normal comes from the name, not from u and v: "Plane" faces +y and any other name -z, so the
    /// edges passed must lie in the matching plane.
    /// </summary>
    public static MeshData Quad(string name, Vector3 center, Vector3 u, Vector3 v)
    {
        var b = new MeshBuilder();
        var n = name == "Plane" ? Vector3.UnitY : -Vector3.UnitZ;
        int a = b.Vertex(center - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
        int c = b.Vertex(center + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
        int d = b.Vertex(center + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
        int e = b.Vertex(center - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
        b.Tri(a, c, d, n); b.Tri(a, d, e, n);
        return b.Build(name);
    }

    /// <summary>A flat square of cells facing +y: lit per vertex, so big grounds need the vertices.</summary>
    public static MeshData Grid(string name, int cells)
    {
        // Makes (cells + 1) squared vertices over a unit square centred on the origin. 254 cells
        // give 65025 vertices and fit; 255 would need 65536 and make Vertex throw. Zero cells
        // would divide zero by zero, so at least one is needed.
        var b = new MeshBuilder();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                b.Vertex(new Vector3(x / (float)cells - 0.5f, 0, z / (float)cells - 0.5f), Vector3.UnitY, new Vector2(x / (float)cells, 1 - z / (float)cells));
        GridFaces(b, cells, cells, 0);
        return b.Build(name);
    }

    public static MeshData Box(string name, Vector3 size)
    {
        // Faces share no vertices, which gives 24 in all: a corner needs a different normal on
        // each of its three faces for the edges to look hard.
        var b = new MeshBuilder();
        var h = size * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (int axis = 0; axis < 3; axis++)
            for (int s = -1; s <= 1; s += 2)
            {
                var n = axes[axis] * s;
                // Cycling the axes gives the two directions that span the face: for x they are y
                // and z. The same pair serves both signs of s, and Tri flips the winding on the
                // negative side.
                var u = axes[(axis + 1) % 3];
                var v = axes[(axis + 2) % 3];
                // Multiplying by the half size per component leaves only the part along this axis,
                // which is the face's centre.
                var c = n * h;
                var hu = u * h; var hv = v * h;
                int i0 = b.Vertex(c - hu - hv, n, new Vector2(0, 1));
                int i1 = b.Vertex(c + hu - hv, n, new Vector2(1, 1));
                int i2 = b.Vertex(c + hu + hv, n, new Vector2(1, 0));
                int i3 = b.Vertex(c - hu + hv, n, new Vector2(0, 0));
                b.Tri(i0, i1, i2, n); b.Tri(i0, i2, i3, n);
            }
        return b.Build(name);
    }

    public static MeshData Sphere(string name, float radius, int rings, int segments)
    {
        // Each ring has segments + 1 vertices: the last lies where the first does but carries u =
        // 1 instead of 0. Sharing one vertex would squeeze the whole texture backwards into the
        // last column.
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;   // 0 at the top
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.Vertex(n * radius, n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        GridFaces(b, rings, segments, 0);
        return b.Build(name);
    }

    /// <summary>Two triangles per cell of a (rows+1) x (cols+1) vertex grid, facing along the vertex normals.</summary>
    static void GridFaces(MeshBuilder b, int rows, int cols, int first)
    {
        int w = cols + 1;
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < cols; s++)
            {
                // a and c are neighbours in one row, d and e the same columns in the next. With
                // cols = 4, w is 5, so row 1, column 2 from first = 0 gives a = 7, c = 8, d = 12,
                // e = 13.
                int a = first + r * w + s, c = a + 1, d = a + w, e = d + 1;
                var outward = b.nrm[a] + b.nrm[c] + b.nrm[d] + b.nrm[e];
                // Where a row shrinks to a point, as at a sphere's top, a and c coincide and this
                // triangle has no area. The cell is then covered by the other one alone.
                if (b.pos[a] != b.pos[c]) b.Tri(a, c, e, outward);
                if (b.pos[d] != b.pos[e]) b.Tri(a, e, d, outward);
            }
    }

    /// <summary>A copy scaled per axis, normals kept perpendicular to the surface.</summary>
    public static MeshData Squashed(MeshData m, Vector3 scale, string name)
    {
        var v = new Vector3[m.Vertices.Length];
        var n = new Vector3[m.Normals.Length];
        for (int i = 0; i < v.Length; i++)
        {
            v[i] = m.Vertices[i] * scale;
            // Normals divide by the scale where positions multiply. Squashing y by 0.5 turns a
            // normal of (0.71, 0.71, 0) into (0.45, 0.89, 0), tilted towards y as the flatter
            // surface requires. A zero in the scale would give NaN.
            n[i] = Vector3.Normalize(m.Normals[i] / scale);
        }
        // The indices keep their winding, which stays right for positive scales. Cloning means the
        // copy shares no arrays with the source mesh.
        return new MeshData(name, v, n, (Vector2[])m.Uvs.Clone(), (ushort[])m.Indices.Clone());
    }

    public static MeshData Capsule(string name, float radius, float height, int segments)
    {
        var b = new MeshBuilder();
        // height counts both caps, so the straight part is what remains after two radii. At or
        // below that the caps meet and the result is a sphere of the given radius.
        float half = Math.Max(0, height * 0.5f - radius);
        int capRings = Math.Max(3, segments / 4);
        // The equator appears twice, once at +half and once at -half, and the band between those
        // rows is the cylinder. With 16 segments capRings is 4, rows is 9, and rows 4 and 5 are
        // the two equators.
        int rows = capRings * 2 + 1;
        for (int r = 0; r <= rows; r++)
        {
            // top hemisphere rows, then the same rows shifted down for the bottom one
            float phi, yOff;
            if (r <= capRings) { phi = MathF.PI / 2 * r / capRings; yOff = half; }
            else { phi = MathF.PI / 2 + MathF.PI / 2 * (r - capRings - 1) / capRings; yOff = -half; }
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                var p = n * radius + new Vector3(0, yOff, 0);
                b.Vertex(p, n, new Vector2(s / (float)segments, 0.5f - p.Y / Math.Max(height, 1e-4f)));
            }
        }
        GridFaces(b, rows, segments, 0);
        return b.Build(name);
    }

    /// <summary>
    /// Turns a profile of (radius, y) points, from the bottom centre round to the top centre, about the
    /// y axis. Smooth sides share normals around the axis; otherwise every facet is flat.
    /// </summary>
    public static MeshData Lathe(string name, int segments, bool smoothSides, params Vector2[] profile)
    {
        var b = new MeshBuilder();
        float total = 0;
        var along = new float[profile.Length];
        // Distance along the profile, later divided by the total, becomes v, so the texture is
        // spread by length rather than by point count.
        for (int i = 1; i < profile.Length; i++) { total += Vector2.Distance(profile[i], profile[i - 1]); along[i] = total; }
        for (int i = 0; i + 1 < profile.Length; i++)
        {
            var p0 = profile[i]; var p1 = profile[i + 1];
            var d = p1 - p0;
            // Needs the bottom-to-top order: a side going up, d = (0, 1), gives (1, 0), away from
            // the axis, and the reverse order would point inwards. Two equal neighbouring points
            // would normalise a zero vector into NaN.
            var pn = Vector2.Normalize(new Vector2(d.Y, -d.X));   // outward in the profile's plane
            float v0 = along[i] / total, v1 = along[i + 1] / total;
            for (int s = 0; s < segments; s++)
            {
                float t0 = 2 * MathF.PI * s / segments, t1 = 2 * MathF.PI * (s + 1) / segments;
                Vector3 At(Vector2 p, float t) => new(p.X * MathF.Cos(t), p.Y, p.X * MathF.Sin(t));
                Vector3 N(float t) => Vector3.Normalize(new Vector3(pn.X * MathF.Cos(t), pn.Y, pn.X * MathF.Sin(t)));
                var a = At(p0, t0); var c = At(p0, t1); var e = At(p1, t1); var f = At(p1, t0);
                float u0 = s / (float)segments, u1 = (s + 1) / (float)segments;
                var mid = N((t0 + t1) * 0.5f);
                if (smoothSides)
                {
                    // Normals are smooth around the axis only. Each profile step adds its own
                    // vertices with its own slope, so the edge between two steps stays sharp.
                    int ia = b.Vertex(a, N(t0), new Vector2(u0, 1 - v0)), ic = b.Vertex(c, N(t1), new Vector2(u1, 1 - v0));
                    int ie = b.Vertex(e, N(t1), new Vector2(u1, 1 - v1)), iff = b.Vertex(f, N(t0), new Vector2(u0, 1 - v1));
                    // A point on the axis has the same position at every angle, so the triangle
                    // with its edge there is left out. A cone's tip thus gets one triangle per
                    // segment instead of two.
                    if (p0.X > 1e-6f) b.Tri(ia, ic, ie, mid);
                    if (p1.X > 1e-6f) b.Tri(ia, ie, iff, mid);
                }
                else if (p0.X > 1e-6f && p1.X > 1e-6f)
                {
                    // a turned quad is a flat trapezoid: four vertices with one face normal
                    var fn = Vector3.Normalize(Vector3.Cross(c - a, e - a));
                    // mid is the outward direction at the middle of the facet, used here only to
                    // choose between the two signs of the face normal.
                    if (Vector3.Dot(fn, mid) < 0) fn = -fn;
                    int ia = b.Vertex(a, fn, new Vector2(u0, 1 - v0)), ic = b.Vertex(c, fn, new Vector2(u1, 1 - v0));
                    int ie = b.Vertex(e, fn, new Vector2(u1, 1 - v1)), iff = b.Vertex(f, fn, new Vector2(u0, 1 - v1));
                    b.Tri(ia, ic, ie, fn); b.Tri(ia, ie, iff, fn);
                }
                else
                {
                    // At least one end lies on the axis, so at most one of these two triangles is
                    // added.
                    if (p0.X > 1e-6f) b.FlatTri(a, c, e, mid, new Vector2(u0, 1 - v0), new Vector2(u1, 1 - v0), new Vector2(u1, 1 - v1));
                    if (p1.X > 1e-6f) b.FlatTri(a, e, f, mid, new Vector2(u0, 1 - v0), new Vector2(u1, 1 - v1), new Vector2(u0, 1 - v1));
                }
            }
        }
        return b.Build(name);
    }

    public static MeshData Torus(string name, float major, float tube, int segments, int sides)
    {
        var b = new MeshBuilder();
        for (int s = 0; s <= segments; s++)
        {
            float th = 2 * MathF.PI * s / segments;
            for (int k = 0; k <= sides; k++)
            {
                float ph = 2 * MathF.PI * k / sides;
                // th goes round the y axis and ph round the tube. The unit vector from the tube's
                // centre line serves both as normal and, times tube, as the offset to the surface.
                var n = new Vector3(MathF.Cos(ph) * MathF.Cos(th), MathF.Sin(ph), MathF.Cos(ph) * MathF.Sin(th));
                var p = new Vector3(major * MathF.Cos(th), 0, major * MathF.Sin(th)) + n * tube;
                b.Vertex(p, n, new Vector2(s / (float)segments, k / (float)sides));
            }
        }
        GridFaces(b, segments, sides, 0);
        return b.Build(name);
    }

    public static MeshData Ring(string name, float inner, float outer, int segments)
    {
        var b = new MeshBuilder();
        for (int side = 0; side < 2; side++)
        {
            // Both sides lie at y = 0 but need opposite normals, so each has its own vertices,
            // counted from first. Tri winds the second side the other way.
            var n = side == 0 ? Vector3.UnitY : -Vector3.UnitY;
            int first = b.pos.Count;
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
                float u = s / (float)segments;
                b.Vertex(dir * inner, n, new Vector2(u, 0));
                b.Vertex(dir * outer, n, new Vector2(u, 1));
            }
            for (int s = 0; s < segments; s++)
            {
                // Vertices come in inner, outer pairs, so a and c are this angle's pair and d and
                // e the next one's.
                int a = first + s * 2, c = a + 1, d = a + 2, e = a + 3;
                b.Tri(a, c, e, n); b.Tri(a, e, d, n);
            }
        }
        return b.Build(name);
    }

    public static MeshData Rock(string name, int seed, float roughness)
    {
        // icosahedron, split once, pushed in and out by a hash of the seed
        float t = (1 + MathF.Sqrt(5)) / 2;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0), new(0, -1, t), new(0, 1, t),
            new(0, -1, -t), new(0, 1, -t), new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        var f = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        var mids = new Dictionary<(int, int), int>();
        int Mid(int a, int c)
        {
            // Sorting the ends gives an edge the same key from both triangles that share it, so
            // they get one midpoint. Two separate midpoints would be pushed by different amounts
            // and open a crack.
            var key = a < c ? (a, c) : (c, a);
            if (mids.TryGetValue(key, out var m)) return m;
            v.Add((v[a] + v[c]) * 0.5f);
            return mids[key] = v.Count - 1;
        }
        var split = new List<(int, int, int)>();
        foreach (var (a, c, d) in f)
        {
            int ab = Mid(a, c), bc = Mid(c, d), ca = Mid(d, a);
            // Three corner triangles and the middle one replace each face: 20 become 80, over 12 +
            // 30 = 42 shared points.
            split.Add((a, ab, ca)); split.Add((c, bc, ab)); split.Add((d, ca, bc)); split.Add((ab, bc, ca));
        }
        uint h = (uint)seed * 2654435761u + 12345u;
        // Steps the state h and returns its low 24 bits as 0..1. The shape depends on the order of
        // these calls, so an extra or moved one changes the rock for every seed.
        float Next() { h ^= h << 13; h ^= h >> 17; h ^= h << 5; return (h & 0xFFFFFF) / (float)0xFFFFFF; }
        var squash = new Vector3(1f, 0.62f + 0.25f * Next(), 0.75f + 0.25f * Next());
        // Normalising first lifts the midpoints, which lie inside the sphere, to the corners'
        // radius. A roughness of 0.2 then gives radii from 0.8 to 1.2 before the squash; below 1
        // the radius stays positive.
        for (int i = 0; i < v.Count; i++)
            v[i] = Vector3.Normalize(v[i]) * (1f + (Next() * 2 - 1) * roughness) * squash;
        Vector3 min = v[0], max = v[0];
        foreach (var p in v) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        var centre = (min + max) * 0.5f;
        // Scales by the longest side, so the rock just fits a unit cube around the origin whatever
        // the seed and roughness. The texture coordinates below rely on this: x and y within
        // -0.5..0.5 become 0..1.
        float scale = 1f / MathF.Max(max.X - min.X, MathF.Max(max.Y - min.Y, max.Z - min.Z));
        for (int i = 0; i < v.Count; i++) v[i] = (v[i] - centre) * scale;
        var b = new MeshBuilder();
        foreach (var (a, c, d) in split)
        {
            // With the rock centred on the origin, a face's midpoint serves as its outward
            // direction.
            var outward = (v[a] + v[c] + v[d]) / 3f;
            b.FlatTri(v[a], v[c], v[d], outward, new Vector2(v[a].X + 0.5f, v[a].Y + 0.5f), new Vector2(v[c].X + 0.5f, v[c].Y + 0.5f), new Vector2(v[d].X + 0.5f, v[d].Y + 0.5f));
        }
        return b.Build(name);
    }

    /// <summary>
    /// The profile rises from a bottom point to the widest radius, 0.5 at y = 0.08, slopes in to
    /// 0.34 and closes with a flat top. Each facet count thus gives triangles below, trapezoids
    /// between and triangles on top.
    /// </summary>
    public static MeshData Gem(string name, int facets) => Lathe(name, facets, smoothSides: false,
        new Vector2(0, -0.5f), new Vector2(0.5f, 0.08f), new Vector2(0.34f, 0.36f), new Vector2(0, 0.36f));
}

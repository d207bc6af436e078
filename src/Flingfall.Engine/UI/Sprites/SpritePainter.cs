using System.Buffers;
using System.Numerics;

namespace Flingfall.Engine.UI;

/// <summary>A signed distance in design units: negative inside the shape.</summary>
internal delegate float Sdf(Vector2 p);

/// <summary>
/// Paints shapes given by signed distance functions into a float RGBA buffer, antialiased from the
/// distance. Design coordinates run from (0,0) at the bottom-left to (designWidth, designHeight), y up.
/// Its buffers are borrowed from a pool and go back when the bitmap is made: painting the game's
/// hundred-odd sprites as it starts leaves no tens of megabytes of garbage behind.
/// </summary>
internal sealed class SpritePainter
{
    // a pool of our own, not the shared one: the shared pool keeps what it is given for the rest of the run, on
    // every core, and the start-up painting left ~12 MB of buffers there; ours is let go once that is done
    static ArrayPool<float> floats = ArrayPool<float>.Create();
    static ArrayPool<bool> flags = ArrayPool<bool>.Create();

    /// <summary>Lets go of the buffers the painting so far kept for reuse (the start-up painting is over).</summary>
    public static void ReleaseBuffers()
    {
        floats = ArrayPool<float>.Create();
        flags = ArrayPool<bool>.Create();
    }

    readonly ArrayPool<float> pool = floats;
    readonly int w, h;
    readonly float k;       // pixels per design unit
    readonly float designHeight;
    readonly float[] r, g, b, a;

    public SpritePainter(int pixelWidth, int pixelHeight, float designWidth, float designHeight)
    {
        w = pixelWidth; h = pixelHeight;
        k = pixelWidth / designWidth;
        this.designHeight = designHeight;
        r = Borrow(pool, w * h); g = Borrow(pool, w * h); b = Borrow(pool, w * h); a = Borrow(pool, w * h);
    }

    static float[] Borrow(ArrayPool<float> pool, int n)
    {
        var buffer = pool.Rent(n);
        Array.Clear(buffer, 0, n);
        return buffer;
    }

    public void Fill(Sdf shape, Color c) => Fill(shape, c, c, designHeight, 0);

    /// <summary>Fills with a vertical gradient from <paramref name="top"/> at y = yTop to <paramref name="bottom"/> at y = yBottom.</summary>
    public void Fill(Sdf shape, Color top, Color bottom, float yTop, float yBottom)
    {
        float span = yTop - yBottom;
        Paint(shape, p =>
        {
            float t = span == 0 ? 0 : Math.Clamp((yTop - p.Y) / span, 0f, 1f);
            return Color.Lerp(top, bottom, t);
        });
    }

    /// <summary>Fills with a colour chosen per point (radial glows, rims).</summary>
    public void Fill(Sdf shape, Func<Vector2, Color> paint) => Paint(shape, paint);

    const int Block = 8;

    // Blocks of pixels whose centre lies farther outside the shape than the block's half-diagonal are
    // skipped whole (distance functions never overstate the distance), and rows of blocks run in parallel.
    void Paint(Sdf shape, Func<Vector2, Color> paint)
    {
        int bw = (w + Block - 1) / Block, bh = (h + Block - 1) / Block;
        float reach = Block * 0.7072f + 1f;
        Parallel.For(0, bh, by =>
        {
            for (int bx = 0; bx < bw; bx++)
            {
                int x0 = bx * Block, y0 = by * Block;
                int x1 = Math.Min(w, x0 + Block), y1 = Math.Min(h, y0 + Block);
                var centre = new Vector2((x0 + x1) * 0.5f / k, designHeight - (y0 + y1) * 0.5f / k);
                if (shape(centre) * k > reach) continue;
                for (int j = y0; j < y1; j++)
                {
                    float y = designHeight - (j + 0.5f) / k;
                    for (int i = x0; i < x1; i++)
                    {
                        var p = new Vector2((i + 0.5f) / k, y);
                        float cover = Math.Clamp(0.5f - shape(p) * k, 0f, 1f);
                        if (cover <= 0f) continue;
                        var c = paint(p);
                        Blend(j * w + i, c, cover * c.A);
                    }
                }
            }
        });
    }

    void Blend(int idx, Color c, float sa)
    {
        float da = a[idx];
        float oa = sa + da * (1 - sa);
        if (oa <= 0) return;
        r[idx] = (c.R * sa + r[idx] * da * (1 - sa)) / oa;
        g[idx] = (c.G * sa + g[idx] * da * (1 - sa)) / oa;
        b[idx] = (c.B * sa + b[idx] * da * (1 - sa)) / oa;
        a[idx] = oa;
    }

    /// <summary>The painted pixels; the painter is done with after this (its buffers go back to the pool).</summary>
    public SpriteBitmap ToBitmap()
    {
        BleedColour();
        var bytes = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            bytes[i * 4] = ToByte(r[i]); bytes[i * 4 + 1] = ToByte(g[i]); bytes[i * 4 + 2] = ToByte(b[i]); bytes[i * 4 + 3] = ToByte(a[i]);
        }
        pool.Return(r);
        pool.Return(g);
        pool.Return(b);
        pool.Return(a);
        return new SpriteBitmap(w, h, bytes);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // Transparent pixels take their neighbours' colour, so filtering never pulls dark fringes in.
    void BleedColour()
    {
        var flagPool = flags;
        var filled = flagPool.Rent(w * h);
        for (int pass = 0; pass < 3; pass++)
        {
            for (int i = 0; i < w * h; i++) filled[i] = a[i] > 0.002f;
            for (int j = 0; j < h; j++)
                for (int i = 0; i < w; i++)
                {
                    int idx = j * w + i;
                    if (filled[idx]) continue;
                    float sr = 0, sg = 0, sb = 0; int n = 0;
                    for (int dj = -1; dj <= 1; dj++)
                        for (int di = -1; di <= 1; di++)
                        {
                            int x = i + di, y = j + dj;
                            if (x < 0 || y < 0 || x >= w || y >= h) continue;
                            int q = y * w + x;
                            if (!filled[q]) continue;
                            sr += r[q]; sg += g[q]; sb += b[q]; n++;
                        }
                    if (n == 0) continue;
                    r[idx] = sr / n; g[idx] = sg / n; b[idx] = sb / n;
                    a[idx] = 0.001f;    // counts as filled for the next pass, still invisible
                }
        }
        flagPool.Return(filled);
        for (int i = 0; i < w * h; i++) if (a[i] < 0.002f) a[i] = 0;
    }

    /// <summary>The alpha of a bitmap blurred (three box passes ≈ gaussian), white, padded by <paramref name="pad"/> pixels.</summary>
    public static SpriteBitmap Blur(SpriteBitmap src, int pad)
    {
        pad = Math.Max(1, pad);
        int W = src.Width + 2 * pad, H = src.Height + 2 * pad;
        var pool = floats;
        var buf = Borrow(pool, W * H);
        for (int y = 0; y < src.Height; y++)
            for (int x = 0; x < src.Width; x++)
                buf[(y + pad) * W + x + pad] = src.Rgba[(y * src.Width + x) * 4 + 3] / 255f;
        int radius = Math.Max(1, pad / 3);
        var tmp = Borrow(pool, W * H);
        for (int pass = 0; pass < 3; pass++)
        {
            BoxBlur(buf, tmp, W, H, radius, horizontal: true);
            BoxBlur(tmp, buf, W, H, radius, horizontal: false);
        }
        var bytes = new byte[W * H * 4];
        for (int i = 0; i < W * H; i++)
        {
            bytes[i * 4] = bytes[i * 4 + 1] = bytes[i * 4 + 2] = 255;
            bytes[i * 4 + 3] = ToByte(buf[i]);
        }
        pool.Return(buf);
        pool.Return(tmp);
        return new SpriteBitmap(W, H, bytes);
    }

    static void BoxBlur(float[] src, float[] dst, int W, int H, int radius, bool horizontal)
    {
        float norm = 1f / (2 * radius + 1);
        int lines = horizontal ? H : W, len = horizontal ? W : H;
        for (int line = 0; line < lines; line++)
        {
            float sum = 0;
            for (int i = -radius; i <= radius; i++) sum += At(i);
            for (int i = 0; i < len; i++)
            {
                Set(i, sum * norm);
                sum += At(i + radius + 1) - At(i - radius);
            }

            float At(int i)
            {
                if (i < 0 || i >= len) return 0;
                return horizontal ? src[line * W + i] : src[i * W + line];
            }
            void Set(int i, float v)
            {
                if (horizontal) dst[line * W + i] = v; else dst[i * W + line] = v;
            }
        }
    }
}

/// <summary>Signed distance functions and their combinations.</summary>
internal static class Sd
{
    public static float Circle(Vector2 p, Vector2 c, float radius) => Vector2.Distance(p, c) - radius;

    public static float Box(Vector2 p, Vector2 c, Vector2 half, float radius = 0)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a; var ba = b - a;
        float t = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * t).Length() - radius;
    }

    /// <summary>Exact distance to a simple polygon (any winding).</summary>
    public static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var wv = p - v[i];
            var bb = wv - e * Math.Clamp(Vector2.Dot(wv, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, bb.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * wv.Y > e.Y * wv.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public static float Ring(float d, float thickness) => MathF.Abs(d) - thickness * 0.5f;
    public static float Union(float a, float b) => MathF.Min(a, b);
    public static float Subtract(float a, float b) => MathF.Max(a, -b);
    public static float Intersect(float a, float b) => MathF.Max(a, b);

    /// <summary>A regular star with <paramref name="points"/> tips.</summary>
    public static Vector2[] StarPoints(Vector2 c, float outer, float inner, int points = 5, float rotationDeg = 90)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            float ang = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
            float rr = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * rr;
        }
        return v;
    }
}

/*
 * Builds small RGBA pictures in code and hands them out by generator name. Get looks the name up
 * in a shared cache and, on a miss, runs Generate, whose chosen arm gives Make a shading function
 * of u and v. Make calls that function for each pixel and packs the colours into bytes. The
 * shading functions lean on a few helpers for distance, soft edges and tileable noise. Exists
 * checks a name against GeneratorNames without making a picture, which is how renderers refuse an
 * unknown texture early.
 */
using System.Collections.Concurrent;

namespace Flingfall.Engine;

/// <summary>
/// A picture made by our own code (RGBA bytes, top row first). Renderers name one by its generator;
/// the window host uploads it once. Most are white with an alpha shape so the renderer's colour tints them.
/// </summary>
public sealed class TextureImage
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>
    /// Keeps the given array itself, not a copy, so the caller must not write to it afterwards.
    /// </summary>
    public TextureImage(string name, int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException("need 4 bytes per pixel");
        Name = name; Width = width; Height = height; Pixels = pixels;
    }

    /// <summary>
    /// Needs x in 0..Width-1 and y in 0..Height-1; an x equal to Width lands on the first pixel of
    /// the next row.
    /// </summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>
    /// Threads racing for a new name may each generate it, but one result is stored and returned to
    /// all. A generator that throws stores nothing.
    /// </summary>
    static readonly ConcurrentDictionary<string, TextureImage> Cache = new(StringComparer.Ordinal);

    /// <summary>Names of the built-in generators.</summary>
    public static readonly string[] GeneratorNames =
        { "White", "Gradient", "Dots", "Dash", "Stripes", "Checker", "Noise", "Rings", "SoftCircle", "Spark", "Glow", "Logo" };

    /// <summary>
    /// Case-sensitive. GeneratorNames and the arms of Generate must list the same names: one
    /// missing from the switch passes here and then throws in Get.
    /// </summary>
    public static bool Exists(string name) => Array.IndexOf(GeneratorNames, name) >= 0;

    /// <summary>The generated picture of that name (made once, shared; never change its pixels).</summary>
    public static TextureImage Get(string name) => Cache.GetOrAdd(name, Generate);

    static TextureImage Generate(string name) => name switch
    {
        "White" => Make(name, 4, 4, (u, v) => new Color(1, 1, 1, 1)),
        // left opaque to right clear: fades along a line or a sprite
        "Gradient" => Make(name, 128, 4, (u, v) => new Color(1, 1, 1, 1 - u)),
        // one round dot per repeat: the aim line's beads
        "Dots" => Make(name, 64, 64, (u, v) => new Color(1, 1, 1, Smooth(0.30f, 0.24f, Dist(u, v, 0.5f, 0.5f)))),
        "Dash" => Make(name, 64, 16, (u, v) => new Color(1, 1, 1, Smooth(0.5f, 0.40f, MathF.Abs(u - 0.5f) * 1.6f) * Smooth(0.5f, 0.35f, MathF.Abs(v - 0.5f)))),
        "Stripes" => Make(name, 64, 64, (u, v) => { float s = 0.5f + 0.5f * MathF.Sin((u + v) * MathF.PI * 8); float k = Smooth(0.35f, 0.65f, s); return new Color(1 - 0.22f * k, 1 - 0.22f * k, 1 - 0.22f * k, 1); }),
        "Checker" => Make(name, 64, 64, (u, v) => ((int)(u * 8) + (int)(v * 8)) % 2 == 0 ? new Color(1, 1, 1, 1) : new Color(0.82f, 0.82f, 0.82f, 1)),
        "Noise" => Make(name, 128, 128, (u, v) => { float n = 0.82f + 0.18f * Fbm(u * 8, v * 8); return new Color(n, n, n, 1); }),
        "Rings" => Make(name, 128, 128, (u, v) => { float d = Dist(u, v, 0.5f, 0.5f) * 2; float r = 0.5f + 0.5f * MathF.Cos(d * MathF.PI * 6); return new Color(1, 1, 1, r * Smooth(1f, 0.9f, d)); }),
        "SoftCircle" => Make(name, 64, 64, (u, v) => { float d = Dist(u, v, 0.5f, 0.5f) * 2; float a = Math.Clamp(1 - d, 0, 1); return new Color(1, 1, 1, a * a * (3 - 2 * a)); }),
        "Spark" => Make(name, 64, 64, (u, v) =>
        {
            float dx = MathF.Abs(u - 0.5f) * 2, dy = MathF.Abs(v - 0.5f) * 2;
            // The core fades out at distance 1 / 2.2, about 0.45 of the way to the edge. Halfway
            // up the vertical arm (dx 0, dy 0.5) it is already 0, rays is 0.5 and the alpha is
            // 0.4.
            float core = MathF.Max(0, 1 - MathF.Sqrt(dx * dx + dy * dy) * 2.2f);
            float rays = MathF.Max(0, 1 - dx * 7) * MathF.Max(0, 1 - dy) + MathF.Max(0, 1 - dy * 7) * MathF.Max(0, 1 - dx);
            return new Color(1, 1, 1, Math.Clamp(core + rays * 0.8f, 0, 1));
        }),
        "Glow" => Make(name, 64, 64, (u, v) => { float d = Dist(u, v, 0.5f, 0.5f) * 2; float a = MathF.Exp(-d * d * 5f) * Smooth(1f, 0.85f, d); return new Color(1, 1, 1, a); }),
        // a round badge with a bright rim: behind the title on the start-up screen
        "Logo" => Make(name, 256, 256, (u, v) =>
        {
            float d = Dist(u, v, 0.5f, 0.5f) * 2;
            float disc = Smooth(0.92f, 0.88f, d);
            // Rises from 0.80 to 0.84, then the disc's own falloff cuts it at 0.88 to 0.92,
            // leaving a ring that the next lines lift to full white.
            float rim = Smooth(0.80f, 0.84f, d) * disc;
            float shade = 0.75f + 0.25f * (1 - v);
            return new Color(shade + (1 - shade) * rim, shade + (1 - shade) * rim, shade + (1 - shade) * rim, disc);
        }),
        _ => throw new ArgumentException($"no texture generator named '{name}' (have: {string.Join(", ", GeneratorNames)})"),
    };

    static TextureImage Make(string name, int w, int h, Func<float, float, Color> shade)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Samples pixel centres, so a width of 4 gives u = 0.125, 0.375, 0.625, 0.875 and
                // centred shapes come out symmetric; v grows downwards from the top row.
                var c = shade((x + 0.5f) / w, (y + 0.5f) / h);
                int i = (y * w + x) * 4;
                px[i] = ToByte(c.R); px[i + 1] = ToByte(c.G); px[i + 2] = ToByte(c.B); px[i + 3] = ToByte(c.A);
            }
        return new TextureImage(name, w, h, px);
    }

    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
    static float Dist(float u, float v, float cu, float cv) => MathF.Sqrt((u - cu) * (u - cu) + (v - cv) * (v - cv));

    /// <summary>1 inside <paramref name="inner"/>, 0 beyond <paramref name="outer"/>, smooth between (either order).</summary>
    static float Smooth(float outer, float inner, float x)
    {
        // With outer above inner both differences are negative and the ratio still runs 0 to 1:
        // Smooth(0.30, 0.24, 0.27) gives t = 0.5. The two edges must differ.
        float t = Math.Clamp((x - outer) / (inner - outer), 0, 1);
        return t * t * (3 - 2 * t);
    }

    // tileable value noise (period 8 cells) summed over three octaves
    static float Fbm(float x, float y)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        int period = 8;
        // The period doubles along with the coordinates, so each octave still repeats over the
        // same 8 input units and the sum tiles.
        for (int o = 0; o < 3; o++) { sum += amp * Value(x, y, period); norm += amp; x *= 2; y *= 2; period *= 2; amp *= 0.5f; }
        // Dividing by the summed weights (0.875) brings the sum to 0..1, then it is stretched to
        // -1..1.
        return sum / norm * 2 - 1;
    }

    static float Value(float x, float y, int period)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        float Hash(int i, int j)
        {
            // Wraps cells into 0..period-1, negatives included: with period 8, -1 becomes 7 and 8
            // becomes 0, so opposite edges share corner values.
            i = ((i % period) + period) % period; j = ((j % period) + period) % period;
            // These products overflow int and rely on unchecked wrap-around.
            uint h = (uint)(i * 374761393 + j * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
        float a = Hash(x0, y0), b = Hash(x0 + 1, y0), c = Hash(x0, y0 + 1), d = Hash(x0 + 1, y0 + 1);
        // Bilinear blend of the four corners: fx = fy = 0 gives a, and fx = fy = 1 leaves just d.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }
}

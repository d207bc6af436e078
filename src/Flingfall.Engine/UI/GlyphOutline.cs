namespace Flingfall.Engine.UI;

/// <summary>
/// Grows the glyphs of a font atlas by a radius (a round, antialiased dilation of the alpha), so a text
/// outline is one extra quad per glyph instead of eight offset copies. Its working buffer is kept between
/// atlases: a label that first shows at a new size in play does not make megabytes of garbage.
/// </summary>
internal sealed class GlyphOutline
{
    float[] best = [];
    (int Dx, int Dy, float Weight)[] taps = [];
    float tapsRadius = -1;

    /// <summary>Dilates <paramref name="alpha"/> (width × height) in place.</summary>
    // compiled at its best at once: it runs a few times, as text first shows, on a megapixel of atlas
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Dilate(Span<byte> alpha, int width, int height, float radius)
    {
        // a source pixel is a square of ink: grown by the radius its edge lies radius + 0.5 from its centre
        int reach = (int)MathF.Ceiling(radius + 1f);
        if (radius != tapsRadius) { taps = Taps(radius, reach); tapsRadius = radius; }
        int n = width * height;
        if (best.Length < n) best = new float[n];
        var grown = best.AsSpan(0, n);
        grown.Clear();
        // spread each inked pixel onto its neighbours rather than gather at every pixel: an atlas is mostly
        // empty, so this visits a fraction of the pixels for the same maximum
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                byte a = alpha[y * width + x];
                if (a == 0) continue;
                bool inside = x >= reach && y >= reach && x < width - reach && y < height - reach;
                foreach (var (dx, dy, w) in taps)
                {
                    int tx = x + dx, ty = y + dy;
                    if (!inside && ((uint)tx >= (uint)width || (uint)ty >= (uint)height)) continue;
                    int i = ty * width + tx;
                    float v = a * w;
                    if (v > grown[i]) grown[i] = v;
                }
            }
        for (int i = 0; i < n; i++) alpha[i] = (byte)MathF.Min(255f, grown[i] + 0.5f);
    }

    static (int, int, float)[] Taps(float radius, int reach)
    {
        var taps = new List<(int, int, float)>();
        for (int dy = -reach; dy <= reach; dy++)
            for (int dx = -reach; dx <= reach; dx++)
            {
                float w = Math.Clamp(radius + 1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (w > 0) taps.Add((dx, dy, w));
            }
        return taps.ToArray();
    }
}

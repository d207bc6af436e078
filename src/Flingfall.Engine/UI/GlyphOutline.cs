namespace Flingfall.Engine.UI;

/// <summary>
/// Grows the glyphs of a font atlas by a radius (a round, antialiased dilation of the alpha), so a text
/// outline is one extra quad per glyph instead of eight offset copies.
/// </summary>
internal static class GlyphOutline
{
    public static byte[] Dilate(byte[] alpha, int width, int height, float radius)
    {
        // a source pixel is a square of ink: grown by the radius its edge lies radius + 0.5 from its centre
        int reach = (int)MathF.Ceiling(radius + 1f);
        var taps = new List<(int Dx, int Dy, float Weight)>();
        for (int dy = -reach; dy <= reach; dy++)
            for (int dx = -reach; dx <= reach; dx++)
            {
                float w = Math.Clamp(radius + 1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (w > 0) taps.Add((dx, dy, w));
            }
        var tapArray = taps.ToArray();
        // spread each inked pixel onto its neighbours rather than gather at every pixel: an atlas is mostly
        // empty, so this visits a fraction of the pixels for the same maximum
        var best = new float[alpha.Length];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                byte a = alpha[y * width + x];
                if (a == 0) continue;
                bool inside = x >= reach && y >= reach && x < width - reach && y < height - reach;
                foreach (var (dx, dy, w) in tapArray)
                {
                    int tx = x + dx, ty = y + dy;
                    if (!inside && ((uint)tx >= (uint)width || (uint)ty >= (uint)height)) continue;
                    int i = ty * width + tx;
                    float v = a * w;
                    if (v > best[i]) best[i] = v;
                }
            }
        var result = new byte[alpha.Length];
        for (int i = 0; i < result.Length; i++) result[i] = (byte)MathF.Min(255f, best[i] + 0.5f);
        return result;
    }
}

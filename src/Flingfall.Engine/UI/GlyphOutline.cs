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
        var result = new byte[alpha.Length];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float best = 0;
                foreach (var (dx, dy, w) in tapArray)
                {
                    int sx = x + dx, sy = y + dy;
                    if ((uint)sx >= (uint)width || (uint)sy >= (uint)height) continue;
                    float v = alpha[sy * width + sx] * w;
                    if (v > best) best = v;
                }
                result[y * width + x] = (byte)MathF.Min(255f, best + 0.5f);
            }
        return result;
    }
}

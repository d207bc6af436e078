using Raylib_cs;

namespace Flingfall.Engine.UI;

/// <summary>
/// The system TTF font rasterised at the pixel sizes text is drawn at, one atlas per size bucket (the
/// smallest bucket not below the wanted size, so glyphs only ever shrink a little), bilinear filtered.
/// </summary>
internal sealed class FontCache : IDisposable
{
    static readonly int[] Buckets = { 8, 10, 12, 14, 16, 18, 20, 22, 24, 26, 28, 30, 32, 36, 40, 44, 48, 54, 60, 68, 76, 84, 96, 112, 128, 150, 176, 208, 256 };
    static readonly int[] Codepoints = Enumerable.Range(32, 224).ToArray();   // Latin-1

    readonly Dictionary<int, Font> fonts = new();
    readonly string?[] paths = new string?[2];
    readonly bool[] located = new bool[2];

    public Font Get(FontStyle style, float pixelSize, out float drawSize)
    {
        drawSize = MathF.Max(1f, pixelSize);
        int s = (int)style;
        if (!located[s]) { paths[s] = FontLocator.Find(style); located[s] = true; }
        if (paths[s] is null) return Raylib.GetFontDefault();
        int bucket = Buckets[^1];
        for (int i = 0; i < Buckets.Length; i++) if (Buckets[i] >= drawSize - 0.25f) { bucket = Buckets[i]; break; }
        int key = s * 1000 + bucket;
        if (fonts.TryGetValue(key, out var f)) return f;
        f = Raylib.LoadFontEx(paths[s]!, bucket, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(f)) { paths[s] = null; return Raylib.GetFontDefault(); }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        fonts[key] = f;
        return f;
    }

    public void Dispose()
    {
        foreach (var f in fonts.Values) Raylib.UnloadFont(f);
        fonts.Clear();
    }
}

/// <summary>GPU textures of painted sprites and of their blurred shadows, made on first use.</summary>
internal sealed class SpriteTextures : IDisposable
{
    readonly Dictionary<Sprite, Texture2D> plain = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Sprite, Texture2D> shadows = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(Sprite s)
    {
        if (!plain.TryGetValue(s, out var t)) plain[s] = t = Upload(s.Bitmap, mipmaps: true);
        return t;
    }

    public Texture2D GetShadow(Sprite s)
    {
        if (!shadows.TryGetValue(s, out var t)) shadows[s] = t = Upload(s.ShadowBitmap, mipmaps: false);
        return t;
    }

    static unsafe Texture2D Upload(SpriteBitmap bmp, bool mipmaps)
    {
        var image = Raylib.GenImageColor(bmp.Width, bmp.Height, new Raylib_cs.Color(255, 255, 255, 0));
        fixed (byte* src = bmp.Rgba) Buffer.MemoryCopy(src, image.Data, bmp.Rgba.Length, bmp.Rgba.Length);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (mipmaps)
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in plain.Values) Raylib.UnloadTexture(t);
        foreach (var t in shadows.Values) Raylib.UnloadTexture(t);
        plain.Clear(); shadows.Clear();
    }
}

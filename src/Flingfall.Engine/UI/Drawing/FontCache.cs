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
    readonly Dictionary<int, Texture2D> outlines = new();
    readonly string?[] paths = new string?[2];
    readonly bool[] located = new bool[2];
    readonly OutlineGrower grower = new();

    /// <summary>How many atlases have been made.</summary>
    public int Atlases => fonts.Count;

    public Font Get(FontStyle style, float pixelSize, out float drawSize) => Get(style, pixelSize, out drawSize, out _);

    // how far text that is changing size may be shrunk from an atlas already made
    const float MostShrinkWhileResizing = 1.5f;

    /// <summary>
    /// The font for the style at a size; <paramref name="key"/> names its atlas (-1: the built-in font). Text
    /// <paramref name="resizing"/> (a label growing or shrinking in a tween) is drawn from an atlas already made
    /// when one is a little bigger, rather than making one for every size it passes: each atlas and its outline
    /// stays in memory for the rest of the run. Once the size holds still, the text gets its own.
    /// </summary>
    public Font Get(FontStyle style, float pixelSize, out float drawSize, out int key, bool resizing = false)
    {
        drawSize = MathF.Max(1f, pixelSize);
        key = -1;
        int s = (int)style;
        if (!located[s]) { paths[s] = FontLocator.Find(style); located[s] = true; }
        if (paths[s] is null) return Raylib.GetFontDefault();
        int at = Buckets.Length - 1;
        for (int i = 0; i < Buckets.Length; i++) if (Buckets[i] >= drawSize - 0.25f) { at = i; break; }
        if (resizing)
            for (int i = at; i < Buckets.Length && Buckets[i] <= drawSize * MostShrinkWhileResizing; i++)
                if (fonts.TryGetValue(s * 1000 + Buckets[i], out var made)) { key = s * 1000 + Buckets[i]; return made; }
        int bucket = Buckets[at];
        key = s * 1000 + bucket;
        if (fonts.TryGetValue(key, out var f)) return f;
        f = Raylib.LoadFontEx(paths[s]!, bucket, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(f)) { paths[s] = null; return Raylib.GetFontDefault(); }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        fonts[key] = f;
        return f;
    }

    /// <summary>
    /// The atlas of a font with every glyph grown by <paramref name="radius"/> atlas pixels (at most the
    /// glyph padding less one, so grown glyphs stay inside their own cells). Drawn with the font's own glyph rectangles.
    /// </summary>
    public unsafe Texture2D? Outline(int key, Font font, int radius)
    {
        if (key < 0 || radius < 1 || radius > font.GlyphPadding - 1) return null;
        int okey = key * 16 + radius;
        if (outlines.TryGetValue(okey, out var t)) return t;
        if (grower.Busy) return null;   // one is growing: drawn the slower way meanwhile
        if (grower.Key >= 0)
        {
            int grown = grower.Key;
            outlines[grown] = grower.Finish();
            if (grown == okey) return outlines[okey];
        }
        // read back here (a GL call), grown on a worker: the first frame that shows a new size does not wait
        var image = Raylib.LoadImageFromTexture(font.Texture);
        // white and alpha, two bytes a pixel like the atlas itself: half the memory of full colour, and the
        // software GL keeps every texture in ours (a dozen atlas sizes show as labels grow and shrink)
        if (image.Format != PixelFormat.UncompressedGrayAlpha) Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayAlpha);
        grower.Start(okey, image, radius);
        return null;
    }

    public void Dispose()
    {
        grower.Abandon();
        foreach (var f in fonts.Values) Raylib.UnloadFont(f);
        foreach (var t in outlines.Values) Raylib.UnloadTexture(t);
        fonts.Clear();
        outlines.Clear();
    }

    /// <summary>
    /// Grows one atlas's glyphs at a time on a worker thread, in buffers kept between atlases (no garbage when
    /// a label first shows at a new size in play); the drawing thread hands the result to GL.
    /// </summary>
    sealed class OutlineGrower : IThreadPoolWorkItem
    {
        readonly GlyphOutline outline = new();
        byte[] alpha = [];
        Raylib_cs.Image image;
        int radius;
        volatile bool busy;

        /// <summary>The outline being grown or grown (-1: none).</summary>
        public int Key { get; private set; } = -1;
        public bool Busy => busy;

        public unsafe void Start(int key, Raylib_cs.Image atlas, int radius)
        {
            Key = key; image = atlas; this.radius = radius;
            int n = atlas.Width * atlas.Height;
            if (alpha.Length < n) alpha = new byte[n];
            var px = (byte*)atlas.Data;
            for (int i = 0; i < n; i++) alpha[i] = px[i * 2 + 1];
            busy = true;
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        public void Execute()
        {
            try { outline.Dilate(alpha.AsSpan(0, image.Width * image.Height), image.Width, image.Height, radius); }
            catch (Exception e) { Log.Error($"text outline could not be grown: {e}"); }   // then it shows ungrown: thinner, never missing
            finally { busy = false; }
        }

        /// <summary>The grown atlas as a texture (after <see cref="Busy"/> went false).</summary>
        public unsafe Texture2D Finish()
        {
            int n = image.Width * image.Height;
            var px = (byte*)image.Data;
            for (int i = 0; i < n; i++) { px[i * 2] = 255; px[i * 2 + 1] = alpha[i]; }
            var t = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            Key = -1;
            return t;
        }

        /// <summary>Lets go of a readback still held (waits for the worker first).</summary>
        public void Abandon()
        {
            SpinWait.SpinUntil(() => !busy);
            if (Key >= 0) Raylib.UnloadImage(image);
            Key = -1;
        }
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
        Texture2D tex;
        if (mipmaps)
        {
            tex = Rendering.Gpu.GpuCache.UploadWithMipmaps(bmp.Rgba, bmp.Width, bmp.Height);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else
        {
            var image = Raylib.GenImageColor(bmp.Width, bmp.Height, new Raylib_cs.Color(255, 255, 255, 0));
            fixed (byte* src = bmp.Rgba) Buffer.MemoryCopy(src, image.Data, bmp.Rgba.Length, bmp.Rgba.Length);
            tex = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        }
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

using System.Collections.Concurrent;
using System.Numerics;
using Flingfall.Engine.UI;

namespace Flingfall.Engine;

/// <summary>
/// A picture for UI images, painted by our own code (no image files): rounded panels with 9-slice
/// borders, circles, icons, portraits. Scene data names sprites by string ("panel", "gem",
/// "portrait:#f2c09a:#ff6b6b:#3d2c1e"). Sizes and borders are in canvas units; the pixels are painted at
/// pixelsPerUnit so they stay sharp when a canvas scales up.
/// </summary>
public sealed class Sprite
{
    static readonly ConcurrentDictionary<string, Sprite> Library = new(StringComparer.Ordinal);

    readonly Func<SpriteBitmap> paint;
    SpriteBitmap? bitmap;
    SpriteBitmap? blurred;

    public string Name { get; }
    /// <summary>Natural size in canvas units.</summary>
    public Vector2 Size { get; }
    /// <summary>Slice borders in units: left, bottom, right, top (zero: not sliceable).</summary>
    public Vector4 Border { get; }
    public float PixelsPerUnit { get; }
    public bool HasBorder => Border != Vector4.Zero;
    /// <summary>How far (units) the soft shadow of this sprite spreads beyond its rectangle.</summary>
    public float ShadowSpread { get; }

    public Sprite(string name, Vector2 size, Vector4 border, float pixelsPerUnit, Func<SpriteBitmap> paint, float shadowSpread = 8f)
    {
        Name = name; Size = size; Border = border; PixelsPerUnit = pixelsPerUnit; this.paint = paint; ShadowSpread = shadowSpread;
    }

    public int PixelWidth => Math.Max(1, (int)MathF.Round(Size.X * PixelsPerUnit));
    public int PixelHeight => Math.Max(1, (int)MathF.Round(Size.Y * PixelsPerUnit));

    readonly object painting = new();

    /// <summary>The painted pixels (painted once, on first use, or ahead of it by <see cref="Preload"/>).</summary>
    public SpriteBitmap Bitmap
    {
        get
        {
            // a caller arriving while the preloader paints this one waits for it instead of painting it twice
            if (bitmap is null) lock (painting) bitmap ??= paint();
            return bitmap;
        }
    }

    /// <summary>The sprite's shape blurred, white, padded by ShadowSpread on every side: for soft shadows.</summary>
    public SpriteBitmap ShadowBitmap
    {
        get
        {
            if (blurred is null) lock (painting) blurred ??= SpritePainter.Blur(Bitmap, (int)MathF.Round(ShadowSpread * PixelsPerUnit));
            return blurred;
        }
    }

    static Task? preload;

    /// <summary>
    /// Paints every built-in sprite (and the soft shadows of the shapes buttons and panels use) on worker
    /// threads, so the first frame that shows them only uploads pixels. Idempotent.
    /// </summary>
    public static Task Preload()
    {
        lock (Library)
            // half the cores: the sounds are being made at the same time, and the main thread is starting the game
            return preload ??= Task.Run(() =>
            {
                Parallel.ForEach(BuiltInSprites.Names, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, name =>
                {
                    if (Find(name) is not { } s) return;
                    _ = s.Bitmap;
                    if (Array.IndexOf(ShadowedShapes, name) >= 0) _ = s.ShadowBitmap;
                });
                SpritePainter.ReleaseBuffers();
            });
    }

    static readonly string[] ShadowedShapes = { "circle", "button", "panel", "panel_small", "pill", "knob" };

    /// <summary>A sprite by name: a built-in one, a portrait ("portrait:SKIN:SHIRT:HAIR[:BACKGROUND]") or one registered in code.</summary>
    public static Sprite? Find(string name)
    {
        if (Library.TryGetValue(name, out var s)) return s;
        var made = BuiltInSprites.Make(name);
        return made is null ? null : Library.GetOrAdd(name, made);
    }

    /// <summary>Adds a sprite made in code so data can name it.</summary>
    public static void Register(Sprite sprite) => Library[sprite.Name] = sprite;

    public static IEnumerable<string> BuiltInNames => BuiltInSprites.Names;

    public override string ToString() => $"Sprite '{Name}'";
}

/// <summary>RGBA pixels, 8 bits a channel, top row first (straight alpha).</summary>
public sealed class SpriteBitmap(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;

    public Color GetPixel(int x, int yFromTop)
    {
        int i = (yFromTop * Width + x) * 4;
        return new Color(Rgba[i] / 255f, Rgba[i + 1] / 255f, Rgba[i + 2] / 255f, Rgba[i + 3] / 255f);
    }
}

/*
 * Walks the visible canvases once a frame and turns their laid-out entries into raylib quads and
 * triangles. Render reads the screen height and focus style first, then DrawEntry handles one
 * entry at a time: it sets the clip, has Begin convert the entry's matrix and rectangle to a
 * Frame, and passes that to DrawImage or DrawLabel. Layout coordinates have y up and raylib has y
 * down, so Begin and SetClip flip y using the height Render stored. The clip state and the line
 * layout are shared fields, so the order of calls matters: a label must be broken into lines
 * before DrawLines runs.
 */
using System.Numerics;
using Flingfall.Engine.Hosting;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Flingfall.Engine.UI;

/// <summary>
/// Draws every visible canvas after the 3D scene, in canvas sorting order and hierarchy order within a
/// canvas: images (simple, 9-sliced, filled), labels, their shadows and outlines, clipped by masks.
/// Unturned elements are snapped to whole pixels so edges and text stay sharp.
/// </summary>
internal sealed class UIRenderPass : IRenderPass
{
    /// <summary>
    /// Triangles in a full radial circle, so 5 degrees each; a fill of 0.25 takes 18.
    /// </summary>
    const int RadialSteps = 72;

    readonly FontCache fonts = new();
    readonly SpriteTextures textures = new();
    int screenH;
    /// <summary>
    /// Together with scissor, mirrors what raylib was last told, so SetClip can skip a change that
    /// would alter nothing.
    /// </summary>
    bool scissorOn;
    Rect scissor;
    /// <summary>
    /// Holds the lines of the label broken last. DrawLines reads them back for the shadow, outline
    /// and text passes, so no other Break may come between those passes.
    /// </summary>
    readonly TextLayout layout = new();

    /// <summary>
    /// Measures with the same glyph lookup and advance as DrawLines, so wrapping and alignment
    /// agree with what is drawn.
    /// </summary>
    readonly struct FontMetrics(Font font, float scale) : IGlyphMetrics
    {
        public float Advance(char c) => AdvanceAt(font, GlyphIndex(font, c), scale);
    }

    public int Order => 100;

    /// <summary>How long handing the last frame's batch to GL took (benchmarks).</summary>
    internal double LastSubmitMilliseconds { get; private set; }
    /// <summary>How many font atlases the text drawn so far has made.</summary>
    internal int FontAtlases => fonts.Atlases;

    /// <summary>
    /// One element's placement: scale from its local units to pixels, and its rectangle. While
    /// Turned is set a matrix is pushed on rlgl's stack, which DrawEntry pops.
    /// </summary>
    struct Frame
    {
        public float Sx, Sy, AngleDeg;
        public bool Turned;
        public Rectangle Dest;      // raylib coordinates (y down); relative to the pivot when turned
    }

    public void Render(Engine engine)
    {
        var ui = engine.FindSystem<UISystem>();
        if (ui is null) return;
        screenH = Raylib.GetScreenHeight();
        SetFocusStyle(ui.Focus.ActiveGroup, engine.Time.UnscaledTime);
        var canvases = ui.Canvases;
        for (int ci = 0; ci < canvases.Count; ci++)
        {
            var c = canvases[ci];
            if (!c.IsVisible || !c.IsActiveAndEnabled) continue;
            var entries = c.entries;
            for (int i = 0; i < entries.Count; i++) DrawEntry(entries[i]);
        }
        // Closes a clip left open by the last entry, so it can't cut whatever is drawn next.
        SetClip(false, default);
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();   // flushed here so a screenshot taken before EndDrawing has the UI
        LastSubmitMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }

    void DrawEntry(in DrawEntry e)
    {
        var g = e.Graphic;
        if (!g.IsActiveAndEnabled || g is PointerArea) return;
        var color = g.Color * g.stateTint;
        // The entry's alpha multiplies in last: a colour of 0.5 under an entry alpha of 0.5 draws
        // at 0.25.
        color.A *= e.Alpha;
        // An image's outline ignores the image's own alpha, so a transparent element that has an
        // outline must still get through. Without one, the element is skipped whole, its shadow
        // and focus glow included.
        if (color.A <= 0.002f && (g.outline is null || e.Alpha <= 0.002f)) return;
        SetClip(e.Clipped, e.Clip);
        var f = Begin(e.ToScreen, e.Local);
        switch (g)
        {
            case Image img: DrawImage(img, f, color, e.Alpha, e.Focused); break;
            case Label lb: DrawLabel(lb, f, color, e.Alpha); break;
        }
        // Popped here rather than in the draw methods, since those return early in several places
        // and the stack must stay balanced.
        if (f.Turned) Rlgl.PopMatrix();
    }

    /// <summary>
    /// Splits the matrix into scale and angle. Its first row is where the local x axis lands, so
    /// that row's length is the x scale and its direction the angle: M11 = 1.73 and M12 = 1 give a
    /// scale of 2 turned by 30 degrees.
    /// </summary>
    Frame Begin(Matrix3x2 m, Rect local)
    {
        var f = new Frame
        {
            Sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12),
            Sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22),
            AngleDeg = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI,
        };
        f.Turned = MathF.Abs(f.AngleDeg) > 0.01f;
        // Flips the pivot to y down: with a screen 1080 high, M32 = 100 becomes 980.
        float bx = m.M31, by = screenH - m.M32;
        if (f.Turned)
        {
            // Makes the pivot the origin, so the rectangle below is built around zero. The angle
            // is negated because a turn that is counter-clockwise with y up runs the other way
            // with y down.
            Rlgl.PushMatrix();
            Rlgl.Translatef(bx, by, 0);
            Rlgl.Rotatef(-f.AngleDeg, 0, 0, 1);
            bx = by = 0;
        }
        float x0 = bx + local.X * f.Sx, x1 = bx + local.XMax * f.Sx;
        // The local top edge, YMax, becomes the smaller y: with by = 980, a scale of 2 and local y
        // from 0 to 50, the element spans 880 to 980.
        float y0 = by - local.YMax * f.Sy, y1 = by - local.Y * f.Sy;
        // Rounds the edges, not the size, so neighbours sharing an edge still meet: 10.4 to 20.6
        // becomes 10 to 21, and whatever starts at 20.6 starts at 21 too.
        if (!f.Turned) { x0 = MathF.Round(x0); x1 = MathF.Round(x1); y0 = MathF.Round(y0); y1 = MathF.Round(y1); }
        f.Dest = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        return f;
    }

    void SetClip(bool on, Rect clip)
    {
        // The rectangle counts only while clipping is on. Skipping equal clips matters for speed,
        // as raylib flushes its batch at each scissor change.
        if (on == scissorOn && (!on || clip == scissor)) return;
        if (scissorOn) Raylib.EndScissorMode();
        scissorOn = on;
        scissor = clip;
        if (on)
        {
            // The clip has y up and raylib wants its top-left corner, hence YMax: 300 on a screen
            // 1080 high gives 780.
            int x = (int)MathF.Floor(clip.X), y = (int)MathF.Floor(screenH - clip.YMax);
            Raylib.BeginScissorMode(x, y, (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        }
    }

    /// <summary>
    /// Clamps first, as a product of tints may leave 0..1 and would not fit a byte, then rounds to
    /// nearest: 0.5 gives 128.
    /// </summary>
    static RColor Rl(Color c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
            (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    // ---------------- images ----------------

    Color focusColor;
    float focusThickness;

    void SetFocusStyle(FocusGroup? group, float time)
    {
        if (group is null) return;
        // a slow pulse that never fades far, so the focus is plain to see at any moment
        focusColor = group.FocusColor;
        // The factor swings between 0.6 and 1, about 1.2 times a second.
        focusColor.A *= 0.8f + 0.2f * MathF.Sin(time * MathF.PI * 2.4f);
        focusThickness = group.FocusThickness;
    }

    // the control's own shape, grown and drawn behind it, so the glow follows pills and circles alike
    void DrawFocusGlow(Image img, in Frame f, float groupAlpha)
    {
        // Fades with the entry's alpha but not with the image's own colour.
        var c = focusColor; c.A *= groupAlpha;
        float t = focusThickness * f.Sy;
        if (c.A <= 0.002f || t <= 0) return;
        var d = f.Dest;
        DrawShape(img, img.Sprite, new Rectangle(d.X - t, d.Y - t, d.Width + 2 * t, d.Height + 2 * t), f, Rl(c), t);
    }

    /// <summary>
    /// Paints back to front: shadow, focus glow, outline, then the image itself. Each later layer
    /// covers the middle of the earlier ones, so only their rims show.
    /// </summary>
    void DrawImage(Image img, in Frame f, Color color, float groupAlpha, bool focused)
    {
        var dest = f.Dest;
        var sprite = img.Sprite;
        if (img.shadow is { } sh)
        {
            var sc = sh.EffectColor; sc.A *= groupAlpha * (img.Color.A);
            // Distances have y up, so y is negated: (0, -4) at a scale of 2 moves the shadow 8
            // pixels down. On a turned element the offset turns with it.
            var off = new Vector2(sh.EffectDistance.X * f.Sx, -sh.EffectDistance.Y * f.Sy);
            var d = new Rectangle(dest.X + off.X, dest.Y + off.Y, dest.Width, dest.Height);
            if (sc.A > 0.002f)
            {
                // The blurred texture is made from the sprite, so an image without one gets a
                // hard-edged copy.
                if (sh.Soft && sprite is not null) DrawSoftShadow(img, sprite, d, f, Rl(sc));
                else DrawShape(img, sprite, d, f, Rl(sc), 0);
            }
        }
        if (focused) DrawFocusGlow(img, f, groupAlpha);
        if (img.outline is { } ol)
        {
            var oc = ol.EffectColor; oc.A *= groupAlpha;
            float t = ol.EffectDistance * f.Sy;
            if (oc.A > 0.002f && t > 0)
                DrawShape(img, sprite, new Rectangle(dest.X - t, dest.Y - t, dest.Width + 2 * t, dest.Height + 2 * t), f, Rl(oc), t);
        }
        // Tested again because DrawEntry lets a transparent image through for its outline.
        if (color.A > 0.002f) DrawShape(img, sprite, dest, f, Rl(color), 0);
    }

    /// <summary>
    /// Draws the image's shape in one tint, for the image as well as its hard shadow, glow and
    /// outline. The caller has already enlarged dest by grow pixels on each side; grow is passed so
    /// that sliced borders widen to match.
    /// </summary>
    void DrawShape(Image img, Sprite? sprite, Rectangle dest, in Frame f, RColor tint, float grow)
    {
        if (dest.Width <= 0 || dest.Height <= 0) return;
        float fill = img.FillAmount;
        if (sprite is null)
        {
            // A radial fill has no effect without a sprite: Shrink returns the rectangle whole.
            if (img.Type == ImageType.Filled || (img.Type == ImageType.Sliced && fill < 1)) dest = Shrink(dest, fill, img);
            DrawRect(dest, tint);
            return;
        }
        var tex = textures.Get(sprite);
        switch (img.Type)
        {
            case ImageType.Sliced when sprite.HasBorder:
            {
                if (fill <= 0) return;
                if (fill < 1) dest = Shrink(dest, fill, img);
                var b = sprite.Border;
                // Texture pixels per sprite unit: a texture 128 wide for a sprite of size 64 gives
                // 2, so a border of 10 covers 20 texture pixels.
                float ppu = tex.Width / sprite.Size.X;
                var texB = b * ppu;
                // Adding grow keeps an enlarged corner parallel to the image's own: a border of 10
                // at scale 2 is 20 pixels, and 26 in an outline grown by 6.
                var scrB = new Vector4(b.X * f.Sx, b.Y * f.Sy, b.Z * f.Sx, b.W * f.Sy) * img.BorderScale + new Vector4(grow);
                DrawNine(tex, texB, scrB, dest, tint);
                break;
            }
            case ImageType.Filled when img.FillMethod == FillMethod.Radial360:
                if (img.PreserveAspect) dest = Fit(dest, sprite.Size);
                DrawRadial(tex, dest, fill, img.FillOrigin, img.FillClockwise, tint);
                break;
            case ImageType.Filled:
            {
                if (img.PreserveAspect) dest = Fit(dest, sprite.Size);
                if (fill <= 0) return;
                var src = new Rectangle(0, 0, tex.Width, tex.Height);
                if (img.FillMethod == FillMethod.Horizontal)
                {
                    // Crops the source by the same share that Shrink takes off dest, so the
                    // picture is cut and not squeezed. With a texture 100 wide, a fill of 0.25
                    // from the right reads columns 75 to 100.
                    src.Width = tex.Width * fill;
                    if (img.FillOrigin == 1) src.X = tex.Width - src.Width;
                }
                else
                {
                    src.Height = tex.Height * fill;
                    // Texture rows run downwards, so a fill from the bottom reads the last rows.
                    if (img.FillOrigin == 0) src.Y = tex.Height - src.Height;
                }
                DrawTexture(tex, src, Shrink(dest, fill, img), Vector2.Zero, 0, tint);
                break;
            }
            default:
                if (img.PreserveAspect) dest = Fit(dest, sprite.Size);
                DrawTexture(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, Vector2.Zero, 0, tint);
                break;
        }
    }

    // the part of dest a horizontal or vertical fill covers
    static Rectangle Shrink(Rectangle d, float fill, Image img)
    {
        // Keeps the edge the fill starts from in place: X = 10, width 200 and a fill of 0.25 from
        // the right give X = 160, width 50.
        if (img.FillMethod == FillMethod.Horizontal)
        {
            float w = d.Width * fill;
            return new Rectangle(img.FillOrigin == 1 ? d.X + d.Width - w : d.X, d.Y, w, d.Height);
        }
        if (img.FillMethod == FillMethod.Vertical)
        {
            float h = d.Height * fill;
            return new Rectangle(d.X, img.FillOrigin == 0 ? d.Y + d.Height - h : d.Y, d.Width, h);
        }
        return d;
    }

    /// <summary>
    /// Largest centred rectangle with the sprite's proportions: a 50 by 50 sprite in 200 by 100
    /// gets a factor of 2 and sits 50 in from the left. An empty size returns d, avoiding a
    /// division by zero.
    /// </summary>
    static Rectangle Fit(Rectangle d, Vector2 size)
    {
        if (size.X <= 0 || size.Y <= 0) return d;
        float k = MathF.Min(d.Width / size.X, d.Height / size.Y);
        float w = size.X * k, h = size.Y * k;
        return new Rectangle(d.X + (d.Width - w) * 0.5f, d.Y + (d.Height - h) * 0.5f, w, h);
    }

    /// <summary>
    /// The shadow texture carries a blurred margin of ShadowSpread units around the sprite's shape,
    /// so dest grows by that margin: 8 units at a scale of 2 add 16 pixels per side.
    /// </summary>
    void DrawSoftShadow(Image img, Sprite sprite, Rectangle dest, in Frame f, RColor tint)
    {
        var tex = textures.GetShadow(sprite);
        float spread = sprite.ShadowSpread;
        // Not derived from the texture's width as in DrawShape, because here that width includes
        // the margin.
        float ppu = sprite.PixelsPerUnit;
        float px = spread * f.Sx, py = spread * f.Sy;
        if (img.Type == ImageType.Filled || img.PreserveAspect) dest = Fit(dest, sprite.Size);
        if (img.Type == ImageType.Sliced && img.FillAmount < 1) dest = Shrink(dest, img.FillAmount, img);
        var d = new Rectangle(dest.X - px, dest.Y - py, dest.Width + 2 * px, dest.Height + 2 * py);
        if (img.Type == ImageType.Sliced && sprite.HasBorder)
        {
            var b = sprite.Border;
            // The margin joins the border slices in both texture and screen sizes, so blurred
            // corners keep their shape and only the middle stretches.
            var texB = (b + new Vector4(spread)) * ppu;
            var scrB = new Vector4(b.X * f.Sx, b.Y * f.Sy, b.Z * f.Sx, b.W * f.Sy) * img.BorderScale + new Vector4(px, py, px, py);
            DrawNine(tex, texB, scrB, d, tint);
        }
        else DrawTexture(tex, new Rectangle(0, 0, tex.Width, tex.Height), d, Vector2.Zero, 0, tint);
    }

    /// <summary>
    /// Border vectors run left, bottom, right, top. Corners keep their given size, edges stretch
    /// along one axis and the centre along both.
    /// </summary>
    static void DrawNine(Texture2D tex, Vector4 texB, Vector4 scrB, Rectangle d, RColor tint)
    {
        float l = scrB.X, b = scrB.Y, r = scrB.Z, t = scrB.W;
        // Borders too big for the rectangle shrink in proportion instead of overlapping: 20 + 20
        // in a width of 30 become 15 + 15, and the empty middle column is skipped below.
        if (l + r > d.Width && l + r > 0) { float k = d.Width / (l + r); l *= k; r *= k; }
        if (t + b > d.Height && t + b > 0) { float k = d.Height / (t + b); t *= k; b *= k; }
        Span<float> dx = stackalloc float[] { d.X, d.X + l, d.X + d.Width - r, d.X + d.Width };
        Span<float> dy = stackalloc float[] { d.Y, d.Y + t, d.Y + d.Height - b, d.Y + d.Height };
        Span<float> sx = stackalloc float[] { 0, texB.X, tex.Width - texB.Z, tex.Width };
        Span<float> sy = stackalloc float[] { 0, texB.W, tex.Height - texB.Y, tex.Height };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                float w = dx[i + 1] - dx[i], h = dy[j + 1] - dy[j];
                if (w <= 0.01f || h <= 0.01f) continue;
                DrawTexture(tex, new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]),
                    new Rectangle(dx[i], dy[j], w, h), Vector2.Zero, 0, tint);
            }
    }

    /// <summary>
    /// Builds a fan of triangles from the centre to the rectangle's edge. Angles grow clockwise on
    /// screen because y points down, hence the positive sweep for clockwise.
    /// </summary>
    static void DrawRadial(Texture2D tex, Rectangle d, float fill, int origin, bool clockwise, RColor tint)
    {
        if (fill <= 0) return;
        float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };   // y points down here
        float sweep = 360f * fill * (clockwise ? 1 : -1);
        var c = new Vector2(d.X + d.Width * 0.5f, d.Y + d.Height * 0.5f);
        int steps = Math.Max(2, (int)MathF.Ceiling(RadialSteps * fill));
        // Makes room before Begin, since this call may flush the batch, which must not happen
        // halfway through the fan.
        Rlgl.CheckRenderBatchLimit(steps * 3);
        Rlgl.Begin(4);   // triangles
        Rlgl.SetTexture(tex.Id);   // after Begin: a new draw call starts with the default texture
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = Edge(c, d, start);
        for (int i = 1; i <= steps; i++)
        {
            var next = Edge(c, d, start + sweep * i / steps);
            // The cross product below is positive for a clockwise step: from the top (0, -1) to
            // the right (1, 0) it is 1, so the two swap.
            var a = prev; var b = next;
            // faces drawn by raylib wind one way on screen; keep ours the same so culling spares them
            if ((a.X - c.X) * (b.Y - c.Y) - (a.Y - c.Y) * (b.X - c.X) > 0) (a, b) = (b, a);
            Vert(c, d); Vert(a, d); Vert(b, d);
            prev = next;
        }
        Rlgl.End();
        // Start a fresh draw call: otherwise the next quad of the same texture would switch this call back
        // to quads and lose its texture.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());

        // Takes texture coordinates from the position within d, so the picture stays still while
        // the fan uncovers it. DrawShape has already returned for an empty rectangle, so neither
        // division is by zero.
        static void Vert(Vector2 p, Rectangle d)
        {
            Rlgl.TexCoord2f((p.X - d.X) / d.Width, (p.Y - d.Y) / d.Height);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    /// <summary>
    /// Where a ray from the centre leaves the rectangle: the nearer of its hits on a vertical and a
    /// horizontal side. For 100 by 50 at 45 degrees these lie 70.7 and 35.4 away, so it ends at
    /// (25, 25) from the centre. A ray parallel to a pair of sides gets MaxValue for them, so the
    /// other pair decides.
    /// </summary>
    static Vector2 Edge(Vector2 c, Rectangle d, float deg)
    {
        float a = deg * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float hw = d.Width * 0.5f, hh = d.Height * 0.5f;
        float tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dir.X);
        float ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dir.Y);
        return c + dir * MathF.Min(tx, ty);
    }

    // ---------------- text ----------------

    unsafe void DrawLabel(Label lb, in Frame f, Color color, float groupAlpha)
    {
        var text = lb.TextSpan;
        if (text.IsEmpty) return;
        float px = lb.FontSize * f.Sy;
        if (px < 2f) return;
        // Compares with the size this label was last drawn at, so a label being scaled by an
        // animation reports true on each frame its size changes.
        bool resizing = px != lb.drawnPixelSize;
        lb.drawnPixelSize = px;
        var font = fonts.Get(lb.FontStyle, px, out float size, out int fontKey, resizing);
        // From atlas pixels to screen pixels: a size of 30 from an atlas made at 60 gives 0.5.
        float scale = size / Math.Max(1, font.BaseSize);
        var dest = f.Dest;
        // The extra half pixel gives slack for text that just fits a box whose edges Begin has
        // rounded.
        int lines = layout.Break(text, new FontMetrics(font, scale), lb.Wrap ? dest.Width + 0.5f : float.MaxValue);
        float advance = size * 1.16f * lb.LineSpacing;
        // The last line adds its size without the gap after it: size 20 at normal spacing advances
        // 23.2, so three lines take 66.4.
        float total = size + (lines - 1) * advance;
        // Alignment numbers a 3 by 3 grid row by row: 5 is column 2, row 1. Half of each index is
        // the share of spare room put before the text: none, half or all.
        int col = (int)lb.Alignment % 3, row = (int)lb.Alignment / 3;
        float top = dest.Y + (dest.Height - total) * row * 0.5f;

        if (lb.shadow is { } sh)
        {
            var sc = sh.EffectColor; sc.A *= groupAlpha * lb.Color.A;
            float ox = sh.EffectDistance.X * f.Sx, oy = -sh.EffectDistance.Y * f.Sy;
            if (sh.Soft)
            {
                var soft = sc; soft.A *= 0.3f;
                var rs = Rl(soft);
                // Softens the shadow with four faint copies, one pixel off along each diagonal,
                // under the main one.
                for (int k = 0; k < 4; k++) DrawLines(font, text, lines, size, scale, dest, col, top, advance, ox + (k % 2 * 2 - 1), oy + (k / 2 * 2 - 1), rs, f.Turned);
            }
            DrawLines(font, text, lines, size, scale, dest, col, top, advance, ox, oy, Rl(sc), f.Turned);
        }
        if (lb.outline is { } ol)
        {
            var oc = ol.EffectColor; oc.A *= groupAlpha * lb.Color.A;
            float t = MathF.Max(1f, ol.EffectDistance * f.Sy);
            var rc = Rl(oc);
            // grown glyphs: one quad each; past the atlas padding, grown glyphs drawn around a ring
            int r = Math.Min(font.GlyphPadding - 1, (int)MathF.Round(t / scale));
            // The radius r is in atlas pixels and stays below the glyph padding, so grown ink
            // keeps within its glyph's padded cell. When no grown atlas comes back, offset copies
            // of the plain glyphs form the outline.
            if (fonts.Outline(fontKey, font, r) is { } grown)
            {
                // Thickness the grown glyphs could not cover. With scale 0.5 and padding 9, t = 3
                // needs r = 6 and leaves 0, so one pass does; t = 6 is held to r = 8, leaving 2,
                // which a ring of eight copies adds.
                float rest = t - r * scale;
                if (rest < 1.5f) DrawLines(font, text, lines, size, scale, dest, col, top, advance, 0, 0, rc, f.Turned, grown);
                else
                    for (int k = 0; k < 8; k++)
                    {
                        float a = k * MathF.PI / 4;
                        DrawLines(font, text, lines, size, scale, dest, col, top, advance, MathF.Cos(a) * rest, MathF.Sin(a) * rest, rc, f.Turned, grown);
                    }
            }
            else
            {
                // A thicker outline needs more copies, or gaps would show between them.
                int dirs = t > 2.5f ? 16 : 8;
                for (int k = 0; k < dirs; k++)
                {
                    float a = k * MathF.PI * 2 / dirs;
                    DrawLines(font, text, lines, size, scale, dest, col, top, advance, MathF.Cos(a) * t, MathF.Sin(a) * t, rc, f.Turned);
                }
            }
        }
        DrawLines(font, text, lines, size, scale, dest, col, top, advance, 0, 0, Rl(color), f.Turned);
    }

    /// <summary>
    /// Draws the lines held in layout, shifted by (ox, oy). A given atlas replaces only the
    /// texture; glyph rectangles still come from the font, so it must have the same arrangement.
    /// </summary>
    void DrawLines(Font font, ReadOnlySpan<char> text, int lines, float size, float scale, Rectangle dest, int col, float top, float advance,
        float ox, float oy, RColor tint, bool turned, Texture2D? atlas = null)
    {
        var tex = atlas ?? font.Texture;
        for (int li = 0; li < lines; li++)
        {
            float x = dest.X + (dest.Width - layout.Width(li)) * col * 0.5f + ox;
            float y = top + li * advance + oy;
            for (int i = layout.Start(li); i < layout.End(li); i++)
            {
                int cp = text[i];
                if (cp == '\n') continue;
                int idx = GlyphIndex(font, cp);
                // Rounds only the drawn position while x keeps its fraction, so errors don't add
                // up: an advance of 7.4 puts glyphs at 0, 7, 15 and 22. Turned text is not
                // rounded, as its local pixels don't line up with the screen's.
                if (cp != ' ') DrawGlyph(font, tex, idx, turned ? x : MathF.Round(x), turned ? y : MathF.Round(y), scale, tint);
                x += AdvanceAt(font, idx, scale);
            }
        }
    }

    // our fonts hold codepoints 32..255 in order; anything else goes through raylib's search
    static unsafe int GlyphIndex(Font font, int cp)
    {
        // 'A' is 65, so index 33. Comparing the stored value keeps this right for a font arranged
        // otherwise.
        int i = cp - 32;
        if (i >= 0 && i < font.GlyphCount && font.Glyphs[i].Value == cp) return i;
        return Raylib.GetGlyphIndex(font, cp);
    }

    static unsafe float AdvanceAt(Font font, int idx, float scale)
    {
        float adv = font.Glyphs[idx].AdvanceX;
        // A glyph without an advance moves on by its rectangle's width, so it doesn't pile up with
        // the next.
        if (adv == 0) adv = font.Recs[idx].Width;
        return adv * scale;
    }

    // what DrawTextCodepoint does, without its per-glyph search
    static unsafe void DrawGlyph(Font font, Texture2D atlas, int idx, float x, float y, float scale, RColor tint)
    {
        // Includes the padding around the glyph, where an outline's grown ink lies, and shifts the
        // target back by the same amount so the letter stays put: padding 4 at scale 0.5 starts 2
        // pixels further left and up.
        var rec = font.Recs[idx];
        var g = font.Glyphs[idx];
        float pad = font.GlyphPadding;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dst = new Rectangle(x + (g.OffsetX - pad) * scale, y + (g.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
        DrawTexture(atlas, src, dst, Vector2.Zero, 0, tint);
    }

    // every textured quad of the UI goes through here, so the render benchmark can draw the same quads bare
    static void DrawTexture(Texture2D tex, Rectangle src, Rectangle dest, Vector2 origin, float rotation, RColor tint)
    {
        Raylib.DrawTexturePro(tex, src, dest, origin, rotation, tint);
        // Records the quad when a recording is active. DrawRadial sends its triangles straight to
        // rlgl, so they are not recorded.
        Rendering.Gpu.DrawRecord.Active?.UiTexture(tex, src, dest, tint);
    }

    static void DrawRect(Rectangle dest, RColor tint)
    {
        Raylib.DrawRectangleRec(dest, tint);
        Rendering.Gpu.DrawRecord.Active?.UiRect(dest, tint);
    }

    /// <summary>
    /// The pass creates both caches itself, so it releases them; it must not render afterwards.
    /// </summary>
    public void Dispose()
    {
        fonts.Dispose();
        textures.Dispose();
    }
}

/*
 * Turns a sprite name into a Sprite whose pixels are painted later. Sprite.Find calls Make when
 * its library has no entry; Make picks a panel, a portrait or an icon, and Icon hands names it
 * lacks to RocketIcons. Each result holds a closure that runs when Sprite.Bitmap is first read,
 * often on a Preload worker, so the closures only read the shared outline arrays. Shapes are
 * signed distances, negative inside, in units with y pointing up. Each Fill paints over the ones
 * before it, so the order of the calls is the layering.
 */
using System.Numerics;

namespace Flingfall.Engine.UI;

/// <summary>The sprites our UI draws from: panels, shapes and game icons, painted from distance functions.</summary>
internal static class BuiltInSprites
{
    /// <summary>
    /// Tied to the 256 by 256 painters in Icon and Portrait: Sprite derives its pixel size from
    /// this value (100 * 2.56 = 256), so change them together.
    /// </summary>
    const float IconPpu = 2.56f;   // a 100-unit icon paints at 256 px

    /// <summary>
    /// Sprite.Preload walks this list and skips a name Make returns null for, so a new icon needs
    /// an entry here as well as a case in Icon. Names that are accepted but not listed, such as
    /// portraits with their own colours, are painted on first use instead.
    /// </summary>
    public static readonly string[] Names =
    [
        "white", "panel", "panel_small", "button", "pill", "circle", "ring", "glow", "knob", "vignette",
        "check", "close", "play", "pause", "restart", "home", "gear", "arrow_left", "arrow_right", "arrow_up", "arrow_down",
        "star", "star_empty", "gem", "coin", "lock", "booster_superjump", "booster_shield", "clock", "portrait",
        "cart", "gamepad", "speaker", "note", "expand", "power", "facebook", "instagram", "twitter", "blocks", "swirl", "question",
        .. RocketIcons.Names,
    ];

    static Vector2 V(float x, float y) => new(x, y);
    static Color C(string hex) => Color.Hex(hex);

    /// <summary>
    /// Nothing is painted here; the returned sprite only carries the recipe. An unknown name or a
    /// malformed portrait gives null, which Find passes on without storing anything.
    /// </summary>
    public static Sprite? Make(string name)
    {
        // Tested before the switch because the colours are part of the name. A name that merely
        // begins with these letters also goes this way, and Portrait turns it down.
        if (name.StartsWith("portrait", StringComparison.Ordinal)) return Portrait(name);
        return name switch
        {
            "white" => Shape(name, 8, 8, 8, 0, p => Sd.Box(p, V(4, 4), V(4, 4))),
            "panel" => Shape(name, 64, 64, 2, 24, p => Sd.Box(p, V(32, 32), V(32, 32), 20)),
            "panel_small" => Shape(name, 32, 32, 4, 12, p => Sd.Box(p, V(16, 16), V(16, 16), 10)),
            "pill" => Shape(name, 64, 32, 4, 16, p => Sd.Box(p, V(32, 16), V(32, 16), 16)),
            "circle" => Shape(name, 64, 64, 4, 0, p => Sd.Circle(p, V(32, 32), 32)),
            "ring" => Shape(name, 64, 64, 4, 0, p => Sd.Ring(Sd.Circle(p, V(32, 32), 28), 7)),
            "button" => Button(),
            "glow" => Glow(),
            "knob" => Knob(),
            "vignette" => Vignette(),
            _ => Icon(name),
        };
    }

    /// <summary>
    /// Makes a plain white sprite with the same slice border on all four sides. The border should
    /// cover the corner radius so that stretching leaves corners alone: panel has radius 20 and
    /// border 24. The pill's radius 16 is half its height of 32, which makes its ends half circles.
    /// </summary>
    static Sprite Shape(string name, float w, float h, float ppu, float border, Sdf shape) =>
        new(name, V(w, h), new Vector4(border), ppu, () =>
        {
            // The cast cuts off fractions while Sprite.PixelWidth rounds, so keep w * ppu and h *
            // ppu whole, as in 64 * 2 = 128.
            var p = new SpritePainter((int)(w * ppu), (int)(h * ppu), w, h);
            p.Fill(shape, Color.White);
            return p.ToBitmap();
        });

    // A raised rounded button: a grey lip under a white face, so a tint gives a darker edge of the same hue.
    static Sprite Button() => new("button", V(64, 64), new Vector4(24, 28, 24, 24), 2, () =>
    {
        var p = new SpritePainter(128, 128, 64, 64);
        p.Fill(q => Sd.Box(q, V(32, 32), V(32, 32), 20), new Color(0.68f, 0.68f, 0.72f));
        // The face spans y 6 to 64, leaving 6 units of lip showing at the bottom. Its lower
        // corners therefore end at 6 + 20 = 26, which is why the bottom slice border is 28 and the
        // others 24.
        p.Fill(q => Sd.Box(q, V(32, 35), V(32, 29), 20), Color.White, new Color(0.9f, 0.9f, 0.93f), 64, 6);
        return p.ToBitmap();
    });

    static Sprite Glow() => new("glow", V(64, 64), Vector4.Zero, 2, () =>
    {
        var p = new SpritePainter(128, 128, 64, 64);
        p.Fill(q => Sd.Circle(q, V(32, 32), 32), q =>
        {
            // t is 1 at the centre and 0 at the rim, and squaring it makes the light fall off
            // softly: halfway out, at 16 units, alpha is 0.25.
            float t = 1 - Math.Clamp(Vector2.Distance(q, V(32, 32)) / 32f, 0, 1);
            return Color.White.WithAlpha(t * t);
        });
        return p.ToBitmap();
    });

    static Sprite Knob() => new("knob", V(64, 64), Vector4.Zero, 4, () =>
    {
        var p = new SpritePainter(256, 256, 64, 64);
        p.Fill(q => Sd.Circle(q, V(32, 32), 31), new Color(0.78f, 0.8f, 0.86f));
        // The face spans y 6 to 61 inside a rim that spans 1 to 63, so the darker rim is 5 units
        // thick below and 2 above, which reads as height.
        p.Fill(q => Sd.Circle(q, V(32, 33.5f), 27.5f), Color.White, new Color(0.93f, 0.94f, 0.97f), 62, 6);
        return p.ToBitmap();
    });

    static Sprite Vignette() => new("vignette", V(160, 90), Vector4.Zero, 1, () =>
    {
        var p = new SpritePainter(160, 90, 160, 90);
        // A constant negative distance puts every point inside the shape, so the colour function
        // alone decides what shows.
        p.Fill(q => -1, q =>
        {
            // Dividing by the half sizes puts each edge at distance 1 whatever the aspect ratio.
            // Up to 0.55 the picture stays clear; the middle of an edge gets (0.45 / 0.85)² *
            // 0.85, about 0.24 alpha, and the corners, at 1.41, clamp to the full 0.85.
            var d = new Vector2((q.X - 80) / 80, (q.Y - 45) / 45);
            float t = Math.Clamp((d.Length() - 0.55f) / 0.85f, 0, 1);
            return Color.Black.WithAlpha(t * t * 0.85f);
        });
        return p.ToBitmap();
    });

    /// <summary>
    /// Chooses the painting action right away and runs it later, so an unknown name is known to be
    /// null before a Sprite exists. Names matched here win over the same name in RocketIcons.
    /// </summary>
    static Sprite? Icon(string name)
    {
        // In these formulas Min joins two shapes, and subtracting a number from a distance grows
        // the shape by that many units and rounds its corners.
        Action<SpritePainter>? paint = name switch
        {
            "check" => p => p.Fill(q => MathF.Min(Sd.Segment(q, V(24, 52), V(42, 33), 8), Sd.Segment(q, V(42, 33), V(77, 70), 8)), Color.White),
            "close" => p => p.Fill(q => MathF.Min(Sd.Segment(q, V(28, 28), V(72, 72), 8), Sd.Segment(q, V(28, 72), V(72, 28), 8)), Color.White),
            "play" => p => p.Fill(q => Sd.Polygon(q, PlayTriangle) - 5, Color.White),
            "pause" => p => p.Fill(q => MathF.Min(Sd.Box(q, V(36, 50), V(8, 26), 4), Sd.Box(q, V(64, 50), V(8, 26), 4)), Color.White),
            "restart" => PaintRestart,
            "spin_clockwise" => p => PaintSpin(p, clockwise: true),
            "spin_anticlockwise" => p => PaintSpin(p, clockwise: false),
            // roof, walls and chimney with the door cut out: at button size a plain roof over a box read as an arrow
            "home" => p => p.Fill(q => Sd.Subtract(MathF.Min(MathF.Min(Sd.Polygon(q, HouseRoof) - 3, Sd.Box(q, V(50, 33), V(22, 17), 4)),
                Sd.Box(q, V(70, 67), V(5, 10), 1)), Sd.Box(q, V(50, 26), V(7, 11), 2)), Color.White),
            "gear" => PaintGear,
            "arrow_right" => p => p.Fill(q => Chevron(q, 1, 0), Color.White),
            "arrow_left" => p => p.Fill(q => Chevron(q, -1, 0), Color.White),
            "arrow_up" => p => p.Fill(q => Chevron(q, 0, 1), Color.White),
            "arrow_down" => p => p.Fill(q => Chevron(q, 0, -1), Color.White),
            "star" => PaintStar,
            "star_empty" => p => p.Fill(q => Sd.Polygon(q, StarShape) - 3, new Color(1, 1, 1, 0.9f)),
            "gem" => PaintGem,
            "coin" => PaintCoin,
            "lock" => PaintLock,
            "booster_superjump" => PaintSuperJump,
            "booster_shield" => PaintShield,
            "clock" => PaintClock,
            "cart" => PaintCart,
            "gamepad" => PaintGamepad,
            "speaker" => PaintSpeaker,
            "note" => p => p.Fill(Note, Color.White),
            "expand" => p => p.Fill(Expand, Color.White),
            "power" => p => p.Fill(q => MathF.Min(Sd.Subtract(Sd.Ring(Sd.Circle(q, V(50, 46), 28), 10), Sd.Polygon(q, PowerGap)), Sd.Segment(q, V(50, 50), V(50, 84), 5.5f)), Color.White),
            "facebook" => p => p.Fill(FacebookF, Color.White),
            "instagram" => p => p.Fill(q => MathF.Min(MathF.Min(Sd.Ring(Sd.Box(q, V(50, 50), V(34, 34), 12), 8), Sd.Ring(Sd.Circle(q, V(50, 50), 15), 8)), Sd.Circle(q, V(71, 71), 5)), Color.White),
            "twitter" => p => p.Fill(Bird, Color.White),
            "blocks" => PaintBlocks,
            "swirl" => p => p.Fill(Swirl, Color.White),
            // the arc without its lower-left quarter, a short stem and the dot
            "question" => p => p.Fill(q => MathF.Min(MathF.Min(Sd.Subtract(Sd.Ring(Sd.Circle(q, V(50, 64), 18), 11), MathF.Max(q.X - 50, q.Y - 64)),
                Sd.Segment(q, V(50, 48), V(50, 36), 5.5f)), Sd.Circle(q, V(50, 20), 7)), Color.White),
            _ => RocketIcons.Paint(name),
        };
        if (paint is null) return null;
        return new Sprite(name, V(100, 100), Vector4.Zero, IconPpu, () =>
        {
            // Icons are drawn on a 100 by 100 unit square, whatever the pixel size, so the
            // coordinates below read as percentages from the bottom left.
            var p = new SpritePainter(256, 256, 100, 100);
            paint(p);
            return p.ToBitmap();
        });
    }

    /// <summary>
    /// Outlines are kept in fields so the distance functions, which are evaluated point by point,
    /// reuse one array. They are shared between threads and must not be changed after start-up.
    /// </summary>
    static readonly Vector2[] PlayTriangle = { V(34, 22), V(82, 50), V(34, 78) };
    static readonly Vector2[] HouseRoof = { V(14, 50), V(50, 84), V(86, 50) };
    /// <summary>
    /// The size leaves room for the 3 units that the star icons grow it by: the top reaches 48 + 47
    /// + 3 = 98 of 100.
    /// </summary>
    static readonly Vector2[] StarShape = Sd.StarPoints(V(50, 48), 47, 21);

    /// <summary>
    /// Expects one of dx and dy to be 1 or -1 and the other 0; dx is tested first.
    /// </summary>
    static float Chevron(Vector2 q, int dx, int dy)
    {
        // a right-pointing chevron, turned to face (dx, dy)
        var c = V(50, 50);
        var d = q - c;
        // Moves the sample point instead of the shape, by a mirror or a swap of axes, neither of
        // which changes distances. For up (0, 1), the point (50, 66) has d = (0, 16), becomes (16,
        // 0) and lands on (66, 50), the tip of the right-pointing chevron.
        var local = dx != 0 ? new Vector2(d.X * dx, d.Y) : new Vector2(d.Y * dy, d.X);
        var p = local + c;
        return MathF.Min(Sd.Segment(p, V(38, 20), V(66, 50), 9), Sd.Segment(p, V(66, 50), V(38, 80), 9));
    }

    static void PaintRestart(SpritePainter p)
    {
        var c = V(50, 48);
        // a ring with a wedge cut out at the upper right, where the arrow head sits
        var wedge = new[] { c, c + Dir(25) * 70, c + Dir(55) * 90, c + Dir(85) * 70 };
        // The wedge's far corners lie 70 to 90 units out, well past the ring's outer edge at 28 +
        // 5.5, so the cut goes right through the band.
        p.Fill(q => Sd.Subtract(Sd.Ring(Sd.Circle(q, c, 28), 11), Sd.Polygon(q, wedge)), Color.White);
        p.Fill(q => Sd.Polygon(q, new[] { V(60, 88), V(84, 64), V(56, 58) }) - 2, Color.White);
    }

    /// <summary>Three quarters of a ring with an arrow head at its leading end: a turn one way or the other.</summary>
    static void PaintSpin(SpritePainter p, bool clockwise)
    {
        var c = V(50, 48);
        // Mirrors the sample point about x = 50 for the anticlockwise sign, so both signs share
        // one set of coordinates. Every shape below has to go through M, or its part would stay on
        // the clockwise side.
        Vector2 M(Vector2 q) => clockwise ? q : new Vector2(100 - q.X, q.Y);
        // the ring runs anticlockwise (as drawn for the clockwise sign) from the right round to the top, open at the upper right
        var wedge = new[] { c, c + Dir(-10) * 80, c + Dir(40) * 90, c + Dir(95) * 80 };
        p.Fill(q => Sd.Subtract(Sd.Ring(Sd.Circle(M(q), c, 27), 10), Sd.Polygon(M(q), wedge)), Color.White);
        // the head at the end on the right, pointing down: the way a clockwise turn goes there
        p.Fill(q => Sd.Polygon(M(q), new[] { V(62, 52), V(93, 52), V(77, 30) }) - 2, Color.White);
    }

    /// <summary>
    /// Unit vector for an angle counted anticlockwise from the right, as y points up: 0 gives (1,
    /// 0) and 90 gives (0, 1).
    /// </summary>
    static Vector2 Dir(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180), MathF.Sin(degrees * MathF.PI / 180));

    static void PaintGear(SpritePainter p)
    {
        var c = V(50, 50);
        p.Fill(q =>
        {
            var d = q - c;
            float body = Sd.Circle(q, c, 30);
            float teeth = float.MaxValue;
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                // Turns the sample point back by a, so one upright tooth box serves all eight
                // teeth. At i = 2 the point (-34, 0) turns into (0, 34), the middle of the box, so
                // that tooth sits on the left.
                var rot = new Vector2(d.X * MathF.Cos(a) + d.Y * MathF.Sin(a), -d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
                // The box starts 24 units from the centre, inside the body's radius of 30, so
                // tooth and body join without a gap.
                teeth = MathF.Min(teeth, Sd.Box(rot, V(0, 34), V(8, 10), 3));
            }
            return Sd.Subtract(MathF.Min(body, teeth), Sd.Circle(q, c, 13));
        }, Color.White);
    }

    static void PaintStar(SpritePainter p)
    {
        // A dark star grown by 3 lies under a bright one shrunk by 2, which leaves a 5-unit rim
        // all round.
        p.Fill(q => Sd.Polygon(q, StarShape) - 3, C("#e07a10"));
        p.Fill(q => Sd.Polygon(q, StarShape) + 2, C("#ffe873"), C("#ffb000"), 95, 5);
        // a soft highlight on the upper left
        p.Fill(q => Sd.Intersect(Sd.Polygon(q, StarShape) + 7, Sd.Circle(q, V(38, 66), 22)), new Color(1, 1, 1, 0.45f));
    }

    /// <summary>
    /// The facets below reuse corners of this outline and of the table, such as (30, 62) and (50,
    /// 12). Move a shared corner in every array that has it, or the facets come apart.
    /// </summary>
    static readonly Vector2[] GemOutline = { V(27, 82), V(73, 82), V(92, 60), V(50, 12), V(8, 60) };
    static readonly Vector2[] GemTable = { V(36, 82), V(64, 82), V(70, 62), V(30, 62) };
    static readonly Vector2[] GemLeft = { V(8, 60), V(30, 62), V(50, 12) };
    static readonly Vector2[] GemRight = { V(70, 62), V(92, 60), V(50, 12) };
    static readonly Vector2[] GemCrownLeft = { V(27, 82), V(36, 82), V(30, 62), V(8, 60) };

    static void PaintGem(SpritePainter p)
    {
        p.Fill(q => Sd.Polygon(q, GemOutline) - 2.5f, C("#1d3f9e"));
        p.Fill(q => Sd.Polygon(q, GemOutline), C("#5fd0ff"), C("#2f7bff"), 82, 12);
        // Shrinking each facet by 0.4 lets the base gradient show through as a thin seam. The
        // lower middle and the right of the crown have no facet and show that gradient as it is.
        p.Fill(q => Sd.Polygon(q, GemLeft) + 0.4f, C("#2a62e0"));
        p.Fill(q => Sd.Polygon(q, GemRight) + 0.4f, C("#3e8dff"));
        p.Fill(q => Sd.Polygon(q, GemTable) + 0.4f, C("#c2f1ff"), C("#86dcff"), 82, 62);
        p.Fill(q => Sd.Polygon(q, GemCrownLeft) + 0.4f, C("#9ae6ff"));
        p.Fill(q => Sparkle(q, V(30, 76), 10), Color.White);
    }

    /// <summary>
    /// A four-pointed star: tips at size along the axes, and waist points at 0.22 of size on the
    /// diagonals. Size 10 puts the waist at (2.2, 2.2) from the centre.
    /// </summary>
    static float Sparkle(Vector2 q, Vector2 c, float size) =>
        Sd.Polygon(q, new[] { c + V(0, size), c + V(size * 0.22f, size * 0.22f), c + V(size, 0), c + V(size * 0.22f, -size * 0.22f),
                              c + V(0, -size), c + V(-size * 0.22f, -size * 0.22f), c + V(-size, 0), c + V(-size * 0.22f, size * 0.22f) });

    static void PaintCoin(SpritePainter p)
    {
        var c = V(50, 50);
        p.Fill(q => Sd.Circle(q, c, 46), C("#c86e00"));
        // Raising the face by 2.5 units gives the coin thickness: the rim shows 5.5 units at the
        // bottom (4 to 9.5) but only half a unit at the top.
        p.Fill(q => Sd.Circle(q, c + V(0, 2.5f), 43), C("#ffd84a"), C("#f29d00"), 95, 8);
        p.Fill(q => Sd.Ring(Sd.Circle(q, c + V(0, 2.5f), 33), 4), C("#e08a00"));
        p.Fill(q => Sd.Polygon(q, Sd.StarPoints(c + V(0, 2.5f), 20, 9)) - 1.5f, C("#fff2a8"), C("#ffc21a"), 75, 30);
    }

    static void PaintClock(SpritePainter p)
    {
        var c = V(50, 46);
        // a stopwatch: the crown on top, the rim, and hands at ten to the hour
        p.Fill(q => MathF.Min(Sd.Box(q, V(50, 90), V(9, 5), 2), Sd.Box(q, V(50, 83), V(4, 5))), Color.White);
        p.Fill(q => Sd.Ring(Sd.Circle(q, c, 34), 10), Color.White);
        p.Fill(q => MathF.Min(Sd.Segment(q, c, c + V(0, 22), 4.5f), Sd.Segment(q, c, c + V(-15, 9), 4.5f)), Color.White);
    }

    static void PaintLock(SpritePainter p)
    {
        // shackle: a thick arch with two legs
        p.Fill(q =>
        {
            float arch = Sd.Ring(Sd.Circle(q, V(50, 60), 19), 9);
            // 58 - y is negative above y = 58, and Max keeps what both shapes cover, so only the
            // upper part of the ring remains. The legs reach up to 60 and overlap it by 2 units.
            arch = MathF.Max(arch, 58 - q.Y);
            float legs = MathF.Min(Sd.Box(q, V(31, 52), V(4.5f, 8)), Sd.Box(q, V(69, 52), V(4.5f, 8)));
            return MathF.Min(arch, legs);
        }, C("#c9d2e3"), C("#8a97b3"), 84, 44);
        // Painted after the shackle so that it hides the leg ends, which run down to 44 while the
        // body's top is at 56.
        p.Fill(q => Sd.Box(q, V(50, 31), V(32, 25), 8), C("#b06a00"));
        p.Fill(q => Sd.Box(q, V(50, 33), V(29.5f, 22), 6.5f), C("#ffd24d"), C("#f59c00"), 55, 11);
        p.Fill(q => MathF.Min(Sd.Circle(q, V(50, 37), 7), Sd.Polygon(q, new[] { V(45, 37), V(55, 37), V(53, 20), V(47, 20) })), C("#7a4300"));
    }

    static readonly Vector2[] UpArrow = { V(50, 84), V(77, 54), V(61, 54), V(61, 22), V(39, 22), V(39, 54), V(23, 54) };

    static void PaintSuperJump(SpritePainter p)
    {
        var c = V(50, 50);
        p.Fill(q => Sd.Circle(q, c, 47), C("#c94f00"));
        p.Fill(q => Sd.Circle(q, c + V(0, 2), 44), C("#ffc53d"), C("#ff7a00"), 94, 8);
        p.Fill(q => Sd.Polygon(q, UpArrow) - 2.5f, q => new Color(0.55f, 0.2f, 0f, 0.35f));   // drop shadow
        p.Fill(q => Sd.Polygon(q + V(0, 3), UpArrow) - 2.5f, Color.White);
        p.Fill(q => Sd.Box(q, V(50, 15), V(16, 2.6f), 2.6f), new Color(1, 1, 1, 0.85f));
    }

    /// <summary>
    /// Symmetric about x = 50, which the bevel in PaintShield relies on when it lightens the part
    /// left of that line.
    /// </summary>
    static readonly Vector2[] ShieldShape = { V(16, 80), V(50, 92), V(84, 80), V(82, 48), V(50, 8), V(18, 48) };

    static void PaintShield(SpritePainter p)
    {
        p.Fill(q => Sd.Polygon(q, ShieldShape) - 3, C("#123c8c"));
        p.Fill(q => Sd.Polygon(q, ShieldShape), C("#68d8ff"), C("#2463e8"), 92, 8);
        // the left half lighter, like a bevel
        p.Fill(q => Sd.Intersect(Sd.Polygon(q, ShieldShape) + 8, q.X - 50), new Color(1, 1, 1, 0.22f));
        p.Fill(q => Sd.Polygon(q, Sd.StarPoints(V(50, 52), 22, 10)) - 1.5f, Color.White);
    }

    static readonly Vector2[] CartBasket = { V(18, 70), V(86, 70), V(76, 38), V(28, 38) };

    static void PaintCart(SpritePainter p)
    {
        // Basket, handle and post are joined into one shape; the two strokes nearly meet at y =
        // 82, and their rounded ends close the corner.
        p.Fill(q => MathF.Min(MathF.Min(Sd.Polygon(q, CartBasket) - 3, Sd.Segment(q, V(6, 82), V(20, 82), 5)), Sd.Segment(q, V(18, 82), V(28, 40), 5)), Color.White);
        p.Fill(q => MathF.Min(Sd.Circle(q, V(34, 22), 8), Sd.Circle(q, V(70, 22), 8)), Color.White);
    }

    static void PaintGamepad(SpritePainter p)
    {
        p.Fill(q =>
        {
            float body = MathF.Min(Sd.Box(q, V(50, 52), V(36, 17), 14), MathF.Min(Sd.Circle(q, V(24, 40), 15), Sd.Circle(q, V(76, 40), 15)));
            float pad = MathF.Min(Sd.Box(q, V(29, 52), V(10, 3.5f), 1.5f), Sd.Box(q, V(29, 52), V(3.5f, 10), 1.5f));
            float buttons = MathF.Min(Sd.Circle(q, V(70, 57), 5), Sd.Circle(q, V(80, 47), 5));
            // Cutting the pad and buttons out leaves real holes, so whatever lies behind the icon
            // shows through and they stay readable under a tint.
            return Sd.Subtract(body, MathF.Min(pad, buttons));
        }, Color.White);
    }

    static readonly Vector2[] SpeakerCone = { V(20, 38), V(36, 38), V(56, 20), V(56, 80), V(36, 62), V(20, 62) };

    static void PaintSpeaker(SpritePainter p)
    {
        // Grown by 3, the cone ends at x = 59, just short of the triangle that lets the waves
        // begin at x = 60.
        p.Fill(q => Sd.Polygon(q, SpeakerCone) - 3, Color.White);
        // two sound waves: arcs on the cone's open side
        p.Fill(q => Sd.Intersect(MathF.Min(Sd.Ring(Sd.Circle(q, V(56, 50), 16), 6), Sd.Ring(Sd.Circle(q, V(56, 50), 30), 6)),
            Sd.Polygon(q, new[] { V(60, 50), V(100, 95), V(100, 5) })), Color.White);
    }

    static float Note(Vector2 q)
    {
        float heads = MathF.Min(Sd.Circle(q, V(32, 26), 12), Sd.Circle(q, V(70, 34), 12));
        float stems = MathF.Min(Sd.Box(q, V(41, 52), V(3.5f, 26)), Sd.Box(q, V(79, 60), V(3.5f, 26)));
        // The beam's ends at 37.5 and 82.5 match the outer edges of the stems (41 - 3.5 and 79 +
        // 3.5), and its slant follows the 8-unit step between the heads. Both stem tops, at 78 and
        // 86, end inside it.
        float beam = Sd.Polygon(q, new[] { V(37.5f, 70), V(82.5f, 78), V(82.5f, 92), V(37.5f, 84) });
        return MathF.Min(heads, MathF.Min(stems, beam));
    }

    /// <summary>
    /// Four corner brackets, each made of two strokes running back towards the middle. For (1, 1)
    /// the corner is (82, 82) and the strokes end at (62, 82) and (82, 62).
    /// </summary>
    static float Expand(Vector2 q)
    {
        float d = float.MaxValue;
        foreach (var (cx, cy) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) })
        {
            var corner = V(50 + cx * 32, 50 + cy * 32);
            d = MathF.Min(d, Sd.Segment(q, corner, corner - V(cx * 20, 0), 5));
            d = MathF.Min(d, Sd.Segment(q, corner, corner - V(0, cy * 20), 5));
        }
        return d;
    }

    /// <summary>
    /// Opens the ring of the power icon at the top, so the upright stroke stands free of it.
    /// </summary>
    static readonly Vector2[] PowerGap = { V(50, 50), V(30, 100), V(70, 100) };

    static float FacebookF(Vector2 q)
    {
        float stem = Sd.Box(q, V(50, 44), V(7.5f, 36));
        float bar = Sd.Box(q, V(52, 58), V(20, 6.5f));
        // the top curls over to the right: a quarter ring, then a short straight end
        float curl = Sd.Intersect(Sd.Ring(Sd.Circle(q, V(64, 76), 14), 15), MathF.Max(q.X - 64, 76 - q.Y));
        // Continues the ring's band exactly: with radius 14 and width 15 it covers 6.5 to 21.5
        // from the centre, so its top lies at 82.5 to 97.5, as this box does. On the left the same
        // band spans x 42.5 to 57.5, the stem's width.
        float end = Sd.Box(q, V(71, 90), V(7, 7.5f));
        return MathF.Min(MathF.Min(stem, bar), MathF.Min(curl, end));
    }

    /// <summary>
    /// Scaling y by 1.3 about 44 before measuring flattens the round body to a half height of 30 /
    /// 1.3, about 23. The outline is exact, but distances away from it are approximate.
    /// </summary>
    static float Bird(Vector2 q)
    {
        // a round body leaning forward, a head, a pointed tail and a raised wing
        float body = Sd.Circle(new Vector2(q.X, 44 + (q.Y - 44) * 1.3f), V(46, 44), 30);
        float head = Sd.Circle(q, V(70, 64), 16);
        float beak = Sd.Polygon(q, new[] { V(80, 72), V(98, 70), V(82, 62) });
        float tail = Sd.Polygon(q, new[] { V(22, 44), V(2, 66), V(8, 38) });
        float wing = Sd.Polygon(q, new[] { V(30, 54), V(12, 90), V(60, 60) });
        return MathF.Min(MathF.Min(body, head), MathF.Min(beak, MathF.Min(tail, wing)));
    }

    /// <summary>
    /// Keeps its own colours instead of plain white. The blocks are 36 units wide and spaced to
    /// leave 4-unit gaps both sideways and between the rows.
    /// </summary>
    static void PaintBlocks(SpritePainter p)
    {
        p.Fill(q => Sd.Box(q, V(30, 28), V(18, 18), 5), C("#3ccf6e"));
        p.Fill(q => Sd.Box(q, V(70, 28), V(18, 18), 5), C("#3d8bff"));
        p.Fill(q => Sd.Box(q, V(50, 68), V(18, 18), 5), C("#ff9f1c"));
    }

    static float Swirl(Vector2 q)
    {
        // a spiral arm: distance to the nearest turn of r = 6 + 7 * angle
        var d = q - V(50, 50);
        float r = d.Length();
        float a = MathF.Atan2(d.Y, d.X);
        // Atan2 gives -pi to pi; the arm's radius needs an angle that grows from 0 to 2 pi.
        if (a < 0) a += MathF.PI * 2;
        float best = float.MaxValue;
        for (int turn = 0; turn < 3; turn++)
        {
            // One full turn adds about 44 to the radius: at angle 0 the arm is at 6 and would next
            // be at 50, past the limit of 46. Beyond about 5.71 radians even the first turn is
            // past it, so best stays huge and the point counts as outside.
            float onArm = 6 + 7 * (a + turn * MathF.PI * 2);
            if (onArm > 46) break;
            best = MathF.Min(best, MathF.Abs(r - onArm));
        }
        return best - 5;
    }

    /// <summary>"portrait:SKIN:SHIRT:HAIR[:BACKGROUND]" (hex colours): a round character badge.</summary>
    static Sprite? Portrait(string name)
    {
        // Colours are read by position and may be left off from the end: plain "portrait" uses all
        // four defaults, and "portrait:SKIN" replaces only the first. A part that does not parse
        // rejects the whole name, and parts after the fifth are ignored.
        var parts = name.Split(':');
        Color skin = C("#f2c09a"), shirt = C("#ff6b6b"), hair = C("#3d2c1e"), bg = C("#ffe6a8");
        if (parts[0] != "portrait") return null;
        if (parts.Length > 1 && !Color.TryParseHex(parts[1], out skin)) return null;
        if (parts.Length > 2 && !Color.TryParseHex(parts[2], out shirt)) return null;
        if (parts.Length > 3 && !Color.TryParseHex(parts[3], out hair)) return null;
        if (parts.Length > 4 && !Color.TryParseHex(parts[4], out bg)) return null;
        // The full string becomes the sprite's name, so each spelling of the colours is its own
        // library entry with its own pixels.
        return new Sprite(name, V(100, 100), Vector4.Zero, IconPpu, () =>
        {
            var p = new SpritePainter(256, 256, 100, 100);
            var c = V(50, 50);
            float Disc(Vector2 q) => Sd.Circle(q, c, 48);
            p.Fill(Disc, bg, Color.Lerp(bg, Color.Black, 0.12f), 98, 2);
            // The shoulder box runs down to y = -22; intersecting it with the disc keeps the shirt
            // inside the round badge.
            p.Fill(q => Sd.Intersect(Sd.Box(q, V(50, 4), V(34, 26), 22), Disc(q)), shirt, Color.Lerp(shirt, Color.Black, 0.2f), 30, 2);
            p.Fill(q => Sd.Box(q, V(50, 31), V(8, 9), 3), Color.Lerp(skin, Color.Black, 0.12f));
            p.Fill(q => MathF.Min(Sd.Circle(q, V(29, 55), 5.5f), Sd.Circle(q, V(71, 55), 5.5f)), Color.Lerp(skin, Color.Black, 0.06f));
            p.Fill(q => Sd.Circle(q, V(50, 56), 21), skin);
            // Hair is kept above y = 62 and painted over the head, so it forms a fringe; the small
            // circle adds a tuft at the upper left.
            p.Fill(q => MathF.Min(Sd.Intersect(Sd.Circle(q, V(50, 60), 23.5f), 62 - q.Y), Sd.Circle(q, V(40, 72), 9)), hair);
            p.Fill(q => MathF.Min(Sd.Circle(q, V(42, 55), 3.2f), Sd.Circle(q, V(58, 55), 3.2f)), C("#2a2230"));
            p.Fill(q => MathF.Min(Sd.Circle(q, V(43, 56.2f), 1.1f), Sd.Circle(q, V(59, 56.2f), 1.1f)), Color.White);
            // y - 47.5 is negative below that height, which leaves only the bottom of the ring: a
            // smile.
            p.Fill(q => Sd.Intersect(Sd.Ring(Sd.Circle(q, V(50, 51), 8), 2.6f), q.Y - 47.5f), C("#8a3b32"));
            p.Fill(q => MathF.Min(Sd.Circle(q, V(36, 48), 4), Sd.Circle(q, V(64, 48), 4)), new Color(1f, 0.45f, 0.45f, 0.35f));
            return p.ToBitmap();
        }, shadowSpread: 6);
    }
}

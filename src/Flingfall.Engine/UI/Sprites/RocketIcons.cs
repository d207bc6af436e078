/*
 * Supplies the painting actions for the rocket game's icons. BuiltInSprites adds Names to its own
 * list and calls Paint for a name its switch does not know, then wraps the returned action in a
 * 100 by 100 unit Sprite. The actions run later, when the pixels are first needed, and paint back
 * to front with y pointing up.
 */
using System.Numerics;

namespace Flingfall.Engine.UI;

/// <summary>Icons of the rocket game (HUD counters, store items), painted like the other built-in icons.</summary>
internal static class RocketIcons
{
    /// <summary>
    /// Each name needs a matching case in Paint; preloading skips one that yields no painter.
    /// </summary>
    public static readonly string[] Names = { "rocket", "fuel", "astronaut", "magnet", "thrust" };

    static Vector2 V(float x, float y) => new(x, y);
    static Color C(string hex) => Color.Hex(hex);

    /// <summary>
    /// Only selects the method. Null means no such icon, and Icon turns that into a null sprite.
    /// </summary>
    public static Action<SpritePainter>? Paint(string name) => name switch
    {
        "rocket" => PaintRocket,
        "fuel" => PaintFuel,
        "astronaut" => PaintAstronaut,
        "magnet" => PaintMagnet,
        "thrust" => PaintThrust,
        _ => null,
    };

    static readonly Vector2[] Hull = { V(50, 94), V(64, 76), V(66, 40), V(60, 28), V(40, 28), V(34, 40), V(36, 76) };
    static readonly Vector2[] FinLeft = { V(36, 54), V(20, 34), V(20, 22), V(38, 32) };
    static readonly Vector2[] FinRight = { V(64, 54), V(80, 34), V(80, 22), V(62, 32) };
    static readonly Vector2[] Flame = { V(40, 26), V(60, 26), V(56, 14), V(50, 2), V(44, 14) };

    static void PaintRocket(SpritePainter p)
    {
        // Goes first so the hull covers its upper edge: the grown flame reaches y = 27, and the
        // hull's outline comes down to 25.
        p.Fill(q => Sd.Polygon(q, Flame) - 1, C("#ffe066"), C("#ff6a1f"), 26, 2);
        p.Fill(q => MathF.Min(Sd.Polygon(q, FinLeft), Sd.Polygon(q, FinRight)) - 3, C("#b8241c"));
        p.Fill(q => MathF.Min(Sd.Polygon(q, FinLeft), Sd.Polygon(q, FinRight)), C("#ff6b5e"), C("#e0382c"), 54, 22);
        p.Fill(q => Sd.Polygon(q, Hull) - 3, C("#8a97b3"));
        p.Fill(q => Sd.Polygon(q, Hull), C("#ffffff"), C("#d5dae6"), 94, 28);
        p.Fill(q => Sd.Intersect(Sd.Polygon(q, Hull), q.Y - 76), C("#ff4b3e"));   // the red nose
        p.Fill(q => Sd.Circle(q, V(50, 58), 10), C("#3b4252"));
        p.Fill(q => Sd.Circle(q, V(50, 58), 7), C("#9ee7ff"), C("#3aa8e0"), 65, 51);
    }

    static void PaintFuel(SpritePainter p)
    {
        // a jerrycan: body, handle, spout, and a drop on it
        p.Fill(q => Sd.Box(q, V(46, 42), V(28, 34), 7), C("#167a3e"));
        // The light face sits 2.5 units in at the sides, 1 at the top and 5 at the bottom, so the
        // dark body shows as a heavier lower edge.
        p.Fill(q => Sd.Box(q, V(46, 44), V(25.5f, 31), 5.5f), C("#5ee38d"), C("#22a656"), 75, 13);
        p.Fill(q => Sd.Ring(Sd.Box(q, V(38, 80), V(12, 5), 5), 5), C("#167a3e"));
        p.Fill(q => Sd.Segment(q, V(70, 74), V(84, 90), 5.5f), C("#c9ced8"));
        // At the triangle's base, y = 41, the circle is about 9.8 units wide to each side and the
        // triangle only 9, so the drop's outline has no notch.
        p.Fill(q => MathF.Min(Sd.Circle(q, V(46, 36), 11), Sd.Polygon(q, new[] { V(37, 41), V(55, 41), V(46, 62) })), Color.White);
    }

    static void PaintAstronaut(SpritePainter p)
    {
        var c = V(50, 54);
        p.Fill(q => Sd.Box(q, V(50, 14), V(26, 14), 12), C("#8a97b3"));                  // shoulders
        p.Fill(q => Sd.Box(q, V(50, 16), V(24, 12), 11), C("#ffffff"), C("#d5dae6"), 28, 4);
        // Covers the upper part of the shoulders, which reach y = 28 while the helmet starts at
        // 18, so no neck is needed.
        p.Fill(q => Sd.Circle(q, c, 36), C("#8a97b3"));
        p.Fill(q => Sd.Circle(q, c, 33), C("#ffffff"), C("#d5dae6"), 87, 21);
        p.Fill(q => Sd.Box(q, c + V(0, 2), V(22, 15), 14), C("#3b2a10"));
        p.Fill(q => Sd.Box(q, c + V(0, 2), V(19.5f, 12.5f), 12), C("#ffcf5a"), C("#ff8a1f"), 68, 42);
        p.Fill(q => Sd.Box(q, c + V(-8, 8), V(6, 3), 3), new Color(1, 1, 1, 0.7f));        // shine on the visor
    }

    static void PaintMagnet(SpritePainter p)
    {
        // a horseshoe magnet with white tips
        var c = V(50, 56);
        // The arch is the ring above c.Y. The legs continue it: centred at 50 - 26 and 50 + 26, 9
        // units to each side like the 18-wide band, and reaching 1 unit above the cut so no seam
        // shows.
        Sdf shoe = q => MathF.Min(Sd.Intersect(Sd.Ring(Sd.Circle(q, c, 26), 18), c.Y - q.Y),
            MathF.Min(Sd.Box(q, V(24, 38), V(9, 19)), Sd.Box(q, V(76, 38), V(9, 19))));
        p.Fill(q => shoe(q) - 3, C("#9e1030"));
        p.Fill(shoe, C("#ff5a7d"), C("#e02050"), 84, 19);
        // Repaints the lowest part of the legs with boxes of the same width, so moving a leg means
        // moving its tip too.
        p.Fill(q => MathF.Min(Sd.Box(q, V(24, 24), V(9, 6)), Sd.Box(q, V(76, 24), V(9, 6))), C("#ffffff"), C("#c9ced8"), 30, 18);
    }

    static void PaintThrust(SpritePainter p)
    {
        // a booster nozzle with a big flame
        p.Fill(q => Sd.Polygon(q, new[] { V(50, 4), V(70, 30), V(62, 48), V(38, 48), V(30, 30) }) - 3, C("#ff7a00"));
        p.Fill(q => Sd.Polygon(q, new[] { V(50, 4), V(70, 30), V(62, 48), V(38, 48), V(30, 30) }), C("#ffe066"), C("#ff5a1e"), 48, 8);
        p.Fill(q => Sd.Polygon(q, new[] { V(50, 18), V(60, 34), V(56, 46), V(44, 46), V(40, 34) }), new Color(1, 1, 1, 0.8f));
        // Painted over the flame: this collar begins at y = 48 and hides the top of the flame's
        // outline, which grows to 51.
        p.Fill(q => Sd.Box(q, V(50, 60), V(20, 12), 4), C("#3b4252"));
        p.Fill(q => Sd.Box(q, V(50, 80), V(14, 16), 6), C("#ffffff"), C("#c9ced8"), 96, 64);
    }
}

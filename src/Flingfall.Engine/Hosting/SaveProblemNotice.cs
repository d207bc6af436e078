using System.Numerics;
using Raylib_cs;
using Flingfall.Engine.UI;

namespace Flingfall.Engine.Hosting;

/// <summary>
/// While the settings cannot be saved, a small notice in the window's bottom-left corner (where the HUD
/// keeps clear) says so, over everything else: the player should know before quitting that progress will
/// not be kept.
/// </summary>
internal sealed class SaveProblemNotice : IRenderPass
{
    public const string Text = "Progress cannot be saved";

    readonly FontCache fonts = new();

    public int Order => 10_000;

    public void Render(Engine engine)
    {
        if (engine.Settings.SaveProblem is null) return;
        float px = MathF.Max(14f, engine.Screen.Height / 40f);
        var font = fonts.Get(FontStyle.Bold, px, out float size);
        var measured = Raylib.MeasureTextEx(font, Text, size, 0);
        float pad = px * 0.5f;
        float height = measured.Y + pad;
        var box = new Rectangle(pad, engine.Screen.Height - pad - height, measured.X + 2 * pad, height);
        Raylib.DrawRectangleRounded(box, 0.3f, 6, new Raylib_cs.Color(120, 20, 24, 230));
        Raylib.DrawTextEx(font, Text, new Vector2(box.X + pad, box.Y + pad * 0.5f), size, 0, new Raylib_cs.Color(255, 236, 220, 255));
        Rlgl.DrawRenderBatchActive();   // so a screenshot taken before the frame ends has it
    }

    public void Dispose() => fonts.Dispose();
}

using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// Keeps a centred bar clear of the HUD pieces beside it: on a narrow window its width shrinks (never past its
/// set width) so it stays <see cref="gap"/> pixels from the piece on its left and the one on its right.
/// </summary>
public sealed class FitBetween : Behaviour
{
    public UIRect? left;
    public UIRect? right;
    /// <summary>The bar's width in layout units where there is room (the template's own).</summary>
    public float widest = 460f;
    /// <summary>Screen pixels kept free on each side.</summary>
    public float gap = 28f;

    UIRect? own;

    protected override void Awake() => own = GetComponent<UIRect>();

    protected override void LateUpdate()
    {
        if (own is null || left is null || right is null) return;
        var bar = own.ScreenRect;
        if (bar.Width <= 0 || own.SizeDelta.X <= 0) return;
        float scale = bar.Width / own.SizeDelta.X;   // screen pixels per layout unit
        float middle = bar.X + bar.Width * 0.5f;
        float half = MathF.Min(middle - left.ScreenRect.XMax, right.ScreenRect.X - middle) - gap;
        float width = Math.Clamp(2f * half / scale, 0f, widest);
        if (MathF.Abs(width - own.SizeDelta.X) > 0.5f) own.SizeDelta = own.SizeDelta with { X = width };
    }
}

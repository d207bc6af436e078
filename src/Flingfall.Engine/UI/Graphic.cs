namespace Flingfall.Engine;

/// <summary>A drawn UI element with a colour; when raycastTarget is on it catches pointers over its rectangle.</summary>
public abstract class Graphic : Behaviour, IColorTarget
{
    [DataField] protected Color color = Color.White;
    [DataField] bool raycastTarget = true;

    internal Color stateTint = Color.White;     // a control's colour transition
    internal Outline? outline;                  // effects found by the last layout
    internal Shadow? shadow;
    internal UIRect? rect;
    internal Canvas? canvas;

    public Color Color { get => color; set => color = value; }
    /// <summary>The colour's alpha (tweens fade this).</summary>
    public float Alpha { get => color.A; set => color.A = Math.Clamp(value, 0f, 1f); }
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    /// <summary>The element's rectangle (the object's UIRect, if any).</summary>
    /// <summary>The canvas this element was last laid out in.</summary>
    public Canvas? Canvas => canvas;
}

/// <summary>An invisible element that catches pointers, e.g. a full-screen touch area.</summary>
public sealed class PointerArea : Graphic { }

/// <summary>Draws a copy of its element's picture or text around it, switched by Enabled (a selected tile's ring).</summary>
public sealed class Outline : Behaviour
{
    [DataField] Color effectColor = new(1f, 0.85f, 0.2f, 1f);
    /// <summary>Thickness in canvas units.</summary>
    [DataField] float effectDistance = 4f;

    public Color EffectColor { get => effectColor; set => effectColor = value; }
    public float EffectDistance { get => effectDistance; set => effectDistance = value; }
}

/// <summary>A shadow under its element's picture or text, offset in canvas units; soft blurs it.</summary>
public sealed class Shadow : Behaviour
{
    [DataField] Color effectColor = new(0f, 0f, 0f, 0.35f);
    [DataField] System.Numerics.Vector2 effectDistance = new(0, -4);
    [DataField] bool soft = true;

    public Color EffectColor { get => effectColor; set => effectColor = value; }
    public System.Numerics.Vector2 EffectDistance { get => effectDistance; set => effectDistance = value; }
    public bool Soft { get => soft; set => soft = value; }
}

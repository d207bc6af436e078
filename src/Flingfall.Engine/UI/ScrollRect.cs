using System.Numerics;

namespace Flingfall.Engine;

public enum ScrollMovementType { Elastic, Clamped, Unrestricted }

/// <summary>
/// A scroll view: dragging moves the content rectangle inside the viewport (this object's rectangle
/// unless given), with a glide after release (inertia) and an elastic pull back at the ends. The content
/// is a direct child of the viewport; give the viewport a RectMask to clip it.
/// </summary>
public sealed class ScrollRect : Behaviour, IDragCandidateHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [DataField] UIRect? content;
    [DataField] UIRect? viewport;
    [DataField] bool horizontal;
    [DataField] bool vertical = true;
    [DataField] ScrollMovementType movementType = ScrollMovementType.Elastic;
    [DataField] float elasticity = 0.1f;
    [DataField] bool inertia = true;
    /// <summary>Share of the speed kept after one second of gliding.</summary>
    [DataField] float decelerationRate = 0.135f;
    /// <summary>Canvas units a mouse-wheel notch scrolls.</summary>
    [DataField] float scrollSensitivity = 40f;

    Vector2 velocity, pointerStart, contentStart, prevPosition;
    bool dragging;

    public UIRect? Content { get => content; set => content = value; }
    public UIRect? Viewport { get => viewport; set => viewport = value; }
    public bool Horizontal { get => horizontal; set => horizontal = value; }
    public bool Vertical { get => vertical; set => vertical = value; }
    public ScrollMovementType MovementType { get => movementType; set => movementType = value; }
    public bool Inertia { get => inertia; set => inertia = value; }
    public float DecelerationRate { get => decelerationRate; set => decelerationRate = value; }
    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;

    UIRect? View => viewport ?? GetComponent<UIRect>();

    /// <summary>0 at the start (top or left) to 1 at the end of the scrollable span.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (content is null || View is not { } v) return Vector2.Zero;
            var c = content.parentSpaceRect; var view = v.localRect;
            float sx = c.Width - view.Width, sy = c.Height - view.Height;
            return new Vector2(sx <= 0 ? 0 : (view.XMin - c.XMin) / sx, sy <= 0 ? 0 : (c.YMax - view.YMax) / sy);
        }
    }

    /// <summary>Jumps to a place in the list: 0 the start (top or left), 1 the end. Buttons bind to it in data.</summary>
    public void ScrollTo(float normalized)
    {
        if (content is null || View is not { } v) return;
        normalized = Math.Clamp(normalized, 0f, 1f);
        var c = content.parentSpaceRect; var view = v.localRect;
        var pos = content.AnchoredPosition;
        if (vertical && c.Height > view.Height) pos.Y += view.YMax + normalized * (c.Height - view.Height) - c.YMax;
        if (horizontal && c.Width > view.Width) pos.X += view.XMin - normalized * (c.Width - view.Width) - c.XMin;
        content.AnchoredPosition = pos;
        velocity = Vector2.Zero;
    }

    public void OnDragCandidate(PointerEvent e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEvent e)
    {
        if (content is null || View is not { } v) return;
        dragging = true;
        pointerStart = v.ScreenToLocal(e.Position);
        contentStart = content.AnchoredPosition;
        prevPosition = contentStart;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!dragging || content is null || View is not { } v) return;
        var delta = v.ScreenToLocal(e.Position) - pointerStart;
        var pos = contentStart + Mask(delta);
        var offset = Offset(pos - content.AnchoredPosition);
        if (movementType != ScrollMovementType.Unrestricted)
        {
            pos += offset;
            if (movementType == ScrollMovementType.Elastic)
            {
                // past an end the content follows the finger less and less, like a rubber band
                var view = v.localRect;
                if (offset.X != 0) pos.X -= RubberDelta(offset.X, view.Width);
                if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, view.Height);
            }
        }
        content.AnchoredPosition = pos;
    }

    static float RubberDelta(float overStretch, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);

    public void OnEndDrag(PointerEvent e) => dragging = false;

    Vector2 Mask(Vector2 d) => new(horizontal ? d.X : 0, vertical ? d.Y : 0);

    /// <summary>How far the content must move to sit inside the viewport, for a content moved by <paramref name="delta"/>.</summary>
    Vector2 Offset(Vector2 delta)
    {
        if (content is null || View is not { } v || movementType == ScrollMovementType.Unrestricted) return Vector2.Zero;
        var c = content.parentSpaceRect; var view = v.localRect;
        var off = Vector2.Zero;
        if (horizontal)
        {
            float min = c.XMin + delta.X, max = c.XMax + delta.X;
            if (c.Width <= view.Width) off.X = view.XMin - min;         // short content sits at the start
            else if (min > view.XMin) off.X = view.XMin - min;
            else if (max < view.XMax) off.X = view.XMax - max;
        }
        if (vertical)
        {
            float min = c.YMin + delta.Y, max = c.YMax + delta.Y;
            if (c.Height <= view.Height) off.Y = view.YMax - max;       // top-aligned
            else if (max < view.YMax) off.Y = view.YMax - max;
            else if (min > view.YMin) off.Y = view.YMin - min;
        }
        return off;
    }

    protected override void LateUpdate()
    {
        if (content is null || View is null) return;
        float dt = Engine.Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        var pos = content.AnchoredPosition;
        if (Engine.Input.ScrollDelta != 0 && vertical && IsHovered())
        {
            pos.Y -= Engine.Input.ScrollDelta * scrollSensitivity;
            velocity = Vector2.Zero;
        }
        var offset = Offset(pos - content.AnchoredPosition);
        if (!dragging)
        {
            if (movementType == ScrollMovementType.Elastic && offset != Vector2.Zero)
            {
                // spring back over about `elasticity` seconds
                float k = Math.Clamp(dt / MathF.Max(0.01f, elasticity) * 0.5f, 0f, 1f);
                pos += offset * k;
                if (offset.LengthSquared() < 0.25f) pos += offset * (1 - k);
                velocity = Vector2.Zero;
            }
            else if (inertia && velocity != Vector2.Zero)
            {
                velocity *= MathF.Pow(decelerationRate, dt);
                if (velocity.LengthSquared() < 1f) velocity = Vector2.Zero;
                pos += velocity * dt;
                var o2 = Offset(pos - content.AnchoredPosition);
                if (movementType == ScrollMovementType.Clamped) { pos += o2; if (o2 != Vector2.Zero) velocity = Vector2.Zero; }
            }
            else if (movementType == ScrollMovementType.Clamped) pos += offset;
        }
        else if (inertia)
        {
            var v = (pos - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, v, Math.Clamp(dt * 10f, 0f, 1f));
        }
        prevPosition = pos;
        content.AnchoredPosition = Mask(pos - content.AnchoredPosition) + content.AnchoredPosition;
    }

    bool IsHovered() => View is { } v && v.ContainsScreenPoint(Engine.Input.MousePosition);
}

using System.Numerics;

namespace Flingfall.Engine;

/// <summary>What a pointer handler learns: where the pointer is, how it moved, what it pressed.</summary>
public sealed class PointerEvent
{
    /// <summary>The finger id of the touch (the mouse is 0).</summary>
    public int PointerId { get; internal set; }
    /// <summary>Screen position in pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame, pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object that took the press (pointer down or click handler).</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The element the press landed on.</summary>
    public GameObject? RawPointerPress { get; internal set; }
    public GameObject? PointerDrag { get; internal set; }
    /// <summary>The element under the pointer now.</summary>
    public GameObject? PointerEnter { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>Still a click if released now: it has not moved the drag threshold away from where it pressed.</summary>
    public bool EligibleForClick { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool IsPointerMoving => Delta != Vector2.Zero;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }
/// <summary>Called at press on the object that would receive a drag (scroll views stop their glide here).</summary>
public interface IDragCandidateHandler { void OnDragCandidate(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }

/// <summary>
/// The scene's UI input dispatcher as data can reference it: its drag threshold (pixels a press must move
/// before it is a drag and no longer a click) is the engine-wide setting.
/// </summary>
public sealed class InputDispatcher : Behaviour
{
    [DataField] int pixelDragThreshold = UISystem.DefaultDragThreshold;

    public int PixelDragThreshold
    {
        get => IsActiveAndEnabled ? Engine.GetSystem<UISystem>().PixelDragThreshold : pixelDragThreshold;
        set { pixelDragThreshold = Math.Max(0, value); if (IsActiveAndEnabled) Engine.GetSystem<UISystem>().PixelDragThreshold = pixelDragThreshold; }
    }

    /// <summary>The enabled event system of the running engine, if the scene has one.</summary>
    public static InputDispatcher? Current => Engine.Current?.FindSystem<UISystem>()?.InputDispatcher;

    protected override void OnEnable()
    {
        var ui = Engine.GetSystem<UISystem>();
        ui.InputDispatcher = this;
        ui.PixelDragThreshold = pixelDragThreshold;
    }

    protected override void OnDisable()
    {
        var ui = Engine.GetSystem<UISystem>();
        if (ui.InputDispatcher == this) ui.InputDispatcher = null;
    }

    /// <summary>Whether the pointer (finger id; the mouse is 0) is over an element that catches input, as of this frame's dispatch.</summary>
    public static bool IsPointerOverUI(int pointerId = 0) => Engine.Require().GetSystem<UISystem>().IsPointerOverUI(pointerId);
}

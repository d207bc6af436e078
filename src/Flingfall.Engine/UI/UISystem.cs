/*
 * A layout walks the tree under each outermost canvas, stores matrices in the UIRects and appends
 * a DrawEntry per graphic, parents before children. The entries give the drawing order and, read
 * backwards, the hit test in Raycast. AfterInput has to lay out first, since focus and dispatch
 * work from what that walk collected. Dispatch then passes touches to Process, which compares them
 * with the PointerState kept per finger and reaches handlers through FindHandler and Execute.
 * AfterLateUpdate lays out again without dispatching.
 */
using System.Numerics;

namespace Flingfall.Engine;

/// <summary>One drawn element of a canvas in drawing order, with what its groups and masks made of it.</summary>
internal struct DrawEntry
{
    public Graphic Graphic;
    public float Alpha;         // product of the group alphas above (the graphic's own colour not included)
    public Rect Clip;
    public bool Clipped;
    public bool Raycast;        // catches pointers (raycastTarget and every group above blocks raycasts)
    public Rect Local;          // the element's rectangle in its own units
    public Matrix3x2 ToScreen;  // own units to screen pixels
    public bool Focused;        // the keyboard's focused control: drawn with a glow
}

/// <summary>A physics query for pointer blocking: does the ray hit something nearer than maxDistance?</summary>
public delegate bool UIBlockingRaycast(Ray ray, float maxDistance, out float hitDistance);

/// <summary>
/// Lays out every canvas, keeps their drawing lists, and turns touches into pointer events. Runs in the
/// after-input slot (so behaviours' Update sees this frame's presses and clicks) and lays out again
/// after LateUpdate for drawing. Works without a window: tests press buttons through scripted input.
/// </summary>
public sealed class UISystem : EngineSystem
{
    public const int DefaultDragThreshold = 10;

    readonly List<Canvas> canvases = new();
    /// <summary>
    /// Keyed by finger id. States are kept after a release, so GetPointer still answers for a
    /// finger that has lifted.
    /// </summary>
    readonly Dictionary<int, PointerState> pointers = new();
    int registrations;
    int pixelDragThreshold = DefaultDragThreshold;
    int layoutFrame;

    sealed class PointerState
    {
        public readonly PointerEvent Data = new();
        /// <summary>
        /// Cleared at the start of each Dispatch and set when the pointer is handled; a pressed
        /// pointer still unseen at the end gets released.
        /// </summary>
        public bool Seen;
        public bool OverUI;
    }

    public override int Order => 1000;   // after the camera rig, so world-space labels use the final view

    /// <summary>Pixels a press must move before it turns into a drag (and stops being a click).</summary>
    public int PixelDragThreshold { get => pixelDragThreshold; set => pixelDragThreshold = Math.Max(0, value); }

    /// <summary>
    /// Ray test for canvases whose raycaster is blocked by 3D objects; unset, the engine's physics world
    /// is asked (solid colliders on every layer; trigger volumes do not block).
    /// </summary>
    public UIBlockingRaycast? Raycast3D { get; set; }
    /// <summary>The same for 2D objects.</summary>
    public UIBlockingRaycast? Raycast2D { get; set; }

    internal InputDispatcher? InputDispatcher { get; set; }

    /// <summary>The keyboard focus: which control the keys move and press.</summary>
    public KeyboardFocus Focus { get; } = new();

    /// <summary>Enabled canvases in drawing order (sortingOrder, then the order they were enabled in).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    protected internal override void Attached()
    {
        // A resolver registered earlier for sprites stays in place.
        if (Engine.Types.AssetResolver(typeof(Sprite)) is null) Engine.Types.RegisterAssetResolver(typeof(Sprite), Sprite.Find);
    }

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        // The number only grows, so a canvas that is unregistered and registered again draws above
        // others of equal sortingOrder.
        c.registration = ++registrations;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c)
    {
        canvases.Remove(c);
        c.entries.Clear();
    }

    protected internal override void AfterInput()
    {
        // Rectangles, entries and focus candidates must be current before the keys and pointers
        // are matched against them.
        LayoutNow();
        Focus.Process(Engine.Input);
        Dispatch();
    }

    protected internal override void AfterLateUpdate() => LayoutNow();

    protected internal override void OnSceneUnloading(Scene scene)
    {
        Focus.SceneUnloading();
        // presses on objects of the old scene end with it
        foreach (var p in pointers.Values)
        {
            var d = p.Data;
            // Cleared without calling up, exit or end-drag handlers. IsPressed goes too, so a
            // finger still down does nothing until its next Began.
            d.PointerPress = d.RawPointerPress = d.PointerDrag = d.PointerEnter = null;
            d.Dragging = d.IsPressed = false;
            p.OverUI = false;
        }
    }

    // ---------------- layout ----------------

    struct Walk
    {
        /// <summary>
        /// Passed by value down the tree: what an object changes here reaches its descendants but
        /// not its siblings.
        /// </summary>
        public float Alpha;
        public bool Blocks, Interactable, Clipped, Reachable;
        public Rect Clip;
        public Canvas Canvas;
        public FocusGroup? FocusGroup;
    }

    Graphic? glowing;   // the focused control's graphic during this layout

    /// <summary>Recomputes every rectangle and drawing list from the current data.</summary>
    public void LayoutNow()
    {
        layoutFrame++;
        Focus.LayoutStarting();
        glowing = Focus.GlowingGraphic;
        SortCanvases();
        float w = Engine.Screen.Width, h = Engine.Screen.Height;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // Cleared for nested canvases too. Their graphics land in the outermost canvas's list,
            // as the walk visits them like any other child.
            c.entries.Clear();
            c.visible = false;
            if (IsNested(c)) continue;
            LayoutCanvas(c, w, h);
        }
    }

    static bool IsNested(Canvas c)
    {
        // Only an enabled canvas above counts; under a disabled one this canvas is laid out as a
        // root of its own.
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }

    void SortCanvases()
    {
        // Insertion sort in place: cheap when the list is still in order from the last frame, and
        // without garbage. Orders 5, 0, 3 become 0, 5, 3 and then 0, 3, 5.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Later(canvases[j], c)) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    static bool Later(Canvas a, Canvas b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder > b.SortingOrder : a.registration > b.registration;

    void LayoutCanvas(Canvas canvas, float screenW, float screenH)
    {
        var go = canvas.GameObject;
        var rootRect = go.GetComponent<UIRect>();
        Rect local;
        Matrix3x2 m;
        if (canvas.RenderMode == CanvasRenderMode.ScreenSpace)
        {
            float s = canvas.ComputeScale(screenW, screenH);
            canvas.appliedScale = s;
            canvas.depth = canvas.PlaneDistance;
            // The root spans the screen in canvas units: 1920 pixels at scale 2 make it 960 units
            // wide, and the matrix scales them back to pixels.
            local = new Rect(0, 0, screenW / s, screenH / s);
            m = Matrix3x2.CreateScale(s);
        }
        else
        {
            var cam = CameraRegistry.Of(Engine).Main;
            // Leaving before visible is set keeps the canvas out of Raycast, with an empty drawing
            // list. The same goes for a point at or before the near plane below.
            if (cam is null) return;
            var world = (canvas.WorldTarget is { } t && EngineObject.IsAlive(t) ? t.Position : canvas.Transform.Position) + canvas.WorldOffset;
            var sp = cam.WorldToScreenPoint(world);
            if (sp.Z <= cam.NearClipPlane) return;
            // sized like the screen's UI (units follow the screen), shrinking with distance when asked
            float s = canvas.ComputeScale(screenW, screenH) * (canvas.ReferenceDistance > 0 ? canvas.ReferenceDistance / sp.Z : 1f);
            canvas.appliedScale = s;
            canvas.depth = sp.Z;
            var size = rootRect?.SizeDelta ?? new Vector2(100, 100);
            var pivot = rootRect?.Pivot ?? new Vector2(0.5f, 0.5f);
            // The size comes from sizeDelta alone, as there is no parent rectangle to span. The
            // pivot sits at the origin, so it lands on the projected point.
            local = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
            m = LocalMatrix(canvas.Transform, rootRect, new Vector2(sp.X, sp.Y), s);
        }
        canvas.visible = true;
        if (rootRect is not null) Store(rootRect, local, local, m);
        var walk = new Walk { Alpha = 1, Blocks = true, Interactable = true, Canvas = canvas,
            Reachable = go.GetComponent<CanvasPointerInput>() is { IsActiveAndEnabled: true } };
        Visit(go, rootRect, local, m, walk);
    }

    /// <summary>
    /// Vectors multiply from the left, so the factors apply in order: scale, turn, then move.
    /// Translating earlier would scale and turn the offset as well.
    /// </summary>
    static Matrix3x2 LocalMatrix(Transform t, UIRect? r, Vector2 pivotPosition, float extraScale)
    {
        var ls = t.LocalScale;
        float fb = r?.feedbackScale ?? 1f;
        // The angle is read off the turned X axis: a quarter turn about z sends (1,0) to (0,1),
        // and Atan2 gives π/2.
        var x = Vector3.Transform(Vector3.UnitX, t.LocalRotation);
        float angle = MathF.Atan2(x.Y, x.X);
        var m = Matrix3x2.CreateScale(ls.X * fb * extraScale, ls.Y * fb * extraScale);
        if (angle != 0) m *= Matrix3x2.CreateRotation(angle);
        m *= Matrix3x2.CreateTranslation(pivotPosition);
        return m;
    }

    void Store(UIRect r, Rect local, Rect parentSpace, Matrix3x2 toScreen)
    {
        r.localRect = local;
        r.parentSpaceRect = parentSpace;
        r.toScreen = toScreen;
        // A zero scale has no inverse; the identity is stored in that case.
        r.fromScreen = Matrix3x2.Invert(toScreen, out var inv) ? inv : Matrix3x2.Identity;
        // All four corners are needed because of turning: a 100 by 100 square turned 45 degrees
        // has bounds of about 141 by 141.
        var a = Vector2.Transform(local.Min, toScreen);
        var b = Vector2.Transform(local.Max, toScreen);
        var c = Vector2.Transform(new Vector2(local.XMin, local.YMax), toScreen);
        var d = Vector2.Transform(new Vector2(local.XMax, local.YMin), toScreen);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        r.screenBounds = Rect.MinMax(min.X, min.Y, max.X, max.Y);
        r.layoutFrame = layoutFrame;
    }

    void Visit(GameObject go, UIRect? r, Rect local, Matrix3x2 toScreen, Walk walk)
    {
        // One pass over the components replaces a lookup per type. Disabled ones are passed over,
        // and with ??= the first of a kind wins.
        PanelGroup? group = null; RectMask? mask = null; Graphic? graphic = null; LayoutGroup? layout = null;
        Selectable? selectable = null; Slider? slider = null; Outline? outline = null; Shadow? shadow = null; FocusGroup? focusGroup = null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case PanelGroup g when g.IsActiveAndEnabled: group ??= g; break;
                case RectMask k when k.IsActiveAndEnabled: mask ??= k; break;
                case Graphic gr when gr.IsActiveAndEnabled: graphic ??= gr; break;
                case LayoutGroup l when l.IsActiveAndEnabled: layout ??= l; break;
                // Has to come before the Selectable case, which would otherwise take the slider
                // and leave its visuals without an update.
                case Slider s when s.IsActiveAndEnabled: slider = s; selectable ??= s; break;
                case Selectable s when s.IsActiveAndEnabled: selectable ??= s; break;
                case Outline o when o.IsActiveAndEnabled: outline ??= o; break;
                case Shadow sh when sh.IsActiveAndEnabled: shadow ??= sh; break;
                case FocusGroup fg when fg.IsActiveAndEnabled: focusGroup ??= fg; break;
            }
        }
        if (focusGroup is not null) walk.FocusGroup = focusGroup;
        if (group is not null)
        {
            // Nested groups multiply: alpha 0.5 inside 0.5 gives 0.25, and one group that refuses
            // input refuses it for all below. A group ignoring its parents starts afresh from its
            // own values.
            if (group.IgnoreParentGroups) { walk.Alpha = group.Alpha; walk.Blocks = group.CatchesInput; walk.Interactable = group.Interactable; }
            else { walk.Alpha *= group.Alpha; walk.Blocks &= group.CatchesInput; walk.Interactable &= group.Interactable; }
        }
        // drawing order: the last shown group is the one on top. One fading in keeps the keys from those below
        // until it catches input; one fading out (falling, no longer catching) already counts as gone.
        if (focusGroup is not null && walk.Reachable && walk.Alpha > 0.01f && (walk.Blocks || group is not { fadingOut: true }))
            Focus.GroupShown(focusGroup, walk.Blocks);
        if (selectable is not null)
        {
            // Hands the control the combined verdict of the groups above it, renewed at each
            // layout.
            selectable.groupsAllow = walk.Interactable;
            // the keys reach what the pointer could: shown, catching input, interactable
            if (walk.FocusGroup is { FocusControls: true } fgroup && walk.Reachable && walk.Blocks && walk.Alpha > 0.01f && r is not null && selectable.IsInteractable())
                Focus.candidates.Add(new KeyboardFocus.Candidate { Control = selectable, Group = fgroup, Center = Vector2.Transform(local.Center, toScreen) });
        }
        if (graphic is not null)
        {
            graphic.rect = r;
            graphic.canvas = walk.Canvas;
            graphic.outline = outline;
            graphic.shadow = shadow;
            // Added before the children are visited, so they draw over their parent and are hit
            // before it.
            walk.Canvas.entries.Add(new DrawEntry
            {
                Graphic = graphic, Alpha = walk.Alpha, Clip = walk.Clip, Clipped = walk.Clipped,
                Raycast = walk.Blocks && graphic.RaycastTarget, Local = local, ToScreen = toScreen,
                Focused = graphic == glowing && walk.Blocks,
            });
        }
        // Comes after the object's own entry, so a mask clips its descendants but not its own
        // graphic.
        if (mask is not null && r is not null)
        {
            // Nested masks narrow the clip to their overlap. The clip is an upright screen
            // rectangle, so a turned mask clips to its bounds.
            walk.Clip = walk.Clipped ? walk.Clip.Intersect(r.screenBounds) : r.screenBounds;
            walk.Clipped = true;
        }
        // The slider and the layout group act before the children are placed, so what they set on
        // them counts in this same pass.
        slider?.UpdateVisuals();
        layout?.Place(local);

        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveInHierarchy) continue;
            var cr = child.GetComponent<UIRect>();
            // Without a UIRect the child takes over its parent's rectangle and matrix unchanged;
            // its own Transform adds no scale or turn.
            if (cr is null) { Visit(child, null, local, toScreen, walk); continue; }
            Rect placed;
            // Remembered for UIRect.Size, which returns the laid-out size for such a child. The
            // placement itself is used once and cleared, so the child returns to its anchors as
            // soon as no group places it.
            cr.placedByGroup = cr.hasLayoutPlacement;
            if (cr.hasLayoutPlacement) { placed = cr.layoutPlacement; cr.hasLayoutPlacement = false; }
            else placed = Anchored(cr, child, local);
            // Moves from the parent's units to the child's own, with the pivot at the origin.
            // Placed at (10,20) sized 100 by 50 with a centred pivot, the pivot lies at (60,45)
            // and the child's rectangle starts at (-50,-25).
            var pivotPos = new Vector2(placed.X + cr.Pivot.X * placed.Width, placed.Y + cr.Pivot.Y * placed.Height);
            var childLocal = new Rect(-cr.Pivot.X * placed.Width, -cr.Pivot.Y * placed.Height, placed.Width, placed.Height);
            // The child's matrix goes first: own units to the parent's, then the parent's to the
            // screen.
            var m = LocalMatrix(child.Transform, cr, pivotPos, 1f) * toScreen;
            Store(cr, childLocal, placed, m);
            Visit(child, cr, childLocal, m, walk);
        }
    }

    /// <summary>The child's rectangle in its parent's local units from anchors, pivot, position and size.</summary>
    static Rect Anchored(UIRect cr, GameObject child, Rect parent)
    {
        var amin = new Vector2(parent.X + cr.AnchorMin.X * parent.Width, parent.Y + cr.AnchorMin.Y * parent.Height);
        var amax = new Vector2(parent.X + cr.AnchorMax.X * parent.Width, parent.Y + cr.AnchorMax.Y * parent.Height);
        // A fitter takes effect only beside an active layout group on the same object, which
        // supplies the preferred size.
        if (child.GetComponent<ContentSizeFitter>() is { IsActiveAndEnabled: true } fit && child.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } lg)
        {
            var pref = lg.PreferredSize();
            var sd = cr.SizeDelta;
            // The anchor span is added again below, so it is taken off here: 300 preferred over a
            // span of 200 stores 100. The result is written back to the element's sizeDelta.
            if (fit.HorizontalFit == FitMode.PreferredSize) sd.X = pref.X - (amax.X - amin.X);
            if (fit.VerticalFit == FitMode.PreferredSize) sd.Y = pref.Y - (amax.Y - amin.Y);
            cr.SizeDelta = sd;
        }
        var size = amax - amin + cr.SizeDelta;
        // The pivot picks its own fraction of the anchor span. Stretched over a parent from 0 to
        // 400 with sizeDelta -20 and a centred pivot, the pivot is at 200, the width 380 and the
        // left edge at 10.
        var pivotPos = amin + (amax - amin) * cr.Pivot + cr.AnchoredPosition;
        return new Rect(pivotPos.X - cr.Pivot.X * size.X, pivotPos.Y - cr.Pivot.Y * size.Y, size.X, size.Y);
    }

    // ---------------- hit testing ----------------

    /// <summary>The topmost element at a screen point that catches pointers (null: none; the pointer reaches the game).</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        // Backwards through canvases and entries, so what is drawn last is asked first. The order
        // is that of the last layout.
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var c = canvases[ci];
            if (!c.visible || !c.IsActiveAndEnabled) continue;
            var caster = c.GameObject.GetComponent<CanvasPointerInput>();
            if (caster is null || !caster.IsActiveAndEnabled) continue;
            var entries = c.entries;
            GameObject? hit = null;
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                var e = entries[i];
                if (!e.Raycast || !e.Graphic.IsActiveAndEnabled) continue;
                if (e.Clipped && !e.Clip.Contains(screen)) continue;
                // The point is taken into the element's own units, so turned elements are tested
                // exactly. An element whose matrix has no inverse cannot be hit.
                if (!Matrix3x2.Invert(e.ToScreen, out var inv) || !e.Local.Contains(Vector2.Transform(screen, inv))) continue;
                hit = e.Graphic.GameObject;
                break;
            }
            if (hit is null) continue;
            // A blocked canvas is passed over whole, and the search goes on with the canvas below
            // it rather than with lower elements of this one.
            if (Blocked(c, caster.BlockingObjects, screen)) continue;
            return hit;
        }
        return null;
    }

    bool Blocked(Canvas c, BlockingObjects mode, Vector2 screen)
    {
        if (mode == BlockingObjects.None) return false;
        var cam = CameraRegistry.Of(Engine).Main;
        if (cam is null) return false;
        var ray = cam.ScreenPointToRay(screen);
        float along = Vector3.Dot(ray.Direction, cam.Transform.Forward);
        // Depth is measured along the camera's forward axis, but the ray is slanted. Depth 10 with
        // a cosine of 0.8 lies 12.5 along the ray. A ray nearly square to the axis or pointing
        // back uses the depth itself, avoiding a division by almost zero.
        float max = along > 1e-4f ? c.depth / along : c.depth;
        if (mode == BlockingObjects.ThreeD || mode == BlockingObjects.All)
        {
            // A test that is set replaces the physics query entirely; a miss from it does not fall
            // through to the physics world.
            if (Raycast3D is { } r3) { if (r3(ray, max, out var d3) && d3 < max) return true; }
            else if (Engine.FindSystem<PhysicsSystem>() is { } physics &&
                     physics.Queries.Raycast(ray.Origin, ray.Direction, max, Physics.DefaultRaycastLayers, TriggerHits.Ignore, out _))
                return true;
        }
        // There is no fallback in 2D: with Raycast2D unset, nothing blocks.
        if ((mode == BlockingObjects.TwoD || mode == BlockingObjects.All) && Raycast2D is { } r2 && r2(ray, max, out var d2) && d2 < max) return true;
        return false;
    }

    /// <summary>Whether the pointer (finger id; the mouse is 0) was over an element that catches input this frame.</summary>
    public bool IsPointerOverUI(int pointerId = 0) => pointers.TryGetValue(pointerId, out var p) && p.OverUI;

    /// <summary>The pointer's event data (press target, drag state), if it has been seen.</summary>
    public PointerEvent? GetPointer(int pointerId) => pointers.TryGetValue(pointerId, out var p) ? p.Data : null;

    // ---------------- dispatch ----------------

    PointerState State(int id)
    {
        if (!pointers.TryGetValue(id, out var p)) { p = new PointerState(); p.Data.PointerId = id; pointers[id] = p; }
        return p;
    }

    void Dispatch()
    {
        foreach (var p in pointers.Values) p.Seen = false;
        var input = Engine.Input;
        bool mouseTouch = false;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            // Finger 0 and the mouse share one state, so hovering is skipped while that touch is
            // present.
            if (t.FingerId == 0) mouseTouch = true;
            Process(State(t.FingerId), t.Position, t.Phase);
        }
        if (!mouseTouch && Engine.InputSource is not null)
        {
            // the mouse hovers as pointer 0 while no button is held
            var s = State(0);
            // If pointer 0 is still pressed with no touch for it, it stays unseen and the loop
            // below releases it.
            if (!s.Data.IsPressed) Hover(s, input.MousePosition);
        }
        foreach (var p in pointers.Values)
            if (!p.Seen && p.Data.IsPressed) Release(p, p.Data.Position, click: false);  // a touch that vanished
    }

    void Hover(PointerState s, Vector2 pos)
    {
        var d = s.Data;
        s.Seen = true;
        d.Delta = pos - d.Position;
        d.Position = pos;
        var hit = Raycast(pos);
        s.OverUI = hit is not null;
        EnterExit(d, hit);
    }

    void Process(PointerState s, Vector2 pos, TouchPhase phase)
    {
        var d = s.Data;
        s.Seen = true;
        // A new touch may land far from the last one, so that jump is not reported as movement.
        d.Delta = phase == TouchPhase.Began ? Vector2.Zero : pos - d.Position;
        d.Position = pos;
        var hit = Raycast(pos);
        s.OverUI = hit is not null;
        switch (phase)
        {
            case TouchPhase.Began:
                // A Began for a finger still held ends the old press first, without a click, so
                // its handlers get their up call.
                if (d.IsPressed) Release(s, pos, click: false);
                EnterExit(d, hit);
                d.IsPressed = true;
                d.PressPosition = pos;
                d.EligibleForClick = true;
                d.Dragging = false;
                d.RawPointerPress = hit;
                var pressed = ExecuteHierarchy<IPointerDownHandler>(hit, d, static (h, e) => h.OnPointerDown(e));
                // Without a down handler in the hierarchy, the nearest click handler becomes the
                // press target. It is assigned after OnPointerDown has run, so that call does not
                // see it yet.
                d.PointerPress = pressed ?? FindHandler<IPointerClickHandler>(hit);
                d.PointerDrag = FindHandler<IDragHandler>(hit);
                if (d.PointerDrag is not null) Execute<IDragCandidateHandler>(d.PointerDrag, d, static (h, e) => h.OnDragCandidate(e));
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (!d.IsPressed) { EnterExit(d, hit); break; }
                EnterExit(d, hit);
                Drag(d, pos);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (!d.IsPressed) { EnterExit(d, hit); break; }
                // The last movement is handled before the release, so a jump in the final frame
                // still cancels the click or delivers its drag.
                Drag(d, pos);
                Release(s, pos, click: phase == TouchPhase.Ended, hit);
                break;
        }
    }

    bool BeyondThreshold(PointerEvent d)
    {
        float dist2 = Vector2.DistanceSquared(d.Position, d.PressPosition);
        // Compares squares to spare the root: with threshold 10, a move of (6,8) gives 100 and
        // counts. The first test keeps a press that has not moved from becoming a drag when the
        // threshold is 0.
        return dist2 > 0 && dist2 >= (float)pixelDragThreshold * pixelDragThreshold;
    }

    void Drag(PointerEvent d, Vector2 pos)
    {
        // Applies without a drag handler too, and moving back within the threshold does not make
        // the press a click again.
        if (BeyondThreshold(d)) d.EligibleForClick = false;
        if (d.PointerDrag is null || !d.IsPointerMoving) return;
        if (!d.Dragging && BeyondThreshold(d))
        {
            // Runs before Dragging is set, so OnBeginDrag still sees it false. The first OnDrag
            // follows in the same call.
            Execute<IBeginDragHandler>(d.PointerDrag, d, static (h, e) => h.OnBeginDrag(e));
            d.Dragging = true;
            // a drag takes the pointer from whatever it pressed
            if (d.PointerPress is not null && d.PointerPress != d.PointerDrag)
            {
                Execute<IPointerUpHandler>(d.PointerPress, d, static (h, e) => h.OnPointerUp(e));
                d.PointerPress = null;
            }
            d.EligibleForClick = false;
        }
        // Tested again because the handlers above may have ended the drag, for instance by
        // unloading the scene.
        if (d.Dragging && d.PointerDrag is not null) Execute<IDragHandler>(d.PointerDrag, d, static (h, e) => h.OnDrag(e));
    }

    /// <summary>
    /// Handlers run in a fixed order: up, click, end of drag. The state is cleared only afterwards,
    /// so they can still read the press and drag targets.
    /// </summary>
    void Release(PointerState s, Vector2 pos, bool click, GameObject? hit = null)
    {
        var d = s.Data;
        if (d.PointerPress is { } press)
        {
            Execute<IPointerUpHandler>(press, d, static (h, e) => h.OnPointerUp(e));
            // The object under the pointer must lead to the same click handler as at the press, so
            // letting go elsewhere gives no click. Callers that pass no hit never click.
            if (click && d.EligibleForClick && FindHandler<IPointerClickHandler>(hit) == press)
                Execute<IPointerClickHandler>(press, d, static (h, e) => h.OnPointerClick(e));
        }
        if (d.Dragging && d.PointerDrag is { } drag) Execute<IEndDragHandler>(drag, d, static (h, e) => h.OnEndDrag(e));
        d.PointerPress = d.RawPointerPress = d.PointerDrag = null;
        d.Dragging = false;
        d.IsPressed = false;
        d.EligibleForClick = false;
    }

    /// <summary>
    /// Tells only the objects that differ between the two hierarchies. Going from C in A/B/C to D
    /// in A/D, C and B get an exit and D an enter, while A, holding both, hears nothing.
    /// </summary>
    void EnterExit(PointerEvent d, GameObject? hit)
    {
        var old = d.PointerEnter;
        if (old is not null && !EngineObject.IsAlive(old)) old = null;
        // Assigned even when equal: a destroyed old target counts as null here, and this drops the
        // stale reference.
        if (old == hit) { d.PointerEnter = hit; return; }
        for (var t = old?.Transform; t is not null; t = t.Parent)
        {
            if (hit is not null && hit.Transform.IsChildOf(t)) break;
            Execute<IPointerExitHandler>(t.GameObject, d, static (h, e) => h.OnPointerExit(e));
        }
        // Set between the two loops, so exit handlers see the old target and enter handlers the
        // new one.
        d.PointerEnter = hit;
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (old is not null && old.Transform.IsChildOf(t)) break;
            Execute<IPointerEnterHandler>(t.GameObject, d, static (h, e) => h.OnPointerEnter(e));
        }
    }

    /// <summary>
    /// Components that are not Behaviours are not asked whether they are enabled and count as
    /// active.
    /// </summary>
    static bool Handles<T>(Component c) where T : class => c is T && (c is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>The first object from <paramref name="start"/> upwards with an active handler of T.</summary>
    internal static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (Handles<T>(comps[i])) return t.GameObject;
        }
        return null;
    }

    GameObject? ExecuteHierarchy<T>(GameObject? start, PointerEvent d, Action<T, PointerEvent> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target is not null) Execute(target, d, call);
        return target;
    }

    void Execute<T>(GameObject target, PointerEvent d, Action<T, PointerEvent> call) where T : class
    {
        // An earlier handler of the same event may have destroyed the target, for example an up
        // handler before the click.
        if (!EngineObject.IsAlive(target)) return;
        var comps = target.Components;
        // Each active handler on the object gets the call, not just the first. The count is read
        // every round, since a handler may add or remove components.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!Handles<T>(c)) continue;
            // A Behaviour that throws is reported under the handler's type name and the others
            // still run. An exception from any other component passes on to the caller.
            try { call((T)(object)c, d); }
            catch (Exception e) when (c is Behaviour)
            {
                Engine.ReportHookError((Behaviour)c, typeof(T).Name, e);
            }
        }
    }
}

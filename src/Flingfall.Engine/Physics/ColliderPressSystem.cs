namespace Flingfall.Engine;

/// <summary>
/// Turns touches into press hooks on colliders. Runs after the UI's dispatch (so a pointer the UI caught
/// this frame reaches no collider) and before Update, so behaviours see this frame's presses as they
/// happen. Joins the engine when the first behaviour with press hooks is enabled.
/// </summary>
public sealed class ColliderPressSystem : EngineSystem
{
    readonly Dictionary<int, PointerPress> pointers = new();

    sealed class PointerPress
    {
        public readonly ColliderPress Data = new();
        public GameObject? Target;     // set while a press lasts
        public bool Seen;
    }

    public override int Order => 1100;   // after the UI system's pointer dispatch

    protected internal override void AfterInput()
    {
        foreach (var p in pointers.Values) p.Seen = false;
        var input = Engine.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            var p = Of(t.FingerId);
            p.Seen = true;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    if (p.Target is not null) Release(p, t.Position, over: false);
                    Press(p, t);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (p.Target is not null) p.Data.Position = t.Position;
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (p.Target is not null) Release(p, t.Position, over: t.Phase == TouchPhase.Ended && StillOver(p, t));
                    break;
            }
        }
        foreach (var p in pointers.Values)
            if (!p.Seen && p.Target is not null) Release(p, p.Data.Position, over: false);   // a touch that vanished
    }

    protected internal override void OnSceneUnloading(Scene scene)
    {
        // presses on objects of the old scene end with it, unheard
        foreach (var p in pointers.Values) p.Target = null;
    }

    PointerPress Of(int id)
    {
        if (!pointers.TryGetValue(id, out var p)) { p = new PointerPress(); p.Data.PointerId = id; pointers[id] = p; }
        return p;
    }

    void Press(PointerPress p, in Touch t)
    {
        if (!HitAt(t.FingerId, t.Position, out var hit)) return;
        var target = hit.Collider!.GameObject;
        var d = p.Data;
        d.Position = t.Position;
        d.Collider = hit.Collider;
        d.Hit = hit;
        d.ReleasedOver = false;
        p.Target = target;
        Send(target, d, pressed: true);
    }

    bool StillOver(PointerPress p, in Touch t) =>
        HitAt(t.FingerId, t.Position, out var hit) && hit.Collider == p.Data.Collider;

    void Release(PointerPress p, System.Numerics.Vector2 position, bool over)
    {
        var target = p.Target!;
        p.Target = null;
        var d = p.Data;
        d.Position = position;
        d.ReleasedOver = over;
        Send(target, d, pressed: false);
    }

    /// <summary>The first collider a ray from the main camera through the pointer meets, unless UI caught the pointer.</summary>
    bool HitAt(int pointerId, System.Numerics.Vector2 screen, out RayHit hit)
    {
        hit = default;
        if (Engine.FindSystem<UISystem>() is { } ui && ui.IsPointerOverUI(pointerId)) return false;
        if (Engine.FindSystem<PhysicsSystem>() is not { } physics) return false;
        var cam = CameraRegistry.Of(Engine).Main;
        if (cam is null || !cam.IsActiveAndEnabled) return false;
        var ray = cam.ScreenPointToRay(screen);
        // what the camera does not draw cannot be pressed
        return physics.Queries.Raycast(ray.Origin, ray.Direction, cam.FarClipPlane, cam.CullingMask, TriggerHits.Default, out hit) && hit.Collider is not null;
    }

    void Send(GameObject target, ColliderPress d, bool pressed)
    {
        if (!EngineObject.IsAlive(target) || !target.ActiveInHierarchy) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IColliderPressHandler h || comps[i] is not Behaviour { IsActiveAndEnabled: true } b) continue;
            try
            {
                if (pressed) h.OnColliderPressed(d);
                else h.OnColliderReleased(d);
            }
            catch (Exception e)
            {
                Engine.ReportHookError(b, pressed ? nameof(IColliderPressHandler.OnColliderPressed) : nameof(IColliderPressHandler.OnColliderReleased), e);
            }
        }
    }
}

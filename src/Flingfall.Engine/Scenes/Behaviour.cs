using System.Collections;

namespace Flingfall.Engine;

/// <summary>
/// A component with an enabled flag and the frame hooks. Hooks run only while the component is enabled
/// and its object is active in the hierarchy; Awake runs once, on the object's first activation.
/// </summary>
public abstract class Behaviour : Component
{
    [DataField] bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool hooksOn;          // OnEnable has run and OnDisable has not
    internal HookSet hooks;
    internal TickState tickState;   // membership in the engine's tick list
    internal bool startQueued;

    protected Behaviour() => hooks = HookSet.For(GetType());

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!IsAttached || destroyed) return;
            if (value) { if (awoken && GameObject.ActiveInHierarchy) TurnOn(); }
            else TurnOff();
        }
    }

    public bool IsActiveAndEnabled => hooksOn;

    protected internal Engine Engine => GameObject.Engine;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }

    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();

    internal void CallStart()
    {
        started = true;
        Engine.Guard(this, "Start", static b => b.Start());
    }

    internal override void InternalActivate()
    {
        if (!awoken)
        {
            awoken = true;
            Engine.Guard(this, "Awake", static b => b.Awake());
            // Awake may have deactivated or destroyed us
            if (destroyed || !GameObject.ActiveInHierarchy) return;
        }
        if (enabled) TurnOn();
    }

    internal override void InternalDeactivate() => TurnOff();

    void TurnOn()
    {
        if (hooksOn) return;
        hooksOn = true;
        Engine.Behaviours.Register(this);
        if (hooks.ColliderPress) Engine.GetSystem<ColliderPressSystem>();
        Engine.Guard(this, "OnEnable", static b => b.OnEnable());
    }

    void TurnOff()
    {
        if (!hooksOn) return;
        hooksOn = false;
        Engine.Behaviours.Unregister(this);
        Engine.Guard(this, "OnDisable", static b => b.OnDisable());
    }

    internal override void InternalDestroy()
    {
        TurnOff();
        Engine.Routines.StopAll(this);
        if (awoken) Engine.Guard(this, "OnDestroy", static b => b.OnDestroy());
    }

    // ---- timed routines ----

    /// <summary>Starts a routine owned by this component: it runs its first step now and stops with the component's object.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(routine, this);

    public void StopRoutine(Routine? routine) { if (routine is not null) Engine.Routines.Stop(routine); }

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Calls a method of this component by name after a delay of game time.</summary>
    public void Invoke(string method, float delay) => StartRoutine(InvokeLater(method, delay));

    IEnumerator InvokeLater(string method, float delay)
    {
        yield return new WaitSeconds(delay);
        MessageDispatcher.Invoke(this, method, null, hasArgument: false);
    }
}

namespace Flingfall.Engine;

/// <summary>
/// A per-engine service plugged into the frame loop (physics, tweens, audio, UI...). Created on first
/// use through <see cref="Engine.GetSystem{T}"/>; each slot is called once per frame (FixedStep once per
/// physics step), systems in ascending <see cref="Order"/>.
/// </summary>
public abstract class EngineSystem : IDisposable
{
    public Engine Engine { get; internal set; } = null!;

    public virtual int Order => 0;

    /// <summary>Called once when the system joins its engine.</summary>
    protected internal virtual void Attached() { }

    /// <summary>After the behaviours' FixedUpdate of one physics step.</summary>
    protected internal virtual void FixedStep(float dt) { }
    /// <summary>After input has been read for the frame.</summary>
    protected internal virtual void AfterInput() { }
    /// <summary>After Update and the timed routines (the tween slot).</summary>
    protected internal virtual void AfterUpdate() { }
    /// <summary>After LateUpdate, before drawing.</summary>
    protected internal virtual void AfterLateUpdate() { }
    /// <summary>After drawing and the end-of-frame routines, before destruction.</summary>
    protected internal virtual void EndOfFrame() { }
    /// <summary>Before the objects of a scene that is being left are destroyed.</summary>
    protected internal virtual void OnSceneUnloading(Scene scene) { }
    /// <summary>After a new scene's objects are created and enabled.</summary>
    protected internal virtual void OnSceneLoaded(Scene scene) { }

    public virtual void Dispose() { }
}

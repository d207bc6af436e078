/*
 * Gives components access to their owning GameObject and forwards naming, tags, look-ups and
 * messages to it. AttachNew sets the owner, after which activation, deactivation and destruction
 * reach the component through three internal hooks that do nothing unless overridden.
 */
namespace Flingfall.Engine;

/// <summary>A piece of behaviour or data attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Private and without DataField, so FieldSchema skips it and cloning cannot overwrite the
    /// copy's owner with the original's.
    /// </summary>
    GameObject? gameObject;

    public GameObject GameObject
    {
        get => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
        internal set => gameObject = value;
    }

    /// <summary>
    /// Tests for an owner without the exception GameObject throws; Behaviour.Enabled relies on it
    /// when set before attachment.
    /// </summary>
    internal bool IsAttached => gameObject is not null;

    public Transform Transform => GameObject.Transform;
    /// <summary>
    /// The name belongs to the object, so renaming one component renames its siblings too.
    /// </summary>
    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public void SendMessage(string method, object? argument = null) => GameObject.SendMessage(method, argument);
    public void BroadcastMessage(string method, object? argument = null) => GameObject.BroadcastMessage(method, argument);

    // Activation hooks the scene runtime drives; Behaviour turns them into the public hooks.
    internal virtual void InternalActivate() { }
    internal virtual void InternalDeactivate() { }
    /// <summary>
    /// Destruction calls this before setting destroyed, while the owner is still reachable.
    /// </summary>
    internal virtual void InternalDestroy() { }
}

namespace Flingfall.Engine;

/// <summary>A scene object: a name, tag, layer, active flag, a transform and an ordered list of components.</summary>
public sealed class GameObject : EngineObject
{
    string name;
    internal readonly List<Component> components = new();
    bool activeSelf = true;
    internal bool activeInHierarchy;
    internal Scene? scene;
    internal bool isAsset;          // a loaded template: never active, only cloned

    public Engine Engine { get; }
    public Transform Transform { get; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }

    /// <summary>Creates an object at the top of the running engine's active scene.</summary>
    public GameObject(string name = "GameObject") : this(Engine.Require(), name, Engine.Require().Scenes.ActiveScene) { }

    internal GameObject(Engine engine, string name, Scene? scene, bool asset = false)
    {
        Engine = engine;
        this.name = name;
        isAsset = asset;
        Transform = new Transform();
        Transform.GameObject = this;
        components.Add(Transform);
        if (scene is not null) scene.AddRoot(this);
        this.scene = scene;
        RefreshActive();
    }

    public override string Name { get => name; set => name = value ?? ""; }
    public Scene? Scene => scene;
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    /// <summary>True for a loaded template (or a part of one): never active, only cloned.</summary>
    public bool IsTemplate => Transform.Root.GameObject.isAsset;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        RefreshActive();
    }

    internal bool ComputeActive()
    {
        if (!activeSelf || isAsset || destroyed) return false;
        var parent = Transform.Parent;
        if (parent is not null) return parent.GameObject.activeInHierarchy;
        return scene is not null && scene.IsLoaded;
    }

    /// <summary>Brings activeInHierarchy up to date here and below, running the enable/disable hooks on changes.</summary>
    internal void RefreshActive()
    {
        bool now = ComputeActive();
        if (now == activeInHierarchy) return;
        if (now)
        {
            // roots are read before any hook runs, so a nested activation may refill the one-root list
            var one = oneRoot ??= new GameObject[1];
            one[0] = this;
            ActivateTrees(one);
            one[0] = null!;
            return;
        }
        activeInHierarchy = false;
        for (int i = 0; i < components.Count; i++) components[i].InternalDeactivate();
        Engine.Routines.StopAllOf(this);
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshActive();
    }

    /// <summary>
    /// Turns on whole trees that have just become active: first every object in them is marked active,
    /// then the creation and enable hooks run in hierarchy order. So a hook can already find the other
    /// objects and components of the same load or clone (a controller's Awake finds the camera, a
    /// character's Awake finds its bones), whatever the order they were built in.
    /// </summary>
    [ThreadStatic] static List<List<GameObject>>? activationLists;
    [ThreadStatic] static int activationDepth;
    [ThreadStatic] static GameObject[]? oneRoot;

    internal static void ActivateTrees(IReadOnlyList<GameObject> roots)
    {
        // a list per depth of nested activation (a hook may switch on other objects), kept for the next time:
        // showing a panel or an effect makes no garbage
        var pool = activationLists ??= new List<List<GameObject>>();
        if (activationDepth == pool.Count) pool.Add(new List<GameObject>());
        var order = pool[activationDepth++];
        try
        {
            for (int k = 0; k < roots.Count; k++)
            {
                var r = roots[k];
                if (!r.activeInHierarchy && !r.destroyed && r.ComputeActive()) Mark(r, order);
            }
            for (int k = 0; k < order.Count; k++)
            {
                var go = order[k];
                var comps = go.components;
                for (int i = 0; i < comps.Count && go.activeInHierarchy && !go.destroyed; i++)
                    comps[i].InternalActivate();
            }
        }
        finally
        {
            order.Clear();
            activationDepth--;
        }

        static void Mark(GameObject go, List<GameObject> order)
        {
            go.activeInHierarchy = true;
            order.Add(go);
            foreach (var c in go.Transform.children)
            {
                var child = c.GameObject;
                if (child.activeSelf && !child.isAsset && !child.destroyed && !child.activeInHierarchy) Mark(child, order);
            }
        }
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AttachNew(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component");
        return AttachNew((Component)Activator.CreateInstance(type)!);
    }

    internal Component AttachNew(Component c, bool activate = true)
    {
        c.GameObject = this;
        components.Add(c);
        if (activate && activeInHierarchy) c.InternalActivate();
        return c;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public IReadOnlyList<Component> Components => components;

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) into.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return;
        GetComponents(into);
        foreach (var child in Transform.children) child.GameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- messages ----

    /// <summary>Calls the named operation on every enabled behaviour of this object that has one; nobody listening is fine.</summary>
    public void SendMessage(string method, object? argument = null) => MessageDispatcher.Send(this, method, argument, argument is not null);

    /// <summary>Like SendMessage, for this object and every active object below it.</summary>
    public void BroadcastMessage(string method, object? argument = null)
    {
        if (!activeInHierarchy) return;
        SendMessage(method, argument);
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.BroadcastMessage(method, argument);
    }

    // ---- look-ups over the running engine's scenes ----

    public static GameObject? Find(string name) => Engine.Require().Scenes.Find(name);
    public static GameObject? FindWithTag(string tag) => Engine.Require().Scenes.FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Engine.Require().Scenes.FindAllWithTag(tag);
    /// <summary>As <see cref="FindGameObjectsWithTag(string)"/> into a list of the caller's (cleared first): no garbage.</summary>
    public static void FindGameObjectsWithTag(string tag, List<GameObject> into) => Engine.Require().Scenes.FindAllWithTag(tag, into);
}

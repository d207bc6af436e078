namespace Flingfall.Engine;

/// <summary>Destroys objects at once, at the end of the frame, or after a delay of game time.</summary>
internal sealed class Destruction
{
    readonly Engine engine;
    readonly List<EngineObject> endOfFrame = new();
    readonly List<(EngineObject Obj, float Due)> delayed = new();

    public Destruction(Engine engine) => this.engine = engine;

    public void Queue(EngineObject obj, float delay)
    {
        if (delay > 0) { delayed.Add((obj, engine.Time.GameTime + delay)); return; }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        endOfFrame.Add(obj);
    }

    /// <summary>Runs at the end of each frame: what was destroyed this frame, and delayed destructions now due.</summary>
    public void Process()
    {
        if (delayed.Count > 0)
        {
            float now = engine.Time.GameTime;
            for (int i = 0; i < delayed.Count; i++)
                if (delayed[i].Due <= now + 1e-5f) { Queue(delayed[i].Obj, 0); delayed.RemoveAt(i); i--; }
        }
        // destroying may queue more (OnDestroy hooks), so walk by index
        for (int i = 0; i < endOfFrame.Count; i++) DestroyNow(endOfFrame[i]);
        endOfFrame.Clear();
    }

    public void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            case Transform t: Log.Warn($"a transform cannot be destroyed on its own ('{t.Name}'); destroy its object"); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    // copies of the lists a destruction walks (its hooks may change them), one pair per depth of the
    // hierarchy and kept, so destroying makes no garbage
    readonly List<(List<Component> Comps, List<Transform> Children)> scratch = new();
    int depth;

    void DestroyObject(GameObject go)
    {
        if (depth == scratch.Count) scratch.Add((new List<Component>(), new List<Transform>()));
        var (comps, children) = scratch[depth++];
        try
        {
            bool wasActive = go.activeInHierarchy;
            go.activeInHierarchy = false;
            comps.AddRange(go.components);
            foreach (var c in comps)
            {
                if (!wasActive) c.InternalDeactivate();
                c.InternalDestroy();
            }
            engine.Routines.StopAllOf(go);
            children.AddRange(go.Transform.children);
            foreach (var child in children) DestroyObject(child.GameObject);
            var parent = go.Transform.Parent;
            if (parent is not null) parent.children.Remove(go.Transform);
            else go.Scene?.RemoveRoot(go);
            go.destroyed = true;
            foreach (var c in comps) c.destroyed = true;
        }
        finally
        {
            comps.Clear();
            children.Clear();
            depth--;
        }
    }

    void DestroyComponent(Component c)
    {
        c.InternalDestroy();
        c.destroyed = true;
        if (c.IsAttached) c.GameObject.RemoveComponent(c);
    }
}

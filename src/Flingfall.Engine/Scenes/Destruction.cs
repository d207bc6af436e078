using System.Buffers;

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

    // the hooks may change the lists being walked, so each walks a copy, in pooled arrays: an effect that
    // vanishes after its second makes no garbage
    void DestroyObject(GameObject go)
    {
        bool wasActive = go.activeInHierarchy;
        go.activeInHierarchy = false;
        int n = go.components.Count;
        var comps = ArrayPool<Component>.Shared.Rent(n);
        go.components.CopyTo(comps);
        for (int i = 0; i < n; i++)
        {
            if (!wasActive) comps[i].InternalDeactivate();
            comps[i].InternalDestroy();
        }
        engine.Routines.StopAllOf(go);
        int m = go.Transform.children.Count;
        var children = ArrayPool<Transform>.Shared.Rent(m);
        go.Transform.children.CopyTo(children);
        for (int i = 0; i < m; i++) DestroyObject(children[i].GameObject);
        ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        var parent = go.Transform.Parent;
        if (parent is not null) parent.children.Remove(go.Transform);
        else go.Scene?.RemoveRoot(go);
        go.destroyed = true;
        for (int i = 0; i < n; i++) comps[i].destroyed = true;
        ArrayPool<Component>.Shared.Return(comps, clearArray: true);
    }

    void DestroyComponent(Component c)
    {
        c.InternalDestroy();
        c.destroyed = true;
        if (c.IsAttached) c.GameObject.RemoveComponent(c);
    }
}

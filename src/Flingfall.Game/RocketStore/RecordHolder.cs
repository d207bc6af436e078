using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// A record kept on a scene object that outlives scene loads: the first copy stays, a later copy placed
/// in a scene removes its own component. The record is read on first use through <see cref="Instance"/>
/// and written back by the holder after every change.
/// </summary>
public abstract class RecordHolder<THolder, TRecord> : Behaviour
    where THolder : RecordHolder<THolder, TRecord>, new()
    where TRecord : class, new()
{
    static readonly EngineLocal<THolder> instance = new();

    [NotDataField] public TRecord data = new();
    bool loaded;

    protected abstract string Key { get; }

    /// <summary>The live holder, made on its own scene object (named after the type) when there is none.</summary>
    public static THolder Instance
    {
        get
        {
            var holder = instance.Value;
            if (holder is null || !IsAlive(holder))
            {
                holder = new GameObject(typeof(THolder).Name).AddComponent<THolder>();
                instance.Value = holder;
            }
            if (!holder.loaded) holder.Load();
            return holder;
        }
    }

    protected override void Awake()
    {
        var existing = instance.Value;
        if (existing is not null && existing != this && IsAlive(existing))
        {
            Destroy(this);
            return;
        }
        instance.Value = (THolder)this;
        // only a root object can be kept across loads
        if (Transform.Parent is not null) Transform.SetParent(null);
        KeepAcrossScenes(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this) instance.Value = null;
    }

    /// <summary>Reads the stored record; with none (or a damaged one) starts empty and stores that at once.</summary>
    public void Load()
    {
        loaded = true;
        var stored = GameSerializer.Instance.GetElement<TRecord>(Key);
        if (stored is not null) { data = stored; return; }
        data = new TRecord();
        Save();
    }

    public void Save() => GameSerializer.Instance.SaveElement(data, Key);
}

using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The social network's manager, one per run and kept across scenes: a later copy removes only its own
/// component. No social network kit is in this build, so it is never initialised and nobody logs in.
/// </summary>
public sealed class FacebookManager : Behaviour
{
    static readonly EngineLocal<FacebookManager> instance = new();

    public bool inited;
    public bool logged;

    /// <summary>The manager, made on its own scene object when there is none yet.</summary>
    public static FacebookManager Instance
    {
        get
        {
            if (instance.Value is { } live && IsAlive(live)) return live;
            return new GameObject("FacebookManager").AddComponent<FacebookManager>();
        }
    }

    protected override void Awake()
    {
        if (instance.Value is { } first && first != this && IsAlive(first))
        {
            Destroy(this);
            return;
        }
        instance.Value = this;
        if (Transform.Parent is not null) Transform.SetParent(null);
        KeepAcrossScenes(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this) instance.Value = null;
    }

    public void InitFacebook() => Log.Info("social network: no kit in this build, nothing to initialise");

    public void OnInit() { }
}

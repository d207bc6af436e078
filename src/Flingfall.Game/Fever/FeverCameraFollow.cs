using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The runner scene's camera: creates the chosen character's runner at the start point, then keeps the
/// height it had to it and follows it sideways within the course, taking the background camera along.
/// </summary>
public sealed class FeverCameraFollow : Behaviour
{
    static readonly EngineLocal<FeverCameraFollow> instance = new();
    public static FeverCameraFollow? Instance { get => instance.Value; private set => instance.Value = value; }

    public GameObject? targetPoint;
    public GameObject? parallaxCamera;
    public float smoothTime = 100f;
    public GameObject[] playerTemplates = [];

    [NotDataField] public GameObject? target;
    [NotDataField] public float vOffset;
    [NotDataField] public bool canFollow;

    /// <summary>The camera's aim never goes further out than this, so the course's walls stay in view.</summary>
    public const float XClamp = 11.7f;

    protected override void Start()
    {
        Instance = this;
        if (playerTemplates.Length == 0) return;
        var at = targetPoint?.Transform.Position ?? Vector3.Zero;
        target = Instantiate(playerTemplates[ChosenSkin()], at, Quaternion.Identity);
        vOffset = target.Transform.Position.Y - Transform.Position.Y;
        target.GetComponent<FeverPlayerController>()?.Init();
    }

    /// <summary>
    /// The stored "skin", or the first runner when it names none of ours: a bad index would otherwise stop
    /// the scene before the runner exists, behind a black cover that never lifts.
    /// </summary>
    int ChosenSkin()
    {
        int skin = Settings.GetInt(ProgressKeys.Skin, 0);
        if (skin >= 0 && skin < playerTemplates.Length) return skin;
        Log.Warn($"fever runner: stored \"{ProgressKeys.Skin}\" {skin} names no runner ({playerTemplates.Length}); using the first");
        return 0;
    }

    protected override void LateUpdate()
    {
        if (!canFollow || target is null || target.IsDestroyed) return;
        var runner = target.Transform.Position;
        var here = Transform.Position;
        var aim = new Vector3(Math.Clamp(runner.X, -XClamp, XClamp), runner.Y - vOffset, here.Z);
        float k = Math.Clamp(Time.DeltaTime * smoothTime, 0f, 1f);
        Transform.Position = Vector3.Lerp(here, aim, k);
        if (parallaxCamera is not null) parallaxCamera.Transform.Position = Transform.Position;
    }
}

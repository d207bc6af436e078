namespace Flingfall.Engine;

/// <summary>
/// A scene's atmosphere: ambient light (sky and ground colours), distance fog and the gradient sky that
/// cameras set to <see cref="CameraClear.Sky"/> draw behind everything. The last one enabled wins.
/// </summary>
public sealed class RenderSettings : Behaviour
{
    [DataField] Color ambientSky = new(0.55f, 0.62f, 0.75f);
    [DataField] Color ambientGround = new(0.35f, 0.30f, 0.28f);
    [DataField] bool fog = true;
    [DataField] Color fogColor = new(0.75f, 0.85f, 0.95f);
    [DataField] float fogStart = 20f;
    [DataField] float fogEnd = 80f;
    [DataField] Color skyTop = new(0.25f, 0.5f, 0.9f);
    [DataField] Color skyHorizon = new(0.75f, 0.87f, 0.97f);
    [DataField] Color skyBottom = new(0.85f, 0.9f, 0.95f);
    /// <summary>Strength of the soft light on silhouettes facing away from the viewer.</summary>
    [DataField] float rimStrength = 0.35f;

    public Color AmbientSky { get => ambientSky; set => ambientSky = value; }
    public Color AmbientGround { get => ambientGround; set => ambientGround = value; }
    public bool Fog { get => fog; set => fog = value; }
    public Color FogColor { get => fogColor; set => fogColor = value; }
    public float FogStart { get => fogStart; set => fogStart = value; }
    public float FogEnd { get => fogEnd; set => fogEnd = value; }
    public Color SkyTop { get => skyTop; set => skyTop = value; }
    public Color SkyHorizon { get => skyHorizon; set => skyHorizon = value; }
    public Color SkyBottom { get => skyBottom; set => skyBottom = value; }
    public float RimStrength { get => rimStrength; set => rimStrength = value; }

    /// <summary>Fog amount in 0..1 at a distance from the camera.</summary>
    public float FogAt(float distance) => !fog ? 0f : MathUtil.InverseLerp(fogStart, fogEnd, distance);

    public static RenderSettings? Active => Engine.Current is { } e ? RenderWorld.Of(e).Settings : null;

    protected override void OnEnable() => RenderWorld.Of(Engine).settings.Add(this);
    protected override void OnDisable() => RenderWorld.Of(Engine).settings.Remove(this);
}

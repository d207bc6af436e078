namespace Flingfall.Engine;

/// <summary>
/// A glowing shell drawn over the mesh renderers of this object and its children while switched on
/// (the runner's shield). Off by default; the meshes themselves are untouched.
/// </summary>
public sealed class OverlayEffect : Behaviour
{
    [DataField] bool on;
    [DataField] Color color = new(0.45f, 0.9f, 1f, 0.8f);
    /// <summary>How far the shell stands off the surface, in world units.</summary>
    [DataField] float thickness = 0.05f;
    /// <summary>Pulses per second of the shell's brightness (0: steady).</summary>
    [DataField] float pulseSpeed = 1.5f;

    readonly List<MeshRenderer> targets = new();
    bool listed;

    public bool On { get => on; set => on = value; }
    public Color Color { get => color; set => color = value; }
    public float Thickness { get => thickness; set => thickness = value; }
    public float PulseSpeed { get => pulseSpeed; set => pulseSpeed = value; }

    /// <summary>Whether the shell is drawn now.</summary>
    public bool IsShowing => on && IsActiveAndEnabled;

    /// <summary>The meshes it covers, gathered when first needed; <see cref="Refresh"/> after changing the figure.</summary>
    public IReadOnlyList<MeshRenderer> Targets
    {
        get { if (!listed) Refresh(); return targets; }
    }

    public void Refresh()
    {
        targets.Clear();
        GameObject.GetComponentsInChildren(targets, includeInactive: true);
        listed = true;
    }

    protected override void OnEnable() => RenderWorld.Of(Engine).overlays.Add(this);
    protected override void OnDisable() => RenderWorld.Of(Engine).overlays.Remove(this);
}

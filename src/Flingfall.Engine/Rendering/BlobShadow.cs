using System.Numerics;

namespace Flingfall.Engine;

/// <summary>
/// A soft dark disc on the first solid surface below an object: it grounds a figure and shows where a jump
/// will come down. It shrinks and fades as the object rises, and is gone above <see cref="maxHeight"/>, over
/// nothing, while the object is inactive and while none of the meshes on it and below it is drawn (a figure
/// made invisible loses its shadow too). Put it on a figure's root: colliders on that object or on the caster
/// and below them (the figure's own body, even a ragdoll flying loose of the root) and trigger volumes never
/// catch the shadow.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    /// <summary>What casts the shadow; this object when empty (a ragdoll's hips, say).</summary>
    public GameObject? follow;
    /// <summary>Radius of the disc on the ground, in units, when the caster is right on it.</summary>
    public float radius = 0.42f;
    /// <summary>Opacity of the disc at ground level.</summary>
    public float opacity = 0.7f;
    /// <summary>Above this height over the surface there is no shadow.</summary>
    public float maxHeight = 8f;
    /// <summary>How much smaller the disc is at <see cref="maxHeight"/> (0.5: half the size).</summary>
    public float shrink = 0.5f;

    const string DiscName = "Shadow Disc";
    const float Lift = 0.04f;   // above the surface, so the disc never fights with it for depth
    const int MaxHits = 8;
    readonly RayHit[] hits = new RayHit[MaxHits];
    GameObject disc = null!;
    SpriteRenderer sprite = null!;
    readonly List<MeshRenderer> figure = new();
    GameObject? figureOf;

    /// <summary>The disc's renderer (for tests and effects).</summary>
    public SpriteRenderer Disc => sprite;

    protected override void Awake()
    {
        // room for every part of the figure it may follow (root, then the ragdoll's hips), so refilling never grows it
        int parts = 0;
        CountFigure(Transform.Root, ref parts);
        figure.Capacity = Math.Max(figure.Capacity, parts);
        // a copy of a live caster brings its disc along
        if (Transform.Find(DiscName)?.GameObject.GetComponent<SpriteRenderer>() is { } copied) { sprite = copied; disc = copied.GameObject; return; }
        disc = new GameObject(DiscName);
        disc.Transform.SetParent(Transform, worldPositionStays: false);
        disc.Layer = GameObject.Layer;
        sprite = disc.AddComponent<SpriteRenderer>();
        sprite.Texture = "SoftCircle";
        sprite.Color = new Color(0.02f, 0.04f, 0.12f, 0);
        sprite.Enabled = false;
    }

    protected override void OnDisable()
    {
        if (sprite is not null) sprite.Enabled = false;
    }

    protected override void LateUpdate() => Place();

    /// <summary>Puts the disc under the caster as it stands now (run after the frame's movement).</summary>
    public void Place()
    {
        var caster = follow ?? GameObject;
        if (!caster.ActiveInHierarchy || !FigureShown(caster) || !FindGround(caster, out var ground))
        {
            Show(false);
            return;
        }
        float height = ground.Distance;
        float t = Math.Clamp(height / maxHeight, 0f, 1f);
        float size = 2f * radius * (1f - shrink * t);
        var c = sprite.Color;
        c.A = opacity * (1f - t) * (1f - t);
        sprite.Color = c;
        sprite.Size = new Vector2(size, size);
        // the quad faces -z: turn that towards the surface's normal
        var normal = Vector3.Normalize(ground.Normal);
        disc.Transform.Rotation = FromTo(-Vector3.UnitZ, normal);
        disc.Transform.Position = ground.Point + normal * Lift;
        Show(c.A > 0.004f);
    }

    static void CountFigure(Transform t, ref int parts)
    {
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is MeshRenderer) parts++;
        for (int i = 0; i < t.ChildCount; i++) CountFigure(t.GetChild(i), ref parts);
    }

    void Show(bool on) { if (sprite.Enabled != on) sprite.Enabled = on; }

    bool FigureShown(GameObject caster)
    {
        // gathered on first use, when every part has been put in place
        if (figureOf != caster)
        {
            // the caster changes at every jump and landing (root, then the ragdoll's hips): one list, refilled
            figure.Clear();
            caster.GetComponentsInChildren(figure, includeInactive: true);
            figureOf = caster;
        }
        if (figure.Count == 0) return true;
        for (int i = 0; i < figure.Count; i++)
            if (!figure[i].IsDestroyed && figure[i].IsVisible) return true;
        return false;
    }

    bool FindGround(GameObject caster, out RayHit ground)
    {
        ground = default;
        var from = caster.Transform.Position;
        int n = Physics.RaycastInto(from, -Vector3.UnitY, hits, maxHeight, Physics.AllLayers, TriggerHits.Ignore);
        var own = Transform;
        var bones = caster.Transform;
        bool found = false;
        for (int i = 0; i < n; i++)
        {
            var h = hits[i];
            if (h.Collider is null || h.Collider.Transform.IsChildOf(own) || h.Collider.Transform.IsChildOf(bones)) continue;
            if (!found || h.Distance < ground.Distance) { ground = h; found = true; }
        }
        return found;
    }

    static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        float d = Vector3.Dot(a, b);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(a, b));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(d, -1f, 1f)));
    }
}

using System.Numerics;

namespace Flingfall.Engine;

public enum CanvasRenderMode { ScreenSpace, WorldSpace }
/// <summary>
/// How a screen-space canvas sizes its units: a constant number of pixels, following the screen against the
/// reference resolution (blending width and height), or as large as the whole reference rectangle still fits.
/// </summary>
public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize, FitReference }

/// <summary>
/// The root of a tree of UI elements. In screen space it covers the screen, measured in canvas units of
/// <see cref="ScaleFactor"/> pixels (with scale-with-screen-size the factor follows the screen against the
/// reference resolution, blending width and height by matchWidthOrHeight). In world space its own UIRect
/// (size in units, scaled like a screen canvas and by referenceDistance / camera distance) is centred on
/// the screen point of a world position, e.g. a label over a pickup.
/// Canvases draw in ascending sortingOrder; elements of one canvas in hierarchy order, later on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    [DataField] CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpace;
    [DataField] int sortingOrder;
    [DataField] CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [DataField] Vector2 referenceResolution = new(1280, 720);
    /// <summary>0 follows the width, 1 the height, between blends them (in log space).</summary>
    [DataField] float matchWidthOrHeight = 0.5f;
    /// <summary>Pixels per unit with a constant pixel size; multiplies the automatic factor otherwise.</summary>
    [DataField] float scaleFactor = 1f;
    /// <summary>World space: the object to float over (this object's own position when empty).</summary>
    [DataField] Transform? worldTarget;
    [DataField] Vector3 worldOffset;
    /// <summary>World space: at this camera distance the canvas is drawn at its scale factor; farther is smaller (0: no perspective).</summary>
    [DataField] float referenceDistance;
    /// <summary>Distance from the camera at which a screen-space canvas counts for pointer blocking by 3D objects.</summary>
    [DataField] float planeDistance = 100f;

    internal readonly List<DrawEntry> entries = new();
    internal float appliedScale = 1f;
    internal float depth;               // camera distance (for blocking); negative: behind the camera, not shown
    internal bool visible;
    internal int registration;

    public CanvasRenderMode RenderMode { get => renderMode; set => renderMode = value; }
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }
    public CanvasScaleMode ScaleMode { get => scaleMode; set => scaleMode = value; }
    public Vector2 ReferenceResolution { get => referenceResolution; set => referenceResolution = value; }
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f); }
    public float ScaleFactor { get => scaleFactor; set => scaleFactor = value; }
    public Transform? WorldTarget { get => worldTarget; set => worldTarget = value; }
    public Vector3 WorldOffset { get => worldOffset; set => worldOffset = value; }
    public float ReferenceDistance { get => referenceDistance; set => referenceDistance = value; }
    public float PlaneDistance { get => planeDistance; set => planeDistance = value; }

    /// <summary>Pixels per canvas unit used by the last layout.</summary>
    public float AppliedScale => appliedScale;
    /// <summary>False when a world-space canvas is behind the camera or has none.</summary>
    public bool IsVisible => visible;

    // room to draw every graphic it holds, hidden ones too: a panel first shown in play grows no list
    protected override void Awake() => entries.Capacity = CountGraphics(Transform);

    static int CountGraphics(Transform t)
    {
        int n = 0;
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Graphic) n++;
        for (int i = 0; i < t.ChildCount; i++) n += CountGraphics(t.GetChild(i));
        return n;
    }

    protected override void OnEnable() => Engine.GetSystem<UISystem>().Register(this);
    protected override void OnDisable() => Engine.GetSystem<UISystem>().Unregister(this);

    /// <summary>Pixels per unit a screen-space canvas gets on a screen of the given size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0)
            return MathF.Max(1e-4f, scaleFactor);
        if (scaleMode == CanvasScaleMode.FitReference)
            return MathF.Max(1e-4f, MathF.Min(screenWidth / referenceResolution.X, screenHeight / referenceResolution.Y) * scaleFactor);
        float lw = MathF.Log2(screenWidth / referenceResolution.X);
        float lh = MathF.Log2(screenHeight / referenceResolution.Y);
        return MathF.Max(1e-4f, MathF.Pow(2f, lw + (lh - lw) * matchWidthOrHeight) * scaleFactor);
    }
}

/// <summary>Which 3D or 2D objects in front of a canvas stop pointers from reaching it.</summary>
public enum BlockingObjects { None, TwoD, ThreeD, All }

/// <summary>Lets pointers reach the elements of the canvas on the same object.</summary>
public sealed class CanvasPointerInput : Behaviour
{
    [DataField] BlockingObjects blockingObjects = BlockingObjects.None;

    public BlockingObjects BlockingObjects { get => blockingObjects; set => blockingObjects = value; }
}

/// <summary>
/// Settings for a whole branch of UI: alpha multiplies down the hierarchy; with catchesInput off the
/// branch catches no pointer and input passes to whatever lies behind; interactable off disables its
/// controls. ignoreParentGroups starts the chain afresh here.
/// </summary>
public sealed class PanelGroup : Behaviour, IAlphaTarget
{
    [DataField] float alpha = 1f;
    [DataField] bool interactable = true;
    [DataField] bool catchesInput = true;
    [DataField] bool ignoreParentGroups;

    // whether the last change of alpha lowered it: a group on its way out (the keyboard passes it by)
    internal bool fadingOut;

    public float Alpha
    {
        get => alpha;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (value != alpha) fadingOut = value < alpha;
            alpha = value;
        }
    }
    public bool Interactable { get => interactable; set => interactable = value; }
    public bool CatchesInput { get => catchesInput; set => catchesInput = value; }
    public bool IgnoreParentGroups { get => ignoreParentGroups; set => ignoreParentGroups = value; }
}

/// <summary>Clips drawing and pointer hits of everything below it to its rectangle (scroll viewports).</summary>
public sealed class RectMask : Behaviour { }

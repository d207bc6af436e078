using System.Numerics;

namespace Flingfall.Engine;

/// <summary>
/// A perspective camera looking along its +z. Screen positions are pixels from the bottom-left corner.
/// Conversions work headless too, from the engine's screen size.
/// </summary>
public sealed class Camera : Behaviour, IContentRules
{
    [DataField] float fieldOfView = 60f;
    [DataField] float nearClipPlane = 0.3f;
    [DataField] float farClipPlane = 1000f;
    [DataField] Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    [DataField] float depth;
    [DataField] CameraClear clearFlags = CameraClear.SolidColor;
    /// <summary>Layers this camera draws, one bit per layer (all by default).</summary>
    [DataField] int cullingMask = -1;

    static readonly List<Camera> NoCameras = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get => fieldOfView; set => fieldOfView = Math.Clamp(value, 1f, 179f); }
    public float NearClipPlane { get => nearClipPlane; set => nearClipPlane = value; }
    public float FarClipPlane { get => farClipPlane; set => farClipPlane = value; }
    public Color BackgroundColor { get => backgroundColor; set => backgroundColor = value; }
    /// <summary>Cameras draw in ascending depth; a background camera draws first.</summary>
    public float Depth
    {
        get => depth;
        set { depth = value; if (IsActiveAndEnabled) { var reg = CameraRegistry.Of(Engine); reg.Remove(this); reg.Add(this); } }
    }
    public CameraClear ClearFlags { get => clearFlags; set => clearFlags = value; }
    /// <summary>Whether this camera paints its background (sky or colour) before drawing; false draws over the cameras before it.</summary>
    public bool ClearsColor
    {
        get => clearFlags is CameraClear.Sky or CameraClear.SolidColor;
        set => clearFlags = value ? CameraClear.SolidColor : CameraClear.DepthOnly;
    }
    public int CullingMask { get => cullingMask; set => cullingMask = value; }

    /// <summary>Whether this camera draws objects of the layer.</summary>
    public bool SeesLayer(int layer) => (cullingMask & (1 << (layer & 31))) != 0;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main => Engine.Current is { } e ? CameraRegistry.Of(e).Main : null;

    public static IReadOnlyList<Camera> AllCameras => Engine.Current is { } e ? CameraRegistry.Of(e).Cameras : NoCameras;

    protected override void OnEnable() => CameraRegistry.Of(Engine).Add(this);
    protected override void OnDisable() => CameraRegistry.Of(Engine).Remove(this);

    int PixelWidth => Engine.Screen.Width;
    int PixelHeight => Engine.Screen.Height;
    public float Aspect => PixelWidth / (float)Math.Max(1, PixelHeight);

    /// <summary>World to view space: +z forward (into the screen), +x right, +y up.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var rot = Quaternion.Inverse(Transform.Rotation);
            return Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(rot);
        }
    }

    /// <summary>Pixel position (origin bottom-left) and view depth of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToCameraMatrix);
        float f = 1f / MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2f);
        float z = v.Z == 0 ? 1e-6f : v.Z;
        float ndcX = v.X * f / (Aspect * z);
        float ndcY = v.Y * f / z;
        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (ndcY + 1f) * 0.5f * PixelHeight, v.Z);
    }

    /// <summary>The world point at the given pixel position and view depth (z).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var dir = ViewDirection(new Vector2(screen.X, screen.Y));
        // dir has view-space z of 1, so scaling by z lands on that depth
        return Transform.Position + Transform.TransformDirection(dir) * screen.Z;
    }

    /// <summary>A ray from the camera through the pixel position.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var dir = Transform.TransformDirection(ViewDirection(screen));
        return new Ray(Transform.Position, Vector3.Normalize(dir));
    }

    /// <summary>
    /// Cheap visibility test: false only when the box's bounding sphere lies wholly outside the view
    /// pyramid (or past the clip planes).
    /// </summary>
    public bool MayBeVisible(in Bounds b)
    {
        var c = Vector3.Transform(b.Center, WorldToCameraMatrix);
        float r = b.Extents.Length();
        if (c.Z + r < nearClipPlane || c.Z - r > farClipPlane) return false;
        float ty = MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2f), tx = ty * Aspect;
        // distance from the point to each side plane through the eye
        if ((MathF.Abs(c.X) - tx * c.Z) / MathF.Sqrt(1 + tx * tx) > r) return false;
        if ((MathF.Abs(c.Y) - ty * c.Z) / MathF.Sqrt(1 + ty * ty) > r) return false;
        return true;
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / PixelWidth, s.Y / PixelHeight, s.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z));

    Vector3 ViewDirection(Vector2 screen)
    {
        float t = MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2f);
        float ndcX = screen.X / PixelWidth * 2f - 1f;
        float ndcY = screen.Y / PixelHeight * 2f - 1f;
        return new Vector3(ndcX * t * Aspect, ndcY * t, 1f);
    }

    public void CheckContent(ContentFaults faults)
    {
        faults.Within(nameof(fieldOfView), fieldOfView, 1, 179);
        faults.Within(nameof(nearClipPlane), nearClipPlane, 1e-4, 1e5);
        if (!(farClipPlane > nearClipPlane && farClipPlane <= 1e7)) faults.Add(nameof(farClipPlane), $"must lie beyond nearClipPlane ({nearClipPlane}) and within 1e7, is {farClipPlane}");
    }
}

/// <summary>What a camera paints before drawing its objects.</summary>
public enum CameraClear
{
    /// <summary>The scene's gradient sky (its <see cref="RenderSettings"/>), else the background colour.</summary>
    Sky,
    SolidColor,
    /// <summary>Keeps the picture of the cameras before and draws over it.</summary>
    DepthOnly,
    /// <summary>Keeps picture and depth.</summary>
    Nothing,
}

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Distance along the ray to the plane z = <paramref name="planeZ"/>, if it meets it going forwards.</summary>
    public bool IntersectPlaneZ(float planeZ, out float distance)
    {
        distance = 0;
        if (MathF.Abs(Direction.Z) < 1e-8f) return false;
        distance = (planeZ - Origin.Z) / Direction.Z;
        return distance >= 0;
    }
}

/// <summary>The enabled cameras of one engine.</summary>
internal sealed class CameraRegistry : EngineSystem
{
    readonly List<Camera> cameras = new();

    public static CameraRegistry Of(Engine e) => e.GetSystem<CameraRegistry>();

    public IReadOnlyList<Camera> Cameras => cameras;

    public Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in cameras)
            {
                if (c.GameObject.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    public void Add(Camera c)
    {
        if (cameras.Contains(c)) return;
        int i = 0;
        while (i < cameras.Count && cameras[i].Depth <= c.Depth) i++;
        cameras.Insert(i, c);
    }

    public void Remove(Camera c) => cameras.Remove(c);
}

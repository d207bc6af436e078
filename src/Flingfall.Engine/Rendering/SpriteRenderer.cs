using System.Numerics;

namespace Flingfall.Engine;

/// <summary>
/// A flat picture in the world: a generated texture on a quad facing the viewer (-z of its object),
/// unlit and alpha blended. With <see cref="Billboard"/> it turns to face the camera.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [DataField] Vector2 size = Vector2.One;
    [DataField] bool billboard;
    [DataField] bool flipX;

    public SpriteRenderer() { texture = "SoftCircle"; blend = RenderBlend.Transparent; }

    /// <summary>The picture, by generator name (same as <see cref="Renderer.Texture"/>).</summary>
    public string? Sprite { get => Texture; set => Texture = value; }
    public Vector2 Size { get => size; set => size = value; }
    public bool Billboard { get => billboard; set => billboard = value; }
    public bool FlipX { get => flipX; set => flipX = value; }

    public override Bounds Bounds
    {
        get
        {
            if (billboard)
            {
                var s = Transform.LossyScale;
                float r = MathF.Max(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y)) * 0.5f;
                return new Bounds(Transform.Position, new Vector3(r * 2));
            }
            var local = new Bounds(Vector3.Zero, new Vector3(size.X, size.Y, 0));
            return local.Transformed(Transform.LocalToWorldMatrix);
        }
    }
}

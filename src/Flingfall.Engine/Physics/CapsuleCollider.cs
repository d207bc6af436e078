/*
 * Describes a capsule to the physics engine: every setter calls Changed, and CreateShape scales
 * the fields, picks the rotation for the chosen axis and resizes or creates a CapsuleShape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Flingfall.Engine;

/// <summary>A capsule along the object's x, y or z axis (direction 0, 1, 2); height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    [DataField] Vector3 center;
    [DataField] float radius = 0.5f;
    [DataField] float height = 2f;
    [DataField] int direction = 1;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public float Radius { get => radius; set { radius = value; Changed(); } }
    public float Height { get => height; set { height = value; Changed(); } }
    public int Direction { get => direction; set { direction = value; Changed(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale, RigidBodyShape? reuse, out Vector3 offset, out Quaternion rotation)
    {
        offset = center * scale;
        var a = new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        float along, across;
        // The shape itself stands along y, so x and z need a quarter turn; any direction other
        // than 0 or 2 means y. The larger cross scale wins because the caps must stay round.
        switch (direction)
        {
            case 0: along = a.X; across = MathF.Max(a.Y, a.Z); rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2); break;
            case 2: along = a.Z; across = MathF.Max(a.X, a.Y); rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); break;
            default: along = a.Y; across = MathF.Max(a.X, a.Z); rotation = Quaternion.Identity; break;
        }
        // With direction 1, radius 0.5, height 2 and scale (1, 2, 3), across is 3, r is 1.5 and
        // length is 4 - 3 = 1.
        float r = Abs(radius * across);
        // the shape's length excludes the caps; a capsule shorter than its diameter is a sphere
        float length = MathF.Max(0f, height * along - 2f * r);
        if (reuse is CapsuleShape capsule) { capsule.Radius = r; capsule.Length = length; return capsule; }
        return new CapsuleShape(r, length);
    }
}

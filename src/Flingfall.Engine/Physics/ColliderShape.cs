using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Flingfall.Engine.PhysicsCore;

/// <summary>A collider's shape placed in its body's frame, carrying the collider it came from.</summary>
internal sealed class ColliderShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation)
{
    public readonly Collider Collider = collider;
}

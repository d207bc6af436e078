using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// Keeps a model upright in the world when its object was placed turned: a flying saucer spawned at a
/// random turn still shuttles along that turn, but flies flat instead of on its edge. Its object does not
/// turn after it is placed, so once at the start is enough.
/// </summary>
public sealed class StayUpright : Behaviour
{
    protected override void Start() => Transform.Rotation = Quaternion.Identity;
}

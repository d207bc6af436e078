using System.Numerics;

namespace Flingfall.Engine;

/// <summary>How AddForce/AddTorque values are read: per second with mass, at once with mass, or either without mass.</summary>
public enum ForceKind { Force = 0, Acceleration = 5, Impulse = 1, VelocityChange = 2 }

/// <summary>World axes a body may not move along or turn about.</summary>
[Flags]
public enum BodyFreeze
{
    None = 0,
    FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8,
    FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Discrete bodies are tested where each step leaves them; continuous ones also along the way, so a fast body meets a surface where it first reaches it.</summary>
public enum CollisionChecks { Discrete = 0, Continuous = 1 }

/// <summary>Whether a query sees trigger volumes. Default follows <see cref="Physics.QueriesHitTriggers"/>.</summary>
public enum TriggerHits { Default = 0, Ignore = 1, Include = 2 }

/// <summary>What a ray or sphere cast met.</summary>
public struct RayHit
{
    public Vector3 Point;
    /// <summary>Surface normal at the hit, pointing out of the hit collider (back towards the caster).</summary>
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider is { IsAttached: true } c ? (c.AttachedRigidbody?.Transform ?? c.Transform) : null;
}

/// <summary>One contact of a collision, as seen by the receiving collider.</summary>
public struct ContactPoint
{
    public Vector3 Point;
    /// <summary>Points from the other collider towards the receiving one.</summary>
    public Vector3 Normal;
    /// <summary>Distance between the surfaces along the normal; negative while they overlap.</summary>
    public float Separation;
    public Collider ThisCollider;
    public Collider OtherCollider;
}

/// <summary>Limits of a hinge in degrees, relative to the pose the joint was made in.</summary>
public struct JointLimits
{
    public float min;
    public float max;
    public float bounciness;

    public JointLimits(float min, float max) { this.min = min; this.max = max; bounciness = 0; }
    public float Min { readonly get => min; set => min = value; }
    public float Max { readonly get => max; set => max = value; }
}

/// <summary>One angular limit of a character joint, in degrees.</summary>
public struct SoftJointLimit
{
    public float limit;
    public float bounciness;
    public float contactDistance;

    public SoftJointLimit(float limit) { this.limit = limit; bounciness = 0; contactDistance = 0; }
    public float Limit { readonly get => limit; set => limit = value; }
}

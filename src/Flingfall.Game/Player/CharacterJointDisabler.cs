using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// Holds one character joint's settings while the joint is taken apart, so the bone can ride the animation
/// without a constraint pulling at it, and builds the same joint again when the character falls as a ragdoll.
/// </summary>
public sealed class CharacterJointDisabler : Behaviour
{
    [NotDataField] public Rigidbody? connectedBody;
    [NotDataField] public Vector3 anchor;
    [NotDataField] public Vector3 axis;
    [NotDataField] public bool autoConfigureConnectedAnchor;
    [NotDataField] public Vector3 connectedAnchor;
    [NotDataField] public Vector3 swingAxis;
    [NotDataField] public SoftJointLimit lowTwistLimit;
    [NotDataField] public SoftJointLimit highTwistLimit;
    [NotDataField] public SoftJointLimit swing1Limit;
    [NotDataField] public SoftJointLimit swing2Limit;
    [NotDataField] public float breakForce;
    [NotDataField] public float breakTorque;
    [NotDataField] public bool enableCollision;
    /// <summary>Where the limits are measured from (the bind pose), so the rebuilt joint bends as the old one did.</summary>
    [NotDataField] public Quaternion restRotation = Quaternion.Identity;

    /// <summary>The joint this holder made, once it has made it.</summary>
    public CharacterJoint? Rebuilt { get; private set; }

    public void CopyValuesAndDestroyJoint(CharacterJoint joint)
    {
        connectedBody = joint.ConnectedBody;
        anchor = joint.Anchor;
        axis = joint.Axis;
        autoConfigureConnectedAnchor = joint.AutoConfigureConnectedAnchor;
        connectedAnchor = joint.ConnectedAnchor;
        swingAxis = joint.SwingAxis;
        lowTwistLimit = joint.LowTwistLimit;
        highTwistLimit = joint.HighTwistLimit;
        swing1Limit = joint.Swing1Limit;
        swing2Limit = joint.Swing2Limit;
        breakForce = joint.BreakForce;
        breakTorque = joint.BreakTorque;
        enableCollision = joint.EnableCollision;
        restRotation = joint.RestRotation;
        DestroyImmediate(joint);
    }

    /// <summary>A new joint on this object with the kept settings, in the order they are listed; this holder stays.</summary>
    public void CreateJointAndDestoryThis()
    {
        var joint = GameObject.AddComponent<CharacterJoint>();
        joint.ConnectedBody = connectedBody;
        joint.Anchor = anchor;
        joint.Axis = axis;
        joint.AutoConfigureConnectedAnchor = autoConfigureConnectedAnchor;
        joint.ConnectedAnchor = connectedAnchor;
        joint.SwingAxis = swingAxis;
        joint.LowTwistLimit = lowTwistLimit;
        joint.HighTwistLimit = highTwistLimit;
        joint.Swing1Limit = swing1Limit;
        joint.Swing2Limit = swing2Limit;
        joint.BreakForce = breakForce;
        joint.BreakTorque = breakTorque;
        joint.EnableCollision = enableCollision;
        // last: a change of connected body forgets where the limits were measured from
        joint.RestRotation = restRotation;
        Rebuilt = joint;
    }
}

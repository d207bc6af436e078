/*
 * Turns a list of bone descriptions into a jointed figure and offers the pushes and health checks
 * that tests need. Build makes two passes: the first creates each bone's object, collider and body
 * under its parent, the second links the bodies with joints. The other methods work on the Bodies
 * and Joints lists that Build filled, in bone order.
 */
using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Bench;

/// <summary>A ragdoll built from engine components: nested bone objects, each with a collider, a body and a joint to its parent.</summary>
public sealed class Ragdoll
{
    public GameObject Root { get; }
    public List<Rigidbody> Bodies { get; } = new();
    public List<Joint> Joints { get; } = new();

    Ragdoll(GameObject root) => Root = root;

    /// <summary>
    /// The list must start with its one parentless bone, and each parent must come before its
    /// children, because parents are looked up by name as the list is read.
    /// </summary>
    public static Ragdoll Build(IReadOnlyList<Bone> bones, int layer = 0)
    {
        var byName = new Dictionary<string, (GameObject Go, Bone Bone)>();
        Ragdoll? rig = null;
        foreach (var bone in bones)
        {
            var go = new GameObject(bone.Name) { Layer = layer };
            if (bone.Parent is { } parentName)
            {
                go.Transform.SetParent(byName[parentName].Go.Transform, false);
                // Plain subtraction gives the local offset because bones are unrotated at rest: a
                // chest at height 0.28 and a head at 0.6 give the head 0.32.
                go.Transform.LocalPosition = bone.Position - byName[parentName].Bone.Position;
            }
            else
            {
                go.Transform.Position = bone.Position;
                rig = new Ragdoll(go);
            }
            byName[bone.Name] = (go, bone);
            switch (bone.Shape)
            {
                case BoneShape.Box: go.AddComponent<BoxCollider>().Size = bone.Size; break;
                case BoneShape.Sphere: go.AddComponent<SphereCollider>().Radius = bone.Size.X; break;
                default:
                    var cap = go.AddComponent<CapsuleCollider>();
                    cap.Radius = bone.Size.X; cap.Height = bone.Size.Y; cap.Direction = (int)bone.Size.Z;
                    break;
            }
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = bone.Mass;
            rig!.Bodies.Add(rb);
        }
        foreach (var bone in bones)
        {
            if (bone.Joint == BoneJoint.None) continue;
            var go = byName[bone.Name].Go;
            var connected = byName[bone.Parent!].Go.GetComponent<Rigidbody>()!;
            Joint joint;
            if (bone.Joint == BoneJoint.Hinge)
            {
                var h = go.AddComponent<HingeJoint>();
                h.UseLimits = true;
                h.Limits = new JointLimits(bone.Low, bone.High);
                joint = h;
            }
            else
            {
                var c = go.AddComponent<CharacterJoint>();
                c.SwingAxis = bone.SwingAxis;
                c.LowTwistLimit = new SoftJointLimit(bone.Low);
                c.HighTwistLimit = new SoftJointLimit(bone.High);
                // One Swing value fills both swing limits, so the bone may swing equally far
                // either way.
                c.Swing1Limit = new SoftJointLimit(bone.Swing);
                c.Swing2Limit = new SoftJointLimit(bone.Swing);
                joint = c;
            }
            joint.ConnectedBody = connected;
            // The layout gives anchors in world space, the joint wants them relative to its bone:
            // a neck at 0.46 on a head at 0.6 becomes -0.14.
            joint.Anchor = bone.Anchor - bone.Position;
            joint.Axis = bone.Axis;
            rig!.Joints.Add(joint);
        }
        return rig!;
    }

    public void Launch(Vector3 velocity)
    {
        // Equal velocities and no spin mean the bones start without pulling on their joints.
        foreach (var b in Bodies) { b.Velocity = velocity; b.AngularVelocity = Vector3.Zero; }
    }

    /// <summary>
    /// Each joint has an anchor on either body, and the distance between the two shows how far it
    /// has been pulled apart; without joints the result is 0.
    /// </summary>
    public float MaxJointGap()
    {
        float max = 0;
        foreach (var j in Joints) max = MathF.Max(max, Vector3.Distance(j.WorldAnchor, j.WorldConnectedAnchor));
        return max;
    }

    /// <summary>
    /// One NaN or infinite component makes Length non-finite, so velocities need a single test. A
    /// component near 1e20 fails too, as its square overflows a float.
    /// </summary>
    public bool AllFinite() => Bodies.All(b =>
        float.IsFinite(b.Position.X) && float.IsFinite(b.Position.Y) && float.IsFinite(b.Position.Z) &&
        float.IsFinite(b.Velocity.Length()) && float.IsFinite(b.AngularVelocity.Length()));

    public float MaxSpeed() => Bodies.Max(b => b.Velocity.Length());
}

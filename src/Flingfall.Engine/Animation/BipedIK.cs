using System.Numerics;

namespace Flingfall.Engine;

/// <summary>Where one IK effector wants to be: the target object's position if set, else <c>position</c>.</summary>
[Serializable]
public sealed class IKEffector
{
    public Transform? target;
    public Vector3 position;
    public float positionWeight;

    public Vector3 Goal => target is not null && !target.IsDestroyed ? target.Position : position;
    public float PositionWeight { get => positionWeight; set => positionWeight = Math.Clamp(value, 0, 1); }
}

/// <summary>
/// Full-body IK for the biped, solved each frame after the animation: the body effector shifts the hips
/// (and everything on them) towards its goal, then each arm and leg is bent as a two-bone chain so its
/// hand or foot reaches its goal, by weight. Feet and hands keep the world rotation the animation gave
/// them, so a planted foot stays flat. Bones left unset are found by their usual names.
/// </summary>
public sealed class BipedIK : Behaviour, IPoseStage
{
    public Transform? hips, bodyBone;
    public Transform? leftUpperArm, leftLowerArm, leftHand, rightUpperArm, rightLowerArm, rightHand;
    public Transform? leftUpperLeg, leftLowerLeg, leftFoot, rightUpperLeg, rightLowerLeg, rightFoot;

    public IKEffector body = new(), leftHandEffector = new(), rightHandEffector = new(), leftFootEffector = new(), rightFootEffector = new();

    int IPoseStage.StageOrder => 20;

    public IKEffector Body => body;
    public IKEffector LeftHandEffector => leftHandEffector;
    public IKEffector RightHandEffector => rightHandEffector;
    public IKEffector LeftFootEffector => leftFootEffector;
    public IKEffector RightFootEffector => rightFootEffector;

    Animator? animator;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        hips ??= FindBone("Hips");
        bodyBone ??= FindBone("Chest");
        leftUpperArm ??= FindBone("LeftUpperArm"); leftLowerArm ??= FindBone("LeftLowerArm"); leftHand ??= FindBone("LeftHand");
        rightUpperArm ??= FindBone("RightUpperArm"); rightLowerArm ??= FindBone("RightLowerArm"); rightHand ??= FindBone("RightHand");
        leftUpperLeg ??= FindBone("LeftUpperLeg"); leftLowerLeg ??= FindBone("LeftLowerLeg"); leftFoot ??= FindBone("LeftFoot");
        rightUpperLeg ??= FindBone("RightUpperLeg"); rightLowerLeg ??= FindBone("RightLowerLeg"); rightFoot ??= FindBone("RightFoot");
    }

    Transform? FindBone(string name) => FindIn(Transform, name);

    static Transform? FindIn(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.Name == name) return c;
            var f = FindIn(c, name);
            if (f is not null) return f;
        }
        return null;
    }

    protected override void OnEnable() => Engine.GetSystem<AnimationSystem>().Add(this);
    protected override void OnDisable() => Engine.GetSystem<AnimationSystem>().Remove(this);

    // IK works on the animated pose: while physics has the bones (animator off) it keeps out
    void IPoseStage.AfterAnimation(float dt) { if (animator is null || animator.IsActiveAndEnabled) Solve(); }

    /// <summary>Solves once, now (the frame loop calls this after the animators).</summary>
    public void Solve()
    {
        var root = Transform;
        var right = root.Right;
        if (hips is not null && bodyBone is not null && body.positionWeight > 0)
            hips.Position += (body.Goal - bodyBone.Position) * body.positionWeight;
        // knees bend towards the front, elbows towards the back
        SolveLimb(leftUpperLeg, leftLowerLeg, leftFoot, leftFootEffector, right);
        SolveLimb(rightUpperLeg, rightLowerLeg, rightFoot, rightFootEffector, right);
        SolveLimb(leftUpperArm, leftLowerArm, leftHand, leftHandEffector, -right);
        SolveLimb(rightUpperArm, rightLowerArm, rightHand, rightHandEffector, -right);
    }

    static void SolveLimb(Transform? upper, Transform? lower, Transform? end, IKEffector effector, Vector3 bendAxisHint)
    {
        if (upper is null || lower is null || end is null || effector.positionWeight <= 0) return;
        var endRotation = end.Rotation;
        Vector3 a = upper.Position, b = lower.Position, c = end.Position;
        var goal = Vector3.Lerp(c, effector.Goal, effector.positionWeight);
        float la = Vector3.Distance(a, b), lb = Vector3.Distance(b, c);
        if (la < 1e-5f || lb < 1e-5f) return;
        float reach = Math.Clamp(Vector3.Distance(a, goal), MathF.Abs(la - lb) + 1e-4f, la + lb - 1e-4f);

        // 1. bend the middle joint so the chain spans the reach, keeping the bend plane of the pose
        var u = (b - a) / la;
        var v = (c - b) / lb;
        var n = Vector3.Cross(u, v);
        if (n.LengthSquared() < 1e-4f) n = bendAxisHint;   // nearly straight: the pose gives no plane
        n = Vector3.Normalize(n);
        float current = MathF.Acos(Math.Clamp(Vector3.Dot(u, v), -1, 1));
        float cosInterior = Math.Clamp((la * la + lb * lb - reach * reach) / (2 * la * lb), -1, 1);
        float wanted = MathF.PI - MathF.Acos(cosInterior);
        var bend = Quaternion.CreateFromAxisAngle(n, wanted - current);
        lower.Rotation = Quaternion.Normalize(bend * lower.Rotation);

        // 2. swing the whole limb from its root so the end lands on the goal
        var toEnd = end.Position - a;
        var toGoal = goal - a;
        if (toEnd.LengthSquared() > 1e-10f && toGoal.LengthSquared() > 1e-10f)
            upper.Rotation = Quaternion.Normalize(MathUtil.FromToRotation(toEnd, toGoal) * upper.Rotation);
        end.Rotation = endRotation;
    }
}

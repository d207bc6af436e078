using System.Numerics;
using Flingfall.Engine;
using State = Flingfall.Game.PlayerController.PlayerState;

namespace Flingfall.Game.Tests.Player;

/// <summary>What one jump onto a stone came to.</summary>
public sealed record FeelResult(float Distance, float Height, float Aim, string FirstTouch, float TouchLean, float TouchTime,
    bool Clean, bool Died, bool GotUp, float WorstGap, bool Finite)
{
    public override string ToString() =>
        $"d={Distance:0.0} h={Height:+0.0;-0.0} aim={Aim:00} first={FirstTouch,-13} lean={TouchLean,5:0} t={TouchTime:0.00} " +
        (Clean ? "CLEAN" : Died ? "DIED" : GotUp ? "tumble-up" : "tumble") + $" gap={WorstGap * 100:0.0}cm";
}

/// <summary>
/// Throws the test course's character from the start at "Stone 1", moved to a given gap and height, along a
/// ballistic arc of a given launch angle that carries the hips over the stone's middle, and watches the
/// touch-down: which bone met the stone first, how far the hips leaned from upright then, and what the
/// flight ended in.
/// </summary>
public static class FeelProbe
{
    const float HipsHeight = 0.6f;

    /// <summary>The launch velocity whose arc from the start reaches (dx, dy) at <paramref name="aimDegrees"/> above the horizontal.</summary>
    public static Vector3 Aim(float dx, float dy, float aimDegrees, float g = 9.81f)
    {
        float a = aimDegrees * MathF.PI / 180f;
        float rise = dx * MathF.Tan(a) - dy;
        if (rise <= 0) return Vector3.Zero;
        float v = MathF.Sqrt(g * dx * dx / (2f * MathF.Cos(a) * MathF.Cos(a) * rise));
        return new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * v;
    }

    /// <summary>
    /// One jump; with a <paramref name="fieldWidth"/> the stone is replaced by a wide flat target of that width
    /// whose top is at the same place, so a tumble cannot roll off it.
    /// </summary>
    public static FeelResult Jump(float dx, float dy, float aimDegrees, float fieldWidth = 0)
    {
        using var c = new PlayerCourse();
        var stone = c.Find("Stone 1");
        stone.Transform.Position = new Vector3(dx, dy, 0);
        c.Find("Stone 2").Transform.Position = new Vector3(60, 0, 0);
        GameObject surface = stone.Transform.Find("Stone")!.GameObject;
        if (fieldWidth > 0)
        {
            stone.Transform.Position = new Vector3(60, -10, 0);
            surface = new GameObject("Field") { Tag = PlayerController.TargetTag };
            surface.Transform.Position = new Vector3(dx, dy - 0.5f, 0);
            surface.AddComponent<BoxCollider>().Size = new Vector3(fieldWidth, 1, 8);
        }
        c.Engine.RunFrame(GameTestKit.Frame);
        var probe = surface.AddComponent<TouchProbe>();
        probe.player = c.Player;
        var v = Aim(dx, dy, aimDegrees);
        c.Player.Jump(v);

        float worstGap = 0;
        bool finite = true, clean = false;
        var joints = c.Body.GetComponentsInChildren<Joint>();
        c.RunUntil(() =>
        {
            foreach (var rb in c.Ragdoll.Bodies)
                finite &= float.IsFinite(rb.Position.X + rb.Position.Y + rb.Position.Z + rb.Velocity.X + rb.Velocity.Y);
            foreach (var j in joints) worstGap = MathF.Max(worstGap, JointGap(j));
            if (c.Player.getState() == State.PrepareSelectAngle && !c.Ragdoll.IsRagdolled && probe.first is not null) clean = true;
            return clean || !c.Player.isAlive() || c.Player.getState() != State.FreeJump;
        }, 6f);
        bool died = !c.Player.isAlive();
        bool gotUp = !died && c.RunUntil(() => c.Player.isAngleSelection() || !c.Player.isAlive(), 8f) && c.Player.isAlive();
        return new FeelResult(dx, dy, aimDegrees, probe.first ?? "-", probe.lean, probe.time, clean, died, gotUp, worstGap, finite);
    }

    /// <summary>World distance between a joint's anchor as seen from its own body and from the connected one.</summary>
    public static float JointGap(Joint j)
    {
        if (j.ConnectedBody is null) return 0;
        return Vector3.Distance(j.WorldAnchor, j.WorldConnectedAnchor);
    }

    /// <summary>Degrees between the hips' headward axis and world up.</summary>
    public static float Lean(Rigidbody hips) => MathUtil.Angle(-hips.Transform.Right, Vector3.UnitY);

    sealed class TouchProbe : Behaviour, ICollisionHandler
    {
        public PlayerController? player;
        public string? first;
        public float lean, time;

        public void OnCollisionEnter(Collision collision)
        {
            if (first is not null || player is null || player.getTimeInAir() <= PlayerController.LandingGrace) return;
            if (collision.GameObject.GetComponent<RagdollCollisionListener>() is null) return;
            first = collision.GameObject.Name;
            lean = Lean(player.mainBody!);
            time = player.getTimeInAir();
        }
    }
}

using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// A particle hazard (fire jet, steam vent) in a fixed rhythm: after a start delay it is on for
/// <see cref="enableTime"/>, off for <see cref="disableTime"/>, and so on for ever, each switch a delayed
/// call tied to this object. Its particles kill the player they touch, once per scene load; a particle
/// that meets the character's root while it flies does not count.
/// </summary>
/// <remarks>
/// Only particles that hit a piece of the player kill: a spray that the scene lets hit a stone or the
/// scenery must not kill a player standing somewhere else, so such hits neither kill nor spend the hazard.
/// </remarks>
public sealed class ParticleObstacle : Behaviour, IParticleCollisionHandler, IContentRules
{
    public enum Phase { Waiting, On, Off }

    public float startDelay = -1f;
    public float enableTime = 3f;
    public float disableTime = 5f;
    public bool alwaysEnabled;
    [NotDataField] public bool isActive = true;
    public ParticleSystem? rootParticleSystem;
    [NotDataField] public AudioSource? sound;

    Action? switchOn, switchOff;
    Phase phase = Phase.Waiting;
    float phaseStart;
    float firstDelay;

    /// <summary>Where the rhythm is now.</summary>
    public Phase CurrentPhase => alwaysEnabled ? Phase.On : phase;

    protected override void Start()
    {
        phaseStart = Time.GameTime;
        if (alwaysEnabled)
        {
            rootParticleSystem?.Play(withChildren: true);
            phase = Phase.On;
            return;
        }
        sound = GetComponent<AudioSource>();
        switchOn = SwitchOn;
        switchOff = SwitchOff;
        firstDelay = MathF.Max(startDelay, 0f);
        if (firstDelay <= 0) { SwitchOn(); return; }
        // the rhythm owns the spray: a system set to play by itself waits for the first switch-on too
        rootParticleSystem?.Stop(withChildren: true, clear: true);
        Tween.DelayedCall(GameObject, firstDelay, switchOn);
    }

    void SwitchOn()
    {
        phase = Phase.On;
        phaseStart = Time.GameTime;
        rootParticleSystem?.Play(withChildren: true);
        sound?.Play();
        Tween.DelayedCall(GameObject, enableTime, switchOff!);
    }

    void SwitchOff()
    {
        phase = Phase.Off;
        phaseStart = Time.GameTime;
        // particles already out finish their flight
        rootParticleSystem?.Stop(withChildren: true);
        sound?.Stop();
        Tween.DelayedCall(GameObject, disableTime, switchOn!);
    }

    public void OnParticleCollision(GameObject other)
    {
        if (!isActive) return;
        var player = PlayerOf(other);
        if (player is null) return;
        if (other.GetComponent<PlayerController>() is not null && player.inAir()) return;
        isActive = false;
        player.OnDeath(Vector3.Zero);
    }

    /// <summary>The character <paramref name="piece"/> belongs to: its root, one of its bones, or anything below them.</summary>
    static PlayerController? PlayerOf(GameObject piece)
    {
        if (piece.GetComponent<PlayerController>() is { } pc) return pc;
        if (piece.GetComponent<RagdollCollisionListener>() is { } bone) return bone.owner ?? PlayerController.Instance;
        var player = PlayerController.Instance;
        if (player is null || player.IsDestroyed) return null;
        var t = piece.Transform;
        if (t.IsChildOf(player.Transform)) return player;
        return player.ragdollRoot is { } rr && t.IsChildOf(rr.Transform) ? player : null;
    }

    /// <summary>
    /// Whether the spray is out <paramref name="secondsAhead"/> from now: switched on then, or switched off
    /// less than <paramref name="linger"/> seconds before (its last particles still flying).
    /// </summary>
    public bool IsSprayingAt(float secondsAhead, float linger = 0f)
    {
        if (alwaysEnabled) return true;
        if (switchOn is null) return false;
        float t = Time.GameTime - phaseStart + MathF.Max(0, secondsAhead);
        var ph = phase;
        for (int guard = 0; guard < 256; guard++)
        {
            float length = PhaseLength(ph);
            if (t < length) break;
            t -= length;
            ph = ph == Phase.On ? Phase.Off : Phase.On;
        }
        // t is now the time into that phase: for Off, the time since the spray went off
        return ph == Phase.On || (ph == Phase.Off && t < linger);
    }

    float PhaseLength(Phase p) => p switch
    {
        Phase.Waiting => firstDelay,
        Phase.On => MathF.Max(enableTime, 1e-3f),
        _ => MathF.Max(disableTime, 1e-3f),
    };

    public void CheckContent(ContentFaults faults)
    {
        if (rootParticleSystem is null)
        {
            faults.Add(nameof(rootParticleSystem), "a particle hazard needs its particle system");
            return;
        }
        if (!rootParticleSystem.Collision)
            faults.Add(nameof(rootParticleSystem), "its particles do not collide, so the hazard can never kill");
        else if (!rootParticleSystem.SendCollisionMessages)
            faults.Add(nameof(rootParticleSystem), "its particles do not report their hits, so the hazard can never kill");
        if (!alwaysEnabled)
        {
            if (!(enableTime > 0)) faults.Add(nameof(enableTime), $"must be above 0, is {enableTime}");
            if (!(disableTime > 0)) faults.Add(nameof(disableTime), $"must be above 0, is {disableTime}");
        }
    }
}

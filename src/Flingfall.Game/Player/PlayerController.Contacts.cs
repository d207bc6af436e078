using System.Collections;
using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

// What the character's touches mean: deaths, clean landings, standing up, the ring check and portals.
public sealed partial class PlayerController : ICollisionHandler, ITriggerHandler
{
    public const string TargetTag = "TargetObject";
    public const string CheckpointTag = "Checkpoint";
    public const string WinTag = "Win";
    public const string ObstacleTag = "Obstacle";
    public const string PortalTag = "Portal";
    public const string TargetPointTag = "TargetPoint";
    public const string WallName = "Wall";
    /// <summary>Seconds after a launch before a touch on a target can end the flight.</summary>
    public const float LandingGrace = 0.5f;
    public const float MaxLandingLean = 30f;
    public const float RingCheckSeconds = 0.25f;

    // the ring check after a stand-up and the getting up after a tumble, kept: a landing makes no garbage
    TimedCall? checkCircle, getUp;
    readonly List<GameObject> tagged = new(8);
    readonly List<Rigidbody> bodyScratch = new(16);

    public static bool IsSafeSurface(GameObject go) =>
        go.CompareTag(TargetTag) || go.CompareTag(CheckpointTag) || go.CompareTag(WinTag);

    // ---- the animated character's own contacts ----

    public void OnCollisionEnter(Collision collision) => AnimatedContact(collision.GameObject, FirstNormal(collision));
    public void OnCollisionStay(Collision collision) => AnimatedContact(collision.GameObject, FirstNormal(collision));

    static Vector3 FirstNormal(Collision c) => c.ContactCount > 0 ? c.GetContact(0).Normal : Vector3.Zero;

    /// <summary>Anything but a target touching the standing character kills it.</summary>
    internal void AnimatedContact(GameObject other, Vector3 normal)
    {
        if (inAir() || IsSafeSurface(other)) return;
        OnDeath(normal * 10f);
    }

    public void OnTriggerEnter(Collider other) => RingContact(other);
    public void OnTriggerStay(Collider other) => RingContact(other);

    void RingContact(Collider other)
    {
        if (!prepareCheckInCircle || !other.CompareTag(TargetPointTag)) return;
        checkCircle?.Stop();
        prepareCheckInCircle = false;
        other.GetComponent<TargetPoint>()!.OnPlayerEnter(Transform.Position);
        if (camFollow is not null && camFollow.canAddScore()) LevelAddScore(4);
    }

    /// <summary>A bone touched the checkpoint or the finish: the save or the completion waits for the next stand-up.</summary>
    internal void MarkTouched(GameObject other)
    {
        if (other.CompareTag(CheckpointTag))
        {
            other.Tag = TargetTag;
            var gc = GameController.Instance;
            if (gc is not null) gc.prepareSaveCheckpoint = true;
            GameObject.FindGameObjectsWithTag(CheckpointTag, tagged);
            foreach (var piece in tagged) piece.Tag = TargetTag;
            tagged.Clear();
        }
        else if (other.CompareTag(WinTag))
        {
            var gc = GameController.Instance;
            if (gc is not null) gc.prepareFinish = true;
        }
    }

    // ---- landing and standing up ----

    public void OnLanding(GameObject ground)
    {
        var body = mainBody!;
        var d = -body.Transform.Right;
        if (MathUtil.Angle(d, Vector3.UnitY) > MaxLandingLean) return;
        var from = raycastPoint!.Transform.Position;
        if (!Physics.Raycast(from, -Vector3.UnitY, out _, 1f, raycastMask, TriggerHits.Ignore)) return;

        TurnBody(body, d, Vector3.UnitY);
        jumpTime = -1f;
        playerState = PlayerState.PrepareSelectAngle;
        body.GameObject.GetComponentsInChildren(bodyScratch, includeInactive: true);
        foreach (var rb in bodyScratch)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        bodyScratch.Clear();
        var rr = ragdollRoot!.Transform;
        rr.SetParent(null);
        Transform.Position = new Vector3(rr.Position.X, rr.Position.Y + StandUpLift, zPos);
        rr.SetParent(Transform);
        ragdoll?.EndRagdoll(balanced: true, getUp: true);
        var local = rr.LocalPosition;
        rr.LocalPosition = new Vector3(local.X, local.Y, 0);
        Ride(getMovingObject(ground));
    }

    /// <summary>Raised by the character's animations when the stand or the get-up after a flight has finished.</summary>
    public void OnStandUp()
    {
        playerState = PlayerState.SelectAngle;
        RideWhatIsBelow();
        camFollow?.NextTarget(getGroundObject());
        canLandOnFeet = true;
        var gc = GameController.Instance;
        gc?.ShowTutorialMessage(gc.StandUpLine(camFollow));
        if (gc is not null && gc.prepareSaveCheckpoint) gc.SaveCheckpoint();
        if (gc is not null && gc.prepareFinish)
        {
            gc.OnLevelComplete();
            gc.HideTutorialMessage();
            camFollow?.ResetPlayerLookPoint(true);
            camFollow?.ChangeTargets(false);
        }
        else camFollow?.ResetPlayerLookPoint(false);
        camFollow?.SetFollowEnabled(false);
        camFollow?.DeactivatePrevTargetPoint();
        prepareCheckInCircle = true;
        // a still kinematic root may have gone to sleep: wake it so the ring's volume sees it
        GetComponent<Rigidbody>()?.WakeUp();
        checkCircle!.Start(RingCheckSeconds);
    }

    /// <summary>The top of the target's tagged hierarchy under the character, or none.</summary>
    public GameObject? getGroundObject()
    {
        var from = raycastPoint!.Transform.Position;
        if (!Physics.SphereCast(from, 0.1f, -Vector3.UnitY, out var hit, 3f, raycastMask, TriggerHits.Ignore)) return null;
        return hit.Collider is null ? null : GroundObjectOf(hit.Collider);
    }

    /// <summary>The target a collider belongs to: the top of its hierarchy of target, checkpoint or finish pieces.</summary>
    public static GameObject GroundObjectOf(Collider c)
    {
        var t = c.Transform;
        while (t.Parent is { } p && IsSafeSurface(p.GameObject)) t = p;
        return t.GameObject;
    }

    /// <summary><see cref="RingCheckSeconds"/> after a stand-up: not inside the ring, the landing still scores, and the streak ends.</summary>
    void CheckCircle()
    {
        prepareCheckInCircle = false;
        if (camFollow is not null && camFollow.canAddScore())
        {
            LevelAddScore(2);
            GameController.Instance?.ResetGoodLandings();
        }
    }

    // ---- death ----

    public void OnDeath(Vector3 force)
    {
        if (playerState == PlayerState.Dead || isInvicible) return;
        playerState = PlayerState.Dead;
        Ride(null);
        FlashRed();
        if (inAir())
        {
            mainBody?.AddForce(force, ForceKind.Impulse);
            KnockBack(force);
        }
        else ragdoll?.SwitchToRagdoll();
        GameController.Instance?.OnGameOver();
        if (SoundManager.Instance is { } sm && sm.isSoundEnabled() && deathClips.Length > 0 && voice is not null)
        {
            voice.Clip = deathClips[GameRandom.Range(0, deathClips.Length)];
            voice.Play();
        }
    }

    /// <summary>The character's tint multiplies each part's own colour.</summary>
    public Color Tint
    {
        get => tint;
        set
        {
            tint = value;
            for (int i = 0; i < renderers.Length; i++)
                if (!renderers[i].IsDestroyed) renderers[i].Color = baseColors[i] * value;
        }
    }

    void FlashRed()
    {
        Tween.Value(Tint, Color.Red, 0.2f, c => Tint = c).SetTarget(this).OnComplete(() =>
            Tween.Value(Tint, Color.White, 0.2f, c => Tint = c).SetTarget(this));
    }

    // ---- portals ----

    public void SwampToPortal(Portal portal)
    {
        jumpTime = -1f;
        playerState = PlayerState.Dead;
        var body = mainBody!;
        foreach (var rb in body.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        var rr = ragdollRoot!.Transform;
        rr.SetParent(null);
        Transform.Position = rr.Position + new Vector3(0, StandUpLift, 0);
        ragdoll?.EndRagdoll(balanced: false, getUp: false);

        var go = body.GameObject;
        Tween.Move(go, portal.Transform.Position, 2f);
        Tween.RotateAround(go, new Vector3(0, 0, -1), 360f, 1f, Space.World).SetLoops(-1);
        foreach (var c in go.GetComponentsInChildren<Collider>(includeInactive: true)) c.Enabled = false;
        PlaySound(SoundManager.Instance?.portalSound);
        Tween.Scale(go, Vector3.Zero, 2f).OnComplete(() =>
        {
            Tween.Cancel(go);
            var scene = SceneManager.ActiveScene.Name;
            if (Settings.GetInt(ProgressKeys.PortalFound(scene), 0) == 0)
            {
                Settings.SetInt(ProgressKeys.PortalFound(scene), 1);
                Settings.SetInt(ProgressKeys.Portals, Settings.GetInt(ProgressKeys.Portals, 0) + 1);
            }
            Settings.SetString(ProgressKeys.Return, scene);
            LevelSaveData();
            Settings.SetInt(ProgressKeys.Level(portal.levelName), 1);
            LevelLoadScene(portal.levelName);
        });
    }

    // ---- the level controller ----

    static void LevelAddScore(int gems) => GameController.Instance?.AddScore(gems, true);
    static void LevelSaveData() => GameController.Instance?.SaveData();

    /// <summary>Every way out of a level goes through its controller's fade; a bare test scene loads directly.</summary>
    static void LevelLoadScene(string name)
    {
        if (GameController.Instance is { } gc) gc.LoadScene(name);
        else SceneManager.LoadScene(name);
    }
}

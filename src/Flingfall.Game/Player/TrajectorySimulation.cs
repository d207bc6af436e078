using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The slingshot aim: a one-finger pull back from where the drag began gives the launch velocity, the
/// predicted arc is drawn while the aim is valid, and letting go launches the character. The pull is read
/// at the character, so the same drag gives the same jump wherever on the screen it starts. The arc runs
/// until the body would meet a surface, where the landing marker lies, or until it has come down below
/// the next target's top.
/// </summary>
public sealed class TrajectorySimulation : Behaviour, IContentRules
{
    public LineRenderer? trajectoryLine;
    public bool touchStarted;
    public bool canJump;
    public int numberOfPoints = 20;
    public float dotSeparation = 3f;
    public float dotShift = 1f;
    public float idleTime = 7f;
    public GameObject? player;
    public Vector3 fingerOffset;
    public Vector3 jumpForce;
    public GameObject? helpGesture;
    public float idleTimer = 7f;
    public float shootingPowerX = 1f;
    public float shootingPowerY = 1f;
    public bool usingHelpGesture;
    public float maxJumpMagnitude = 3f;
    public float superJumpMagnitude = 6f;
    public Vector3 playerPosition;
    public Vector3 startTouchPosition;
    public GameObject? helpGestures;
    /// <summary>Lies where the arc meets a surface; tinted <see cref="markerColor"/> on a target, <see cref="dangerColor"/> elsewhere.</summary>
    public GameObject? landingMarker;
    public Color markerColor = Color.White;
    public Color dangerColor = new(1f, 0.3f, 0.25f, 1f);
    /// <summary>How far below the lower of the start and the next target's top the arc may fall before it ends.</summary>
    public float arcDrop = 1.5f;
    /// <summary>Radius of the body around the hips, for where the arc meets a surface.</summary>
    public float bodyRadius = 0.28f;

    Vector3[] points = Array.Empty<Vector3>();
    Vector3 bodyLift;
    MeshRenderer[] markerRenderers = Array.Empty<MeshRenderer>();
    Color[] markerColors = Array.Empty<Color>();

    protected override void Start()
    {
        player = PlayerController.Instance?.GameObject;
        if (usingHelpGesture) helpGesture = GameObject.Find("Help Gesture");
        points = new Vector3[Math.Max(0, numberOfPoints)];
        if (trajectoryLine is not null)
        {
            trajectoryLine.PositionCount = numberOfPoints;
            trajectoryLine.UseWorldSpace = true;
            trajectoryLine.StartColor = Color.White;
            trajectoryLine.EndColor = new Color(0, 0, 0, 0);
            trajectoryLine.Enabled = false;
        }
        if (landingMarker is not null)
        {
            markerRenderers = landingMarker.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            markerColors = markerRenderers.Select(r => r.Color).ToArray();
            landingMarker.SetActive(false);
        }
        SetInactiveFlag(helpGestures, true);
    }

    protected override void Update()
    {
        var pc = PlayerController.Instance;
        if (pc is null || !pc.isAngleSelection()) return;
        TrajectoryUVAnimation();
        int count = Input.TouchCount;
        if (count > 1) return;
        for (int i = 0; i < count; i++)
        {
            var touch = Input.GetTouch(i);
            switch (touch.Phase)
            {
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (touchStarted)
                    {
                        SetTipVisible(false);
                        CalculateTrajectory();
                    }
                    else DetectTouch(new Vector3(touch.Position, 0));
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    touchStarted = false;
                    if (trajectoryLine is not null) trajectoryLine.Enabled = false;
                    landingMarker?.SetActive(false);
                    StartJump();
                    break;
            }
        }
    }

    public void DetectTouch(Vector3 touchPoint)
    {
        var pc = PlayerController.Instance!;
        touchStarted = true;
        playerPosition = pc.Transform.Position;
        pressScreen = new Vector2(touchPoint.X, touchPoint.Y);
        startTouchPosition = pc.getWorldPoint(new Vector3(PlayerScreen, 0), playerPosition);
        // the pull's scale is taken once, here: the camera may widen to show the arc while the finger pulls
        PullPerPixel(pc, playerPosition, out pullPerPixelX, out pullPerPixelY);
        bodyLift = pc.mainBody is { } hips ? hips.Transform.Position - playerPosition : new Vector3(0, 0.6f, 0);
    }

    Vector2 pressScreen;
    Vector3 pullPerPixelX, pullPerPixelY;
    readonly Vector3[] arcInView = new Vector3[2];

    /// <summary>
    /// How far one screen pixel of drag moves the finger's point on the level plane at the character, along the
    /// screen's x and y: the pull is the drag times these, wherever on the screen it was pressed.
    /// </summary>
    public static void PullPerPixel(PlayerController pc, Vector3 at, out Vector3 perX, out Vector3 perY)
    {
        const float step = 100f;
        var s = Camera.Main is { } cam ? cam.WorldToScreenPoint(at) : Vector3.Zero;
        var here = new Vector3(s.X, s.Y, 0);
        var w = pc.getWorldPoint(here, at);
        perX = (pc.getWorldPoint(here + new Vector3(step, 0, 0), at) - w) / step;
        perY = (pc.getWorldPoint(here + new Vector3(0, step, 0), at) - w) / step;
    }

    /// <summary>Where the character stands on the screen: the pull is measured there, whatever point was pressed.</summary>
    Vector2 PlayerScreen
    {
        get
        {
            if (Camera.Main is not { } cam) return pressScreen;
            var s = cam.WorldToScreenPoint(playerPosition);
            return new Vector2(s.X, s.Y);
        }
    }

    public void CalculateTrajectory()
    {
        var pc = PlayerController.Instance!;
        // a character riding a moving target aims from where it stands now
        playerPosition = pc.Transform.Position;
        startTouchPosition = pc.getWorldPoint(new Vector3(PlayerScreen, 0), playerPosition);
        // the drag from where it was pressed, read at the character's scale from the press
        var drag = Input.MousePosition - pressScreen;
        fingerOffset = -(pullPerPixelX * drag.X + pullPerPixelY * drag.Y);
        jumpForce = LaunchVelocity(fingerOffset, shootingPowerX, shootingPowerY, pc.superJumpEnabled ? superJumpMagnitude : maxJumpMagnitude);

        if (IsValidPull(fingerOffset))
        {
            if (trajectoryLine is not null)
            {
                trajectoryLine.Enabled = true;
                trajectoryLine.Transform.Position = playerPosition;
            }
            if (!canJump)
            {
                canJump = true;
                pc.SetPrepareJump(true);
                GameController.Instance?.ShowTutorialMessage(1);
                helpGestures?.SetActive(false);
            }
        }
        else
        {
            if (trajectoryLine is not null) trajectoryLine.Enabled = false;
            landingMarker?.SetActive(false);
            if (canJump)
            {
                canJump = false;
                pc.SetPrepareJump(false);
                GameController.Instance?.ShowTutorialMessage(0);
            }
        }

        if (points.Length != numberOfPoints) points = new Vector3[Math.Max(0, numberOfPoints)];
        PreviewPoints(playerPosition, jumpForce, Time.FixedDeltaTime, Physics.Gravity.Y, dotSeparation, dotShift, points);
        EndAtLanding(pc, canJump);
        if (trajectoryLine is not null)
        {
            if (trajectoryLine.PositionCount != points.Length) trajectoryLine.PositionCount = points.Length;
            trajectoryLine.SetPositions(points);
        }
    }

    /// <summary>
    /// Ends the arc where the flying body (a ball round the hips) would first meet a surface, and lays the
    /// marker there; an arc that meets nothing ends once it has come down below the next target's top. The
    /// points past the end all sit on it, so the line keeps its length and draws nothing beyond.
    /// </summary>
    void EndAtLanding(PlayerController pc, bool show)
    {
        if (points.Length == 0) return;
        float floor = MathF.Min(playerPosition.Y, NextTargetTop(pc)) - arcDrop;
        int end = points.Length;
        RayHit landing = default;
        bool met = false;
        for (int i = 1; i < points.Length && end == points.Length; i++)
        {
            var a = points[i - 1] + bodyLift;
            var b = points[i] + bodyLift;
            var step = b - a;
            float len = step.Length();
            if (len > 1e-5f && Physics.SphereCast(a, bodyRadius, step / len, out var hit, len, pc.raycastMask, TriggerHits.Ignore))
            {
                points[i] = Vector3.Lerp(points[i - 1], points[i], hit.Distance / len);
                landing = hit;
                met = true;
                end = i + 1;
            }
            else if (points[i].Y < floor && points[i].Y < points[i - 1].Y) end = i + 1;
        }
        for (int i = end; i < points.Length; i++) points[i] = points[end - 1];
        PlaceMarker(show && met, landing);
        if (show) KeepArcInView(pc, end);
    }

    /// <summary>The camera backs off while aiming so the arc's top and its end stay on the screen.</summary>
    void KeepArcInView(PlayerController pc, int end)
    {
        if (pc.camFollow?.multiTarget is not { } framing) return;
        int top = 0;
        for (int i = 1; i < end; i++) if (points[i].Y > points[top].Y) top = i;
        arcInView[0] = points[top] + bodyLift;
        arcInView[1] = points[end - 1];
        framing.KeepInView(arcInView, ArcViewMargin);
    }

    const float ArcViewMargin = 0.06f;

    void PlaceMarker(bool show, in RayHit hit)
    {
        if (landingMarker is null) return;
        if (!show) { landingMarker.SetActive(false); return; }
        // the touch is below the ball's centre: put the marker on the surface under it, facing out of it
        var normal = hit.Normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
        landingMarker.Transform.Position = hit.Point + normal * 0.03f;
        landingMarker.Transform.Rotation = MathUtil.FromToRotation(Vector3.UnitY, normal);
        bool safe = hit.Collider is { } c && IsOnTarget(c.GameObject);
        var tint = safe ? markerColor : dangerColor;
        // the tint multiplies each part's own colour: the white parts take it, the dark rim stays dark
        for (int i = 0; i < markerRenderers.Length; i++)
            if (!markerRenderers[i].IsDestroyed) markerRenderers[i].Color = markerColors[i] * tint;
        landingMarker.SetActive(true);
    }

    static bool IsOnTarget(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (PlayerController.IsSafeSurface(t.GameObject)) return true;
        return false;
    }

    /// <summary>The top of the target the camera points at next (a target's origin is its top); the start's height when there is none.</summary>
    float NextTargetTop(PlayerController pc) =>
        pc.camFollow?.getCurrentObject() is { } next ? next.Transform.Position.Y : playerPosition.Y;

    public void StartJump()
    {
        if (!canJump) return;
        canJump = false;
        jumpForce.Z = 0;
        PlayerController.Instance?.Jump(new Vector3(jumpForce.X, jumpForce.Y, 0));
        SoundManager.Instance?.PlaySound(SoundManager.Instance.jumpSound);
        GameController.Instance?.HideTutorialMessage();
    }

    public void TrajectoryUVAnimation()
    {
        if (trajectoryLine is null || !trajectoryLine.Enabled) return;
        trajectoryLine.TextureOffset -= new Vector2(Time.DeltaTime, 0);
    }

    public void SetTipVisible(bool isVisible)
    {
        if (!usingHelpGesture || isVisible) return;
        idleTimer = idleTime;
        SetInactiveFlag(helpGesture, false);
    }

    static void SetInactiveFlag(GameObject? go, bool inactive)
    {
        if (go?.GetComponent<Animator>() is { } a) a.SetBool("Inactive", inactive);
    }

    // ---- the aim's rules, shared by the frame update and its tests ----

    /// <summary>The pull scaled per axis and limited in length, keeping its direction; z is always 0.</summary>
    public static Vector3 LaunchVelocity(Vector3 pull, float powerX, float powerY, float maxLength)
    {
        var v = new Vector3(pull.X * powerX, pull.Y * powerY, 0);
        float len = v.Length();
        return len > maxLength && len > 0 ? v * (maxLength / len) : v;
    }

    /// <summary>Long enough, and pointing up or sideways, never down.</summary>
    public static bool IsValidPull(Vector3 pull) =>
        MathF.Sqrt(pull.Length()) > 0.5f && Vector3.Dot(Vector3.UnitY, pull) >= 0f;

    /// <summary>The ballistic path from <paramref name="from"/> at <paramref name="velocity"/>, sampled every few physics steps.</summary>
    public static void PreviewPoints(Vector3 from, Vector3 velocity, float step, float gravityY, float separation, float shift, Span<Vector3> into)
    {
        for (int i = 0; i < into.Length; i++)
        {
            float t = step * (separation * i + shift);
            into[i] = new Vector3(from.X + velocity.X * t, from.Y + velocity.Y * t + 0.5f * gravityY * t * t, 0);
        }
    }

    /// <summary>numberOfPoints sizes the arc's line.</summary>
    public void CheckContent(ContentFaults faults) => faults.Within(nameof(numberOfPoints), numberOfPoints, 2, LineRenderer.MaxPositions);
}

using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The slingshot aim: a one-finger pull back from where the drag began gives the launch velocity, the
/// predicted arc is drawn while the aim is valid, and letting go launches the character.
/// </summary>
public sealed class TrajectorySimulation : Behaviour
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

    Vector3[] points = Array.Empty<Vector3>();
    // where the pull began on the screen: read again each frame, so a character riding a moving target
    // (and the camera going with it) keeps the pull the finger made
    Vector3 startTouchScreen;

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
        startTouchScreen = touchPoint;
        startTouchPosition = pc.getWorldPoint(touchPoint, playerPosition);
    }

    public void CalculateTrajectory()
    {
        var pc = PlayerController.Instance!;
        // the arc starts where the character stands now (it may be riding)
        playerPosition = pc.Transform.Position;
        startTouchPosition = pc.getWorldPoint(startTouchScreen, playerPosition);
        var now = pc.getWorldPoint(new Vector3(Input.MousePosition, 0), playerPosition);
        fingerOffset = startTouchPosition - now;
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
            if (canJump)
            {
                canJump = false;
                pc.SetPrepareJump(false);
                GameController.Instance?.ShowTutorialMessage(0);
            }
        }

        if (points.Length != numberOfPoints) points = new Vector3[Math.Max(0, numberOfPoints)];
        PreviewPoints(playerPosition, jumpForce, Time.FixedDeltaTime, Physics.Gravity.Y, dotSeparation, dotShift, points);
        if (trajectoryLine is not null)
        {
            if (trajectoryLine.PositionCount != points.Length) trajectoryLine.PositionCount = points.Length;
            trajectoryLine.SetPositions(points);
        }
    }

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
}

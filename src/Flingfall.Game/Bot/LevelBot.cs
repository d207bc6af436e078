using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Bot;

/// <summary>What one autoplay run did, for the summary line and the tuning tests.</summary>
public sealed class BotStats
{
    public int Jumps;
    public int CleanLandings;
    public int GoodLandings;
    public int Deaths;
    public int Restarts;
    public int GemsAtStart;
    public int GemsAtEnd;
    public int Frames;
    public int FeverRuns;
    public int FeverGems;
    public readonly List<string> LevelsCompleted = new();
    public bool Completed;

    public string Summary(string what) =>
        $"autoplay {what}: {(Completed ? "completed" : "NOT completed")}; levels {(LevelsCompleted.Count == 0 ? "-" : string.Join(" ", LevelsCompleted))}; " +
        $"jumps {Jumps}, clean landings {CleanLandings}, good landings {GoodLandings}, deaths {Deaths}, restarts {Restarts}, " +
        $"gems {GemsAtStart} -> {GemsAtEnd} (+{GemsAtEnd - GemsAtStart}), fever runs {FeverRuns} (+{FeverGems} gems), frames {Frames}";
}

/// <summary>
/// Plays level scenes the way a player does: it waits until the character stands ready, looks at where the
/// character and the next stepping stone are, drags the pointer back and lets go. Its input goes through a
/// scripted pointer that the engine reads like the mouse, so aiming, the preview arc and the launch run
/// through the game's own code. On a lost level it presses Enter (the panel's restart), after a win it
/// presses Enter to go on or stops.
/// </summary>
public sealed class LevelBot : EngineSystem
{
    enum Phase { Waiting, Pressing, Dragging, Holding, Flying, Landed, Won, Lost, Done }

    public BotStats Stats { get; } = new();
    /// <summary>Go on to the next level after a win while the next level is in the build.</summary>
    public bool PlayOn { get; set; }
    /// <summary>Ask the engine to quit when done (autoplay from the command line).</summary>
    public bool QuitWhenDone { get; set; } = true;
    /// <summary>Frames with no win after which the run counts as failed.</summary>
    public int FrameLimit { get; set; } = 60 * 60 * 6;
    /// <summary>Frames the character must stand still before the bot aims (lets the camera settle).</summary>
    public int SettleFrames { get; set; } = 36;
    public float PreferredAngle { get; set; } = float.TryParse(Environment.GetEnvironmentVariable("FLINGFALL_BOT_ANGLE"), System.Globalization.CultureInfo.InvariantCulture, out var a) ? a : 80f;
    /// <summary>Spread of the landing point around the stone's centre, in units (a human never hits dead centre).</summary>
    public float AimJitter { get; set; } = 0.12f;
    /// <summary>Frames after a touch-down without getting up before the bot restarts the level.</summary>
    public int StuckFrames { get; set; } = (int)Env("FLINGFALL_BOT_STUCK", 60 * 15);
    /// <summary>Where a lob comes down, measured from the stone's near edge (closer makes the feet miss the top).</summary>
    public float NearLanding { get; set; } = Env("FLINGFALL_BOT_NEAR", 0.2f);
    /// <summary>How far past the near edge the hips cross, and how high above the top.</summary>
    public float EdgeInset { get; set; } = Env("FLINGFALL_BOT_INSET", 0.45f);
    public float HipsClearance { get; set; } = Env("FLINGFALL_BOT_CLEAR", 0.45f);
    /// <summary>Steepest the flight may have flattened to when it reaches the edge.</summary>
    public float MinArrivalAngle { get; set; } = Env("FLINGFALL_BOT_ARRIVE", 50f);

    static float Env(string name, float fallback) =>
        float.TryParse(Environment.GetEnvironmentVariable(name), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;

    ScriptedInput? input;
    GameController? controller;
    TrajectorySimulation? trajectory;
    Scene? componentsOf;
    Random rng = new(1);
    Phase phase = Phase.Waiting;
    int phaseFrames;
    Vector2 pressAt;
    Vector3 pressWorld;
    Vector2 pull;
    int gemsBeforeJump;
    bool active;
    int standFrames;

    /// <summary>Takes over the engine's input (also in a window) and starts playing.</summary>
    public void Begin(ScriptedInput scripted, int seed)
    {
        input = scripted;
        Engine.InputSource = scripted;
        rng = new Random(seed);
        Stats.GemsAtStart = Settings.GetInt(ProgressKeys.Gems, 0);
        active = true;
        Enter(Phase.Waiting);
    }

    public bool Finished => phase == Phase.Done;

    protected override void OnSceneLoaded(Scene scene)
    {
        if (!active || phase == Phase.Done) return;
        // a win that the game leaves on its own (three good landings in a row send the player to the fever
        // runner even on the finish) is still a win; without more levels to play that is the end
        // (the runner's own bot plays that; the win stands once the level is back)
        if (phase == Phase.Won && !PlayOn)
        {
            if (scene.Name != ProgressKeys.FeverScene) Finish(true);
            return;
        }
        input?.ReleasePointer();
        Enter(Phase.Waiting);
    }

    void Enter(Phase p)
    {
        if (Trace && p != phase) Console.Error.WriteLine($"bot f{Stats.Frames}: {phase} -> {p} player {PlayerController.Instance?.Transform.Position} state {PlayerController.Instance?.getState()}");
        phase = p; phaseFrames = 0;
    }

    /// <summary>Prints each phase change to stderr (FLINGFALL_BOT_TRACE=1).</summary>
    public static bool Trace { get; set; } = Environment.GetEnvironmentVariable("FLINGFALL_BOT_TRACE") == "1";

    protected override void EndOfFrame()
    {
        if (!active || input is null || phase == Phase.Done) return;
        Stats.Frames++;
        phaseFrames++;
        if (Stats.Frames > FrameLimit) { Finish(false); return; }

        var scene = SceneManager.ActiveScene;
        if (!ReferenceEquals(scene, componentsOf))
        {
            controller = EngineObject.FindSceneComponent<GameController>();
            trajectory = EngineObject.FindSceneComponent<TrajectorySimulation>();
            componentsOf = scene;
        }
        var gc = controller;
        var pc = PlayerController.Instance;
        var cam = Camera.Main;
        // between levels (fever runner, loading): nothing to play
        if (gc is null || pc is null || cam is null || !pc.GameObject.ActiveInHierarchy) return;

        if (phase != Phase.Won && phase != Phase.Lost && gc.gameState == GameState.GameOver)
        {
            input.ReleasePointer();
            if (gc.prepareFinish)
            {
                Stats.LevelsCompleted.Add(gc.levelName);
                Enter(Phase.Won);
            }
            else
            {
                Stats.Deaths++;
                Enter(Phase.Lost);
            }
        }

        switch (phase)
        {
            case Phase.Waiting:
                if (!pc.isAngleSelection()) { phaseFrames = 0; break; }
                if (phaseFrames < SettleFrames) break;
                if (!PlanJump(gc, pc, cam)) { phaseFrames = 0; break; }
                input.PressPointer(pressAt);
                Enter(Phase.Pressing);
                break;

            case Phase.Pressing:
                // the aim begins on the first frame after the touch went down; keep the finger still until then
                input.MovePointer(pressAt);
                if (phaseFrames == 1) pressWorld = WorldUnder(cam, pressAt, pc.Transform.Position.Z);
                if (phaseFrames >= 2) Enter(Phase.Dragging);
                break;

            case Phase.Dragging:
            {
                const int dragFrames = 14;
                float t = MathF.Min(1f, phaseFrames / (float)dragFrames);
                var end = ScreenOf(cam, pressWorld - new Vector3(pull, 0));
                input.MovePointer(Vector2.Lerp(pressAt, end, Smooth(t)));
                if (phaseFrames >= dragFrames) Enter(Phase.Holding);
                break;
            }

            case Phase.Holding:
                input.MovePointer(ScreenOf(cam, pressWorld - new Vector3(pull, 0)));
                if (phaseFrames >= 8)
                {
                    gemsBeforeJump = gc.sessionGems;
                    input.ReleasePointer();
                    Enter(Phase.Flying);
                }
                break;

            case Phase.Flying:
                if (Trace && phaseFrames % 6 == 0 && pc.mainBody is { } mb)
                    Console.Error.WriteLine($"bot f{Stats.Frames}: flying body {mb.Transform.Position} v {mb.Velocity} lean {MathUtil.Angle(-mb.Transform.Right, Vector3.UnitY):0} state {pc.getState()} canLand {pc.canLandOnFeet}");
                if (phaseFrames == 2 && pc.getState() != PlayerController.PlayerState.FreeJump)
                {
                    // the release did not launch (the aim was refused): try again
                    Enter(Phase.Waiting);
                    break;
                }
                if (phaseFrames == 2) Stats.Jumps++;
                if (phaseFrames > 2 && pc.getState() != PlayerController.PlayerState.FreeJump)
                {
                    // a clean landing hands the body straight back to the animation; a tumble stays ragdolled
                    if (pc.isAlive() && !pc.inAir()) Stats.CleanLandings++;
                    standFrames = 0;
                    Enter(Phase.Landed);
                }
                break;

            case Phase.Landed:
                if (Trace && phaseFrames % 120 == 0 && pc.mainBody is { } lb)
                    Console.Error.WriteLine($"bot f{Stats.Frames}: down at {lb.Transform.Position} speed {lb.Velocity.Length():0.000} state {pc.getState()} ragdolled {pc.inAir()}");
                if (phaseFrames == StuckFrames && !pc.isAngleSelection())
                {
                    // the character never got up (a body that keeps rocking): do what a player does, press restart
                    Stats.Restarts++;
                    if (gc.uiHolder?.restartButton.GetComponent<UIRect>() is { } rect)
                    {
                        if (Trace) Console.Error.WriteLine($"bot f{Stats.Frames}: stuck, pressing restart at {rect.ScreenRect.Center}");
                        input.Click(rect.ScreenRect.Center);
                    }
                    break;
                }
                standFrames = pc.isAngleSelection() ? standFrames + 1 : 0;
                if (standFrames > 30)
                {
                    // the ring check is over a quarter second after standing up: 4 gems mean it was inside
                    if (gc.sessionGems - gemsBeforeJump >= 4) Stats.GoodLandings++;
                    if (Trace) Console.Error.WriteLine($"bot f{Stats.Frames}: stood up; session gems {gc.sessionGems} (was {gemsBeforeJump}), camera target {pc.camFollow?.currentTarget}/{pc.camFollow?.prevTarget} of {pc.camFollow?.targets.Count}, same camera {ReferenceEquals(pc.camFollow, EngineObject.FindSceneComponent<CameraFollow>())}");
                    Enter(Phase.Waiting);
                }
                break;

            case Phase.Won:
                if (phaseFrames == 150)
                {
                    bool more = PlayOn && gc.nextLevelName.Length > 0 && Engine.Scenes.Catalog.IndexOf(gc.nextLevelName) >= 0;
                    if (more) input.TapKey(Key.Enter);
                    else Finish(true);
                }
                break;

            case Phase.Lost:
                if (phaseFrames == 120 || phaseFrames == 240)
                {
                    Stats.Restarts++;
                    if (Trace) Console.Error.WriteLine($"bot f{Stats.Frames}: restart; lose panel shown {gc.uiHolder?.loseMenu.IsShown}");
                    input.TapKey(Key.Enter);
                }
                break;
        }
    }

    void Finish(bool completed)
    {
        input?.ReleasePointer();
        Stats.Completed = completed;
        Stats.GemsAtEnd = Settings.GetInt(ProgressKeys.Gems, 0);
        Enter(Phase.Done);
        if (QuitWhenDone) Engine.RequestQuit();
    }

    /// <summary>Chooses the next stone and the pull; false when there is nothing ahead to jump to.</summary>
    bool PlanJump(GameController gc, PlayerController pc, Camera cam)
    {
        var traj = trajectory;
        if (traj is null) return false;
        var from = pc.Transform.Position;
        var next = NextTarget(from.X);
        if (next is null) return false;
        var (top, halfWidth) = next.Value;
        float maxSpeed = (pc.superJumpEnabled ? traj.superJumpMagnitude : traj.maxJumpMagnitude) * 0.995f;
        float g = -Physics.Gravity.Y;
        var body = pc.mainBody?.Transform.Position ?? from + new Vector3(0, 0.55f, 0);

        // step up onto the near edge: the hips cross it a little above the top while still climbing
        float jitter = (float)(rng.NextDouble() * 2 - 1) * AimJitter;
        var edge = new Vector2(top.X - halfWidth + EdgeInset + jitter, top.Y + HipsClearance);
        Vector2? v = top.Y > from.Y + 0.2f
            ? AimPlanner.PlanRising(new Vector2(body.X, body.Y), edge, g, maxSpeed, MinArrivalAngle)
            : null;
        // a steep lob coming down just past the near edge: the heavy figure lands on its feet about three
        // times in four, and when it tumbles it tips forward, so the whole stone ahead is left to roll out on
        float landX = top.X - halfWidth + NearLanding + jitter;
        v ??= AimPlanner.Plan(new Vector2(from.X, from.Y), new Vector2(landX, top.Y), g, maxSpeed, PreferredAngle)
              ?? new Vector2(MathF.Sign(top.X - from.X) * 0.7071f, 0.7071f) * maxSpeed;   // out of reach: give it everything
        var vv = v.Value;
        pull = new Vector2(vv.X / traj.shootingPowerX, vv.Y / traj.shootingPowerY);
        if (Trace) Console.Error.WriteLine($"bot: from {from} to {top} half {halfWidth} land {landX} v {vv} pull {pull}");

        // put the finger down on the far side of the screen from where the pull goes, so it never runs off
        var size = new Vector2(Engine.Screen.Width, Engine.Screen.Height);
        pressAt = new Vector2(size.X * 0.62f, size.Y * 0.62f);
        return true;
    }

    static readonly string[] TargetTags = { "TargetObject", "Checkpoint", "Win" };
    readonly List<GameObject> targets = new();
    Scene? targetsOf;

    /// <summary>
    /// Top of the nearest stepping stone ahead of the one at <paramref name="x"/> (a target's origin is its
    /// top). Stones stand at least 5 units apart, so anything within half of that is the one underfoot.
    /// </summary>
    (Vector3 Top, float HalfWidth)? NextTarget(float x)
    {
        var scene = SceneManager.ActiveScene;
        if (!ReferenceEquals(scene, targetsOf))
        {
            // collected once per scene: the stones do not move and the search allocates
            targets.Clear();
            foreach (var tag in TargetTags)
                foreach (var go in GameObject.FindGameObjectsWithTag(tag))
                {
                    var top = go;
                    while (top.Transform.Parent is { } p && Array.IndexOf(TargetTags, p.GameObject.Tag) >= 0) top = p.GameObject;
                    if (!targets.Contains(top)) targets.Add(top);
                }
            targetsOf = scene;
        }
        GameObject? best = null;
        foreach (var go in targets)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var pos = go.Transform.Position;
            if (pos.X <= x + 2.4f) continue;
            if (best is null || pos.X < best.Transform.Position.X) best = go;
        }
        if (best is null) return null;
        // how wide the stone looks: its drawn shapes, as a player sees them
        float half = 0.9f;
        bool any = false;
        Bounds b = default;
        foreach (var r in best.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.GameObject.GetComponent<Collider>() is null) continue;   // the stone itself, not its tufts
            if (!any) { b = r.Bounds; any = true; } else b.Encapsulate(r.Bounds);
        }
        if (any) half = b.Size.X / 2f;
        return (best.Transform.Position, half);
    }

    static Vector3 WorldUnder(Camera cam, Vector2 screen, float z)
    {
        var ray = cam.ScreenPointToRay(screen);
        return ray.IntersectPlaneZ(z, out float d) ? ray.GetPoint(d) : Vector3.Zero;
    }

    static Vector2 ScreenOf(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    static float Smooth(float t) => t * t * (3 - 2 * t);
}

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
    /// <summary>Misses the level forgave (the tutorial puts the character back on its stone).</summary>
    public int Misses;
    public int Restarts;
    public int GemsAtStart;
    public int GemsAtEnd;
    public int Frames;
    public int FeverRuns;
    public int FeverGems;
    public readonly List<string> LevelsCompleted = new(16);
    /// <summary>Each level played and how many times it was started (a restart after a loss is a new attempt).</summary>
    public readonly List<(string Level, int Attempts)> Attempts = new(16);
    public bool Completed;
    /// <summary>What the game did that a player could not get out of, when it did.</summary>
    public string? Problem;

    /// <summary>Counts a start of <paramref name="level"/>: a new level, or the same one again after a restart.</summary>
    public void CountAttempt(string level, bool restart)
    {
        if (Attempts.Count > 0 && Attempts[^1].Level == level) { if (restart) Attempts[^1] = (level, Attempts[^1].Attempts + 1); }
        else Attempts.Add((level, 1));
    }

    string AttemptsText => Attempts.Count switch
    {
        0 => "0",
        1 => Attempts[0].Attempts.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => string.Join(" ", Attempts.Select(a => $"{a.Level}:{a.Attempts}")),
    };

    public string Summary(string what) =>
        $"autoplay {what}: {(Completed ? "completed" : "NOT completed")}; levels {(LevelsCompleted.Count == 0 ? "-" : string.Join(" ", LevelsCompleted))}; " +
        $"jumps {Jumps}, clean landings {CleanLandings}, good landings {GoodLandings}, deaths {Deaths}, misses {Misses}, restarts {Restarts}, attempts {AttemptsText}, " +
        $"gems {GemsAtStart} -> {GemsAtEnd} (+{GemsAtEnd - GemsAtStart}), fever runs {FeverRuns} (+{FeverGems} gems), frames {Frames}" +
        (Problem is null ? "" : $"; STUCK: {Problem}");
}

/// <summary>
/// Plays level scenes the way a player does: it waits until the character stands ready, looks at where the
/// character and the next stepping stone are, drags the pointer back and lets go. Its input goes through a
/// scripted pointer that the engine reads like the mouse, so aiming, the preview arc and the launch run
/// through the game's own code. On a lost level it presses Enter (the panel's restart); after a win it
/// presses Enter (Next) and stops there, or, when the menu bot plays the levels one after another, goes
/// home to the menu with Esc. Every way out must lead somewhere: a button that does not leave the scene,
/// or a screen that stays black, fails the run.
/// </summary>
public sealed partial class LevelBot : EngineSystem
{
    enum Phase { Waiting, Pressing, Dragging, Holding, Flying, Landed, Won, Lost, Done }

    public BotStats Stats { get; } = new();
    /// <summary>After a win, leave for the menu (the win panel's home, by Esc) instead of going on or stopping: the menu bot picks the next level.</summary>
    public bool GoHomeAfterWin { get; set; }
    /// <summary>Ask the engine to quit when done (autoplay from the command line).</summary>
    public bool QuitWhenDone { get; set; } = true;
    /// <summary>When set, a person's aim instead of the exact one: it reads the drawn arc and errs like a hand.</summary>
    public PlayerModel? Model { get; set; }
    /// <summary>Frames with no win after which the run counts as failed.</summary>
    public int FrameLimit { get; set; } = 60 * 60 * 6;
    /// <summary>Frames the character must stand still before the bot aims (lets the camera settle).</summary>
    public int SettleFrames { get; set; } = 36;
    public float PreferredAngle { get; set; } = 80f;
    /// <summary>Spread of the landing point around the stone's centre, in units (a human never hits dead centre).</summary>
    public float AimJitter { get; set; } = 0.12f;
    /// <summary>Frames after a touch-down without getting up before the bot restarts the level.</summary>
    public int StuckFrames { get; set; } = 60 * 15;
    /// <summary>Where a lob comes down, measured from the stone's near edge (closer makes the feet miss the top).</summary>
    public float NearLanding { get; set; } = 0.2f;
    /// <summary>How far past the near edge the hips cross, and how high above the top.</summary>
    public float EdgeInset { get; set; } = 0.45f;
    public float HipsClearance { get; set; } = 0.45f;
    /// <summary>Steepest the flight may have flattened to when it reaches the edge.</summary>
    public float MinArrivalAngle { get; set; } = 50f;
    /// <summary>Prints each phase change and the flights to stderr (--bot-trace).</summary>
    public bool Trace { get; set; }

    /// <summary>The tuning values --bot NAME=VALUE may set, by name.</summary>
    public static readonly IReadOnlyDictionary<string, Action<LevelBot, float>> Tunables = new Dictionary<string, Action<LevelBot, float>>(StringComparer.Ordinal)
    {
        ["angle"] = (b, v) => b.PreferredAngle = v,
        ["jitter"] = (b, v) => b.AimJitter = v,
        ["near"] = (b, v) => b.NearLanding = v,
        ["inset"] = (b, v) => b.EdgeInset = v,
        ["clear"] = (b, v) => b.HipsClearance = v,
        ["arrive"] = (b, v) => b.MinArrivalAngle = v,
        ["settle"] = (b, v) => b.SettleFrames = (int)v,
        ["stuck"] = (b, v) => b.StuckFrames = (int)v,
        ["limit"] = (b, v) => b.FrameLimit = (int)v,
        ["margin"] = (b, v) => b.HazardMargin = v,
        ["moving"] = (b, v) => b.MovingInset = v,
    };

    /// <summary>Frames a way out may take (a button pressed, a black screen) before the game counts as stuck.</summary>
    public int WayOutFrames { get; set; } = 60 * 5;

    ScriptedInput? input;
    GameController? controller;
    TrajectorySimulation? trajectory;
    Scene? componentsOf;
    Random rng = new(1);
    Phase phase = Phase.Waiting;
    int phaseFrames;
    Vector2 pressAt;
    Vector3 stand;
    Vector2 pull;
    int gemsBeforeJump;
    StoneView stone;
    bool restarting;
    bool active;
    int standFrames;
    int leaveAsked = -1;
    string leaveWhat = "";
    bool wentOn;
    int blackFrames;

    /// <summary>Takes over the engine's input (also in a window) and starts playing.</summary>
    public void Begin(ScriptedInput scripted, int seed)
    {
        input = scripted;
        Engine.InputSource = scripted;
        rng = new Random(seed);
        Stats.GemsAtStart = GemBalance.Read();
        active = true;
        Enter(Phase.Waiting);
    }

    public bool Finished => phase == Phase.Done;

    protected override void OnSceneLoaded(Scene scene)
    {
        if (!active || phase == Phase.Done) return;
        leaveAsked = -1;
        blackFrames = 0;
        // the runner's own bot plays the fever runner; a win the game left for it stands once the level is back
        if (scene.Name == ProgressKeys.FeverScene && phase == Phase.Won) return;
        // gone on with Next, the level's last way out has been tried: the run ends. A win that the game
        // leaves on its own (three good landings in a row send the player to the fever runner even on the
        // finish) is still a win, and the end too, unless the bot goes home for the menu bot's next level.
        if (phase == Phase.Won && (wentOn || !GoHomeAfterWin)) { Finish(true); return; }
        wentOn = false;
        input?.ReleasePointer();
        Enter(Phase.Waiting);
        countAttempt = true;
    }

    bool countAttempt = true;

    /// <summary>A button was pressed that leaves the scene: the game must do so soon.</summary>
    void PressedWayOut(string what)
    {
        leaveAsked = Stats.Frames;
        leaveWhat = what;
    }

    /// <summary>The game did something a player could not get out of: the run fails, and says why.</summary>
    void Stuck(string why)
    {
        Stats.Problem = why;
        Console.Error.WriteLine($"bot: STUCK: {why}");
        Finish(false);
    }

    /// <summary>Fails the run when a way out does not lead anywhere or the screen stays black.</summary>
    bool CheckWayOut(Scene scene, GameController? gc)
    {
        if (leaveAsked >= 0 && Stats.Frames - leaveAsked > WayOutFrames)
        {
            Stuck($"pressed {leaveWhat} in '{scene.Name}' and the game stayed there for {WayOutFrames / 60} s");
            return true;
        }
        var black = gc?.uiHolder?.blackScreen?.GetComponent<Image>();
        blackFrames = black is not null && black.IsActiveAndEnabled && black.Color.A >= 0.99f ? blackFrames + 1 : 0;
        if (blackFrames > WayOutFrames)
        {
            Stuck($"the screen stayed black for {WayOutFrames / 60} s in '{scene.Name}' with nothing to press");
            return true;
        }
        return false;
    }

    void Enter(Phase p)
    {
        if (Trace && p != phase) Console.Error.WriteLine($"bot f{Stats.Frames}: {phase} -> {p} player {PlayerController.Instance?.Transform.Position} state {PlayerController.Instance?.getState()}");
        phase = p; phaseFrames = 0;
    }


    protected override void EndOfFrame()
    {
        if (!active || input is null || phase == Phase.Done) return;
        Stats.Frames++;
        phaseFrames++;
        if (Stats.Frames > FrameLimit) { Finish(false); return; }

        // what can kill, read once the level's objects have started (the frame after a load)
        hazards.Refresh();
        var scene = SceneManager.ActiveScene;
        if (!ReferenceEquals(scene, componentsOf))
        {
            controller = EngineObject.FindSceneComponent<GameController>();
            trajectory = EngineObject.FindSceneComponent<TrajectorySimulation>();
            componentsOf = scene;
        }
        var gc = controller;
        if (CheckWayOut(scene, gc)) return;
        var pc = PlayerController.Instance;
        var cam = Camera.Main;
        // between levels (fever runner, loading): nothing to play
        if (gc is null || pc is null || cam is null || !pc.GameObject.ActiveInHierarchy) return;
        if (countAttempt)
        {
            // a level scene came up: a new level, a restart, or the same attempt back from the fever runner
            Stats.CountAttempt(gc.levelName, restarting);
            countAttempt = restarting = false;
        }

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
                if (Model is not null)
                {
                    if (NextTarget(pc.Transform.Position.X) is not { } next) { phaseFrames = 0; break; }
                    stone = new StoneView(next.Top, next.HalfWidth, next.Ring);
                    pressAt = Model.ChoosePress(new Vector2(Engine.Screen.Width, Engine.Screen.Height));
                }
                // waiting for a hazard to pass: try again next frame, without settling again
                else if (!PlanJump(gc, pc, cam)) { if (!holdingForHazard) phaseFrames = 0; break; }
                input.PressPointer(pressAt);
                Enter(Phase.Pressing);
                break;

            case Phase.Pressing:
                // the aim begins on the first frame after the touch went down; keep the finger still until then
                input.MovePointer(pressAt);
                if (phaseFrames == 1) stand = pc.Transform.Position;
                if (phaseFrames >= 2)
                {
                    dragBy = DragFor(pc, pull);
                    Enter(Phase.Dragging);
                }
                break;

            case Phase.Dragging when Model is not null:
            {
                var step = Model.Aim(cam, trajectory?.trajectoryLine, stone, new Vector2(Engine.Screen.Width, Engine.Screen.Height), out var finger);
                input.MovePointer(finger);
                if (step == PlayerModel.Step.Release)
                {
                    gemsBeforeJump = gc.sessionGems;
                    input.ReleasePointer();
                    Enter(Phase.Flying);
                }
                break;
            }

            case Phase.Dragging:
            {
                const int dragFrames = 14;
                float t = MathF.Min(1f, phaseFrames / (float)dragFrames);
                input.MovePointer(Vector2.Lerp(pressAt, pressAt + dragBy, Smooth(t)));
                if (phaseFrames >= dragFrames) Enter(Phase.Holding);
                break;
            }

            case Phase.Holding:
                input.MovePointer(pressAt + dragBy);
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
                    if (!pc.isAlive() && gc.gameState != GameState.GameOver) Stats.Misses++;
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
                    restarting = true;
                    if (gc.uiHolder?.restartButton.GetComponent<UIRect>() is { } rect)
                    {
                        if (Trace) Console.Error.WriteLine($"bot f{Stats.Frames}: stuck, pressing restart at {rect.ScreenRect.Center}");
                        input.Click(rect.ScreenRect.Center);
                        PressedWayOut("the restart button");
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
                // home to the menu: Esc closes what is on top, a reward popup first, then the win panel's home
                if (GoHomeAfterWin)
                {
                    if (phaseFrames == 150 || phaseFrames == 300)
                    {
                        input.TapKey(Key.Escape);
                        PressedWayOut("home (Esc) on the win panel");
                    }
                    break;
                }
                // go on as a player does, whether or not another level follows: the panel's Next must lead somewhere
                if (phaseFrames == 150)
                {
                    if (PanelKeys.EnterOn(Engine, input, "NextButton") is { } other) { Stuck($"Next on the win panel cannot be pressed: the keys' focus is on {other}"); break; }
                    wentOn = true;
                    PressedWayOut("Next on the win panel");
                }
                break;

            case Phase.Lost:
                if (phaseFrames == 120 || phaseFrames == 240)
                {
                    Stats.Restarts++;
                    restarting = true;
                    if (Trace) Console.Error.WriteLine($"bot f{Stats.Frames}: restart; lose panel shown {gc.uiHolder?.loseMenu.IsShown}");
                    if (PanelKeys.EnterOn(Engine, input, "RestartButton") is { } other) { Stuck($"Restart on the lose panel cannot be pressed: the keys' focus is on {other}"); break; }
                    PressedWayOut("Restart on the lose panel");
                }
                break;
        }
    }

    /// <summary>Ends the run (the menu bot ends it when no open level is left).</summary>
    public void Finish(bool completed)
    {
        input?.ReleasePointer();
        Stats.Completed = completed;
        Stats.GemsAtEnd = GemBalance.Read();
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
        var (top, halfWidth, _, target) = next.Value;
        float maxSpeed = (pc.superJumpEnabled ? traj.superJumpMagnitude : traj.maxJumpMagnitude) * 0.995f;
        float g = -Physics.Gravity.Y;
        var body = pc.mainBody?.Transform.Position ?? from + new Vector3(0, 0.55f, 0);
        float jitter = (float)(rng.NextDouble() * 2 - 1) * AimJitter;
        var v = PlanClearFlight(pc, target, from, body, top, halfWidth, g, maxSpeed, jitter);
        if (v is null) return false;
        var vv = v.Value;
        pull = new Vector2(vv.X / traj.shootingPowerX, vv.Y / traj.shootingPowerY);
        if (Trace) Console.Error.WriteLine($"bot: from {from} to {top} half {halfWidth} v {vv} pull {pull}");

        // put the finger down on the far side of the screen from where the pull goes, so it never runs off
        var size = new Vector2(Engine.Screen.Width, Engine.Screen.Height);
        pressAt = new Vector2(size.X * 0.62f, size.Y * 0.62f);
        return true;
    }

    readonly StoneFinder stones = new();
    readonly List<MeshRenderer> stoneRenderers = new();

    /// <summary>
    /// Top of the nearest stepping stone ahead of the one at <paramref name="x"/> (a target's origin is its
    /// top). Stones stand at least 5 units apart, so anything within half of that is the one underfoot.
    /// </summary>
    (Vector3 Top, float HalfWidth, Vector3 Ring, GameObject Target)? NextTarget(float x)
    {
        var best = stones.NextAhead(x, 2.4f);
        if (best is null) return null;
        // how wide the stone looks: its drawn shapes, as a player sees them
        float half = 0.9f;
        bool any = false;
        Bounds b = default;
        // into a list kept for it: a bot holding its pull for a hazard asks this every frame
        stoneRenderers.Clear();
        best.GetComponentsInChildren(stoneRenderers, includeInactive: false);
        foreach (var r in stoneRenderers)
        {
            if (r.GameObject.GetComponent<Collider>() is null) continue;   // the stone itself, not its tufts
            if (!any) { b = r.Bounds; any = true; } else b.Encapsulate(r.Bounds);
        }
        if (any) half = b.Size.X / 2f;
        // the lit ring, where a player aims; a stone without one, its top's middle
        var ring = best.GetComponentInChildren<TargetPoint>();
        var aimAt = ring is not null && ring.isActive ? ring.Transform.Position : best.Transform.Position;
        return (best.Transform.Position, half, aimAt, best);
    }

    Vector2 dragBy;

    /// <summary>
    /// The screen drag that makes <paramref name="wanted"/> the pull: the aim reads a drag, wherever it was
    /// pressed, at the scale the character had on the screen when the finger went down.
    /// </summary>
    static Vector2 DragFor(PlayerController pc, Vector2 wanted)
    {
        TrajectorySimulation.PullPerPixel(pc, pc.Transform.Position, out var perX, out var perY);
        // the pull is minus the drag times the per-pixel steps: solve the 2 x 2 system for the drag
        float det = perX.X * perY.Y - perY.X * perX.Y;
        if (MathF.Abs(det) < 1e-12f) return Vector2.Zero;
        float dx = (-wanted.X * perY.Y + perY.X * wanted.Y) / det;
        float dy = (-perX.X * wanted.Y + wanted.X * perX.Y) / det;
        return new Vector2(dx, dy);
    }

    static Vector2 ScreenOf(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    static float Smooth(float t) => t * t * (3 - 2 * t);
}

using System.Numerics;
using Flingfall.Engine;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game.Bot;

/// <summary>
/// Plays a level of the flip character the way a player does: when the character stands ready it looks at
/// the next stone (where a riding one will be when the body comes down), draws the swipe with the pointer
/// and lets go, then holds the HUD's flip button with the pointer until the turns it can still make will
/// bring the body round onto its feet. Its swipes are a little off, as a finger's are. On a lost level it
/// presses Enter (the panel's restart). A swipe the game should have launched and did not, or a flight the
/// game left hanging, is a fault in the game: the bot stops and says so. In a run through the menus it plays
/// each flip level the menu bot opens, goes home after the win and tells the level bot's figures.
/// </summary>
public sealed class FlipBot : EngineSystem
{
    enum Phase { Waiting, Pressing, Dragging, Flying, Landed, Won, Lost, Done }

    /// <summary>Frames with no win after which the run counts as failed.</summary>
    public int FrameLimit { get; set; } = 60 * 60 * 5;
    /// <summary>Frames the character stands still before the bot swipes (the camera settles).</summary>
    public int SettleFrames { get; set; } = 30;
    /// <summary>How far off a swipe is, as a fraction of its length (a finger is never exact).</summary>
    public float SwipeJitter { get; set; } = 0.025f;
    /// <summary>Ask the engine to quit when done (autoplay from the command line).</summary>
    public bool QuitWhenDone { get; set; } = true;

    public int Swipes { get; private set; }
    public int Landings { get; private set; }
    public int FootLandings { get; private set; }
    public int Flips { get; private set; }
    public int Deaths { get; private set; }
    public int Frames { get; private set; }
    public int GemsAtStart { get; private set; }
    public int GemsAtEnd { get; private set; }
    public bool Won { get; private set; }
    public string? Fault { get; private set; }
    public bool Finished => phase == Phase.Done;
    public bool Active => input is not null;

    LevelBot? partner;

    ScriptedInput? input;
    Random rng = new(1);
    Phase phase = Phase.Done;
    int phaseFrames, standFrames;
    Vector2 pressAt, releaseAt;
    float landingY;
    int holding;                             // the flip button the pointer holds: +1 left, -1 right, 0 none
    bool restarting;
    Scene? componentsOf;
    GameController? controller;
    readonly HazardForecast hazards = new();

    const float Gravity = 9.81f;
    const float CentreHeight = 0.6f;         // the body's middle over its feet
    const float ArrivalHeight = 0.95f;       // the middle's height over a stone's top as the body meets its landing volume

    /// <summary>Whether the level just loaded is played with the flip character.</summary>
    public static bool Plays() => PlayerFlipScript.Instance is not null;

    /// <summary>Takes over the engine's input (also in a window) and starts playing.</summary>
    public void Begin(ScriptedInput scripted, int seed)
    {
        input = scripted;
        Engine.InputSource = scripted;
        rng = new Random(seed);
        // a new run: the last one's figures go
        Swipes = Landings = FootLandings = Flips = Deaths = Frames = 0;
        Won = false;
        Fault = null;
        GemsAtStart = GemBalance.Read();
        Enter(Phase.Waiting);
    }

    /// <summary>
    /// Plays alongside the level bot in a run through the menus: only the flip levels are this bot's, a win goes
    /// home to the menu, and what it did (and a fault, which ends the run) goes into the level bot's figures.
    /// </summary>
    public void Accompany(ScriptedInput scripted, int seed, LevelBot levels)
    {
        Begin(scripted, seed);
        partner = levels;
        QuitWhenDone = false;
    }

    public string Summary(string what) =>
        $"autoplay {what}: {(Won && Fault is null ? "completed" : "NOT completed")}{(Fault is null ? "" : " (" + Fault + ")")}; " +
        $"swipes {Swipes}, landings {Landings}, on the feet {FootLandings}, flips {Flips}, deaths {Deaths}, " +
        $"gems {GemsAtStart} -> {GemsAtEnd} (+{GemsAtEnd - GemsAtStart}), frames {Frames}";

    protected override void OnSceneLoaded(Scene scene)
    {
        if (input is null || phase == Phase.Done) return;
        if (partner is null) input.ReleasePointer();
        holding = 0;
        Enter(Phase.Waiting);
    }

    void Enter(Phase p) { phase = p; phaseFrames = 0; }

    protected override void EndOfFrame()
    {
        if (input is null || phase == Phase.Done) return;
        if (partner is not null && (partner.Finished || PlayerFlipScript.Instance is null)) return;
        Frames++;
        phaseFrames++;
        if (Frames > FrameLimit) { Finish("the level was not won within the time limit"); return; }

        var scene = SceneManager.ActiveScene;
        bool arrived = !ReferenceEquals(scene, componentsOf);
        if (arrived)
        {
            controller = EngineObject.FindSceneComponent<GameController>();
            componentsOf = scene;
            // what can kill, read once the level's objects have started (the frame after a load)
            hazards.Refresh();
        }
        var flip = PlayerFlipScript.Instance;
        var cam = Camera.Main;
        var level = controller;
        if (flip is null || cam is null || level is null || flip.rigidbody is not { } body) return;
        if (arrived)
        {
            partner?.Stats.CountAttempt(level.levelName, restarting);
            restarting = false;
        }

        if (phase is not (Phase.Won or Phase.Lost) && level.isGameOver())
        {
            ReleaseAll();
            if (flip.IsDead) { Deaths++; if (partner is not null) partner.Stats.Deaths++; Enter(Phase.Lost); }
            else
            {
                Won = true;
                if (phase == Phase.Flying) CountLanding(flip);
                partner?.Stats.LevelsCompleted.Add(level.levelName);
                Enter(Phase.Won);
            }
        }

        switch (phase)
        {
            case Phase.Waiting:
                standFrames = flip.gameStarted && body.IsKinematic ? standFrames + 1 : 0;
                if (standFrames < SettleFrames) break;
                if (!Plan(flip, body)) break;
                input.PressPointer(pressAt);
                Enter(Phase.Pressing);
                break;

            case Phase.Pressing:
                if (phaseFrames >= 2) Enter(Phase.Dragging);
                break;

            case Phase.Dragging:
            {
                const int dragFrames = 6;
                float t = MathF.Min(1f, phaseFrames / (float)dragFrames);
                input.MovePointer(Vector2.Lerp(pressAt, releaseAt, t * t * (3 - 2 * t)));
                if (phaseFrames >= dragFrames)
                {
                    input.ReleasePointer();
                    Swipes++;
                    Enter(Phase.Flying);
                }
                break;
            }

            case Phase.Flying:
                // the release reaches the game in the next frame
                if (phaseFrames == 2 && body.IsKinematic) { Finish("a swipe up towards the next stone did not launch"); break; }
                if (phaseFrames < 2) break;
                if (phaseFrames == 2 && partner is not null) partner.Stats.Jumps++;
                if (body.IsKinematic)
                {
                    ReleaseAll();
                    CountLanding(flip);
                    standFrames = 0;
                    Enter(Phase.Landed);
                    break;
                }
                if (phaseFrames > 60 * 8) { Finish("a flight went on for eight seconds"); break; }
                SteerFlip(flip, body);
                break;

            case Phase.Landed:
                if (phaseFrames > 20) Enter(Phase.Waiting);
                break;

            case Phase.Won:
                // in a run through the menus, home as a player goes (Esc closes the win panel); else the run is done
                if (partner is not null) { if (phaseFrames == 150 || phaseFrames == 300) input.TapKey(Key.Escape); }
                else if (phaseFrames == 150) Finish(null);
                break;

            case Phase.Lost:
                if (phaseFrames == 120 || phaseFrames == 240)
                {
                    if (PanelKeys.EnterOn(Engine, input, "RestartButton") is { } other) { Finish($"Restart on the lose panel cannot be pressed: the keys' focus is on {other}"); break; }
                    restarting = true;
                    if (partner is not null) partner.Stats.Restarts++;
                }
                break;
        }
    }

    void CountLanding(PlayerFlipScript flip)
    {
        Landings++;
        if (flip.LandedOnFeet) FootLandings++;
        Flips += flip.LastFlips;
    }

    void Finish(string? fault)
    {
        ReleaseAll();
        Fault = fault;
        GemsAtEnd = GemBalance.Read();
        Enter(Phase.Done);
        if (partner is not null && fault is not null)
        {
            partner.Stats.Problem = "flip level: " + fault;
            partner.Finish(false);
        }
        if (QuitWhenDone) Engine.RequestQuit();
    }

    void ReleaseAll()
    {
        input?.ReleasePointer();
        holding = 0;
    }

    // ---- the swipe ----

    /// <summary>Chooses the next stone and the swipe that throws the body onto it; false when there is nothing ahead.</summary>
    bool Plan(PlayerFlipScript flip, Rigidbody body)
    {
        var centre = flip.Transform.Position + new Vector3(0, CentreHeight, 0);
        var next = NextTarget(flip.Transform.Position.X);
        if (next is null) return false;
        var (stone, halfWidth) = next.Value;
        var mover = MovingObject.On(stone);

        // where to come down: a little before the middle of the stone, on the way down; a riding stone is met
        // where it will be then, and a flight that something deadly would cross waits for a better moment
        hazards.Refresh();
        float aimX = -halfWidth * 0.15f;
        var from = new Vector2(centre.X, centre.Y);
        Vector2 v = default;
        bool found = false;
        for (float angle = 48f; angle <= 80f && !found; angle += 2f)
        {
            float flight = 1.2f;
            bool ok = false;
            for (int pass = 0; pass < 4; pass++)
            {
                var top = mover is not null ? mover.PredictPosition(flight) + (stone.Transform.Position - mover.Transform.Position) : stone.Transform.Position;
                var goal = new Vector2(top.X + aimX, top.Y + ArrivalHeight);
                ok = Throw(from, goal, top.X - halfWidth - 0.35f, top.Y + 1.05f, angle, out v, out flight);
                if (!ok) break;
                landingY = goal.Y;
            }
            found = ok && Clear(from, v, flight);
        }
        if (!found) return false;

        var swipe = v * body.Mass / flip.forceSpeed;
        swipe *= 1f + (float)(rng.NextDouble() * 2 - 1) * SwipeJitter;
        var size = new Vector2(Engine.Screen.Width, Engine.Screen.Height);
        pressAt = new Vector2(0.34f, 0.22f) * size;
        releaseAt = pressAt + swipe * size;
        return true;
    }

    /// <summary>
    /// The launch at <paramref name="angle"/> degrees from <paramref name="from"/> that comes down through
    /// <paramref name="goal"/>, passing over the stone's near edge (<paramref name="edgeX"/>, <paramref name="edgeY"/>).
    /// </summary>
    static bool Throw(Vector2 from, Vector2 goal, float edgeX, float edgeY, float angle, out Vector2 v, out float time)
    {
        v = default;
        time = 0;
        float dx = goal.X - from.X, dy = goal.Y - from.Y;
        float t = MathF.Tan(angle * MathF.PI / 180f);
        float den = 2 * (dx * t - dy);
        if (den <= 0) return false;
        float vx = MathF.Sqrt(Gravity * dx * dx / den);
        float vy = vx * t;
        float T = dx / vx;
        // coming down, not still rising, as it reaches the goal
        if (vy - Gravity * T > -1.5f) return false;
        float te = (edgeX - from.X) / vx;
        if (te > 0 && te < T && from.Y + vy * te - 0.5f * Gravity * te * te < edgeY) return false;
        v = new Vector2(vx, vy);
        time = T;
        return true;
    }

    /// <summary>Whether the body's middle stays clear of every deadly thing along the flight, where each will be.</summary>
    bool Clear(Vector2 from, Vector2 v, float time)
    {
        const float step = 0.04f, radius = 0.55f;
        for (float t = step; t < time; t += step)
        {
            var p = new Vector3(from.X + v.X * t, from.Y + v.Y * t - 0.5f * Gravity * t * t, 0);
            if (hazards.Deadly(p, radius, t)) return false;
        }
        return true;
    }

    // ---- the flip ----

    /// <summary>
    /// Holds the flip button while more turning is needed to come down upright after the most whole turns the
    /// flight still allows, and lets go once the spin it has will do.
    /// </summary>
    void SteerFlip(PlayerFlipScript flip, Rigidbody body)
    {
        var c = body.WorldCenterOfMass;
        float vy = body.Velocity.Y;
        float disc = vy * vy + 2 * Gravity * (c.Y - landingY);
        float left = disc > 0 ? (vy + MathF.Sqrt(disc)) / Gravity : 0f;
        float turned = flip.TurnedThisFlight;
        float w = body.AngularVelocity.Z * MathUtil.Rad2Deg;
        float alone = turned + w * left;
        // the most the held button could still add, going the way the body spins
        float accel = PlayerFlipScript.FlipAcceleration * 60f * Time.FixedDeltaTime * MathUtil.Rad2Deg;
        float sign = w < 0 ? -1f : 1f;
        float most = turned + w * left + sign * 0.5f * accel * left * left;
        float goal = sign * MathF.Floor(MathF.Abs(most) / 360f - 0.08f) * 360f;
        if (MathF.Abs(goal) < MathF.Abs(alone) - 30f) goal = sign * MathF.Round(MathF.Abs(alone) / 360f) * 360f;
        int want = 0;
        float error = goal - alone;
        if (MathF.Abs(error) > 12f) want = error < 0 ? -1 : 1;
        Hold(want);
    }

    void Hold(int dir)
    {
        if (dir == holding || input is null) return;
        var hud = IngameMenu.Instance;
        input.ReleasePointer();
        holding = 0;
        if (dir == 0 || hud is null) return;
        var button = dir > 0 ? hud.leftFlipButton : hud.rightFlipButton;
        if (button.GetComponent<UIRect>() is not { } rect) return;
        input.PressPointer(rect.ScreenRect.Center);
        holding = dir;
    }

    // ---- the stones ----

    readonly StoneFinder stones = new();

    /// <summary>The nearest stone ahead of <paramref name="x"/> (a stone's origin is its top) and half its width.</summary>
    (GameObject Stone, float HalfWidth)? NextTarget(float x)
    {
        var best = stones.NextAhead(x, 2.2f);
        if (best is null) return null;
        float half = 1f;
        boxes.Clear();
        best.GetComponentsInChildren(boxes);
        foreach (var col in boxes)
            if (col.IsTrigger && col.GameObject.Name == "Landing") half = col.Size.X / 2f;
        return (best, half);
    }

    readonly List<BoxCollider> boxes = new(16);

    // ---- the command line ----

    /// <summary>Plays the loaded flip level to the end; the same summary line and exit code as the level bot.</summary>
    public static int Report(GameEngine engine, string what)
    {
        var bot = engine.GetSystem<FlipBot>();
        if (!bot.Finished) bot.GemsAtEnd = GemBalance.Read();
        Settings.Save();
        Console.WriteLine(bot.Summary(what));
        return bot.Won && bot.Fault is null && engine.ErrorCount == 0 ? 0 : 1;
    }
}

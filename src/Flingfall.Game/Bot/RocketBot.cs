using System.Globalization;
using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Bot;

/// <summary>
/// Flies the rocket the way a player does: it looks at the rows above, picks a lane with room (towards a
/// fuel can when the tank runs low, else towards coins and astronauts) and taps the screen below and
/// beside the rocket so the push goes where it wants, at a human pace. Taps go through the scripted
/// pointer and the input state, so the flight's own tap handling runs; panels are answered by clicking
/// their buttons. It takes the continue once when it can pay for it, then declines and lets the flight
/// end. A flight whose end is not shown and saved is a fault: the bot says so instead of passing.
/// </summary>
public sealed class RocketBot : EngineSystem
{
    public const string SceneName = "Rocket";
    public const string StoreSceneName = "RocketStore";

    enum Phase { Starting, Flying, Offer, Ending, ToStore, Shopping, ToFlight, Done }

    /// <summary>Flights to fly; between two, the bot goes through the upgrade store and buys what it can.</summary>
    public int Flights { get; set; } = 1;
    public int FlightsDone { get; private set; }
    /// <summary>What was bought in the store, in order.</summary>
    public List<string> Purchases { get; } = new();
    /// <summary>Each flight's tank, thrust level and magnet radius once lifted off: what the fitted upgrades gave it.</summary>
    public List<(float Tank, int Thrust, float Magnet)> Fittings { get; } = new();
    /// <summary>Each flight's height, in order.</summary>
    public List<float> Heights { get; } = new();

    /// <summary>Frames after which a flight that will not end counts as a failure.</summary>
    public int FrameLimit { get; set; } = 60 * 60 * 8;
    /// <summary>Fewest frames between two taps (a click takes a frame down and one up).</summary>
    public int MinTapFrames { get; set; } = 9;
    /// <summary>Whether to buy the one continue of a flight when there are coins for it.</summary>
    public bool TakeContinue { get; set; } = true;
    /// <summary>Ask the engine to quit when done (autoplay from the command line).</summary>
    public bool QuitWhenDone { get; set; } = true;

    public int Taps { get; private set; }
    public int Continues { get; private set; }
    public int Frames { get; private set; }
    public float Height { get; private set; }
    public float Coins { get; private set; }
    public int Astronauts { get; private set; }
    public string Ending { get; private set; } = "";
    public string? Fault { get; private set; }
    public bool Finished => phase == Phase.Done;
    public bool Succeeded => Finished && Fault is null;

    ScriptedInput? input;
    ShipController? ship;
    Rigidbody? body;
    ObstacleCreator? creator;
    AdsShow? offer;
    UIScreenDisplay? gameOver;
    Button? tutorialButton;
    Scene? componentsOf;
    Random rng = new(1);
    Phase phase = Phase.Done;
    int phaseFrames, sinceTap = 1000;
    float bestBefore;
    string offerReason = "";
    bool liftedOff;

    /// <summary>Takes over the engine's input (also in a window) and starts flying.</summary>
    public void Begin(ScriptedInput scripted, int seed)
    {
        input = scripted;
        Engine.InputSource = scripted;
        rng = new Random(seed);
        // a new run: the last one's figures go
        Taps = Continues = Frames = FlightsDone = 0;
        Ending = "";
        Fault = null;
        liftedOff = false;
        Heights.Clear();
        Fittings.Clear();
        Purchases.Clear();
        bestBefore = GameSerializer.Instance.GetElement<Score>(RecordKeys.LastScore)?.amount ?? 0f;
        // started in the store: shop first, then fly
        Enter(SceneManager.ActiveScene.Name == StoreSceneName ? Phase.Shopping : Phase.Starting);
    }

    void Enter(Phase p) { phase = p; phaseFrames = 0; }

    protected override void EndOfFrame()
    {
        if (input is null || phase == Phase.Done) return;
        Frames++;
        phaseFrames++;
        sinceTap++;
        if (Frames > FrameLimit) { Fail($"the flight had not ended after {FrameLimit} frames"); return; }
        if (!ReferenceEquals(SceneManager.ActiveScene, componentsOf)) FindComponents();
        if (phase is Phase.ToStore or Phase.Shopping or Phase.ToFlight) { Travel(); return; }
        if (ship is null) return;

        if (EngineObject.IsAlive(ship))
        {
            Height = ship.currentHeight;
            Coins = ship.currentCoins;
            Astronauts = ship.astronauts;
        }
        string state = EngineObject.IsAlive(ship) ? ship.stateMachine.CurrentState?.name ?? "" : FlightState.Winning;
        switch (phase)
        {
            case Phase.Starting:
                // a player reads the tutorial card and closes it, then taps to lift off
                if (phaseFrames == 20 && tutorialButton is { } gotIt && gotIt.IsActiveAndEnabled && gotIt.IsInteractable()) Click(gotIt);
                if (phaseFrames > 40 + rng.Next(20)) { TapToward(Vector2.UnitY); liftedOff = false; Enter(Phase.Flying); }
                break;
            case Phase.Flying:
                if (phaseFrames == 1 && !liftedOff && EngineObject.IsAlive(ship)) { liftedOff = true; Fittings.Add((ship.totalGas, ship.thrust, ship.attractDistance)); }
                if (state == FlightState.Playing) Fly();
                else if (state == FlightState.AdsShow) { offerReason = ship.currentGas <= 0 ? "out of fuel" : "crashed"; Enter(Phase.Offer); }
                else if (state == FlightState.Winning) { Ending = "won"; Enter(Phase.Ending); }
                else if (state == FlightState.Waiting && phaseFrames > 120) Fail("the first tap did not lift the rocket off");
                break;
            case Phase.Offer:
                Answer(state);
                break;
            case Phase.Ending:
                if (gameOver is not null && gameOver.cGroup is { } g && g.Alpha >= 1f) Finish();
                else if (phaseFrames > 60 * 6) Fail("the end of the flight was never shown");
                break;
        }
    }

    void FindComponents()
    {
        componentsOf = SceneManager.ActiveScene;
        ship = EngineObject.FindSceneComponent<ShipController>();
        body = ship?.GetComponent<Rigidbody>();
        creator = EngineObject.FindSceneComponent<ObstacleCreator>();
        offer = EngineObject.FindSceneComponent<AdsShow>();
        gameOver = EngineObject.FindSceneComponent<GUIManager>()?.gameOverPanel?.GetComponent<UIScreenDisplay>();
        tutorialButton = EngineObject.FindSceneComponent<TutorialShow>()?.GetComponentInChildren<Button>();
    }

    // ---- flying ----

    void Fly()
    {
        if (body is null || ship is null || sinceTap < MinTapFrames || ship.currentGas <= 0) return;
        if ((sinceTap - MinTapFrames) % 2 == 1) return;      // a player looks again every other frame, not every one
        var p = body.Position;
        var v = body.Velocity;
        Gather(p);
        // each way a tap could push now, and not tapping at all, each followed by a second choice a moment
        // later and then the steady tapping a player keeps up: where does it lead over the next two seconds?
        float best = Plan(p, v, 0f) + Hesitation(), bestAngle = float.NaN;
        for (float angle = -70f; angle <= 70.1f; angle += 10f)
        {
            float score = Plan(p, AfterTap(v, Direction(angle)), TapCost());
            if (score > best) { best = score; bestAngle = angle; }
        }
        if (float.IsNaN(bestAngle)) return;
        float a = bestAngle + ((float)rng.NextDouble() - 0.5f) * 4f;
        TapToward(Direction(a));
    }

    static Vector2 Direction(float degrees) => new(MathF.Sin(degrees * MathUtil.Deg2Rad), MathF.Cos(degrees * MathUtil.Deg2Rad));

    // the second choice, a moment after the first: nothing, straight up, or off to either side
    static readonly float[] FollowUps = [float.NaN, 0f, -35f, 35f, -65f, 65f];
    const float FollowUpAt = 0.3f, Horizon = 2f, Step = 0.07f;

    /// <summary>The best that the flight from (p, v) can look after one of the second choices.</summary>
    float Plan(Vector3 p, Vector3 v, float spent)
    {
        float best = float.NegativeInfinity;
        foreach (var angle in FollowUps)
            best = MathF.Max(best, Judge(p, v, angle) - spent);
        return best;
    }

    // fuel is worth more the less is left
    float TapCost() => 0.6f + 2f * (1f - Math.Clamp(ship!.currentGas / ship.totalGas, 0f, 1f));
    // the rocket stands tall: a capsule, its round ends this far above and below its middle
    const float HullRadius = 0.34f, HullHalfLength = 0.42f;
    // kept clear of a collider's edge, for the taps' spread and the frames between looks
    const float Margin = 0.14f;

    /// <summary>Room between the rocket's hull at <paramref name="at"/> and an obstacle at <paramref name="o"/> reaching that far.</summary>
    static float Clearance(Vector3 at, Vector2 o, float reach)
    {
        float dx = o.X - at.X, dy = o.Y - at.Y;
        float along = dy - Math.Clamp(dy, -HullHalfLength, HullHalfLength);
        return MathF.Sqrt(dx * dx + along * along) - HullRadius - reach;
    }

    // a player does not always tap at the best moment
    float Hesitation() => (float)rng.NextDouble() * 0.3f;

    /// <summary>The velocity after a tap pushing along <paramref name="dir"/>, as the flight works it out.</summary>
    Vector3 AfterTap(Vector3 v, Vector2 dir)
    {
        var s = ship!;
        float force = s.thrust switch { 1 => 2f, 2 => 1.5f, 3 => 1.1f, _ => 1f } * s.jumpForce;
        switch (s.thrust)
        {
            case 1: v.X *= 0.4f; v.Y = 0; break;
            case 2: v.Y *= 0.3f; break;
            case 3: v.Y *= 0.6f; break;
        }
        float dv = force * Engine.Time.FixedDeltaTime / body!.Mass;
        v += new Vector3(dir.X, dir.Y, 0) * dv;
        float cap = s.maxVelocity;
        return v.Length() > cap ? Vector3.Normalize(v) * cap : v;
    }

    /// <summary>
    /// How good the next two seconds look: the second choice at <see cref="FollowUpAt"/> (NaN: none), then
    /// a tap straight up whenever the climb slows. Obstacles move as they will; room, height and pickups count.
    /// </summary>
    float Judge(Vector3 p, Vector3 v, float followUp)
    {
        var s = ship!;
        float gravity = s.gravityForce * Engine.Time.FixedDeltaTime * 60f / body!.Mass;
        float damping = MathF.Exp(-body.Drag * Step);
        float floor = creator is null ? float.NegativeInfinity : creator.lastSpawnedBlock - 20 + 1.5f;
        // the stronger nozzles stop the climb with every tap: with them a player taps only as the rocket tops out
        float steady = s.thrust switch { 1 => 0.5f, 2 => 2f, _ => s.maxVelocity * 0.55f };
        float room = 2f, gained = 0f, spent = 0f, lastTap = 0f;
        float fuelWorth = 3f + 6f * (1f - Math.Clamp(s.currentGas / s.totalGas, 0f, 1f));
        float gas = s.currentGas;
        Vector3 at = p;
        bool followed = false;
        for (float t = Step; t <= Horizon + 1e-4f; t += Step)
        {
            if (!followed && t >= FollowUpAt)
            {
                followed = true;
                if (!float.IsNaN(followUp) && gas > 0) { v = AfterTap(v, Direction(followUp)); gas -= 5; spent += 0.8f; lastTap = t; }
            }
            else if (followed && v.Y < steady && t - lastTap >= 0.15f && gas > 0)
            {
                v = AfterTap(v, Vector2.UnitY); gas -= 5; spent += 0.4f; lastTap = t;
            }
            // gravity, and the gravity wells' pull or push where the rocket is
            var pull = new Vector3(0, -gravity, 0);
            foreach (var w in wells)
            {
                var d = new Vector3(Where(w.Hazard, t), 0) - at;
                float len = d.Length();
                if (len > 1e-3f && len <= w.Range) pull += d / len * w.Pull * Engine.Time.FixedDeltaTime / body.Mass;
            }
            v = (v + pull * Step) * damping;
            if (v.Length() > s.maxVelocity) v = Vector3.Normalize(v) * s.maxVelocity;
            at += v * Step;
            // only the rows near the rocket can touch it (the list is sorted by height; movers drift a little)
            for (int k = FirstAbove(at.Y - Near); k < hazards.Count && hazards[k].At.Y <= at.Y + Near; k++)
            {
                var o = hazards[k];
                room = MathF.Min(room, Clearance(at, Where(o, t), o.Reach));
            }
            room = MathF.Min(room, 15.1f - MathF.Abs(at.X));
            room = MathF.Min(room, at.Y - floor);
            if (room < 0f) return -100f + room - t;   // sooner is worse
            for (int k = FirstPickupAbove(at.Y - 0.8f); k < collectables.Count && collectables[k].At.Y <= at.Y + 0.8f; k++)
            {
                var (item, kind) = collectables[k];
                if (Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(item.X, item.Y)) > 0.8f) continue;
                gained = MathF.Max(gained, kind == 'f' ? fuelWorth : kind == 'a' ? 3f : 2f);
            }
        }
        float climb = Math.Clamp(at.Y - p.Y, -6f, 12f);
        return MathF.Min(room, 1f) * 4f + climb * 0.4f + gained - spent - MathF.Abs(at.X) * 0.04f;
    }

    // how far above or below the rocket an obstacle can come within a unit of it in the look ahead (hull, widest reach, a well's drift)
    const float Near = 4.2f;

    /// <summary>The first hazard at or above <paramref name="y"/>.</summary>
    int FirstAbove(float y)
    {
        int lo = 0, hi = hazards.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (hazards[mid].At.Y < y) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    int FirstPickupAbove(float y)
    {
        int lo = 0, hi = collectables.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (collectables[mid].At.Y < y) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    static readonly Comparison<Hazard> ByHeight = (a, b) => a.At.Y.CompareTo(b.At.Y);
    static readonly Comparison<(Vector3 At, char Kind)> PickupByHeight = (a, b) => a.At.Y.CompareTo(b.At.Y);

    /// <summary>An obstacle in reach: where it is, how far its collider reaches, and how it moves if it does.</summary>
    readonly record struct Hazard(Vector2 At, float Reach, BasicEnemy? Mover, Vector2 Drift);

    /// <summary>Where <paramref name="h"/> will be in <paramref name="t"/> seconds: a saucer or well shuttles to and fro.</summary>
    static Vector2 Where(in Hazard h, float t)
    {
        if (h.Mover is not { } m || m.moveTime <= 0f) return h.At;
        var at = h.At;
        float timer = m.timer;
        int state = m.currentState;
        for (int i = 0; i < 8 && t > 0f; i++)
        {
            float d = MathF.Min(t, MathF.Max(timer, 0f));
            at += (state == 0 ? d : -d) * h.Drift;
            t -= d;
            timer -= d;
            if (timer <= 0f) { state ^= 1; timer = m.moveTime; }
        }
        return at;
    }

    // kept between frames so a flight's frames make no garbage
    readonly List<Hazard> hazards = new(1024);
    readonly List<(Hazard Hazard, float Range, float Pull)> wells = new(64);
    readonly List<(Vector3 At, char Kind)> collectables = new(256);

    void Gather(Vector3 p)
    {
        hazards.Clear();
        collectables.Clear();
        wells.Clear();
        if (creator is null) return;
        foreach (var o in creator.previous)
        {
            if (!EngineObject.IsAlive(o)) continue;
            var q = o.Transform.Position;
            if (q.Y < p.Y - 4f || q.Y > p.Y + 20f || MathF.Abs(q.X - p.X) > 12f) continue;
            if (o.GetComponent<RandomPowerUp>() is null)
            {
                float reach = o.GetComponent<SphereCollider>() is { } sphere ? sphere.Radius + Margin
                    : o.GetComponent<BoxCollider>() is not null ? 0.8f + Margin : 0.5f + Margin;
                var mover = o.GetComponent<BasicEnemy>();
                // a mover still far off starts as the rocket comes near: count on it moving
                var drift = Vector2.Zero;
                if (mover is not null)
                {
                    var d = Vector3.Transform(mover.direction, o.Transform.Rotation) * mover.velocity;
                    drift = new Vector2(d.X, d.Y);
                }
                var hazard = new Hazard(new Vector2(q.X, q.Y), reach, mover, drift);
                hazards.Add(hazard);
                if (mover is GravityEnemy g) wells.Add((hazard, g.attractRange, g.attractForce * g.forceDirection));
                continue;
            }
            var children = o.Transform.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var go = children[i].GameObject;
                if (!go.ActiveSelf || !go.CompareTag("PowerUp")) continue;
                char kind = go.GetComponent<GasPowerUp>() is not null ? 'f' : go.GetComponent<AstronautPowerUp>() is not null ? 'a' : 'c';
                collectables.Add((children[i].Position, kind));
            }
        }
        hazards.Sort(ByHeight);
        collectables.Sort(PickupByHeight);
    }

    /// <summary>Taps the screen on the far side of the rocket from where it should go, as a player's finger does.</summary>
    void TapToward(Vector2 direction)
    {
        var cam = Camera.Main;
        if (cam is null || body is null || input is null) return;
        float reach = 1.2f + (float)rng.NextDouble() * 0.8f;
        var world = body.Position - new Vector3(direction.X, direction.Y, 0) * reach;
        var screen = cam.WorldToScreenPoint(world);
        input.Click(new Vector2(screen.X, screen.Y));
        sinceTap = 0;
        Taps++;
    }

    // ---- the offer and the end ----

    void Answer(string state)
    {
        if (state == FlightState.Playing) { Enter(Phase.Flying); return; }
        if (state == FlightState.GameOverKill) { Ending = offerReason; Enter(Phase.Ending); return; }
        if (phaseFrames != 45 || offer is null) return;     // read the panel first
        bool canContinue = TakeContinue && Continues == 0 && offer.continueButton is { } b && b.IsInteractable();
        if (canContinue) Continues++;
        var button = canContinue ? offer.continueButton : offer.declineButton;
        if (button is null || !Click(button)) Fail("the continue offer had no button to answer it with");
    }

    bool Click(Component button)
    {
        var r = button.GetComponent<UIRect>();
        if (r is null || input is null) return false;
        input.Click(r.ScreenCenter);
        return true;
    }

    void Finish()
    {
        input?.ReleasePointer();
        // the flight's results must be in the stored records, readable, with the best height kept
        var best = GameSerializer.Instance.GetElement<Score>(RecordKeys.LastScore);
        if (best is null) Fault = "no best height was stored";
        else if (best.amount + 1e-3f < MathF.Max(Height, bestBefore)) Fault = $"the stored best height {best.amount} is below the flight's {Height} or the earlier best {bestBefore}";
        else if (GameSerializer.Instance.GetElement<Score>(RecordKeys.Astronauts) is null) Fault = "no astronaut total was stored";
        else if (GameSerializer.Instance.GetElement<EconomyData>(RecordKeys.Economy) is null) Fault = "no coin balance was stored";
        FlightsDone++;
        Heights.Add(Height);
        bestBefore = MathF.Max(bestBefore, Height);
        if (Fault is not null || FlightsDone >= Flights) { Enter(Phase.Done); if (QuitWhenDone) Engine.RequestQuit(); return; }
        // on to the store from the results panel, or straight up again when there is none
        var store = GameObject.Find("GUIManager/GameOverPanel/Window/StoreButton")?.GetComponent<Button>();
        var again = GameObject.Find("GUIManager/GameOverPanel/Window/FlyAgainButton")?.GetComponent<Button>();
        if (store is not null && store.IsActiveAndEnabled && Click(store)) Enter(Phase.ToStore);
        else if (again is not null && Click(again)) Enter(Phase.ToFlight);
        else Fail("the results panel had no way on to the next flight");
    }

    // ---- the store between flights ----

    void Travel()
    {
        var scene = SceneManager.ActiveScene.Name;
        switch (phase)
        {
            case Phase.ToStore:
                if (scene == StoreSceneName) Enter(Phase.Shopping);
                else if (phaseFrames > 300) Fail("the store never opened");
                break;
            case Phase.ToFlight:
                if (scene == SceneName && ship is not null) Enter(Phase.Starting);
                else if (phaseFrames > 300) Fail("the next flight never started");
                break;
            case Phase.Shopping:
                Shop();
                break;
        }
    }

    /// <summary>Buys the cheapest upgrade it can (one every few seconds, as the preview refits), then flies.</summary>
    void Shop()
    {
        if (phaseFrames < 40 || phaseFrames % 150 != 40) return;
        ShopButton? pick = null;
        float coins = Economy.Instance.GetFM();
        foreach (var b in EngineObject.FindSceneComponents<ShopButton>())
        {
            if (b.item is not { } item || b.IsLocked || item.price > coins || Inventory.Instance.GetItemCount(item.nameID) > 0) continue;
            if (pick is null || item.price < pick.item!.price) pick = b;
        }
        if (pick is not null && Purchases.Count < 3 * FlightsDone + 3)
        {
            var buy = pick.GetComponentsInChildren<Button>().FirstOrDefault(c => c.Name == "BuyButton");
            if (buy is null || !Click(buy)) { Fail($"the store's {pick.productName} had no button"); return; }
            Purchases.Add(pick.productName);
            return;
        }
        var fly = GameObject.Find("StoreUI/Window/FlyButton")?.GetComponent<Button>();
        if (fly is null || !Click(fly)) { Fail("the store had no way back to a flight"); return; }
        Enter(Phase.ToFlight);
    }

    void Fail(string why)
    {
        input?.ReleasePointer();
        Fault = why;
        Enter(Phase.Done);
        if (QuitWhenDone) Engine.RequestQuit();
    }

    public string Summary()
    {
        var best = GameSerializer.Instance.GetElement<Score>(RecordKeys.LastScore)?.amount ?? 0f;
        var total = GameSerializer.Instance.GetElement<Score>(RecordKeys.Astronauts)?.amount ?? 0f;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"autoplay {SceneName}: {(Succeeded ? "flight ended" : "FAILED")} ({(Fault ?? (Ending.Length > 0 ? Ending : "not ended"))}); " +
            $"height {ShipController.HeightText(Height)} (best {ShipController.HeightText(best)}), coins {Coins:0}, astronauts {Astronauts} (total {total:0}), " +
            $"balance {Economy.Instance.GetFM():0}, taps {Taps}, continues {Continues}, frames {Frames}");
        if (Flights <= 1) return line;
        var bought = Purchases.Count == 0 ? "nothing" : string.Join(" ", Purchases);
        var fitted = string.Join(" ", Fittings.Select(f => string.Create(CultureInfo.InvariantCulture, $"(tank {f.Tank}, thrust {f.Thrust}, magnet {f.Magnet})")));
        var heights = string.Join(" ", Heights.Select(ShipController.HeightText));
        return line + $"; flights {FlightsDone} ({heights}), bought {bought}, lifted off with {fitted}";
    }

    /// <summary>
    /// The command line's <c>--autoplay</c> in the rocket scene (one flight) or the store (shop, fly, shop
    /// again: three flights): one summary line, exit 0 when every flight ended and was saved.
    /// </summary>
    public static int Run(Flingfall.Engine.Engine engine, CommandLine cl)
    {
        var bot = engine.GetSystem<RocketBot>();
        var scene = cl.Scene ?? SceneName;
        bot.Flights = scene == StoreSceneName ? 3 : 1;
        bot.TakeContinue = bot.Flights == 1;     // saving up for the store instead
        if (!Autoplay.Host(engine, cl, scene, input => bot.Begin(input, cl.Seed ?? 1))) return 1;
        Settings.Save();
        Console.WriteLine(bot.Summary());
        Autoplay.PrintBenchLine();
        return bot.Succeeded && engine.ErrorCount == 0 ? 0 : 1;
    }
}

using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Bot;

/// <summary>
/// Plays the fever runner the way a player does: it holds a finger on the left or right half of the
/// screen (through the same scripted pointer the level bot uses) to dodge the obstacles it sees ahead and
/// to pass close to the gems. Each frame it plans the next rows on a grid of lanes: which lanes each
/// obstacle closes while the runner passes its row, which lanes come near a gem, and the best way through
/// at the runner's own sideways speed. After a while of play (a few seconds more per seed) it stops
/// dodging, as a player's luck runs out, so a run ends through the game's own obstacle contact.
/// It checks the way back: the level it came from is reloaded with the player on the target it left, and
/// the stored gems grew by the run's score; anything else stops the run with an error.
/// </summary>
public sealed class FeverBot : EngineSystem
{
    /// <summary>Seconds of play after the shield before the bot stops dodging (plus up to as much again by seed).</summary>
    public float PlaySeconds { get; set; } = 6f;
    /// <summary>Give up on a run that has not ended this long after the bot stopped dodging.</summary>
    public float EndWithinSeconds { get; set; } = 60f;
    /// <summary>End the autoplay once one run is over and left (autoplay of the runner scene on its own).</summary>
    public bool FinishAfterRun { get; set; }
    /// <summary>Prints what it sees and does to stderr (--bot-trace).</summary>
    public bool Trace { get; set; }

    // a step is the time the runner takes to move one lane sideways
    const float StepSeconds = 0.05f;
    const int Steps = 24;
    const float LaneWidth = FeverPlayerController.SideSpeed * StepSeconds;
    const int Lanes = (int)(2 * FeverPlayerController.XLimit / LaneWidth) + 1;
    /// <summary>Room kept between the runner's body and an obstacle's volume.</summary>
    const float Margin = 0.08f;
    const int CommitSteps = 3;
    const float GemReach = 3.5f;

    ScriptedInput? input;
    BotStats? stats;
    Random rng = new(1);
    bool active;
    int held;               // -1 left, 0 nothing, 1 right
    float playUntil;        // game time after which the bot stops dodging
    float dodgeStart;
    bool counted;
    float runnerRadius = 0.35f;
    float bodyAhead;        // the runner's body sits this far up the course from its origin

    // what the run must lead back to
    int expectScene = -1, expectTarget, expectGems;

    readonly bool[,] blocked = new bool[Steps + 1, Lanes];
    readonly float[,] reward = new float[Steps + 1, Lanes];
    readonly float[,] value = new float[Steps + 1, Lanes];

    public void Begin(ScriptedInput scripted, int seed, BotStats shared)
    {
        input = scripted;
        stats = shared;
        rng = new Random(seed * 7919 + 17);
        active = true;
    }

    protected override void OnSceneLoaded(Scene scene)
    {
        if (!active) return;
        if (held != 0) { input?.ReleasePointer(); held = 0; }
        if (FeverPlayerController.Instance is { } runner && runner.GameObject.Scene == scene) return;   // the runner's own scene
        if (expectScene < 0) return;
        CheckWayBack(scene);
        expectScene = -1;
        if (FinishAfterRun && stats is not null)
        {
            stats.Completed = true;
            stats.GemsAtEnd = GemBalance.Read();
            Engine.RequestQuit();
        }
    }

    /// <summary>The level is back, with the player on the target it left from, and the run's gems are in the balance.</summary>
    void CheckWayBack(Scene scene)
    {
        if (scene.BuildIndex != expectScene)
            throw new InvalidOperationException($"fever bot: the runner went back to '{scene.Name}' ({scene.BuildIndex}), not to the level it came from ({expectScene})");
        var camera = EngineObject.FindSceneComponent<CameraFollow>();
        if (camera is null && (FinishAfterRun || scene.BuildIndex == Engine.Scenes.FallbackIndex)) { CheckGems(); return; }   // not from a level, or not back to one
        var player = PlayerController.Instance;
        if (camera is null || player is null)
            throw new InvalidOperationException($"fever bot: '{scene.Name}' came back without its camera or player");
        if (!camera.CanResumeOn(expectTarget))
        {
            // a stored target the level does not have: the level starts as a plain start
            if (camera.currentTarget != 1) throw new InvalidOperationException($"fever bot: '{scene.Name}' has no target {expectTarget} and did not start plainly");
            CheckGems();
            return;
        }
        var ring = camera.targets[expectTarget].GetComponentInChildren<TargetPoint>();
        if (ring is null || Vector3.Distance(ring.Transform.Position, player.Transform.Position) > 0.01f)
            throw new InvalidOperationException($"fever bot: back in '{scene.Name}' the player stands at {player.Transform.Position}, not on target {expectTarget} it left from");
        if (Trace) Console.Error.WriteLine($"fever bot: back in {scene.Name} on target {expectTarget} with {GemBalance.Read()} gems");
        CheckGems();
    }

    void CheckGems()
    {
        int gems = GemBalance.Read();
        if (gems != expectGems)
            throw new InvalidOperationException($"fever bot: the stored gems are {gems} after the run, not {expectGems}");
    }

    protected override void EndOfFrame()
    {
        if (!active || input is null) return;
        var runner = FeverPlayerController.Instance;
        if (runner is null || runner.IsDestroyed || runner.GameObject.Scene != SceneManager.ActiveScene) return;

        switch (runner.state)
        {
            case FeverPlayerController.PlayerState.Prepare:
                if (expectScene < 0) Expect(runner);
                counted = false;
                Hold(0);
                return;
            case FeverPlayerController.PlayerState.GameOver:
                Hold(0);
                if (!counted && stats is not null)
                {
                    counted = true;
                    stats.FeverRuns++;
                    stats.FeverGems += runner.score;
                    expectGems += runner.score;
                    if (Trace) Console.Error.WriteLine($"fever bot: run over at height {runner.Transform.Position.Y:0} with {runner.score} gems");
                }
                return;
        }

        if (playUntil == 0f)
        {
            playUntil = Time.GameTime + FeverPlayerController.ShieldSeconds + PlaySeconds * (1f + (float)rng.NextDouble());
            dodgeStart = 0f;
        }
        if (Time.GameTime < playUntil)
        {
            int move = Plan(runner);
            if (Trace && Time.FrameCount % 10 == 0)
                Console.Error.WriteLine($"fever bot: at {runner.Transform.Position} speed {runner.speed} move {move} shield {runner.isInvicible} score {runner.score} held {held}");
                Hold(move);
        }
        else
        {
            // the player's luck runs out: straight on until something is in the way
            if (dodgeStart == 0f) dodgeStart = Time.GameTime;
            Hold(0);
            if (Time.GameTime - dodgeStart > EndWithinSeconds)
                throw new InvalidOperationException($"fever bot: the run did not end {EndWithinSeconds} s after the runner stopped dodging (height {runner.Transform.Position.Y:0})");
        }
    }

    void Expect(FeverPlayerController runner)
    {
        // a stored level that is not one of the build (or is the runner itself) goes to the menu instead
        int stored = Settings.GetInt(ProgressKeys.CurrentSceneId, 0);
        bool level = stored >= 0 && stored < SceneManager.SceneCountInBuildSettings && stored != runner.GameObject.Scene!.BuildIndex;
        expectScene = level ? stored : Engine.Scenes.FallbackIndex;
        expectTarget = Settings.GetInt(ProgressKeys.ObjectId, 0);
        expectGems = GemBalance.Read();
        playUntil = 0f;
        if (runner.GetComponent<SphereCollider>() is { } body) { runnerRadius = body.Radius; bodyAhead = body.Center.Y; }
    }

    /// <summary>Presses (or lifts) the finger on the half of the screen for <paramref name="side"/>.</summary>
    void Hold(int side)
    {
        if (side == held || input is null) return;
        if (held != 0) input.ReleasePointer();
        held = side;
        if (side != 0)
            input.PressPointer(new Vector2(Engine.Screen.Width * (side < 0 ? 0.25f : 0.75f), Engine.Screen.Height * 0.5f));
    }

    /// <summary>The best first move through the next rows: −1, 0 or 1.</summary>
    int Plan(FeverPlayerController runner)
    {
        var at = runner.Transform.Position + new Vector3(0, bodyAhead, 0);
        float climb = MathF.Max(1f, runner.speed.Y);
        Array.Clear(blocked);
        Array.Clear(reward);
        if (runner.obstacleCreator is { } course) Mark(course.previous, at, climb);

        // a way that meets an obstacle later beats one that meets it sooner; among safe ways the gems count,
        // and centre lanes a little (gems lie near the middle and there is room both ways)
        for (int k = Steps; k >= 0; k--)
            for (int lane = 0; lane < Lanes; lane++)
            {
                if (blocked[k, lane] && k > 0) { value[k, lane] = -100f * (Steps + 1 - k); continue; }
                float here = reward[k, lane] - 0.002f * MathF.Abs(LaneX(lane));
                if (k == Steps) { value[k, lane] = here; continue; }
                float best = float.MinValue;
                for (int d = -1; d <= 1; d++)
                {
                    int next = lane + d;
                    if (next < 0 || next >= Lanes) continue;
                    best = MathF.Max(best, value[k + 1, next]);
                }
                value[k, lane] = here + best;
            }

        // a finger moves late (a frame to press, another before the runner turns): a choice is held for
        // the first few steps, so a dodge is begun in time rather than planned for the last moment
        int from = LaneOf(at.X);
        int choice = 0;
        float top = float.MinValue;
        foreach (int d in (ReadOnlySpan<int>)[held, 0, -1, 1])   // ties keep what the finger does now
        {
            int lane = from;
            bool clear = true;
            for (int k = 1; k <= CommitSteps && clear; k++)
            {
                lane = Math.Clamp(lane + d, 0, Lanes - 1);
                clear = !blocked[k, lane];
            }
            float v = clear ? value[CommitSteps, lane] : -100f * Steps * 2;
            if (v > top) { top = v; choice = d; }
        }
        return choice;
    }

    /// <summary>Closes the lanes each obstacle covers while the runner passes its row, and marks the lanes near gems.</summary>
    void Mark(List<GameObject> spawned, Vector3 at, float climb)
    {
        float reach = climb * StepSeconds * Steps + 2f;
        foreach (var go in spawned)
        {
            if (go.IsDestroyed) continue;
            var p = go.Transform.Position;
            if (p.Y < at.Y - 2f || p.Y > at.Y + reach) continue;
            if (go.Tag == "PowerUp")
            {
                int k = Math.Clamp((int)((p.Y - at.Y) / (climb * StepSeconds)), 0, Steps);
                for (int lane = 0; lane < Lanes; lane++)
                    if (MathF.Abs(LaneX(lane) - p.X) < GemReach) reward[k, lane] += 1f;
                continue;
            }
            if (go.Tag != "Obstacle") continue;
            var (c, half) = Footprint(go);
            float hx = half.X + runnerRadius + Margin, hy = half.Y + runnerRadius + Margin;
            for (int k = 0; k <= Steps; k++)
            {
                float y0 = at.Y + climb * StepSeconds * k, y1 = y0 + climb * StepSeconds;
                if (y1 < c.Y - hy || y0 > c.Y + hy) continue;
                int first = Math.Max(0, LaneOf(c.X - hx) - 1), last = Math.Min(Lanes - 1, LaneOf(c.X + hx) + 1);
                for (int lane = first; lane <= last; lane++)
                    if (MathF.Abs(LaneX(lane) - c.X) < hx) blocked[k, lane] = true;
            }
        }
    }

    /// <summary>Centre and half size in x and y of an obstacle's volume as it lies turned about z.</summary>
    static (Vector2 Center, Vector2 Half) Footprint(GameObject go)
    {
        var t = go.Transform;
        var p = new Vector2(t.Position.X, t.Position.Y);
        var scale = t.LossyScale;
        if (go.GetComponent<BoxCollider>() is { } box)
        {
            var right = t.Right;
            float cos = MathF.Abs(right.X), sin = MathF.Abs(right.Y);
            float sx = box.Size.X * scale.X / 2, sy = box.Size.Y * scale.Y / 2;
            var offset = Vector3.Transform(box.Center * scale, t.Rotation);
            return (p + new Vector2(offset.X, offset.Y), new Vector2(cos * sx + sin * sy, sin * sx + cos * sy));
        }
        if (go.GetComponent<SphereCollider>() is { } sphere)
        {
            float r = sphere.Radius * MathF.Max(scale.X, scale.Y);
            return (p, new Vector2(r, r));
        }
        return (p, new Vector2(0.5f, 0.5f));
    }

    static float LaneX(int lane) => -FeverPlayerController.XLimit + lane * LaneWidth;

    static int LaneOf(float x) => Math.Clamp((int)MathF.Round((x + FeverPlayerController.XLimit) / LaneWidth), 0, Lanes - 1);
}

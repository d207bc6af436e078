using System.Numerics;
using Flingfall.Engine;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game.Bot;

/// <summary>
/// Plays the block game the way a player does: it looks at the bottom row, puts the pointer on the right
/// block (somewhere on its face, as a finger would) and taps, at a human pace. The press goes through the
/// scripted pointer, the input state and the engine's press on the collider, so every rule runs as it does
/// for a player. Some games it slips and taps a wrong block; the others run until the clock is out. A tap
/// on the right block that does not count is a fault in the game: the bot stops and says so.
/// </summary>
public sealed class BlockBot : EngineSystem
{
    public const string SceneName = "Blocks";

    enum Phase { Thinking, Pressed, Checking, Ended, Done }

    /// <summary>Frames between one tap and the next (a quick player: about four taps a second).</summary>
    public int MinThinkFrames { get; set; } = 10;
    public int MaxThinkFrames { get; set; } = 18;
    /// <summary>Frames the end of a game stays up before the bot quits (the results and the play-again panel show).</summary>
    public int LingerFrames { get; set; } = 150;
    /// <summary>Frames after which a game that will not end counts as a failure (the clock is 61 s).</summary>
    public int FrameLimit { get; set; } = 60 * 75;
    /// <summary>Ask the engine to quit when done (autoplay from the command line).</summary>
    public bool QuitWhenDone { get; set; } = true;

    public int Taps { get; private set; }
    public int Points { get; private set; }
    public int Best { get; private set; }
    public int Frames { get; private set; }
    /// <summary>The score at which this game's slip on a wrong block comes; none: play out the clock.</summary>
    public int? SlipAt { get; private set; }
    public string Ending { get; private set; } = "";
    public string? Fault { get; private set; }
    public bool Succeeded => Fault is null && Ending.Length > 0;

    ScriptedInput? input;
    BlockManager? manager;
    Scene? componentsOf;
    Random rng = new(1);
    Phase phase = Phase.Done;
    int wait;
    int pointsBefore;
    bool tappedRight;
    readonly List<BlockBehavior> blocks = new();

    /// <summary>Takes over the engine's input (also in a window) and starts playing.</summary>
    public void Begin(ScriptedInput scripted, int seed)
    {
        input = scripted;
        Engine.InputSource = scripted;
        rng = new Random(seed);
        // a new game: the last one's figures go
        Taps = Points = Frames = 0;
        Ending = "";
        Fault = null;
        tappedRight = false;
        // half the games end on a slip somewhere in the run, the others when the time is up
        SlipAt = rng.Next(2) == 0 ? rng.Next(20, 160) : null;
        phase = Phase.Thinking;
        wait = Think();
    }

    public string Summary =>
        $"autoplay {SceneName}: {(Succeeded ? "game over" : "NOT finished")} ({(Fault ?? (Ending.Length > 0 ? Ending : "still playing"))}); " +
        $"points {Points}, best {Best}, taps {Taps}, frames {Frames}";

    int Think() => rng.Next(MinThinkFrames, MaxThinkFrames + 1);

    protected override void EndOfFrame()
    {
        if (input is null || phase == Phase.Done) return;
        Frames++;
        if (Frames > FrameLimit) { Fail("the game did not end within the time limit"); return; }
        var scene = SceneManager.ActiveScene;
        if (!ReferenceEquals(scene, componentsOf))
        {
            manager = EngineObject.FindSceneComponent<BlockManager>();
            componentsOf = scene;
        }
        var game = manager;
        var cam = Camera.Main;
        if (game is null || cam is null) { Fail("no block game in this scene"); return; }
        Points = game.currentPoints;

        if (game.isGameOver && phase is Phase.Thinking or Phase.Pressed or Phase.Checking)
        {
            input.ReleasePointer();
            if (phase != Phase.Thinking && tappedRight && game.currentTime > 0) { Fail("a tap on the right block ended the game"); return; }
            Best = (int)(GameSerializer.Instance.GetElement<Score>(RecordKeys.LastScore)?.amount ?? -1);
            Ending = game.currentTime <= 0 ? "time up" : "wrong tap";
            phase = Phase.Ended;
            wait = LingerFrames;
            return;
        }

        switch (phase)
        {
            case Phase.Thinking:
                if (--wait > 0) break;
                var target = Choose(game);
                if (target is null) { wait = 1; break; }   // the row is still sliding in
                pointsBefore = game.currentPoints;
                tappedRight = target.canBeBroken;
                input.PressPointer(PointOn(target, cam));
                Taps++;
                phase = Phase.Pressed;
                break;
            case Phase.Pressed:
                input.ReleasePointer();
                phase = Phase.Checking;
                break;
            case Phase.Checking:
                // the press was handled in the frame that just ran
                if (tappedRight && game.currentPoints != pointsBefore + game.pointsPerBlock)
                {
                    Fail($"a tap on the right block did not count (points {pointsBefore} -> {game.currentPoints})");
                    return;
                }
                phase = Phase.Thinking;
                wait = Think();
                break;
            case Phase.Ended:
                if (--wait > 0) break;
                phase = Phase.Done;
                if (QuitWhenDone) Engine.RequestQuit();
                break;
        }
    }

    /// <summary>The bottom row's right block, or on the slip a wrong one; null while that row is not in place yet.</summary>
    BlockBehavior? Choose(BlockManager game)
    {
        bool slip = SlipAt is { } at && game.currentPoints >= at;
        blocks.Clear();
        game.GameObject.GetComponentsInChildren(blocks);
        BlockBehavior? pick = null;
        foreach (var b in blocks)
        {
            if (b.Level != 0 || b.canBeBroken == slip) continue;
            pick = b;
            break;
        }
        // a finger goes where the block is drawn: wait until it has come down to its row
        if (pick is not null && MathF.Abs(pick.Transform.Position.Y - pick.Level) > 0.05f) return null;
        return pick;
    }

    // somewhere on the block's face, not dead centre
    Vector2 PointOn(BlockBehavior block, Camera cam)
    {
        var jitter = new Vector3((float)(rng.NextDouble() - 0.5) * 1.2f, (float)(rng.NextDouble() - 0.5) * 0.5f, -0.75f);
        var s = cam.WorldToScreenPoint(block.Transform.Position + jitter);
        return new Vector2(s.X, s.Y);
    }

    void Fail(string why)
    {
        input?.ReleasePointer();
        Fault = why;
        Ending = "";
        phase = Phase.Done;
        Console.Error.WriteLine($"block bot: {why}");
        if (QuitWhenDone) Engine.RequestQuit();
    }

    /// <summary>The command line's <c>--autoplay --scene Blocks</c>: one game, one summary line, exit 0 when it ended cleanly.</summary>
    public static int Run(GameEngine engine, CommandLine cl)
    {
        var bot = engine.GetSystem<BlockBot>();
        if (!Autoplay.Host(engine, cl, SceneName, input => bot.Begin(input, cl.Seed ?? Autoplay.DefaultSeed))) return 1;
        Settings.Save();
        Console.WriteLine(bot.Summary);
        Autoplay.PrintBenchLine();
        return bot.Succeeded && engine.ErrorCount == 0 ? 0 : 1;
    }
}

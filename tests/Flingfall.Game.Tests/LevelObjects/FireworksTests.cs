/*
 * Runs the game's fireworks scene in a test engine and checks how it is left, which fireworks go
 * off and where, and that it allocates nothing once running. Finale builds the engine for the
 * scene tests: it loads Boot, lets the caller act there, switches to Fireworks and runs one frame.
 * The tests then move time on and feed touches or keys through the scripted input it returns. The
 * controller's shuffle and the DisappearAfter fade are tested apart, without that scene.
 */
using System.Numerics;
using Flingfall.Engine;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game.Tests.LevelObjects;

public class FireworksTests
{
    /// <summary>The game's own fireworks scene in a build of "Menu" and it.</summary>
    static (GameEngine Engine, ScriptedInput Input) Finale(Action<GameEngine>? beforeLoad = null)
    {
        var engine = GameTestKit.CreateWithoutBuild();
        var input = UITest.InputOf(engine);
        engine.AddScene("Boot", _ => { });
        engine.AddScene(FireworksController.MenuScene, _ => { });
        engine.AddJsonScene("Fireworks", File.ReadAllText(Path.Combine(GameTestKit.ContentRoot, "scenes", "Fireworks.json")));
        engine.MakeCurrent();
        // Boot is loaded first so that beforeLoad acts in a live scene before the fireworks exist;
        // a pointer it leaves pressed is then still down when they load.
        engine.Scenes.LoadNow(0);
        beforeLoad?.Invoke(engine);
        engine.Scenes.LoadNow("Fireworks");
        engine.RunFrame(GameTestKit.Frame);
        return (engine, input);
    }

    [Fact]
    public void A_touch_while_it_fades_in_fades_out_and_goes_to_the_menu_after_a_second()
    {
        var (engine, input) = Finale();
        var black = EngineObject.FindSceneComponent<FireworksController>()!.blackScreen!;
        engine.Seconds(0.3f);
        // A partly opaque black screen proves that the click below falls inside the fade-in.
        Assert.InRange(black.Color.A, 0.5f, 0.85f);   // still fading in
        input.Click(new Vector2(640, 360));
        engine.Seconds(0.5f);
        Assert.Equal("Fireworks", engine.Scenes.ActiveScene.Name);
        // canExit is false while the scene is on its way out; the held-touch test sees it true
        // when no exit has begun.
        Assert.False(EngineObject.FindSceneComponent<FireworksController>()!.canExit);
        // This click comes 0.5 s after the first. The menu must be up 0.6 s later, 1.1 s after the
        // first click; had the second one restarted the one-second wait, 0.4 s would still be
        // left.
        input.Click(new Vector2(100, 100));   // a second touch changes nothing
        engine.Seconds(0.6f);
        Assert.Equal(FireworksController.MenuScene, engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_touch_held_from_before_the_scene_does_not_end_it_but_a_key_does()
    {
        // The press is made in Boot and a frame is run there, so the fireworks scene meets a
        // pointer that is already down.
        var (engine, input) = Finale(e => { UITest.InputOf(e).PressPointer(new Vector2(300, 300)); e.RunFrame(GameTestKit.Frame); });
        // The pointer was not released in between, so this must not count as a new touch: canExit
        // is still true two seconds later.
        input.PressPointer(new Vector2(300, 300));
        engine.Seconds(2f);
        Assert.True(EngineObject.FindSceneComponent<FireworksController>()!.canExit);
        input.ReleasePointer();
        engine.Seconds(0.2f);
        input.TapKey(Key.Space);
        engine.Seconds(1.2f);
        Assert.Equal(FireworksController.MenuScene, engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Every_firework_goes_off_each_volley_from_one_of_the_places_and_one_alone_keeps_its_own()
    {
        var (engine, _) = Finale();
        var fc = EngineObject.FindSceneComponent<FireworksController>()!;
        var places = fc.points.ToHashSet();
        var fired = new HashSet<ParticleSystem>();
        for (int i = 0; i < 60 * 6; i++)
        {
            engine.RunFrame(GameTestKit.Frame);
            // A short burst may have stopped emitting by the time a frame is checked, so particles
            // still in the air count as fired too.
            foreach (var fw in fc.particleList) if (fw!.IsEmitting || fw.ParticleCount > 0) fired.Add(fw);
        }
        Assert.Equal(fc.particleList.Count, fired.Count);
        // The comparison is exact, so a firework has to stand precisely on one of the points, not
        // just near it.
        Assert.All(fc.particleList, fw => Assert.Contains(fw!.Transform.Position, places));

        // one firework: the shuffle has nothing to swap
        var solo = new List<int> { 7 };
        FireworksController.Shuffle(solo);
        Assert.Equal(new[] { 7 }, solo);
        // Measured after the 360 frames above, when each firework has gone off at least once, so
        // the cost of a first firing is not counted.
        long bytes = Allocations.Fewest(() => engine.Seconds(2f));
        Assert.True(bytes == 0, $"{bytes} bytes over two seconds of fireworks");
    }

    [Fact]
    public void The_shuffle_is_a_permutation_that_can_leave_the_order_as_it_was()
    {
        var engine = GameTestKit.CreateWithoutBuild();
        engine.MakeCurrent();
        bool unchanged = false, changed = false;
        // Three items have six orders. If these are about equally likely, forty seeds miss the
        // untouched order with a chance of (5/6)^40, below 0.1 percent. The seeds are fixed, so
        // the result repeats from run to run.
        for (int seed = 1; seed <= 40; seed++)
        {
            GameRandom.InitState(seed);
            var list = new List<int> { 1, 2, 3 };
            FireworksController.Shuffle(list);
            // Sorting must give back 1, 2, 3, so no item was lost or doubled.
            Assert.Equal(new[] { 1, 2, 3 }, list.OrderBy(x => x));
            if (list.SequenceEqual(new[] { 1, 2, 3 })) unchanged = true; else changed = true;
        }
        Assert.True(unchanged && changed);
    }

    [Fact]
    public void DisappearAfter_waits_three_seconds_then_steps_a_white_sprite_down_to_nothing()
    {
        var stage = new ObstacleStage();
        var go = new GameObject("Hint");
        var sprite = go.AddComponent<SpriteRenderer>();
        // Starts red so that the check for white at the end can tell that the fade replaced the
        // colour and not only its alpha.
        sprite.Color = new Color(1, 0, 0, 1);
        go.AddComponent<DisappearAfter>();
        var alphas = new List<float>();
        // Alpha is recorded only when it changes, so the long wait collapses into one entry and
        // the list reads 1, 0.9, 0.8 and so on down to 0.
        stage.Run(4.5f, () => { if (alphas.Count == 0 || alphas[^1] != sprite.Color.A) alphas.Add(sprite.Color.A); });
        Assert.Equal(1f, alphas[0]);   // untouched for three seconds (the red stays)
        var steps = alphas.Skip(1).ToArray();
        // Ten steps remain after the starting 1: 0.9 at i = 0, 0.5 at i = 4, 0.1 at i = 8. The
        // tenth is checked by range because float arithmetic may leave it a hair off zero.
        Assert.Equal(10, steps.Length);
        for (int i = 0; i < 9; i++) Assert.Equal(0.9f - 0.1f * i, steps[i], 3);
        Assert.InRange(steps[9], -1e-3f, 1e-3f);
        Assert.Equal((1f, 1f, 1f), (sprite.Color.R, sprite.Color.G, sprite.Color.B));
        // The fade ends with an invisible sprite; the object itself stays in the scene.
        Assert.False(go.IsDestroyed);
    }
}

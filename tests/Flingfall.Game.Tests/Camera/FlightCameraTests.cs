using System.Numerics;
using Flingfall.Engine;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game.Tests.LevelCamera;

/// <summary>What the level camera shows while the body flies: the body and where it is going, and a fall seen from above.</summary>
public class FlightCameraTests
{
    static bool OnScreen(Camera cam, Vector3 world, float margin = 0)
    {
        var s = cam.WorldToScreenPoint(world);
        return s.Z > 0 && s.X >= margin && s.X <= Screen.Width - margin && s.Y >= margin && s.Y <= Screen.Height - margin;
    }

    static (GameEngine Engine, PlayerController Player, CameraFollow Follow) Level(string scene = "1-0")
    {
        var engine = GameTestKit.Create();
        engine.Screen.Resize(1280, 720);
        engine.LoadAndStart(scene);
        engine.Seconds(2f);
        return (engine, PlayerController.Instance!, EngineObject.FindSceneComponent<CameraFollow>()!);
    }

    [Fact]
    public void On_a_high_jump_the_body_and_the_next_stone_both_stay_in_view()
    {
        var (engine, player, follow) = Level();
        using var _ = engine;
        var next = follow.getCurrentObject()!;
        var cam = Camera.Main!;
        // nearly straight up, hard: the body climbs some ten units above the stones
        player.Jump(new Vector3(2.6f, 13.5f, 0));
        float highest = 0;
        for (int i = 0; i < 150 && player.getState() == PlayerController.PlayerState.FreeJump; i++)
        {
            engine.RunFrame(GameTestKit.Frame);
            var body = player.mainBody!.Position;
            highest = MathF.Max(highest, body.Y);
            if (body.Y < next.Transform.Position.Y) break;
            Assert.True(OnScreen(cam, body), $"body {body} out of view at frame {i}");
            Assert.True(OnScreen(cam, next.Transform.Position), $"the next stone out of view at frame {i}, body at {body}");
        }
        Assert.True(highest > 8f, $"only {highest} high");
    }

    [Fact]
    public void After_a_jump_falls_into_the_gap_the_camera_watches_from_above_the_stones()
    {
        var (engine, player, follow) = Level("1-2");   // it opens with a wide gap
        using var _ = engine;
        var next = follow.getCurrentObject()!;
        float stones = MathF.Min(player.Transform.Position.Y, next.Transform.Position.Y);
        player.Jump(new Vector3(5f, 2.5f, 0));   // past the start's rim, short of the first stone
        engine.Seconds(3f);
        Assert.False(player.isAlive());
        var cam = Camera.Main!;
        Assert.True(cam.Transform.Position.Y > stones + 1f, $"the camera went down to {cam.Transform.Position.Y}");
        // both stones of the gap are still in the picture
        Assert.True(OnScreen(cam, next.Transform.Position), "the stone it fell short of is out of view");
    }
}

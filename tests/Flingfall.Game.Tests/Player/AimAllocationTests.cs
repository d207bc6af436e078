using System.Numerics;
using Flingfall.Engine;
using Flingfall.Tests;
using State = Flingfall.Game.PlayerController.PlayerState;

namespace Flingfall.Game.Tests.Player;

/// <summary>The frames of an aim (arc, landing marker, the camera backing off) and of a tumble held on a stone make no garbage.</summary>
public class AimAllocationTests
{
    [Fact]
    public void Aiming_and_a_tumble_held_on_a_stone_make_no_garbage()
    {
        using var engine = GameTestKit.Create();
        engine.Screen.Resize(1280, 720);
        var input = UITest.InputOf(engine);
        engine.LoadAndStart("1-0");
        engine.Seconds(2f);
        var player = PlayerController.Instance!;
        Assert.Equal(0, Allocations.Fewest(() => engine.Frames(20)));   // standing
        var cam = Camera.Main!;
        var at = cam.WorldToScreenPoint(player.Transform.Position);
        var press = new Vector2(at.X + 300, at.Y + 150);
        input.PressPointer(press);
        engine.Frames(2);
        // the arc, the marker and the camera backing off to show the arc are worked out every frame of a held pull
        void Pull()
        {
            input.MovePointer(press + new Vector2(-190, -200));
            engine.RunFrame(GameTestKit.Frame);
        }
        for (int i = 0; i < 150; i++) Pull();
        Assert.True(EngineObject.FindSceneComponent<TrajectorySimulation>()!.canJump);
        Assert.Equal(0, Allocations.Fewest(() => { for (int i = 0; i < 10; i++) Pull(); }, rounds: 8));

        // a flat dive onto the next stone: the tumble is held there
        input.ReleasePointer();
        engine.RunFrame(GameTestKit.Frame);
        engine.Seconds(1f);
        player.Jump(new Vector3(6.2f, 3.2f, 0));
        for (int i = 0; i < 180 && player.TumbleGround is null; i++) engine.RunFrame(GameTestKit.Frame);
        Assert.NotNull(player.TumbleGround);
        Assert.Equal(State.FreeJump, player.getState());
        Assert.Equal(0, Allocations.Fewest(() => engine.Frames(3)));
    }
}

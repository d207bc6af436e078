/*
 * Plays the CameraTest scene frame by frame, with no input from the test, and checks how the
 * follow camera moves from stone to stone. The single test records each change of target until the
 * camera reports the level completed. It then waits two seconds, so the rings and the closing
 * glide have settled before they are judged.
 */
using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Tests.LevelCamera;

public class CameraDemoSceneTests
{
    [Fact]
    public void The_demo_hops_every_stone_in_order_lights_each_ring_once_and_ends_on_the_close_up()
    {
        using var engine = GameTestKit.Create();
        engine.LoadAndStart("CameraTest");
        var follow = GameObject.FindSceneComponent<CameraFollow>()!;
        var rings = GameObject.FindSceneComponents<TargetPoint>();
        Assert.True(follow.isInited);
        Assert.Equal(new[] { "Start", "Stone 1", "Stone 2", "Checkpoint", "Stone 3", "Stone 4", "Finish" }, follow.targets.Select(t => t.Name));

        var reached = new List<int> { follow.currentTarget };
        // The cap of 960 frames keeps a stalled demo from looping forever; the assert after the
        // loop tells a finish from a timeout.
        for (int f = 0; f < 60 * 16 && !follow.levelCompleted; f++)
        {
            engine.RunFrame(GameTestKit.Frame);
            if (follow.currentTarget != reached[^1]) reached.Add(follow.currentTarget);
            Assert.True(rings.Count(r => r.isActive) <= 2, $"frame {f}: more than the next ring and the one just left are lit");
        }
        Assert.True(follow.levelCompleted);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, reached);
        engine.Seconds(2);
        // the ring the player starts on never lights; every other one lit once and is out
        Assert.All(rings, r => Assert.True(r.Transform.Parent!.Name == "Start" ? !r.wasActivated : r.wasActivated && !r.isActive, r.Transform.Parent!.Name));

        // the close-up: 0.6 left of, 2.2 above and 3.5 in front of the player
        var root = GameObject.Find("Player")!.Transform.Position;
        var cam = follow.Transform.Position;
        Assert.True(Vector3.Distance(root - new Vector3(0.6f, -2.2f, 3.5f), cam) < 0.01f, $"camera at {cam}, player at {root}");
    }
}

using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Tests.LevelCamera;

public class FeverReturnTests
{
    [Fact]
    public void Back_from_the_runner_the_character_reappears_on_the_stored_target_with_the_teleport_flash()
    {
        using var level = new CameraLevel();
        level.FiveTargets();
        level.Get("C").Transform.Position = new Vector3(8, 1.5f, 0);
        var sounds = EngineObject.Instantiate(level.Engine.Templates.Get("LevelSound")).GetComponent<SoundManager>()!;
        var flash = new GameObject("Flash") { Tag = "Probe" };
        flash.Transform.LocalScale = new Vector3(2, 2, 2);
        level.Engine.Templates.Add("Flash", flash);
        var player = level.Root.AddComponent<PlayerController>();
        player.teleportFX = flash;

        level.Follow.Init(level.Body, level.Root, 2);
        level.Engine.RunFrame(GameTestKit.Frame);

        var ring = level.Get("C").GetComponentInChildren<TargetPoint>()!;
        Assert.Equal(ring.Transform.Position, level.Root.Transform.Position);
        Assert.Equal(3, level.Follow.currentTarget);
        Assert.True(level.Get("D").GetComponentInChildren<TargetPoint>()!.isActive);
        Assert.True(level.Follow.isInited);

        var fx = Assert.Single(GameObject.FindGameObjectsWithTag("Probe"));
        Assert.Equal(ring.Transform.Position + new Vector3(0, 1f / 3f, 0), fx.Transform.Position);
        Assert.True(MathUtil.Angle(MathUtil.Euler(-90, 0, 0), fx.Transform.Rotation) < 0.01f);
        Assert.Equal(Vector3.One, fx.Transform.LocalScale);
        Assert.True(sounds.teleportSound!.IsPlaying);
        level.Engine.Seconds(2.1f);
        Assert.Empty(GameObject.FindGameObjectsWithTag("Probe"));
    }

    [Theory]
    // invincible, player x, chosen target: the one ahead closest in x, else the finish;
    // then the player marker's local z at the next stand-up: towards the target marker (root local +z is world +x)
    [InlineData(true, 5f, 2, -1f)]     // between B (4) and C (8): C
    [InlineData(true, 8f, 3, -1f)]     // level with C: only strictly ahead counts, D
    [InlineData(true, 17f, 4, 1f)]     // past the finish: the finish, now behind
    [InlineData(false, 5f, 4, -0.86f)] // not invincible: always the finish, and the usual aiming marker
    public void Standing_on_the_floor_picks_the_next_target_by_the_invincibility_rule(bool invincible, float x, int chosen, float lookZ)
    {
        using var level = new CameraLevel();
        level.FiveTargets();
        var player = level.Root.AddComponent<PlayerController>();
        level.Init();
        player.isInvicible = invincible;
        level.Root.Transform.Position = new Vector3(x, -3, 0);
        level.Follow.NextTarget(new GameObject("Floor"));

        Assert.Equal((1, chosen), (level.Follow.prevTarget, level.Follow.currentTarget));
        Assert.Equal(invincible, level.Follow.playerOnFloor);
        if (chosen < 4) Assert.True(level.Follow.getCurrentObject()!.GetComponentInChildren<TargetPoint>()!.isActive);
        // the next stand-up re-hangs the marker by the floor rule and consumes the flag
        level.Follow.ResetPlayerLookPoint(false);
        Assert.False(level.Follow.playerOnFloor);
        Assert.Equal(new Vector3(0, invincible ? 0 : 10, lookZ), level.Follow.playerLookPoint!.Transform.LocalPosition);
    }
}

using System.Numerics;
using Flingfall.Engine;
using Flingfall.Game.Tests.LevelCamera;

namespace Flingfall.Game.Tests.LevelObjects;

public class RingRewardTests
{
    /// <summary>The camera level with a real level controller and sound manager; the controller starts the camera itself.</summary>
    static (CameraLevel level, GameController controller, SoundManager sounds) LevelWithController()
    {
        var level = new CameraLevel();
        level.FiveTargets();
        var character = new GameObject("Character");
        level.Engine.Templates.Add("Character", character);
        var holder = new GameObject("Level");
        holder.SetActive(false);
        var controller = holder.AddComponent<GameController>();
        controller.playerTemplates = new[] { character };
        controller.soundManagerTemplate = level.Engine.Templates.Get("LevelSound");
        holder.SetActive(true);
        level.Engine.RunFrame(GameTestKit.Frame);
        return (level, controller, SoundManager.Instance!);
    }

    [Fact]
    public void Each_lit_ring_landed_in_counts_one_good_landing_and_plays_the_target_sound()
    {
        var (level, controller, sounds) = LevelWithController();
        using var _ = level;
        Assert.True(level.Follow.isInited);
        var ringB = level.Get("B").GetComponentInChildren<TargetPoint>()!;
        Assert.True(ringB.isActive);
        Assert.False(sounds.targetSound!.IsPlaying);

        // the stand-up on B: the player finds itself inside the ring, the camera moves on
        level.Follow.NextTarget(level.Get("B"));
        ringB.OnPlayerEnter(new Vector3(4, 0.05f, 0));
        level.Follow.ResetPlayerLookPoint(false);
        level.Follow.SetFollowEnabled(false);
        level.Follow.DeactivatePrevTargetPoint();
        Assert.Equal(1, controller.targetCollected);
        Assert.True(sounds.targetSound.IsPlaying);
        level.Engine.Seconds(1.2f);
        Assert.Equal(1, controller.targetCollected);   // putting the spent ring out rewards nothing
        Assert.False(ringB.GetComponent<Collider>()!.Enabled);   // nothing left to land in twice

        var ringC = level.Get("C").GetComponentInChildren<TargetPoint>()!;
        Assert.True(ringC.isActive);
        level.Follow.NextTarget(level.Get("C"));
        ringC.OnPlayerEnter(new Vector3(8, 0.05f, 0));
        Assert.Equal(2, controller.targetCollected);
    }
}

using Flingfall.Engine;

namespace Flingfall.Game.Tests.LevelObjects;

/// <summary>The obstacle course scene: every piece of the kit, running together.</summary>
public class ObstacleCourseTests
{
    [Fact]
    public void The_course_holds_the_whole_kit_and_its_motion_makes_no_garbage()
    {
        using var engine = GameTestKit.Create(1);
        engine.LoadAndStart("ObstacleCourse");
        var kinds = new Dictionary<string, int>
        {
            ["moving targets"] = EngineObject.FindSceneComponents<MovingObject>().Count(m => PlayerController.IsSafeSurface(m.GameObject)),
            ["swings"] = EngineObject.FindSceneComponents<AnimatedObstacle>().Count(a => a.animationType == AnimationType.Swing),
            ["slides"] = EngineObject.FindSceneComponents<AnimatedObstacle>().Count(a => a.animationType == AnimationType.Linear),
            ["spins"] = EngineObject.FindSceneComponents<AnimatedObstacle>().Count(a => a.rotateSelfObject is not null),
            ["particle hazards"] = EngineObject.FindSceneComponents<ParticleObstacle>().Count,
            ["boosters"] = EngineObject.FindSceneComponents<PickupItem>().Count(p => p.rewardType != PickupItem.RewardType.Gem),
        };
        Assert.All(kinds, k => Assert.True(k.Value > 0, $"no {k.Key} in the course"));
        // the gems were laid by the bake: the shown ones under the loader, the rest hidden with BonusGems
        var loader = EngineObject.FindSceneComponent<GemsLoader>()!;
        Assert.True(loader.Transform.ChildCount > 1);
        Assert.False(loader.Transform.Find(GemsLoader.BonusGemsName)!.GameObject.ActiveSelf);

        engine.Seconds(3f);   // every hazard has switched at least once, every pool is warm
        long bytes = Allocations.Fewest(() => engine.Seconds(2f));
        Assert.True(bytes == 0, $"{bytes} bytes over two seconds of the course running");
    }
}

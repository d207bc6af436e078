using System.Numerics;
using Flingfall.Engine;
using Flingfall.Game.Bot;
using Xunit;

namespace Flingfall.Game.Tests.Levels;

/// <summary>What each world-1 level scene must hold for the level controller, the camera and a fair jump.</summary>
public class WorldOneLevelTests
{
    public static TheoryData<string, string, bool, bool> Levels => new()
    {
        // scene, next level, tutorial, has a checkpoint
        { "1-0", "1-1", true, false },
        { "1-1", "1-2", false, false },
        { "1-2", "1-3", false, true },
    };

    static readonly string[] TargetTags = { "TargetObject", "Checkpoint", "Win" };

    static List<GameObject> TopTargets()
    {
        var list = new List<GameObject>();
        foreach (var tag in TargetTags)
            foreach (var go in GameObject.FindGameObjectsWithTag(tag))
            {
                var top = go;
                while (top.Transform.Parent is { } p && Array.IndexOf(TargetTags, p.GameObject.Tag) >= 0) top = p.GameObject;
                if (!list.Contains(top)) list.Add(top);
            }
        list.Sort((a, b) => a.Transform.Position.X.CompareTo(b.Transform.Position.X));
        return list;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_scene_is_wired_for_play(string level, string next, bool tutorial, bool checkpoint)
    {
        using var engine = GameTestKit.Create();
        engine.Scenes.LoadNow(level);
        engine.RunFrame(GameTestKit.Frame);

        var gc = EngineObject.FindSceneComponent<GameController>();
        Assert.NotNull(gc);
        Assert.Equal(level, gc.levelName);
        Assert.Equal(next, gc.nextLevelName);
        Assert.Equal(tutorial, gc.isTutorialLevel);
        Assert.NotNull(gc.player);
        Assert.NotNull(gc.uiHolder);
        Assert.Equal(GameState.Prepare, gc.gameState);

        var cam = EngineObject.FindSceneComponent<CameraFollow>();
        Assert.NotNull(cam);
        Assert.True(cam.isInited);
        Assert.NotNull(cam.GetComponent<FramingCamera>());

        var targets = TopTargets();
        // start, 6 to 10 stones to jump to, the finish last
        Assert.InRange(targets.Count - 1, 6, 10);
        Assert.Equal("Win", targets[^1].Tag);
        Assert.Single(targets, t => t.Tag == "Win");
        // the camera sees the same targets in the same order
        Assert.Equal(targets, cam.targets);

        var rings = EngineObject.FindSceneComponents<TargetPoint>();
        Assert.True(rings.Count >= targets.Count - 2, $"{rings.Count} rings for {targets.Count} targets");
        // the first stone ahead of the start is lit
        Assert.True(targets[1].GetComponentInChildren<TargetPoint>()!.isActive);

        var cp = EngineObject.FindSceneComponent<Checkpoint>();
        Assert.Equal(checkpoint, cp is not null);
        if (cp is not null)
        {
            Assert.Equal("Checkpoint", cp.GameObject.Tag);
            Assert.NotNull(cp.playerSpawnPoint);
            Assert.Contains(cp.GameObject, targets);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_gap_is_cleared_by_a_pull_within_the_limit(string level, string next, bool tutorial, bool checkpoint)
    {
        _ = (next, tutorial, checkpoint);
        using var engine = GameTestKit.Create();
        engine.Scenes.LoadNow(level);
        var aim = EngineObject.FindSceneComponent<TrajectorySimulation>();
        Assert.NotNull(aim);
        float g = -Physics.Gravity.Y;
        var targets = TopTargets();
        for (int i = 1; i < targets.Count; i++)
        {
            var from = targets[i - 1].Transform.Position;
            var to = targets[i].Transform.Position;
            // from the far edge of a stone, to the middle of the next at a comfortable 60°, with room to spare
            var v = AimPlanner.Plan(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), g, aim.maxJumpMagnitude * 0.9f, 60f);
            Assert.True(v is not null, $"{targets[i - 1].Name} -> {targets[i].Name} is out of reach at {aim.maxJumpMagnitude}");
            // and the pull for it stays on a screen's worth of drag (under 3 units at the aim plane)
            var pull = new Vector2(v.Value.X / aim.shootingPowerX, v.Value.Y / aim.shootingPowerY);
            Assert.True(pull.Length() < 3f, $"pull {pull.Length()} for {targets[i].Name}");
        }
        // the longest gap is at most what a full pull at 45° clears on level ground
        float longest = 0;
        for (int i = 1; i < targets.Count; i++) longest = MathF.Max(longest, targets[i].Transform.Position.X - targets[i - 1].Transform.Position.X);
        Assert.True(longest < aim.maxJumpMagnitude * aim.maxJumpMagnitude / g, $"longest gap {longest}");
    }
}

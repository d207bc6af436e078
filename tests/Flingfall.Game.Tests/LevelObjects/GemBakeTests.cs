/*
 * Proves that gems baked into a scene file load where the loader would lay them at run time. The
 * test bakes a temporary copy of a small scene, then uses two engines: one runs the loader live,
 * the other loads the baked text. Gems lists the result of each in the same order, so the two can
 * be compared pair by pair. Each engine is made current before its scene loads, because the static
 * finders take no engine argument.
 */
using System.Numerics;
using Flingfall.Engine;
using Flingfall.LevelTool;

namespace Flingfall.Game.Tests.LevelObjects;

/// <summary>The level tool's bake step: the loader's gems written into the scene file.</summary>
public class GemBakeTests
{
    /// <summary>
    /// The leading comment must survive the bake and the Stale child must not. The loader stands at
    /// x = 0.5, so mixing up local and world positions would shift the gems and show in the
    /// comparison.
    /// </summary>
    const string Scene = """
        // a small level for the bake
        {"objects": [
          {"name": "Paths", "children": [{"name": "Hop", "components": [{"type": "SplinePath", "points": [[0, 1, 0], [1, 2, 0], [2, 1, 0]]}]}]},
          {"name": "Level", "children": [
            {"name": "Gems", "position": [0.5, 0, 0], "components": [{"type": "GemsLoader", "gemTemplate": {"template": "Gem"}, "rate": 0.5, "zPos": 0.25, "separator": 3}],
             "children": [{"name": "Stale", "position": [9, 9, 9]}]}
          ]}
        ]}
        """;

    [Fact]
    public void Baking_writes_the_gems_into_the_file_and_the_level_loads_them_where_the_loader_laid_them()
    {
        // The bake overwrites its file in place, so each run gets a folder of its own and cannot
        // meet a file from another run.
        var dir = Path.Combine(Path.GetTempPath(), "flingfall-gem-bake", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "Hop.json");
        File.WriteAllText(file, Scene);

        int written = GemBake.Bake(GameTestKit.ContentRoot, file);
        var baked = File.ReadAllText(file);
        Assert.StartsWith("// a small level for the bake", baked);
        Assert.DoesNotContain("Stale", baked);

        // what the loader lays at run time, for comparison
        var live = GameTestKit.CreateWithoutBuild();
        // Stale is cut out so that the live loader starts without foreign children; the empty
        // array left behind is still valid.
        live.AddJsonScene("Live", Scene.Replace("""{"name": "Stale", "position": [9, 9, 9]}""", ""));
        live.MakeCurrent();
        live.Scenes.LoadNow(0);
        var loader = EngineObject.FindSceneComponent<GemsLoader>()!;
        // Clearing first keeps gems the loader may already hold from being listed twice. The count
        // that Generate returns must match the one the bake reported.
        loader.Clear();
        Assert.Equal(written, loader.Generate());
        var expected = Gems(loader.Transform);

        // The expected names and positions were copied into a list above, so switching to a second
        // engine does not disturb them.
        var shipped = GameTestKit.CreateWithoutBuild();
        shipped.AddJsonScene("Baked", baked);
        shipped.MakeCurrent();
        shipped.Scenes.LoadNow(0);
        var got = Gems(GameObject.Find("Gems")!.Transform);
        Assert.Equal(expected.Count, got.Count);
        for (int i = 0; i < got.Count; i++)
        {
            Assert.Equal(expected[i].Under, got[i].Under);
            // The baked positions went through text and back, so a drift of up to 0.002 units is
            // accepted.
            Assert.True(Vector3.Distance(expected[i].At, got[i].At) < 2e-3f, $"gem {i}: {got[i].At} vs {expected[i].At}");
            Assert.Equal(0.25f, got[i].At.Z, 3);
        }
        Assert.All(GameObject.Find("Gems")!.GetComponentsInChildren<PickupItem>(), p => Assert.Equal(PickupItem.RewardType.Gem, p.rewardType));

        // a second bake of the baked file changes nothing
        GemBake.Bake(GameTestKit.ContentRoot, file);
        Assert.Equal(baked, File.ReadAllText(file));
    }

    /// <summary>Every gem under a loader, in order, with the group it hangs in.</summary>
    static List<(string Under, Vector3 At)> Gems(Transform loader)
    {
        var list = new List<(string, Vector3)>();
        // Inactive objects are included because the gems under BonusGems are hidden, and the bake
        // has to get those right as well.
        foreach (var p in loader.GameObject.GetComponentsInChildren<PickupItem>(includeInactive: true))
            list.Add((p.Transform.Parent!.Name, p.Transform.Position));
        return list;
    }
}

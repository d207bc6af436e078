/*
 * Checks how GemsLoader lays copies of its template along the scene's spline paths and splits them
 * into shown gems, directly under the loader, and hidden ones under its BonusGems child. Each test
 * creates a stage first so that the objects made afterwards belong to its scene, then builds paths
 * and a loader with the helpers and calls Generate by hand. Shown and Bonus read the two groups
 * back.
 */
using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Tests.LevelObjects;

public class GemsLoaderTests
{
    /// <summary>
    /// The loader is never handed this path: Generate finds it in the scene, so the path must exist
    /// before that call.
    /// </summary>
    static SplinePath Path(string name, params Vector3[] points)
    {
        var go = new GameObject(name);
        var path = go.AddComponent<SplinePath>();
        path.Points.AddRange(points);
        return path;
    }

    static GemsLoader Loader(float rate, int separator, float zPos = 0.4f)
    {
        var gem = new GameObject("Gem");
        // The odd place and the 20 degree turn show what a copy takes over: it keeps the
        // template's rotation but lies on the path, not at y = -50.
        gem.Transform.Position = new Vector3(0, -50, 0);
        gem.Transform.Rotation = MathUtil.Euler(0, 0, 20);
        var loader = new GameObject("Gems").AddComponent<GemsLoader>();
        // The loader stands off the origin on purpose: the tests expect gems at the path's world
        // positions, so its offset must not leak into them.
        loader.Transform.Position = new Vector3(3, 1, 0);
        loader.gemTemplate = gem;
        loader.rate = rate;
        loader.separator = separator;
        loader.zPos = zPos;
        return loader;
    }

    /// <summary>
    /// Use only after Generate, which makes this child even when no gem is hidden, as the separator
    /// 1 cases show. Clear removes it again.
    /// </summary>
    static Transform Bonus(GemsLoader l) => l.Transform.Find(GemsLoader.BonusGemsName)!;
    /// <summary>
    /// Keeps child order, which the test with two paths compares. The query is lazy, so each use
    /// reads the loader's present children.
    /// </summary>
    static IEnumerable<Transform> Shown(GemsLoader l) => Enumerable.Range(0, l.Transform.ChildCount).Select(l.Transform.GetChild).Where(t => t.Name != GemsLoader.BonusGemsName);

    [Fact]
    public void Gems_lie_a_rate_apart_along_the_path_at_the_given_depth_and_every_fifth_shows()
    {
        _ = new ObstacleStage();
        Path("Arc", new Vector3(0, 0, 0), new Vector3(1.2f, 0, 0));
        var loader = Loader(0.25f, 5);
        Assert.Equal(5, loader.Generate());   // 0, 0.25, 0.5, 0.75, 1.0 (1.25 is past the end)
        var bonus = Bonus(loader);
        Assert.Equal(Vector3.Zero, bonus.LocalPosition);
        Assert.Equal(4, bonus.ChildCount);
        var shown = Shown(loader).ToList();
        Assert.Single(shown);
        Assert.Equal(1f, shown[0].Position.X, 3);   // the fifth
        // Hidden and shown gems are merged and sorted by x, so the spacing check covers the whole
        // row: 0, 0.25, 0.5, 0.75, 1.
        var all = Enumerable.Range(0, 4).Select(i => bonus.GetChild(i).Position).Append(shown[0].Position).OrderBy(p => p.X).ToList();
        for (int i = 0; i < all.Count; i++)
        {
            Assert.Equal(i * 0.25f, all[i].X, 3);
            Assert.Equal(0.4f, all[i].Z, 5);
        }
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(shown[0].Rotation, MathUtil.Euler(0, 0, 20))) > 0.9999f);   // the template's own rotation
    }

    // (separator, path length vs rate 1) -> gems shown, gems hidden
    public static TheoryData<string, int, float, int, int> Splits => new()
    {
        { "a path shorter than the rate gets one gem, hidden", 5, 0.4f, 0, 1 },
        { "separator 1 shows that one gem", 1, 0.4f, 1, 0 },
        { "separator 0 hides every gem", 0, 6f, 0, 7 },
        { "separator 1 shows every gem", 1, 6f, 7, 0 },
        { "separator 3 shows the 3rd and 6th", 3, 6f, 2, 5 },
    };

    /// <summary>
    /// With a rate of 1, a length of 6 gives gems at 0 to 6, seven in all; separator 3 shows
    /// numbers 3 and 6 and leaves five hidden. A length of 0.4 still gets the gem at 0, which is
    /// number 1 and so shows only if the separator is 1.
    /// </summary>
    [Theory, MemberData(nameof(Splits))]
    public void The_separator_splits_gems_between_the_loader_and_BonusGems(string rule, int separator, float length, int shown, int hidden)
    {
        _ = new ObstacleStage();
        Path("Line", Vector3.Zero, new Vector3(length, 0, 0));
        var loader = Loader(1f, separator);
        loader.Generate();
        Assert.True(Shown(loader).Count() == shown && Bonus(loader).ChildCount == hidden,
            $"{rule}: shown {Shown(loader).Count()}, hidden {Bonus(loader).ChildCount}");
    }

    [Fact]
    public void Each_path_counts_its_own_gems_and_clear_empties_the_loader()
    {
        _ = new ObstacleStage();
        Path("First", Vector3.Zero, new Vector3(3, 0, 0));        // 4 gems: the 2nd and 4th show
        Path("Second", new Vector3(0, 5, 0), new Vector3(2, 5, 0)); // 3 gems: the 2nd shows
        var loader = Loader(1f, 2);
        // Gem n of a path lies at x = n - 1. First gives four and shows x = 1 and 3, Second gives
        // three and shows x = 1, which makes seven laid and three shown.
        Assert.Equal(7, loader.Generate());
        Assert.Equal(new[] { 1f, 3f, 1f }, Shown(loader).Select(t => t.Position.X).Select(x => MathF.Round(x, 3)));
        loader.Clear();
        // Zero children means that the BonusGems group went too, not only the shown gems.
        Assert.Equal(0, loader.Transform.ChildCount);
    }

    [Fact]
    public void A_rate_that_is_not_above_zero_lays_nothing_instead_of_running_for_ever()
    {
        _ = new ObstacleStage();
        Path("Line", Vector3.Zero, new Vector3(3, 0, 0));
        var loader = Loader(0f, 5);
        // A step of zero would never reach the path's end. Generate returns at once with no gems,
        // and the content check reports the field so that the level's maker hears of it.
        Assert.Equal(0, loader.Generate());
        Assert.Contains(MovingObjectTests.ContentFaultsOf(loader), f => f.Field == "rate");
    }
}

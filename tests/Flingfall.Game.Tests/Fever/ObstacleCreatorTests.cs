/*
 * Checks how ObstacleCreator fills the course block by block: which rows get walls, enemies and
 * collectables, what is cleared behind, and which calls do nothing. Course builds a bare engine
 * with one creator and three templates; tests then call SpawnBlock or DestroyObstaclesAt and read
 * the result through Live and At, or from the creator's previous list. SpawnBlock's clean-up takes
 * effect at the end of a frame, so tests that count survivors run a frame first, while
 * DestroyObstaclesAt acts at once. Course passes the engine a fixed seed for the random layout.
 * The last test skips Course and loads a scene from JSON.
 */
using System.Numerics;
using Flingfall.Engine;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game.Tests.Fever;

/// <summary>A creator at the origin with two obstacle templates ("Wall" first) and a gem, in a bare engine.</summary>
internal sealed class Course : IDisposable
{
    public readonly GameEngine Engine;
    public readonly ObstacleCreator Creator;
    public readonly GameObject Wall, Spike, Gem;

    public Course(float chance = 0.5f, int wallPosition = 16, int seed = 3)
    {
        Engine = GameTestKit.CreateWithoutBuild(seed);
        // Made current before anything is created, since neither new GameObject nor the tag lookup
        // in Live is told which engine to use.
        Engine.MakeCurrent();
        Wall = Template("Wall", "Obstacle");
        Spike = Template("Spike", "Obstacle");
        Gem = Template("Gem", "PowerUp");
        Creator = new GameObject("ObstacleCreator").AddComponent<ObstacleCreator>();
        Creator.obstacles = [Wall, Spike];
        Creator.powerUps = [Gem];
        // One probability for the one power-up, so chance decides about Gem alone.
        Creator.powerUpsProbabilities = [chance];
        Creator.wallPosition = wallPosition;
    }

    GameObject Template(string name, string tag)
    {
        var go = new GameObject(name) { Tag = tag };
        Engine.Templates.Add(name, go);
        return Engine.Templates.Get(name);
    }

    /// <summary>
    /// Objects waiting for their end-of-frame destruction still count here, because IsDestroyed
    /// stays false until then.
    /// </summary>
    public List<GameObject> Live(string tag) =>
        GameObject.FindGameObjectsWithTag(tag).Where(g => !g.IsDestroyed).ToList();

    /// <summary>
    /// The exact comparison works because spawned rows stand at whole heights.
    /// </summary>
    public List<GameObject> At(string tag, int height) => Live(tag).Where(g => g.Transform.Position.Y == height).ToList();

    /// <summary>A tracked stand-in for something spawned earlier, at a given place.</summary>
    public GameObject Tracked(Vector3 at)
    {
        var go = new GameObject("Old") { Tag = "Obstacle" };
        go.Transform.Position = at;
        // Being in previous makes the clean-up treat it like something the creator spawned itself.
        Creator.previous.Add(go);
        return go;
    }

    public void Dispose() => Engine.Dispose();
}

public class ObstacleCreatorTests
{
    /// <summary>
    /// WallPosition also sets the width of the closing row, which fills the places between the
    /// walls: 2 * (16 - 1) = 30 for the default and 2 * (5 - 1) = 8 for 5.
    /// </summary>
    public sealed record RowCase(string Name, int[] Blocks, int Height, int Obstacles, int WallPosition = 16);

    // obstacles counted at one height after the blocks were asked for in order; a row holds its enemies and two walls
    public static TheoryData<RowCase> RowCases => new()
    {
        new("first row of the first block: one enemy, two walls", [10], 10, 3),
        new("below the first block nothing is ever filled", [10], 9, 0),
        new("the same block asked twice spawns once", [10, 10], 10, 3),
        new("a block not above the last one spawns nothing", [20, 10], 10, 0),
        new("block 20: no closing row yet", [20], 0, 0),
        new("block 21: closing row at 1, x -15 to 14", [21], 1, 30),
        new("the closing row follows the walls", [21], 1, 8, WallPosition: 5),
        new("the closing row replaces the cleared row", [10, 20, 30], 10, 30),
        new("row 30 holds one enemy", [30], 30, 3),
        new("row 31 holds two", [30], 31, 4),
        new("row 79 holds two", [70], 79, 4),
        new("row 80 holds three", [80], 80, 5),
    };

    /// <summary>
    /// Traced for [10, 20, 30]: block 10 puts one enemy and two walls in row 10, then block 30
    /// clears heights up to 30 - 20 = 10 and lays 30 closing obstacles there. Only after the frame
    /// are the old three gone, leaving 30 rather than 33.
    /// </summary>
    [Theory]
    [MemberData(nameof(RowCases))]
    public void Rows_guard_and_closing_row(RowCase c)
    {
        using var course = new Course(wallPosition: c.WallPosition);
        foreach (var b in c.Blocks) course.Creator.SpawnBlock(b);
        course.Engine.RunFrame(GameTestKit.Frame);   // the clean-up destroys at the end of the frame
        Assert.Equal(c.Obstacles, course.At("Obstacle", c.Height).Count);
        // This is the highest block asked for, not the latest: after 20 and then 10 it is still
        // 20.
        Assert.Equal(c.Blocks.Max(), course.Creator.lastSpawnedBlock);
    }

    public sealed record CleanUpCase(string Name, Vector3 At, int Block, bool Removed);

    /// <summary>
    /// The limit is inclusive and moves with the block: block 30 removes height 10 but keeps 11,
    /// and block 10 has its limit at -10, so -11 goes.
    /// </summary>
    public static TheoryData<CleanUpCase> CleanUpCases => new()
    {
        new("exactly index - 20 is removed", new(3, 10, 0), 30, true),
        new("index - 19 is kept", new(3, 11, 0), 30, false),
        new("far to the side, low: removed by height alone", new(40, 2, 5), 30, true),
        new("anything on the first blocks' clean-up below zero", new(0, -11, 0), 10, true),
    };

    [Theory]
    [MemberData(nameof(CleanUpCases))]
    public void Clean_up_clears_what_fell_behind_at_the_end_of_the_frame(CleanUpCase c)
    {
        using var course = new Course();
        var old = course.Tracked(c.At);
        course.Creator.SpawnBlock(c.Block);
        Assert.False(old.IsDestroyed);   // not yet: destruction waits for the end of the frame
        course.Engine.RunFrame(GameTestKit.Frame);
        Assert.Equal(c.Removed, old.IsDestroyed);
        // The list has to agree with the objects: a kept one stays tracked, so that a later
        // clean-up can still reach it.
        Assert.Equal(!c.Removed, course.Creator.previous.Contains(old));
    }

    /// <summary>
    /// Block 20 clears only heights up to 0, and the gem comes from rows 10 to 19, so height cannot
    /// be what drops it from the list; having been destroyed already is.
    /// </summary>
    [Fact]
    public void Something_destroyed_elsewhere_is_dropped_at_the_next_clean_up()
    {
        using var course = new Course(chance: 1);
        course.Creator.SpawnBlock(10);
        var gem = course.Live("PowerUp")[0];
        EngineObject.DestroyImmediate(gem);   // collected
        Assert.Contains(gem, course.Creator.previous);
        course.Creator.SpawnBlock(20);
        Assert.DoesNotContain(gem, course.Creator.previous);
        Assert.All(course.Creator.previous, g => Assert.False(g.IsDestroyed));
    }

    public sealed record ClearCase(string Name, Vector3 At, bool Removed);

    /// <summary>
    /// The limit of 10 is exclusive here, unlike the inclusive height limit of the clean-up.
    /// </summary>
    public static TheoryData<ClearCase> ClearCases => new()
    {
        new("9.9 away is removed", new(9.9f, 30, 0), true),
        new("10 away is kept", new(10f, 30, 0), false),
        new("straight-line distance, not per axis", new(8, 38, 0), false),   // 11.3 away, though under 10 on each axis
    };

    /// <summary>
    /// No frame runs between the call and the asserts, so this also pins that the object is
    /// destroyed, and its entry in previous removed, within the call.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClearCases))]
    public void DestroyObstaclesAt_clears_around_a_point_at_once(ClearCase c)
    {
        using var course = new Course();
        var old = course.Tracked(c.At);
        course.Creator.DestroyObstaclesAt(new Vector3(0, 30, 0));
        Assert.Equal(c.Removed, old.IsDestroyed);
        Assert.Equal(!c.Removed, course.Creator.previous.Contains(old));
    }

    public sealed record ChanceCase(string Name, float Chance, int Min, int Max);

    /// <summary>
    /// Min and Max bound the gems found over 20 rows. A chance of 0.3 gives 6 on average, and 2 to
    /// 12 leaves room for the luck of the draw.
    /// </summary>
    public static TheoryData<ChanceCase> ChanceCases => new()
    {
        new("chance 1: a collectable in every row", 1f, 20, 20),
        new("chance 0: only a fraction of exactly 0 places one", 0f, 0, 0),
        new("chance 0.3: about a third of the rows", 0.3f, 2, 12),
    };

    [Theory]
    [MemberData(nameof(ChanceCases))]
    public void Collectables_by_chance_near_the_middle_at_the_scene_root(ChanceCase c)
    {
        using var course = new Course(chance: c.Chance);
        course.Creator.SpawnBlock(10);
        course.Creator.SpawnBlock(20);   // rows 10 to 29, nothing cleared yet
        course.Engine.RunFrame(GameTestKit.Frame);
        var gems = course.Live("PowerUp");
        Assert.InRange(gems.Count, c.Min, c.Max);
        Assert.All(gems, g =>
        {
            var p = g.Transform.Position;
            Assert.InRange(p.X, -5, 4);
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(0, p.Z);
            // Obstacles are children of the creator but gems have no parent, so previous is what
            // still ties them to it.
            Assert.Null(g.Transform.Parent);
            Assert.Equal(Quaternion.Identity, g.Transform.Rotation);
            Assert.Contains(g, course.Creator.previous);
        });
        // The sorted heights must be exactly 10 to 29, which rules out a skipped row as well as
        // two gems in one row.
        if (c.Chance >= 1) Assert.Equal(Enumerable.Range(10, 20), gems.Select(g => (int)g.Transform.Position.Y).Order());
    }

    /// <summary>
    /// Walls are told from enemies by position alone. At 18 they stand outside the enemies' range,
    /// so an enemy made from the Wall template is not mistaken for a wall.
    /// </summary>
    [Fact]
    public void Walls_stand_unturned_at_both_edges_and_enemies_anywhere_from_minus_15_to_14()
    {
        using var course = new Course(wallPosition: 18);
        // So many rows also give the random draw enough tries to hit all 30 columns, which the set
        // comparison below demands.
        course.Creator.obstacleSpawnBuffer = 300;   // one tall block: rows 10 to 309, nothing cleared
        course.Creator.SpawnBlock(10);
        var creator = course.Creator.Transform;
        var spawned = creator.Children.Select(t => t.GameObject).ToList();
        Assert.All(course.Live("Obstacle"), o => Assert.Same(creator, o.Transform.Parent));

        var walls = spawned.Where(o => MathF.Abs(o.Transform.Position.X) == 18).ToList();
        Assert.All(walls, w =>
        {
            Assert.Equal("Wall", w.Name);
            Assert.Equal(Quaternion.Identity, w.Transform.Rotation);
        });
        var rowsWithWalls = walls.GroupBy(w => w.Transform.Position.Y).ToList();
        Assert.All(rowsWithWalls, r => Assert.Equal([-18f, 18f], r.Select(w => w.Transform.Position.X).Order()));

        // The check on pairs looks only at rows that have a wall, so a row with none would slip
        // past it; this count catches that.
        Assert.Equal(300, rowsWithWalls.Count);
        var enemies = spawned.Except(walls).ToList();
        var xs = enemies.Select(e => e.Transform.Position.X).ToHashSet();
        Assert.Equal(Enumerable.Range(-15, 30).Select(x => (float)x).ToHashSet(), xs);   // every whole x from -15 to 14, never 15
        Assert.Equal(["Spike", "Wall"], enemies.Select(e => e.Name).Distinct().Order());
        Assert.All(enemies, e =>
        {
            var euler = MathUtil.ToEuler(e.Transform.Rotation);
            // The tolerances absorb the rounding of turning a quaternion back into angles.
            Assert.True(MathF.Abs(euler.X) < 1e-3f && MathF.Abs(euler.Y) < 1e-3f, $"turned about z only: {euler}");
            Assert.True(MathF.Abs(euler.Z - MathF.Round(euler.Z)) < 1e-2f, $"whole degrees: {euler.Z}");
        });
    }

    [Fact]
    public void A_player_whose_height_skips_a_multiple_of_ten_spawns_nothing_for_that_block()
    {
        using var course = new Course();
        // the callers' rule: ask for the block at h + 10 only in frames where h is a multiple of 10
        foreach (float y in new[] { 0f, 4.5f, 9.8f, 10.4f, 19.7f, 21.2f, 30.1f })
        {
            // The cast drops the fraction: 10.4 gives 10 and asks for block 20, while 19.7 and
            // 21.2 give 19 and 21, so no frame ever sees 20.
            int h = (int)y;
            if (h % 10 == 0) course.Creator.SpawnBlock(h + 10);
        }
        course.Engine.RunFrame(GameTestKit.Frame);
        // Block 40 clears heights up to 20, so row 25 is still there to be counted.
        Assert.NotEmpty(course.At("Obstacle", 25));          // block 20, from y 10.4
        Assert.Empty(course.At("Obstacle", 35));             // block 30 was skipped (19.7 then 21.2)
        Assert.NotEmpty(course.At("Obstacle", 45));          // block 40, from y 30.1
    }

    [Fact]
    public void Asking_again_for_the_last_block_allocates_nothing()
    {
        using var course = new Course();
        course.Creator.SpawnBlock(10);
        // Block 10 is already the last one, so each call must turn back without work; a hundred of
        // them make even a small allocation per call show.
        long bytes = Flingfall.Tests.Allocations.Fewest(() => { for (int i = 0; i < 100; i++) course.Creator.SpawnBlock(10); });
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_creator_with_an_empty_list_is_refused_with_the_field_named()
    {
        using var engine = GameTestKit.CreateWithoutBuild();
        engine.MakeCurrent();
        // Three fields are wrong in different ways: an empty list, a list holding only null, and
        // powerUpsProbabilities left out.
        engine.AddJsonScene("Course", """
            { "objects": [
                { "name": "ObstacleCreator", "components": [ { "type": "ObstacleCreator", "obstacles": [], "powerUps": [null] } ] }
            ] }
            """);
        var ex = Assert.Throws<ContentException>(() => engine.Scenes.LoadNow("Course"));
        // Sorted, so the test does not depend on the order in which the errors are reported, only
        // on all three arriving in one exception.
        Assert.Equal(["ObstacleCreator.obstacles", "ObstacleCreator.powerUps", "ObstacleCreator.powerUpsProbabilities"],
            ex.Errors.Where(e => e.ObjectPath == "ObstacleCreator").Select(e => e.Field).Order());
    }
}

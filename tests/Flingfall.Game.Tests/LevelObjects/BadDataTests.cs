/*
 * Covers bad level data from two sides. The theory wraps each case's object text in a one-object
 * scene and expects the load to throw with a single fault naming file, object path and field. The
 * fact builds similar broken objects by code on a level that is already up, so they never pass
 * through a scene load, and expects them to run for a while without an engine error.
 */
using Flingfall.Engine;

namespace Flingfall.Game.Tests.LevelObjects;

/// <summary>Level objects whose data cannot work are refused by the loader, which says where.</summary>
public class BadDataTests
{
    // (what is wrong, the object as a scene writes it, the object path and field the fault must name)
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "a path of one point", """{"name": "Lift", "components": [{"type": "MovingObject", "movePointsList": [{"ref": "Lift/A"}]}], "children": [{"name": "A"}]}""",
          "Lift", "MovingObject.movePointsList" },
        { "a hazard without particles", """{"name": "Jet", "components": [{"type": "ParticleObstacle"}]}""",
          "Jet", "ParticleObstacle.rootParticleSystem" },
        { "a pickup without a mesh", """{"name": "Gem", "components": [{"type": "SphereCollider", "isTrigger": true}, {"type": "PickupItem"}]}""",
          "Gem", "PickupItem.meshObject" },
        { "a slide to nowhere, deep in a group", """{"name": "Group", "children": [{"name": "Slider", "components": [{"type": "AnimatedObstacle", "animationType": "Linear"}]}]}""",
          "Group/Slider", "AnimatedObstacle.points" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void The_loader_names_file_object_and_field(string what, string obj, string path, string field)
    {
        var engine = GameTestKit.CreateWithoutBuild();
        // The doubled dollar sign makes {{obj}} the hole, so the single braces of the JSON stay
        // literal.
        int index = engine.AddJsonScene("Bad", $$"""{"objects": [{{obj}}]}""");
        engine.MakeCurrent();
        var e = Assert.Throws<ContentException>(() => engine.Scenes.LoadNow(index));
        Assert.Contains(e.Errors, f => f.File.EndsWith("Bad.json") && f.ObjectPath == path && f.Field == field);
        // One mistake must give one fault: a case that also trips a second rule fails here, and
        // the message then carries the case's description.
        Assert.True(e.Errors.Count == 1, $"{what}: {e.Message}");
    }

    [Fact]
    public void Objects_with_bad_data_made_at_run_time_run_without_a_fault()
    {
        var level = new Level.LevelFixture();
        var lone = new GameObject("Lone").AddComponent<MovingObject>();
        lone.movePointsList.Add(null);
        var dry = new GameObject("Dry").AddComponent<ParticleObstacle>();
        // With 0.1 s of delay and 0.2 s each way, the 1.5 s run below leaves room for about seven
        // switches with no particle system to drive.
        dry.startDelay = 0.1f; dry.enableTime = 0.2f; dry.disableTime = 0.2f;
        var bare = new GameObject("Bare");
        bare.Transform.Position = new System.Numerics.Vector3(0, 40, 0);
        bare.AddComponent<SphereCollider>().IsTrigger = true;
        var pickup = bare.AddComponent<PickupItem>();
        var slide = new GameObject("Slide").AddComponent<AnimatedObstacle>();
        slide.animationType = AnimationType.Linear;
        level.Seconds(1.5f);   // hook errors would surface here
        // The pickup has no meshObject, yet collecting it must still succeed, and the game state
        // must stay at Prepare.
        Assert.True(pickup.Collect(level.Root));
        Assert.Equal(GameState.Prepare, level.Controller.gameState);
        Assert.Equal(0, level.Engine.ErrorCount);
    }
}

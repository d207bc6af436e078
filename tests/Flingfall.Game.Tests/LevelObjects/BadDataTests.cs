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
        int index = engine.AddJsonScene("Bad", $$"""{"objects": [{{obj}}]}""");
        engine.MakeCurrent();
        var e = Assert.Throws<ContentException>(() => engine.Scenes.LoadNow(index));
        Assert.Contains(e.Errors, f => f.File.EndsWith("Bad.json") && f.ObjectPath == path && f.Field == field);
        Assert.True(e.Errors.Count == 1, $"{what}: {e.Message}");
    }
}

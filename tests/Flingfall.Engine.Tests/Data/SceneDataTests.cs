/*
 * Exercises loading of project, scene, template and animation JSON, both when it is good and when
 * it is bad. Each test has EngineWith write a small content folder to disk and build an engine on
 * it, then loads the scene "Test" or runs ContentCheck over the same folder. DataProbe is the
 * component that the JSON fills in, with fields of many kinds whose values the tests read back.
 * Bad content is expected as a ContentException whose Errors carry file, object path, field and
 * message, and the tests match on those parts. The temp folder belongs to the test instance and is
 * disposed after the test, so each engine is disposed inside its test first.
 */
using System.Numerics;
using Flingfall.Engine.Data;

namespace Flingfall.Engine.Tests.Data;

public enum Mood { Calm, Wild }

/// <summary>
/// The JSON keys are these field names exactly, so renaming a field breaks the scene strings and
/// the "DataProbe.xxx" paths in the expected errors. The initializers matter too: a key left out of
/// the JSON leaves the initial value in place.
/// </summary>
public sealed class DataProbe : Behaviour
{
    [Serializable]
    public sealed class Step { public float at; public string label = ""; }

    public float speed;
    public int count;
    public bool flag;
    public string title = "";
    public Mood mood;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public GameObject? target;
    public DataProbe? other;
    public Transform? marker;
    public GameObject? template;
    public List<Step> steps = new();
    public float[] weights = Array.Empty<float>();
    /// <summary>
    /// Private, so it takes a value from JSON through the DataField attribute and is read back
    /// through Hidden. The first test loads 9 over the initial 0.
    /// </summary>
    [DataField] int hidden = 0;
    public int Hidden => hidden;
}

public sealed class SceneDataTests : IDisposable
{
    readonly TempFolder temp = new("content");
    string root => temp.Path;

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Gives a build order holding only "Test", the scene that the tests load. Tests of the order
    /// itself call the longer overload with their own JSON.
    /// </summary>
    Engine EngineWith(string scene, params (string Name, string Json)[] templates) => EngineWith(scene, """["Test"]""", templates);

    /// <summary>
    /// Writes the files first and creates the engine after, because LoadProject reads project.json
    /// from ContentRoot. The caller owns the returned engine. A template's name is its file name
    /// without the extension, so ("Gem", json) becomes templates/Gem.json.
    /// </summary>
    Engine EngineWith(string scene, string buildOrder, params (string Name, string Json)[] templates)
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        // With two dollar signs only doubled braces interpolate, so the single braces stay as
        // JSON. The build order goes in as raw text, which lets a test pass something that is not
        // a list of strings. Layer "Player" is 8 here, and the first test expects that number.
        File.WriteAllText(Path.Combine(root, "project.json"), $$"""{ "scenes": {{buildOrder}}, "layers": { "Default": 0, "Player": 8 } }""");
        File.WriteAllText(Path.Combine(root, "scenes", "Test.json"), scene);
        foreach (var (n, j) in templates) File.WriteAllText(Path.Combine(root, "templates", n + ".json"), j);
        var e = TestEngine.Create(configure: o => o.ContentRoot = root);
        // The test assembly is handed over because DataProbe, which scenes name by its type name,
        // is declared in it.
        e.LoadProject(typeof(SceneDataTests).Assembly);
        return e;
    }

    /// <summary>
    /// The marker path starts at the template's own root, "Gem/Shine". The instance in the scene is
    /// renamed "Gem 1", so the path can't simply be looked up in the scene once the instance is
    /// made.
    /// </summary>
    const string Gem = """
        { "object": { "name": "Gem", "tag": "PowerUp", "children": [ { "name": "Shine" } ],
          "components": [ { "type": "DataProbe", "count": 3, "marker": { "ref": "Gem/Shine" } } ] } }
        """;

    /// <summary>
    /// One scene covers plain values, enum, vectors, colour, object and component references, a
    /// template reference, lists, arrays and a private field. Player refers to Level/Stone, which
    /// comes later in the file and is inactive, so references have to resolve after the objects
    /// exist and must not skip inactive ones.
    /// </summary>
    [Fact]
    public void Fields_of_every_kind_load_from_a_scene_file()
    {
        using var e = EngineWith("""
            {
              // comments and trailing commas are fine
              "objects": [
                { "name": "Player", "tag": "Player", "layer": "Player", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
                  "components": [ { "type": "DataProbe", "speed": 2.5, "count": 4, "flag": true, "title": "hi", "mood": "Wild",
                     "offset": [0, 1, 0], "turn": [0, 0, 90], "tint": "#ff000080", "target": { "ref": "Level/Stone" },
                     "other": { "ref": "Level/Stone" }, "template": { "template": "Gem" },
                     "steps": [ { "at": 1, "label": "a" }, { "at": 2 } ], "weights": [0.5, 1], "hidden": 9, } ] },
                { "name": "Level", "children": [
                    { "name": "Stone", "active": false, "components": [ { "type": "DataProbe" } ] },
                    { "template": "Gem", "name": "Gem 1", "position": [5, 0, 0], "components": [ { "type": "DataProbe", "count": 8 } ] } ] },
              ]
            }
            """, ("Gem", Gem));
        e.Scenes.LoadNow("Test");
        var player = GameObject.Find("Player")!;
        var p = player.GetComponent<DataProbe>()!;
        Assert.Equal(("Player", 8), (player.Tag, player.Layer));
        Assert.Equal(new Vector3(1, 2, 3), player.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), player.Transform.LocalScale);
        // A turn of 90 degrees about y takes forward from +z to +x.
        Assert.True(Vector3.Distance(Vector3.UnitX, player.Transform.Forward) < 1e-4f);
        Assert.Equal((2.5f, 4, true, "hi", Mood.Wild, 9), (p.speed, p.count, p.flag, p.title, p.mood, p.Hidden));
        // The last two hex digits are alpha: 0x80 is 128, so 128 / 255, about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.tint);
        var stone = p.target!;
        Assert.Equal("Stone", stone.Name);
        Assert.False(stone.ActiveSelf);
        // The same ref path fills both fields. The field's type decides the result: the object
        // itself for target, its DataProbe for other.
        Assert.Same(stone.GetComponent<DataProbe>(), p.other);
        Assert.True(p.template!.IsTemplate);
        // The second step gives no label, so it keeps the empty string of its initializer.
        Assert.Equal(new[] { (1f, "a"), (2f, "") }, p.steps.Select(s => (s.at, s.label)));
        Assert.Equal(new[] { 0.5f, 1f }, p.weights);

        var gem = GameObject.Find("Level/Gem 1")!;
        var gp = gem.GetComponent<DataProbe>()!;
        // The scene entry sets no tag, so this one comes from the template.
        Assert.Equal("PowerUp", gem.Tag);
        Assert.Equal(8, gp.count);                                   // the scene's override
        Assert.Same(gem.Transform.Find("Shine"), gp.marker);         // the template's own reference, remapped
        Assert.Equal(new Vector3(5, 0, 0), gem.Transform.LocalPosition);
    }

    /// <summary>
    /// The errors are gathered over the whole scene, not stopped at the first: object A alone
    /// yields four, and B and the two unnamed entries add theirs.
    /// </summary>
    [Fact]
    public void A_broken_scene_lists_every_fault_and_refuses_to_load()
    {
        using var e = EngineWith("""
            { "objects": [
                { "name": "A", "components": [ { "type": "DataProbe", "speed": "fast", "nope": 1, "mood": "Sleepy", "target": { "ref": "Missing" } } ] },
                { "name": "B", "layer": "NoSuchLayer", "components": [ { "type": "NoSuchComponent" } ] },
                { "template": "Absent" },
                { "colour": 1 }
            ] }
            """);
        var ex = Assert.Throws<ContentException>(() => e.Scenes.LoadNow("Test"));
        var text = ex.Errors.Select(x => x.ToString()).ToArray();
        Assert.Contains(ex.Errors, x => x.ObjectPath == "A" && x.Field == "DataProbe.speed");
        Assert.Contains(ex.Errors, x => x.ObjectPath == "A" && x.Field == "DataProbe.nope");
        // The message has to name the valid choices, so it contains "Calm" although the file said
        // "Sleepy".
        Assert.Contains(ex.Errors, x => x.ObjectPath == "A" && x.Field == "DataProbe.mood" && x.Message.Contains("Calm"));
        Assert.Contains(ex.Errors, x => x.ObjectPath == "A" && x.Field == "DataProbe.target" && x.Message.Contains("Missing"));
        // Only the layers written by EngineWith, Default and Player, are known.
        Assert.Contains(ex.Errors, x => x.ObjectPath == "B" && x.Field == "layer");
        Assert.Contains(ex.Errors, x => x.ObjectPath == "B" && x.Message.Contains("NoSuchComponent"));
        Assert.Contains(ex.Errors, x => x.Message.Contains("Absent"));
        Assert.Contains(ex.Errors, x => x.Field == "colour");
        Assert.All(ex.Errors, x => Assert.EndsWith(".json", x.File));
        Assert.Empty(e.Scenes.ActiveScene.RootObjects);      // nothing of it half-runs
        Assert.NotEqual("Test", e.Scenes.ActiveScene.Name);

        // The check reads the same folder without loading the scene into play and must come to the
        // same number of errors as the load did.
        var check = ContentCheck.Run(e.Options, typeof(SceneDataTests).Assembly);
        Assert.Equal(ex.Errors.Count, check.Count);
    }

    [Fact]
    public void A_template_that_contains_itself_is_a_fault_not_a_crash()
    {
        // The template's child is the template again, so expanding it without tracking what is
        // already open would never end.
        using var e = EngineWith("""{ "objects": [ { "template": "Loop" } ] }""",
            ("Loop", """{ "object": { "name": "L", "children": [ { "template": "Loop" } ] } }"""));
        var ex = Assert.Throws<ContentException>(() => e.Scenes.LoadNow("Test"));
        Assert.Contains(ex.Errors, x => x.Message.Contains("contains itself"));
    }

    /// <summary>
    /// Each row is one scene object with one bad value, then the object path, field and message
    /// part expected. The two large numbers take different routes: 1e999 is beyond even a double
    /// (about 1.8e308) and fails as not finite, while 1e39 fits a double but passes the float limit
    /// of about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "components": [ { "type": "DataProbe", "target": { "ref": 42 } } ] }""", "A", "DataProbe.target", "path")]
    [InlineData("""{ "name": "A", "components": [ { "type": "DataProbe", "template": { "template": 7 } } ] }""", "A", "DataProbe.template", "name of a template")]
    [InlineData("""{ "name": "A", "template": 42 }""", "A", "template", "name of a template")]
    [InlineData("""{ "name": "A", "components": [ { "type": "DataProbe", "speed": 1e999 } ] }""", "A", "DataProbe.speed", "finite")]
    [InlineData("""{ "name": "A", "components": [ { "type": "DataProbe", "speed": 1e39 } ] }""", "A", "DataProbe.speed", "float range")]
    [InlineData("""{ "name": "A", "components": [ { "type": "DataProbe", "weights": [1, 1e999] } ] }""", "A", "DataProbe.weights", "finite")]
    [InlineData("""{ "name": "A", "position": [0, 1e999, 0] }""", "A", "position", "finite")]
    [InlineData("""{ "name": "A", "components": [ { "type": "DataProbe", "count": 2.5 } ] }""", "A", "DataProbe.count", "whole number")]
    [InlineData("""{ "name": "Cam", "components": [ { "type": "Camera", "fieldOfView": 500 } ] }""", "Cam", "Camera.fieldOfView", "from 1 to 179")]
    [InlineData("""{ "name": "Fx", "components": [ { "type": "ParticleSystem", "maxParticles": 2000000000 } ] }""", "Fx", "ParticleSystem.maxParticles", "from 0 to")]
    [InlineData("""{ "name": "Tr", "components": [ { "type": "TrailRenderer", "maxPoints": 2000000000 } ] }""", "Tr", "TrailRenderer.maxPoints", "from 2 to")]
    [InlineData("""{ "name": "Fig", "components": [ { "type": "Animator", "controller": "Broken" } ] }""", "Fig", "Animator.controller", "Broken.json")]
    public void Every_kind_of_bad_value_is_a_fault_with_file_object_and_field(string obj, string objectPath, string field, string says)
    {
        // Written for each row, though only the Animator row names it. There the fault is still
        // placed at the scene's Animator.controller field, and the animation file appears in the
        // message.
        Directory.CreateDirectory(Path.Combine(root, "animations"));
        File.WriteAllText(Path.Combine(root, "animations", "Broken.json"),
            """{ "controller": { "layers": [ { "name": "Base", "states": [ { "name": "Idle", "speed": "fast" } ] } ] } }""");
        using var e = EngineWith($$"""{ "objects": [ {{obj}} ] }""");
        var ex = Assert.Throws<ContentException>(() => e.Scenes.LoadNow("Test"));
        // Single also fails on two matches, so one bad value may not be reported twice for its
        // field.
        var fault = Assert.Single(ex.Errors, x => x.Field == field);
        Assert.Equal(objectPath, fault.ObjectPath);
        Assert.EndsWith("Test.json", fault.File);
        Assert.Contains(says, fault.Message);
        Assert.Empty(e.Scenes.ActiveScene.RootObjects);
        // and the content check finds the same, without a stack trace
        Assert.Contains(ContentCheck.Run(e.Options, typeof(SceneDataTests).Assembly), x => x.Field == field && x.ObjectPath == objectPath);
    }

    /// <summary>
    /// The scene is empty and mentions no animation, so the fault can only come from the check
    /// opening the animations folder by itself. The object path of a clip's fault is the clip's
    /// name, "wave".
    /// </summary>
    [Fact]
    public void The_content_check_reads_every_animation_file()
    {
        Directory.CreateDirectory(Path.Combine(root, "animations"));
        File.WriteAllText(Path.Combine(root, "animations", "Clips.json"), """{ "clips": [ { "name": "wave", "length": "long" } ] }""");
        File.WriteAllText(Path.Combine(root, "animations", "Rig.json"), """{ "controller": { "clips": ["Clips"], "layers": [] } }""");
        using var e = EngineWith("""{ "objects": [] }""");
        var faults = ContentCheck.Run(e.Options, typeof(SceneDataTests).Assembly);
        Assert.Contains(faults, f => f.File.EndsWith("Clips.json", StringComparison.Ordinal) && f.ObjectPath == "wave");
    }

    /// <summary>
    /// The rows are a repeated name, an entry that is not a string, and an object in place of the
    /// list.
    /// </summary>
    [Theory]
    [InlineData("""["Test", "Test"]""", "listed twice")]
    [InlineData("""["Test", 42]""", "named by a string")]
    [InlineData("""{"Test": 0}""", "")]
    public void A_bad_build_order_is_a_fault_of_the_project_file(string buildOrder, string says)
    {
        // The exception comes out of EngineWith itself, while the project loads, before a scene is
        // asked for.
        var ex = Assert.Throws<ContentException>(() => EngineWith("""{ "objects": [] }""", buildOrder).Dispose());
        Assert.Contains(ex.Errors, x => x.File.EndsWith("project.json", StringComparison.Ordinal) && x.Message.Contains(says));
    }
}

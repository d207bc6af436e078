/*
 * Checks that UI described in scene JSON loads as working objects and that labels format, store
 * and return text correctly. The scene tests go through LoadScene, which writes a tiny project to
 * a temporary folder and boots an engine on it; they then click elements by path and read back
 * what the probe in the scene recorded. The number and character tests need no scene and work on a
 * bare label. Dispose deletes the folder after the test.
 */
using System.Numerics;

namespace Flingfall.Engine.Tests.UI;

/// <summary>Stands in for a menu panel: records the operations its buttons call by name.</summary>
internal sealed class LevelSelectProbe : Behaviour
{
    /// <summary>
    /// Entries stay in call order, so one comparison checks which operations ran, how often, with
    /// what argument and in what sequence.
    /// </summary>
    public readonly List<string> Calls = new();
    public void LevelButtonEvent(int index) => Calls.Add($"level {index}");
    public void BackButtonEvent() => Calls.Add("back");
    public void Greet(string who) => Calls.Add($"hello {who}");
    public void SoundToggleButtonEvent(bool on) => Calls.Add($"sound {on}");
}

public sealed class DataAndTextTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the GUID gives every case
    /// its own folder and parallel runs cannot collide.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "ff-ui-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Tests that never call LoadScene have no folder; Delete then throws
    /// DirectoryNotFoundException, which is an IOException and is swallowed here.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// Targets are paths from the scene root, and the JSON type of "argument" has to fit the bound
    /// method: 3 for an int, "Ada" for a string. The toggle's binding gives no argument, so the
    /// method receives the toggle's new value. The three controls sit 300 units apart and are at
    /// most 200 wide, so a click on one cannot land on another.
    /// </summary>
    const string Scene = """
    {
      "objects": [
        { "name": "Canvas", "components": [ { "type": "UIRect" }, { "type": "Canvas" }, { "type": "CanvasPointerInput" } ],
          "children": [
            { "name": "LevelSelect", "components": [ { "type": "LevelSelectProbe" } ] },
            { "name": "Panel", "components": [ { "type": "UIRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                                               { "type": "Image", "sprite": "panel", "imageType": "Sliced" } ],
              "children": [
                { "name": "PlayButton", "components": [
                    { "type": "UIRect", "anchoredPosition": [-300, 0], "sizeDelta": [200, 80] },
                    { "type": "Image", "sprite": "button", "imageType": "Sliced", "color": "#3ccf6e" },
                    { "type": "Button", "onClick": [
                        { "target": { "ref": "Canvas/LevelSelect" }, "method": "LevelButtonEvent", "argument": 3 },
                        { "target": { "ref": "Canvas/LevelSelect" }, "method": "Greet", "argument": "Ada" } ] } ],
                  "children": [ { "name": "Label", "components": [ { "type": "UIRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                                                                  { "type": "Label", "text": "PLAY", "fontSize": 32 } ] } ] },
                { "name": "BackButton", "components": [
                    { "type": "UIRect", "anchoredPosition": [0, 0], "sizeDelta": [120, 80] },
                    { "type": "Image", "sprite": "arrow_left" },
                    { "type": "Button", "onClick": [ { "target": { "ref": "Canvas/LevelSelect" }, "method": "BackButtonEvent" } ] } ] },
                { "name": "Sound", "components": [
                    { "type": "UIRect", "anchoredPosition": [300, 0], "sizeDelta": [90, 46] },
                    { "type": "Image", "sprite": "pill" },
                    { "type": "Toggle", "isOn": true, "onValueChanged": [ { "target": { "ref": "Canvas/LevelSelect" }, "method": "SoundToggleButtonEvent" } ] } ] }
              ] }
          ] }
      ]
    }
    """;

    /// <summary>
    /// The files have to exist before the engine loads them, and ContentRoot is set while the
    /// engine is created so that LoadProject finds project.json. The caller owns the returned
    /// engine and disposes it.
    /// </summary>
    Engine LoadScene(string scene)
    {
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "project.json"), """{ "scenes": ["Menu"] }""");
        File.WriteAllText(Path.Combine(dir, "scenes", "Menu.json"), scene);
        var engine = TestEngine.Create(configure: o => o.ContentRoot = dir);
        // Passing this assembly lets the type name "LevelSelectProbe" in the JSON resolve to the
        // class above.
        engine.LoadProject(typeof(DataAndTextTests).Assembly);
        engine.Scenes.LoadNow("Menu");
        return engine;
    }

    [Fact]
    public void Pressing_buttons_found_by_name_runs_their_bound_operations_with_their_arguments()
    {
        using var engine = LoadScene(Scene);
        var probe = UITest.Find(engine, "Canvas/LevelSelect").GetComponent<LevelSelectProbe>()!;
        // the press lands on the button's label and reaches the button above it
        Assert.Equal("Label", UITest.Click(engine, "Canvas/Panel/PlayButton")?.Name);
        UITest.Click(engine, "Canvas/Panel/BackButton");
        // The toggle starts with isOn true, so one click turns it off and the probe logs "sound
        // False", with the capital that .NET gives a formatted bool.
        UITest.Click(engine, "Canvas/Panel/Sound");
        Assert.Equal(new[] { "level 3", "hello Ada", "back", "sound False" }, probe.Calls);
    }

    /// <summary>
    /// The binding's target lies inside the cloned hierarchy, so the copy must call its own probe.
    /// Had the reference kept pointing at the source canvas, the copy's list would stay empty and
    /// the comparison would fail.
    /// </summary>
    [Fact]
    public void A_bound_call_survives_cloning_and_points_into_the_clone()
    {
        using var engine = LoadScene(Scene);
        var canvas = UITest.Find(engine, "Canvas");
        var copy = EngineObject.Instantiate(canvas);
        copy.Name = "Copy";
        // Both canvases cover the same area, so the source is switched off to leave only the copy
        // to take the click.
        canvas.SetActive(false);
        UITest.Click(engine, "Copy/Panel/BackButton");
        Assert.Equal(new[] { "back" }, UITest.Find(engine, "Copy/LevelSelect").GetComponent<LevelSelectProbe>()!.Calls);
    }

    [Fact]
    public void Sprites_named_in_data_resolve_and_an_unknown_name_is_a_content_fault()
    {
        using (var engine = LoadScene(Scene))
            Assert.Same(Sprite.Find("panel"), UITest.Find(engine, "Canvas/Panel").GetComponent<Image>()!.Sprite);
        // The replacement matches the scene text exactly, spacing included. If that line of the
        // scene is reformatted, nothing is replaced, the load succeeds and Throws fails.
        var ex = Assert.Throws<ContentException>(() => LoadScene(Scene.Replace("\"sprite\": \"pill\"", "\"sprite\": \"no-such-sprite\"")));
        Assert.Contains("no-such-sprite", ex.Message);
        Assert.Contains("Image.sprite", ex.Message);
    }

    /// <summary>
    /// Groups are counted from the right and the sign stays outside them: -1234567 becomes
    /// -1,234,567, while 999 gets no separator.
    /// </summary>
    [Theory]
    [InlineData(0L, "0", "0")]
    [InlineData(999L, "999", "999")]
    [InlineData(1234L, "1,234", "1234")]
    [InlineData(12500L, "12,500", "12500")]
    [InlineData(-1234567L, "-1,234,567", "-1234567")]
    public void Number_texts_group_thousands_or_show_plain_digits(long value, string grouped, string digits)
    {
        Assert.Equal(grouped, NumberText.N0(value));
        Assert.Equal(digits, NumberText.Digits(value));
        using var engine = TestEngine.Create();
        var label = new GameObject("L").AddComponent<Label>();
        label.SetNumberGrouped(value);
        Assert.Equal(grouped, label.Text);
        label.SetNumberDigits(value);
        Assert.Equal(digits, label.Text);
    }

    /// <summary>
    /// 1234.6 goes up to 1235 before grouping; 1.5 gives 2 under both half-to-even and
    /// half-away-from-zero.
    /// </summary>
    [Fact]
    public void N0_rounds_fractions_to_whole_numbers()
    {
        Assert.Equal("1,235", NumberText.N0(1234.6));
        Assert.Equal("2", NumberText.N0(1.5));
    }

    [Fact]
    public void Text_set_from_characters_is_drawn_from_them_and_read_back_as_a_string_without_new_garbage_when_unchanged()
    {
        using var engine = TestEngine.Create();
        var label = new GameObject("L").AddComponent<Label>();
        label.SetNumberDigits(7);
        label.SetText("12.50m");
        Assert.Equal("12.50m", label.TextSpan.ToString());
        Assert.Equal("12.50m", label.Text);
        label.SetNumberDigits(7);                        // the number cache must not think "7" is still shown
        Assert.Equal("7", label.Text);

        var text = new char[] { '1', '.', '0', '0', 'm' };
        // This first call stays outside the measurement, so any one-time cost of switching to
        // character text is not counted.
        label.SetText(text);
        long bytes = Allocations.Fewest(() =>
        {
            // Each pass changes the first digit in the same array, so the label really gets new
            // content every time. The last pass writes '9', hence "9.00m" below.
            for (int i = 0; i < 10; i++) { text[0] = (char)('0' + i); label.SetText(text); }
        });
        Assert.Equal(0, bytes);
        Assert.Equal("9.00m", label.TextSpan.ToString());
        // Going back to a plain string must also replace the characters that TextSpan exposes.
        label.Text = "plain";
        Assert.Equal("plain", label.TextSpan.ToString());
    }
}

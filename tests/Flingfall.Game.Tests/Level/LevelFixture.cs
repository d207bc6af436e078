/*
 * Builds the small level that the level tests play on, in an engine with its own build order.
 * LevelSetup holds the values that vary per test; SceneJson writes them into scene text, and the
 * LevelFixture constructor registers that scene, loads "Boot", runs the caller's beforeLoad hook
 * and then loads the level. Tests afterwards drive the engine through Frames and Seconds and reach
 * the loaded objects through the properties. Those properties look things up at each use and need
 * a loaded level, so with load set to false LoadLevel must be called first.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Flingfall.Engine;
using Flingfall.Engine.Hosting;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game.Tests.Level;

/// <summary>Per-test settings of the fixture level's controller.</summary>
public sealed record LevelSetup
{
    /// <summary>
    /// The scene's name in the build only; it is not written into the controller. Changing it
    /// leaves LevelName as it is.
    /// </summary>
    public string Name { get; init; } = "1-1";
    public string LevelName { get; init; } = "LEVEL 1-1";
    public string NextLevelName { get; init; } = "1-2";
    public string AltLevelName { get; init; } = "1-2";
    /// <summary>
    /// Empty means no extra level, and no scene is added for it.
    /// </summary>
    public string UnlockLevelName { get; init; } = "";
    public bool IsBonusLevel { get; init; }
    public bool IsTutorialLevel { get; init; }
    public bool IsPortalLevel { get; init; }
    public CompletionReward Reward { get; init; }
    public int RewardID { get; init; }
    /// <summary>False: the next level is named but not in the build (the last level made so far).</summary>
    public bool NextInBuild { get; init; } = true;
}

/// <summary>
/// A small level in the scene file format, on the game's real templates (level UI, sounds, a character,
/// stepping stones, checkpoint, portal, finish), in a build of its own:
/// 0 "Boot" (empty), 1 "Menu" (empty), 2 the level, any extra scenes, "FeverGame" (the game's own), then
/// empty scenes for every other name the level can go to.
/// Targets by x: Start 0, A 5, B 10, CP 15 (checkpoint), C 20, D 25, Finish 30.
/// </summary>
public sealed class LevelFixture
{
    public const string PlayerTemplate = "Player0";
    /// <summary>
    /// Z differs from the targets' 0, which lets tests see that rings are moved into the player's
    /// plane.
    /// </summary>
    public static readonly Vector3 Spawn = new(0f, 0.05f, 0.5f);
    /// <summary>
    /// Lies just past B at X 10, the portal's return target, and before CP at X 15.
    /// </summary>
    public static readonly Vector3 PortalReturn = new(11f, 0.05f, 0f);
    public const float FinishX = 30f;
    public const int RingCount = 6;   // every target but the finish carries a ring

    public readonly GameEngine Engine;
    public readonly HeadlessHost Host;
    public readonly LevelSetup Setup;
    public readonly int LevelIndex;

    /// <summary>
    /// The beforeLoad hook runs with this engine current and "Boot" loaded, so Settings written
    /// there are in place before the level's creation hooks run.
    /// </summary>
    public LevelFixture(LevelSetup? setup = null, Action<GameEngine>? beforeLoad = null, bool load = true,
        params (string Name, string Json)[] extraScenes)
    {
        Setup = setup ?? new LevelSetup();
        Engine = GameTestKit.CreateWithoutBuild();
        Host = new HeadlessHost(Engine);
        // The order of these calls sets the build indices: Boot is 0, Menu 1 and the level 2.
        Engine.AddScene("Boot", _ => { });
        Engine.AddScene("Menu", _ => { });
        LevelIndex = Engine.AddJsonScene(Setup.Name, SceneJson(Setup));
        foreach (var (name, json) in extraScenes) Engine.AddJsonScene(name, json);
        Engine.AddJsonScene("FeverGame", File.ReadAllText(Path.Combine(GameTestKit.ContentRoot, "scenes", "FeverGame.json")));
        // Gives every name the level can go to a scene, once: by default "1-1" is the level
        // itself, "1-2" is added for the next level and skipped when it comes up again, then "S-1"
        // follows. With NextInBuild false the next level's name is left out wherever it appears in
        // the list.
        foreach (var name in new[] { Setup.NextLevelName, Setup.AltLevelName, Setup.UnlockLevelName, "1-1", "1-2", "S-1" })
            if (name.Length > 0 && Engine.Scenes.Catalog.IndexOf(name) < 0 && (Setup.NextInBuild || name != Setup.NextLevelName)) Engine.AddScene(name, _ => { });
        Engine.MakeCurrent();
        Engine.Scenes.LoadNow(0);
        beforeLoad?.Invoke(Engine);
        if (load) LoadLevel();
    }

    public void LoadLevel()
    {
        // Made current again, as another fixture may have been created since the constructor ran.
        Engine.MakeCurrent();
        Engine.Scenes.LoadNow(LevelIndex);
        // One frame, so that Start hooks have run before a test looks at the level.
        Engine.Frames(1);
    }

    /// <summary>
    /// Shared by all fixtures: it gives the current controller, not necessarily the one this
    /// fixture loaded. Finish with one fixture before creating the next.
    /// </summary>
    public GameController Controller => GameController.Instance;
    public UiHolder Ui => Controller.uiHolder!;
    public GameObject Root => Controller.player!.GameObject;
    public GameObject Get(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no object '{name}'");
    /// <summary>A top-level object of the level by name, also when it is inactive.</summary>
    public GameObject Top(string name) =>
        Engine.Scenes.ActiveScene.RootObjects.FirstOrDefault(o => o.Name == name) ?? throw new InvalidOperationException($"no top-level object '{name}'");
    public CameraFollow Camera => GameObject.FindSceneComponent<CameraFollow>()!;
    public string ActiveScene => Engine.Scenes.ActiveScene.Name;

    public void Frames(int n) => Engine.Frames(n);
    public void Seconds(float s) => Engine.Seconds(s);

    /// <summary>
    /// Invariant culture keeps the decimal point on every machine; a decimal comma would break the
    /// JSON arrays. Spawn becomes [0, 0.05, 0.5].
    /// </summary>
    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
    static string V(Vector3 v) => $"[{F(v.X)}, {F(v.Y)}, {F(v.Z)}]";

    /// <summary>
    /// Setup texts go in unescaped, so a quote or backslash in a name would make the JSON invalid.
    /// </summary>
    public static string SceneJson(LevelSetup s)
    {
        var b = new StringBuilder();
        b.Append("""
        {"objects": [
          {"name": "Main Camera", "tag": "MainCamera", "position": [0, 3, -12],
           "components": [{"type": "Camera", "fieldOfView": 50}, {"type": "FramingCamera"}, {"type": "CameraFollow"}]},
        """);
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON stay as they are. Booleans are spelled out because ToString would give "True",
        // which JSON does not accept; the reward goes in by its enum name, such as "Character".
        b.Append($$"""
          {"name": "SpawnPoint", "position": {{V(Spawn)}}},
          {"name": "ReturnPoint", "position": {{V(PortalReturn)}}},
          {"name": "Start", "template": "TargetSmall", "position": [0, 0, 0]},
          {"name": "A", "template": "TargetSmall", "position": [5, 0, 0]},
          {"name": "B", "template": "TargetSmall", "position": [10, 0, 0]},
          {"name": "CP", "template": "Checkpoint", "position": [15, 0, 0]},
          {"name": "C", "template": "TargetSmall", "position": [20, 0, 0]},
          {"name": "D", "template": "TargetSmall", "position": [25, 0, 0]},
          {"name": "Finish", "template": "Finish", "position": [{{F(FinishX)}}, 0, 0]},
          {"name": "Portal", "template": "Portal", "position": [12, 4, 0],
           "components": [{"type": "Portal", "returnPoint": {"ref": "ReturnPoint"}, "returnTarget": {"ref": "B"}, "levelName": "P-1"}]},
          {"name": "BonusGems", "children": [{"name": "Gem", "position": [7, 2, 0]}]},
          {"name": "GameController", "components": [{"type": "GameController",
            "playerTemplates": [{"template": "{{PlayerTemplate}}"}],
            "spawnPoint": {"ref": "SpawnPoint"},
            "canvasTemplate": {"template": "LevelUI"},
            "soundManagerTemplate": {"template": "LevelSound"},
            "levelName": "{{s.LevelName}}", "nextLevelName": "{{s.NextLevelName}}", "altLevelName": "{{s.AltLevelName}}",
            "unlockLevelName": "{{s.UnlockLevelName}}",
            "isBonusLevel": {{(s.IsBonusLevel ? "true" : "false")}}, "isTutorialLevel": {{(s.IsTutorialLevel ? "true" : "false")}},
            "isPortalLevel": {{(s.IsPortalLevel ? "true" : "false")}},
            "reward": "{{s.Reward}}", "rewardID": {{s.RewardID}}}]}
        ]}
        """);
        return b.ToString();
    }
}

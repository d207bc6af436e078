using System.Numerics;
using Flingfall.Engine;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game.Tests.Player;

/// <summary>
/// A small flip course in a headless engine of its own: the start stone, a stone ahead and a riding one, the
/// checkpoint and the finish, each with its landing volume; the flip character stands ready on the start.
/// </summary>
public sealed class FlipCourse : IDisposable
{
    public GameEngine Engine { get; }
    public ScriptedInput Input { get; }
    public PlayerFlipScript Flip { get; }
    public GameController Level { get; }
    public CameraFollow Camera { get; }

    /// <summary>Where each stone stands (its top, the landing volume's floor).</summary>
    public static readonly Vector3 Start = new(0, 0, 0), Next = new(5, 1, 0), Lift = new(10, 1, 0), CheckpointTop = new(15, 1, 0), FinishTop = new(20, 1, 0);

    public FlipCourse(int seed = 1, bool checkpointSaved = false, Action<GameEngine>? before = null)
    {
        Engine = GameTestKit.CreateWithoutBuild(seed);
        Engine.MakeCurrent();
        Input = UITest.InputOf(Engine);
        Engine.AddJsonScene("FlipCourse", SceneJson);
        if (checkpointSaved) Settings.SetInt(ProgressKeys.Checkpoint, ProgressKeys.On);
        before?.Invoke(Engine);
        Engine.LoadAndStart("FlipCourse");
        Flip = PlayerFlipScript.Instance!;
        Level = GameController.Instance;
        Camera = EngineObject.FindSceneComponent<CameraFollow>()!;
        // the first landing volume starts the game at the first physics step; the camera frames its first view
        Engine.Seconds(0.5f);
    }

    public Rigidbody Body => Flip.rigidbody!;
    public RagdollController Ragdoll => Flip.ragdoll!;
    public IngameMenu Hud => IngameMenu.Instance;
    public float Now => Engine.Time.GameTime;
    public GameObject Find(string name) => GameObject.Find(name)!;
    public void Seconds(float s) => Engine.Seconds(s);
    public void Frames(int n) => Engine.Frames(n);

    /// <summary>Runs frames until <paramref name="done"/> holds or the time is up; true when it held.</summary>
    public bool RunUntil(Func<bool> done, float maxSeconds)
    {
        int frames = (int)(maxSeconds / GameTestKit.Frame);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Engine.RunFrame(GameTestKit.Frame);
        }
        return done();
    }

    public Vector2 ScreenSize => new(Engine.Screen.Width, Engine.Screen.Height);

    /// <summary>
    /// A swipe through the pointer as a player makes it: press, a few frames of drag, release; <paramref name="swipe"/>
    /// in screen fractions, pressed in the lower middle of the screen, clear of the HUD's buttons.
    /// </summary>
    public void SwipeBy(Vector2 swipe, Vector2? pressAt = null)
    {
        var from = (pressAt ?? new Vector2(0.45f, 0.3f)) * ScreenSize;
        var to = from + swipe * ScreenSize;
        Input.PressPointer(from);
        Frames(2);
        for (int i = 1; i <= 4; i++) { Input.MovePointer(Vector2.Lerp(from, to, i / 4f)); Frames(1); }
        Input.ReleasePointer();
        Frames(1);
    }

    /// <summary>The swipe that throws the body from where it stands at <paramref name="velocity"/>.</summary>
    public Vector2 SwipeFor(Vector2 velocity) => velocity * Body.Mass / Flip.forceSpeed;

    /// <summary>The launch velocity that carries the body from its position to land on <paramref name="top"/> at <paramref name="angle"/> degrees.</summary>
    public Vector2 ThrowTo(Vector3 top, float angle = 62f)
    {
        var from = Body.Transform.Position;
        float dx = top.X - from.X, dy = top.Y + 0.3f - from.Y, g = -Physics.Gravity.Y;
        float t = MathF.Tan(angle * MathF.PI / 180f);
        float v2 = g * dx * dx * (1 + t * t) / (2 * (dx * t - dy));
        float vx = MathF.Sqrt(v2 / (1 + t * t));
        return new Vector2(vx, vx * t);
    }

    /// <summary>
    /// Puts the body in flight <paramref name="height"/> over a stone's top, still or turning at
    /// <paramref name="spin"/> degrees a second (positive: anticlockwise), as if a swipe had just let it go there.
    /// </summary>
    public void DropOnto(Vector3 top, float height = 2.5f, float spin = 0)
    {
        if (Flip.Transform.Parent is not null) Flip.Transform.SetParent(null, worldPositionStays: true);
        Flip.Transform.SetPositionAndRotation(top + new Vector3(0, height, 0), MathUtil.Euler(0, 90, 0));
        Frames(1);
        Flip.SetKinematic(false);
        Body.AngularVelocity = new Vector3(0, 0, spin * MathF.PI / 180f);
        Flip.timeWhenWeStartedFlying = Now;
    }

    /// <summary>Where a HUD flip button is on screen: +1 the left one, -1 the right one.</summary>
    public Vector2 FlipButton(int dir) => (dir > 0 ? Hud.leftFlipButton : Hud.rightFlipButton).GetComponent<UIRect>()!.ScreenRect.Center;

    /// <summary>A plain solid box (no landing volume) centred at <paramref name="at"/>.</summary>
    public static GameObject Solid(string name, Vector3 at, Vector3 size, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    public void Dispose() => Engine.Dispose();

    static string Landing(string tag, float width) =>
        $$"""{"name": "Landing", "tag": "{{tag}}", "position": [0, 0.275, 0], "components": [{"type": "BoxCollider", "isTrigger": true, "size": [{{width}}, 0.55, 1.4]}]}""";

    static string V(Vector3 v) => FormattableString.Invariant($"[{v.X}, {v.Y}, {v.Z}]");

    static readonly string SceneJson = $$"""
    {"objects": [
      {"name": "SpawnPoint", "position": [0, 0.02, 0], "rotation": [0, 90, 0]},
      {"name": "Main Camera", "tag": "MainCamera", "position": [2.5, 2.4, -11], "rotation": [9, 0, 0], "components": [
        {"type": "Camera", "fieldOfView": 42}, {"type": "FramingCamera", "pitch": 9, "minDistance": 9}, {"type": "CameraFollow"}]},
      {"name": "Start", "template": "TargetLarge", "position": {{V(Start)}}, "children": [{{Landing("TargetObject", 4.0f)}}]},
      {"name": "Next", "template": "TargetMedium", "position": {{V(Next)}}, "children": [{{Landing("TargetObject", 2.6f)}}]},
      {"name": "Lift", "template": "TargetMedium", "position": {{V(Lift)}},
       "components": [{"type": "MovingObject", "movePointsList": [{"ref": "Lift/Way A"}, {"ref": "Lift/Way B"}], "moveTime": 2, "movePingPong": true}],
       "children": [{"name": "Way A"}, {"name": "Way B", "position": [0, 2, 0]}, {{Landing("TargetObject", 2.6f)}}]},
      {"name": "Checkpoint", "template": "Checkpoint", "position": {{V(CheckpointTop)}}, "children": [{{Landing("Checkpoint", 3.0f)}}]},
      {"name": "Finish", "template": "Finish", "position": {{V(FinishTop)}}, "children": [{{Landing("Win", 3.8f)}}]},
      {"name": "Sea Bed", "position": [10, -8, 0], "components": [{"type": "BoxCollider", "size": [200, 2, 20]}]},
      {"name": "GameController", "components": [{"type": "GameController",
        "playerTemplates": [{"template": "FlipPlayer0"}, {"template": "FlipPlayer1"}, {"template": "FlipPlayer2"}, {"template": "FlipPlayer3"}, {"template": "FlipPlayer4"}, {"template": "FlipPlayer5"}],
        "spawnPoint": {"ref": "SpawnPoint"}, "canvasTemplate": {"template": "LevelUI"}, "soundManagerTemplate": {"template": "LevelSound"},
        "levelName": "Flip Course", "nextLevelName": "Nowhere"}]}
    ]}
    """;
}

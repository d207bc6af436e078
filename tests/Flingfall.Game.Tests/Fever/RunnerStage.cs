using System.Numerics;
using Flingfall.Engine;
using Flingfall.Engine.Hosting;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game.Tests.Fever;

/// <summary>The game's own runner scene in a headless engine of its own, with scripted input.</summary>
internal sealed class RunnerStage : IDisposable
{
    public readonly GameEngine Engine;
    public readonly HeadlessHost Host;

    public RunnerStage(int skin = 0, Action? before = null)
    {
        Engine = GameTestKit.Create();
        Engine.MakeCurrent();
        Host = new HeadlessHost(Engine);
        Settings.SetInt(ProgressKeys.Skin, skin);
        before?.Invoke();
        Engine.Scenes.LoadNow(ProgressKeys.FeverScene);
    }

    public FeverPlayerController Runner => FeverPlayerController.Instance!;
    public FeverCameraFollow Camera => FeverCameraFollow.Instance!;
    public ScriptedInput Input => Host.Input;

    public void Frames(int n) => Host.Step(n);
    public void Seconds(float s) => Engine.Seconds(s);

    /// <summary>Runs until the scale-in is over and the runner climbs.</summary>
    public void UntilPlaying()
    {
        Host.Step();   // the camera creates the runner in its first frame
        for (int i = 0; i < 120 && Runner.state != FeverPlayerController.PlayerState.Playing; i++) Host.Step();
        Assert.Equal(FeverPlayerController.PlayerState.Playing, Runner.state);
    }

    /// <summary>Where the runner's body is (its collider sits one unit up the course from its origin).</summary>
    public Vector3 Body => Runner.Transform.Position + Runner.GetComponent<SphereCollider>()!.Center;

    /// <summary>A clone of one of the scene's course templates at a place.</summary>
    public GameObject Spawn(string template, Vector3 at) =>
        EngineObject.Instantiate(Engine.Templates.Get(template), at, Quaternion.Identity);

    /// <summary>An obstacle or gem placed so that its volume covers the runner's body at once.</summary>
    public GameObject SpawnOnRunner(string template) => Spawn(template, Runner.Transform.Position + new Vector3(0, 1, 0));

    public void Dispose() => Engine.Dispose();
}

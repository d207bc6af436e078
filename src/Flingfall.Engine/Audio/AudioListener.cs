namespace Flingfall.Engine;

/// <summary>The ears of the scene, usually on the camera; its volume scales everything the engine plays.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Global volume of the running engine, 0..1.</summary>
    public static float Volume
    {
        get => Engine.Require().GetSystem<AudioSystem>().MasterVolume;
        set => Engine.Require().GetSystem<AudioSystem>().MasterVolume = value;
    }

    protected override void OnEnable() => Engine.GetSystem<AudioSystem>().Listener = this;

    protected override void OnDisable()
    {
        var sys = Engine.GetSystem<AudioSystem>();
        if (sys.Listener == this) sys.Listener = null;
    }
}

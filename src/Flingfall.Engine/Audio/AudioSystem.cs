using Flingfall.Engine.Audio;

namespace Flingfall.Engine;

/// <summary>
/// Owns the engine's audio device and moves its voices on by the unscaled frame time after LateUpdate, so
/// sounds are not slowed by the time scale. With a window it opens the sound card; headless, or where no
/// card opens, it plays silently with the same play state.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private IAudioDevice? _device;
    private readonly List<AudioSource> _sources = [];

    public override int Order => 100;

    public IAudioDevice Device => _device ??= OpenDevice();

    /// <summary>Why the sound card is not used, when it is not (null while it is, or headless).</summary>
    public string? DeviceProblem { get; private set; }

    /// <summary>The listener's volume: gain on everything this engine plays, 0..1.</summary>
    public float MasterVolume
    {
        get => Device.MasterVolume;
        set => Device.MasterVolume = value;
    }

    public AudioListener? Listener { get; internal set; }

    /// <summary>The enabled sources of this engine.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void Register(AudioSource source)
    {
        _ = Device;
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    /// <summary>Replaces the device (closing the old one); for hosts and tests that bring their own.</summary>
    public void UseDevice(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        float volume = _device?.MasterVolume ?? 1f;
        _device?.Dispose();
        _device = device;
        _device.MasterVolume = volume;
    }

    private IAudioDevice OpenDevice()
    {
        if (Engine.Options.Headless) return new SilentAudioDevice();
        var dev = RaylibAudioDevice.TryOpen(out var problem);
        if (dev is not null) return dev;
        DeviceProblem = problem;
        Log.Warn($"audio: {problem}; playing silently");
        return new SilentAudioDevice();
    }

    protected internal override void AfterLateUpdate() => Device.Advance(Engine.Time.UnscaledDeltaTime);

    public override void Dispose()
    {
        _device?.Dispose();
        _device = null;
    }
}

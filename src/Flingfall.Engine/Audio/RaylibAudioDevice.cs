using Raylib_cs;
using Flingfall.Engine.Hosting;

namespace Flingfall.Engine.Audio;

/// <summary>
/// The sound card through Raylib: one float stereo stream, fed by a thread of ours with the software mix,
/// so one-shots overlap, loops are gapless and pitch and pause are exact. The play state game code reads
/// stays on the game clock (the base class); the mix only follows it.
/// </summary>
public sealed class RaylibAudioDevice : ClockedAudioDevice
{
    private const int OutputRate = 44100;
    private const int BufferFrames = 1024;

    private static readonly object DeviceLock = new();
    private static int _deviceUsers;

    private readonly SoftwareMixer _mixer = new(OutputRate);
    private readonly VoiceHandle[] _mixVoices = new VoiceHandle[Capacity];
    private readonly int[] _clipRates = new int[Capacity];
    private readonly AudioStream _stream;
    private readonly Thread _feeder;
    private volatile bool _running = true;
    private bool _disposed;

    private RaylibAudioDevice(AudioStream stream)
    {
        _stream = stream;
        for (int i = 0; i < Capacity; i++) _mixVoices[i] = VoiceHandle.None;
        _feeder = new Thread(Feed) { IsBackground = true, Name = "Flingfall audio", Priority = ThreadPriority.AboveNormal };
        _feeder.Start();
    }

    public override string Name => "raylib";
    public override bool IsAudible => true;

    /// <summary>Opens the sound card, or returns null (with the reason) where there is none.</summary>
    public static RaylibAudioDevice? TryOpen(out string? problem)
    {
        problem = null;
        lock (DeviceLock)
        {
            if (_deviceUsers == 0)
            {
                RaylibLog.Install();
                AlsaQuiet.Install();
                Raylib.InitAudioDevice();
                if (!Raylib.IsAudioDeviceReady())
                {
                    problem = "no audio device could be opened";
                    return null;
                }
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadAudioStream(OutputRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                if (_deviceUsers == 0) Raylib.CloseAudioDevice();
                problem = "the audio device refused a stream";
                return null;
            }
            Raylib.PlayAudioStream(stream);
            _deviceUsers++;
            return new RaylibAudioDevice(stream);
        }
    }

    private unsafe void Feed()
    {
        var buf = new float[BufferFrames * 2];
        while (_running)
        {
            if (Raylib.IsAudioStreamProcessed(_stream))
            {
                _mixer.Mix(buf);
                fixed (float* p = buf) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
            }
            else Thread.Sleep(2);
        }
    }

    protected override void OnStart(VoiceHandle voice, AudioClip clip, float volume, float pitch, bool loop, double startSeconds)
    {
        _mixVoices[voice.Slot] = _mixer.Start(clip, volume, pitch, loop, startSeconds);
        _clipRates[voice.Slot] = clip.Frequency;
    }

    protected override void OnStop(VoiceHandle voice, bool natural)
    {
        // A voice that ran out on the clock ends on its own in the mix a moment later; cutting it could clip its tail.
        if (!natural) _mixer.Stop(_mixVoices[voice.Slot]);
        _mixVoices[voice.Slot] = VoiceHandle.None;
    }

    protected override void OnPause(VoiceHandle voice) => _mixer.Pause(_mixVoices[voice.Slot]);

    protected override void OnResume(VoiceHandle voice, double atSeconds) => _mixer.Resume(_mixVoices[voice.Slot], atSeconds);

    protected override void OnParams(VoiceHandle voice, float volume, float pitch, bool loop)
        => _mixer.Set(_mixVoices[voice.Slot], volume, pitch, loop, _clipRates[voice.Slot]);

    protected override void OnSeek(VoiceHandle voice, double seconds) => _mixer.Seek(_mixVoices[voice.Slot], seconds, _clipRates[voice.Slot]);

    protected override void OnMasterVolume(float volume) => _mixer.MasterVolume = volume;

    public override void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _running = false;
        _feeder.Join();
        lock (DeviceLock)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            if (--_deviceUsers == 0) Raylib.CloseAudioDevice();
        }
    }
}

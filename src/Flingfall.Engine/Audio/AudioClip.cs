namespace Flingfall.Engine;

/// <summary>
/// Immutable PCM sound: interleaved float samples in [-1, 1] with a sample rate and channel count.
/// Clips are shared freely between sources and engines, so nothing here changes after construction,
/// except that a clip still being made (synthesised or read in the background) gets its samples once,
/// later. Until then it plays as silence of unknown length, so starting it never waits.
/// </summary>
public sealed class AudioClip
{
    private volatile float[]? _data;

    /// <summary>Copies <paramref name="interleaved"/> float samples.</summary>
    public AudioClip(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
        : this(name, interleaved.ToArray(), channels, frequency, takeOwnership: true)
    {
    }

    internal AudioClip(string name, float[] interleaved, int channels, int frequency, bool takeOwnership)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips are mono or stereo.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "Sample rate must be positive.");
        if (interleaved.Length % channels != 0)
            throw new ArgumentException($"Sample count {interleaved.Length} is not a multiple of {channels} channels.", nameof(interleaved));
        Name = name;
        Channels = channels;
        Frequency = frequency;
        _data = takeOwnership ? interleaved : (float[])interleaved.Clone();
    }

    private AudioClip(string name, int channels, int frequency)
    {
        Name = name;
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>A clip whose samples arrive later through <see cref="Fill"/>.</summary>
    internal static AudioClip Pending(string name, int channels, int frequency) => new(name, channels, frequency);

    /// <summary>Hands a pending clip its samples (once; the clip owns the array from then on).</summary>
    internal void Fill(float[] interleaved)
    {
        if (interleaved.Length % Channels != 0)
            throw new ArgumentException($"Sample count {interleaved.Length} is not a multiple of {Channels} channels.", nameof(interleaved));
        if (_data is not null) throw new InvalidOperationException($"clip '{Name}' already has its samples");
        _data = interleaved;
    }

    private IThreadPoolWorkItem? _readInWhenPlayed;

    /// <summary>Leaves a pending clip's samples where they wait (on disk) until something plays it.</summary>
    internal void ReadInWhenPlayed(IThreadPoolWorkItem readIn) => _readInWhenPlayed = readIn;

    /// <summary>
    /// A player starts the clip: samples that wait to be played are sent for now, from a worker thread, so
    /// the frame that plays it neither waits nor allocates.
    /// </summary>
    internal void Played()
    {
        if (_data is null && Interlocked.Exchange(ref _readInWhenPlayed, null) is { } readIn)
            ThreadPool.UnsafeQueueUserWorkItem(readIn, preferLocal: false);
    }

    /// <summary>False while the samples are still being made.</summary>
    public bool IsReady => _data is not null;

    /// <summary>Builds a clip from 16-bit signed PCM.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> interleaved, int channels, int frequency)
    {
        var data = new float[interleaved.Length];
        for (int i = 0; i < data.Length; i++) data[i] = interleaved[i] / 32768f;
        return new AudioClip(name, data, channels, frequency, takeOwnership: true);
    }

    public string Name { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Length in sample frames (one frame holds one sample per channel); 0 while not ready.</summary>
    public int Samples => (_data?.Length ?? 0) / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)LengthSeconds;

    /// <summary>Length in seconds; unbounded while not ready, so a voice started early plays on until it is known.</summary>
    public double LengthSeconds => _data is { } d ? (double)(d.Length / Channels) / Frequency : double.PositiveInfinity;

    /// <summary>The interleaved samples (none while not ready).</summary>
    public ReadOnlySpan<float> Data => _data;

    /// <summary>The samples, or null while not ready.</summary>
    internal float[]? RawData => _data;

    /// <summary>Copies interleaved samples starting at frame <paramref name="offsetFrames"/> into <paramref name="destination"/>.</summary>
    public int GetData(Span<float> destination, int offsetFrames)
    {
        var data = _data;
        if (data is null) return 0;
        int start = Math.Clamp(offsetFrames, 0, Samples) * Channels;
        int n = Math.Min(destination.Length, data.Length - start);
        data.AsSpan(start, n).CopyTo(destination);
        return n;
    }

    /// <summary>The samples as 16-bit PCM, rounded and clamped.</summary>
    public short[] ToPcm16()
    {
        var data = _data ?? [];
        var pcm = new short[data.Length];
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(data[i] * 32767f), -32768f, 32767f);
        return pcm;
    }

    public override string ToString() => $"{Name} ({LengthSeconds:0.###} s, {Channels} ch, {Frequency} Hz)";
}

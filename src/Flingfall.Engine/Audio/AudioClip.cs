namespace Flingfall.Engine;

/// <summary>
/// Immutable PCM sound: interleaved float samples in [-1, 1] with a sample rate and channel count.
/// Clips are shared freely between sources and engines, so nothing here changes after construction.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _data;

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

    /// <summary>Length in sample frames (one frame holds one sample per channel).</summary>
    public int Samples => _data.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)LengthSeconds;

    public double LengthSeconds => (double)Samples / Frequency;

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Data => _data;

    internal float[] RawData => _data;

    /// <summary>Copies interleaved samples starting at frame <paramref name="offsetFrames"/> into <paramref name="destination"/>.</summary>
    public int GetData(Span<float> destination, int offsetFrames)
    {
        int start = Math.Clamp(offsetFrames, 0, Samples) * Channels;
        int n = Math.Min(destination.Length, _data.Length - start);
        _data.AsSpan(start, n).CopyTo(destination);
        return n;
    }

    /// <summary>The samples as 16-bit PCM, rounded and clamped.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[_data.Length];
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(_data[i] * 32767f), -32768f, 32767f);
        return pcm;
    }

    public override string ToString() => $"{Name} ({LengthSeconds:0.###} s, {Channels} ch, {Frequency} Hz)";
}

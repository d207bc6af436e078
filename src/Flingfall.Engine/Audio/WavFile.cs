/*
 * Converts between AudioClip and WAV bytes. The path overloads only deal with the file system and
 * hand over to the stream and span overloads, which do the format work. Writing emits a fixed
 * 44-byte header and then the samples; reading walks the chunks until it has met the format and
 * then the data, and throws InvalidDataException when it can't.
 */
using System.Buffers.Binary;

namespace Flingfall.Engine.Audio;

/// <summary>Reads and writes 16-bit PCM RIFF/WAVE files.</summary>
public static class WavFile
{
    public static void Write(string path, AudioClip clip)
    {
        // The full path is taken first so that a bare file name still yields a directory. An
        // existing file is overwritten.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        Write(fs, clip);
    }

    /// <summary>
    /// Writes at the stream's current position and leaves the stream open for the caller.
    /// </summary>
    public static void Write(Stream output, AudioClip clip)
    {
        short[] pcm = clip.ToPcm16();
        int dataBytes = pcm.Length * 2;
        Span<byte> h = stackalloc byte[44];
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own 8-byte header: 4 for WAVE, 24 for the fmt chunk and 8
        // for the data header make 36.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], clip.Frequency);
        // Bytes per second, then bytes per frame below: 44100 Hz stereo gives 176400 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], clip.Frequency * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        output.Write(h);
        var bytes = new byte[dataBytes];
        for (int i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), pcm[i]);
        output.Write(bytes);
    }

    /// <summary>Reads a 16-bit PCM WAV (any chunk order; unknown chunks skipped).</summary>
    public static AudioClip Read(string path) => Read(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    public static AudioClip Read(ReadOnlySpan<byte> file, string name)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{name}: not a RIFF/WAVE file.");
        // Zero channels also means that no fmt chunk has been seen yet.
        int channels = 0, rate = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(file[(pos + 4)..]);
            int body = pos + 8;
            // Streaming recorders leave the size unset (0 or -1) on the data chunk: take what is there.
            if (size < 0 || body + size > file.Length) size = file.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                int format = BinaryPrimitives.ReadInt16LittleEndian(file[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(file[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(file[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(file[(body + 14)..]);
                // The format was read as a signed short, so the extensible tag 0xFFFE arrives as
                // -2 and needs the same cast to match.
                if (format != 1 && format != unchecked((short)0xFFFE) || bits != 16)
                    throw new InvalidDataException($"{name}: only 16-bit PCM is supported (format {format}, {bits} bits).");
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0) throw new InvalidDataException($"{name}: data chunk before fmt chunk.");
                if (size == 0) size = file.Length - body;
                // Integer division drops an incomplete last frame: 10 bytes of stereo give 2
                // frames, or 4 samples.
                int frames = size / 2 / channels;
                var pcm = new short[frames * channels];
                for (int i = 0; i < pcm.Length; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(file[(body + i * 2)..]);
                return AudioClip.FromPcm16(name, pcm, channels, rate);
            }
            // Chunks are padded to an even length, and the pad byte is not counted in size: a
            // 5-byte body at 20 puts the next chunk at 26.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException($"{name}: no data chunk.");
    }
}

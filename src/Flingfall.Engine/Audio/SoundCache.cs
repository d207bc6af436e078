using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Flingfall.Engine.Audio;

/// <summary>
/// Synthesised sounds kept on disk, so a later start reads them in a few milliseconds instead of making
/// them again. A file is named after its sound and a hash of what made it (the synthesiser's compiled code,
/// which a deterministic build fingerprints, with the sound's name and format): a changed synthesiser never
/// reads an old sound. Each file carries a checksum of its samples; a damaged or cut-short file is deleted
/// and the sound made afresh. Nothing here throws: a cache that cannot be read or written is simply not used.
/// </summary>
internal sealed class SoundCache
{
    const uint Magic = 0x43534646;   // "FFSC"
    const int Version = 1, HeaderBytes = 32;

    readonly string folder;
    readonly string codeHash;

    public SoundCache(string folder, string codeHash)
    {
        this.folder = folder;
        this.codeHash = codeHash;
    }

    /// <summary>The user's cache folder for the game: $XDG_CACHE_HOME/flingfall/sounds, else ~/.cache/flingfall/sounds.</summary>
    public static string UserFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "flingfall", "sounds");
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "flingfall", "cache", "sounds");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "flingfall", "sounds");
    }

    /// <summary>What identifies the code that makes the sounds: the engine's module version (a hash of its compiled code).</summary>
    public static string CodeHash() => typeof(SoundCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    public string PathOf(string name, int channels, int rate)
    {
        var key = SHA256.HashData(Encoding.UTF8.GetBytes($"{codeHash}/{name}/{channels}/{rate}"));
        return Path.Combine(folder, $"{name}-{Convert.ToHexString(key, 0, 8).ToLowerInvariant()}.pcm");
    }

    /// <summary>The sound's samples from disk, or null when there is no sound file for this code or it is damaged.</summary>
    public float[]? Load(string name, int channels, int rate)
    {
        var path = PathOf(name, channels, rate);
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            Span<byte> head = stackalloc byte[HeaderBytes];
            if (f.Read(head) != HeaderBytes) return Damaged(path);
            var h = MemoryMarshal.Cast<byte, uint>(head);
            long count = h[4];
            ulong sum = h[5] | (ulong)h[6] << 32;
            if (h[0] != Magic || h[1] != Version || h[2] != channels || h[3] != rate || count % channels != 0 || f.Length != HeaderBytes + count * 4)
                return Damaged(path);
            var samples = new float[count];
            f.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
            return Checksum(samples) == sum ? samples : Damaged(path);
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"sound cache: could not read {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes the sound (to a temporary file, then renamed into place) and removes this sound's files of other code.</summary>
    public void Store(string name, int channels, int rate, float[] samples)
    {
        var path = PathOf(name, channels, rate);
        var temp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Span<uint> h = stackalloc uint[HeaderBytes / 4];
                ulong sum = Checksum(samples);
                h[0] = Magic; h[1] = Version; h[2] = (uint)channels; h[3] = (uint)rate; h[4] = (uint)samples.Length;
                h[5] = (uint)sum; h[6] = (uint)(sum >> 32);
                f.Write(MemoryMarshal.AsBytes(h));
                f.Write(MemoryMarshal.AsBytes(samples.AsSpan()));
            }
            File.Move(temp, path, overwrite: true);
            foreach (var old in Directory.EnumerateFiles(folder, name + "-*.pcm"))
                if (old != path && Path.GetFileName(old).Length == Path.GetFileName(path).Length) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"sound cache: could not write {path}: {e.Message}");
            try { File.Delete(temp); } catch (Exception) { }
        }
    }

    float[]? Damaged(string path)
    {
        Log.Warn($"sound cache: {path} is damaged; making the sound again");
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>A 64-bit hash over the samples' bits, eight bytes at a time (quick next to reading them).</summary>
    static ulong Checksum(float[] samples)
    {
        var bytes = MemoryMarshal.AsBytes(samples.AsSpan());
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        ulong h = 14695981039346656037UL ^ (ulong)samples.Length;
        foreach (var w in words) h = (h ^ w) * 1099511628211UL + (h >> 29);
        for (int i = words.Length * 8; i < bytes.Length; i++) h = (h ^ bytes[i]) * 1099511628211UL;
        return h;
    }
}

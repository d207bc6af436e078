/*
 * Stores generated samples through the sound cache in a temporary folder and loads them back under
 * the same or different keys. A sound is found only when name, channel count, frequency and code
 * tag all match; otherwise Load gives null. The damage cases edit the stored file between Store
 * and Load and expect it to be rejected and deleted. xUnit builds a new instance for each test, so
 * each has its own folder, which Dispose removes.
 */
using Flingfall.Engine.Audio;

namespace Flingfall.Engine.Tests.Audio;

/// <summary>Sounds kept on disk between runs: read back exactly, never from other code, never when damaged.</summary>
public sealed class SoundCacheTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. The folder appears when something is written, hence the
    /// existence check in Dispose.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "ff-sound-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { if (Directory.Exists(dir)) Directory.Delete(dir, true); }

    static float[] Samples(int n) => Enumerable.Range(0, n).Select(i => MathF.Sin(i * 0.37f) * 0.8f).ToArray();

    [Fact]
    public void A_stored_sound_reads_back_bit_for_bit_and_only_for_the_same_code_and_format()
    {
        var cache = new SoundCache(dir, "code-a");
        var s = Samples(4001 * 2);
        Assert.Null(cache.Load("jump", 2, 44100));
        cache.Store("jump", 2, 44100, s);
        Assert.Equal(s, cache.Load("jump", 2, 44100));
        Assert.Null(cache.Load("jump", 1, 44100));
        Assert.Null(cache.Load("jump", 2, 48000));
        // A longer name with the same beginning must not match.
        Assert.Null(cache.Load("jumps", 2, 44100));

        // the synthesiser changed: the old sound is not read, and storing the new one removes it
        var changed = new SoundCache(dir, "code-b");
        Assert.Null(changed.Load("jump", 2, 44100));
        changed.Store("jump", 2, 44100, Samples(10));
        // One file left means storing under code-b deleted the file of code-a, which the next load
        // confirms.
        Assert.Single(Directory.GetFiles(dir, "jump-*.pcm"));
        Assert.Null(cache.Load("jump", 2, 44100));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    /// <summary>
    /// Flipping bits leaves the file length unchanged, so that case can only be caught from the
    /// content. The flipped byte lies 40 bytes past the 32-byte header.
    /// </summary>
    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "one sample's bits flipped", p => Patch(p, 32 + 40, b => (byte)(b ^ 0x10)) },
        { "cut short", p => { using var f = File.OpenWrite(p); f.SetLength(f.Length - 6); } },
        { "grown", p => File.AppendAllText(p, "x") },
        { "header only", p => { using var f = File.OpenWrite(p); f.SetLength(32); } },
        { "empty", p => File.WriteAllBytes(p, []) },
        { "not ours", p => Patch(p, 0, b => (byte)~b) },
    };

    static void Patch(string path, int at, Func<byte, byte> change)
    {
        var bytes = File.ReadAllBytes(path);
        bytes[at] = change(bytes[at]);
        File.WriteAllBytes(path, bytes);
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_refused_and_removed(string damage, Action<string> harm)
    {
        var cache = new SoundCache(dir, "code");
        cache.Store("coin", 1, 44100, Samples(900));
        // The harm is done straight to this path, so PathOf has to name the very file that Store
        // wrote.
        var path = cache.PathOf("coin", 1, 44100);
        harm(path);
        Assert.True(cache.Load("coin", 1, 44100) is null, damage);
        Assert.False(File.Exists(path), damage);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_not_used_and_throws_nothing()
    {
        // A file already holds this path, so no folder can be made there. Store must swallow the
        // failure and Load must report a plain miss.
        var blocked = Path.Combine(dir, "file");
        Directory.CreateDirectory(dir);
        File.WriteAllText(blocked, "a file where the folder should be");
        var cache = new SoundCache(blocked, "code");
        cache.Store("click", 1, 44100, Samples(10));
        Assert.Null(cache.Load("click", 1, 44100));
    }
}

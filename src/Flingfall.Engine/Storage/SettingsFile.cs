using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Flingfall.Engine;

/// <summary>
/// Replaces the settings file so that a crash at any moment leaves either the old file or the new one:
/// the new text goes to a temporary file beside it, is synced to disk, renamed over the old one, and the
/// folder is synced so the rename itself survives a power cut. A settings file that is a link is written
/// through: the file it names is replaced and the link stays.
/// </summary>
internal static partial class SettingsFile
{
    public static void Replace(string path, JsonObject content, JsonSerializerOptions format)
    {
        var target = FinalTarget(path);
        var folder = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(folder);
        if (Directory.Exists(target)) throw new IOException($"{target} is a folder, not a file");
        if (File.Exists(target) && (File.GetAttributes(target) & FileAttributes.Device) != 0) throw new IOException($"{target} is not a plain file");

        var tmp = target + ".tmp";
        if (File.Exists(tmp)) File.Delete(tmp);   // left by a crash in the middle of a save
        bool created = false;
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                JsonSerializer.Serialize(fs, content, format);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, target, overwrite: true);
            created = false;
        }
        finally
        {
            if (created) TryDelete(tmp);
        }
        SyncFolder(folder);
    }

    /// <summary>The file a chain of links ends at (the path itself when it is no link).</summary>
    static string FinalTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is null) return path;
        return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Makes the folder's entries (the rename) durable; Linux only, where it matters for ext4 and others.</summary>
    static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = Open(folder, ReadOnly | OnlyFolder);
        if (fd < 0) throw new IOException($"could not open {folder} to sync it (error {Marshal.GetLastPInvokeError()})");
        try
        {
            if (Fsync(fd) != 0) throw new IOException($"could not sync {folder} (error {Marshal.GetLastPInvokeError()})");
        }
        finally { Close(fd); }
    }

    const int ReadOnly = 0;
    const int OnlyFolder = 0x10000;   // O_DIRECTORY on Linux

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}

using System.Runtime.InteropServices;

namespace Flingfall.Engine.Hosting;

/// <summary>
/// Hands the C heap's free pages back to the system. Drawing a scene's first frames makes the software GL
/// compile its shaders (with LLVM, on the drawing thread) and raylib build font atlases and mip levels: tens
/// of megabytes of short-lived blocks that, once freed, stay resident between the blocks still in use.
/// </summary>
internal sealed partial class NativeHeap : IThreadPoolWorkItem
{
    static readonly NativeHeap Work = new();
    static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>Trims on a worker thread (the heap's own locks keep it safe), so no frame waits for it.</summary>
    public static void TrimSoon()
    {
        if (!unavailable) ThreadPool.UnsafeQueueUserWorkItem(Work, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { unavailable = true; }   // not glibc
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}

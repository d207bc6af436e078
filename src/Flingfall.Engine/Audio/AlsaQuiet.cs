using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Flingfall.Engine.Audio;

/// <summary>
/// Keeps the ALSA library's own error lines off standard error. Where there is no sound card, opening the
/// device makes ALSA print some thirty-five lines of configuration noise before it gives up; the audio layer
/// says once, itself, that it plays silently. Linux only; anywhere else (or without ALSA) this does nothing.
/// </summary>
internal static unsafe class AlsaQuiet
{
    static bool installed;

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SetErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        installed = true;
        try { SetErrorHandler(&Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    // ALSA's handler is variadic (file, line, function, err, fmt, ...); the fixed arguments are all it reads here
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(nint file, int line, nint function, int err, nint fmt) { }
}

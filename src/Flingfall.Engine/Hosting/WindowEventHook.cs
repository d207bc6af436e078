using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Flingfall.Engine.Hosting;

/// <summary>
/// Catches every mouse-button and key press and release the window receives, in order. raylib keeps only the
/// state after its last poll, so a press and release that arrive in one poll (an instant click, a touchpad
/// tap, a quick key) leave no trace in it. This puts our own callbacks in front of raylib's on its window:
/// each event goes into <see cref="Presses"/>, then on to raylib unchanged. raylib does not export its window
/// layer's callback setters, so they are found in its symbol table; where that fails the hook stays off and
/// the caller falls back on raylib's state.
/// </summary>
internal static unsafe class WindowEventHook
{
    const int GlfwRelease = 0, GlfwPress = 1;

    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> nextMouse;
    static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> nextKey;
    static NativeSymbols? symbols;
    static bool looked;

    /// <summary>What the window received since the input last took it (main thread only, as the callbacks are).</summary>
    public static readonly PressQueue Presses = new();

    /// <summary>True once the callbacks sit on the open window.</summary>
    public static bool Active { get; private set; }

    /// <summary>The window layer's own functions (null where they cannot be found); the window tests feed it X events.</summary>
    internal static NativeSymbols? Symbols
    {
        get
        {
            if (looked) return symbols;
            looked = true;
            try
            {
                symbols = NativeSymbols.Open("raylib", typeof(Raylib).Assembly, "InitWindow",
                    ["glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwGetX11Display", "glfwGetX11Window"]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException or ArgumentException)
            {
                symbols = null;
            }
            return symbols;
        }
    }

    /// <summary>Puts the callbacks on raylib's current window (again for a new window, on which raylib set its own).</summary>
    public static bool Install()
    {
        Active = false;
        Presses.Clear();
        var s = Symbols;
        nint window = (nint)Raylib.GetWindowHandle();
        if (s is null || window == 0) return false;
        nint setMouse = s.Find("glfwSetMouseButtonCallback"), setKey = s.Find("glfwSetKeyCallback");
        if (setMouse == 0 || setKey == 0) return false;

        var mouseSetter = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setMouse;
        var keySetter = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setKey;
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> ourMouse = &OnMouseButton;
        delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> ourKey = &OnKey;
        // a window we already sit on hands back our own callback: keep the one we chained to then
        nint previous = mouseSetter(window, (nint)ourMouse);
        if (previous != (nint)ourMouse) nextMouse = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
        previous = keySetter(window, (nint)ourKey);
        if (previous != (nint)ourKey) nextKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)previous;
        Active = true;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (action is GlfwPress or GlfwRelease) Presses.AddButton(button, action == GlfwPress);
        if (nextMouse != null) nextMouse(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        // a held key repeats: only its first press and its release count
        if (action is GlfwPress or GlfwRelease && RaylibInput.IsKnownKey(key)) Presses.AddKey((Key)key, action == GlfwPress);
        if (nextKey != null) nextKey(window, key, scancode, action, mods);
    }
}

namespace Flingfall.Engine;

/// <summary>Size of the drawing surface in pixels and its density.</summary>
public sealed class ScreenState(int width, int height)
{
    public int Width { get; internal set; } = width;
    public int Height { get; internal set; } = height;
    public float Dpi { get; internal set; } = 96f;
    /// <summary>Whether the window should cover the whole screen; the window host follows it, a headless run keeps the wish only.</summary>
    public bool FullScreen { get; set; }

    public void Resize(int width, int height) { Width = Math.Max(1, width); Height = Math.Max(1, height); }
}

public static class Screen
{
    public static int Width => Engine.Require().Screen.Width;
    public static int Height => Engine.Require().Screen.Height;
    public static float Dpi => Engine.Require().Screen.Dpi;
    public static bool FullScreen { get => Engine.Require().Screen.FullScreen; set => Engine.Require().Screen.FullScreen = value; }
}

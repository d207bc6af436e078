using Raylib_cs;

namespace Flingfall.Tests;

/// <summary>Reads a saved picture (CPU only, no window needed) to tell whether anything was drawn.</summary>
public static class PictureCheck
{
    /// <summary>Number of distinct colours among a grid of samples; 1 means a blank picture.</summary>
    public static unsafe int DistinctColours(string path, out int width, out int height)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            width = image.Width; height = image.Height;
            if (width == 0 || height == 0) return 0;
            var colours = new HashSet<uint>();
            var data = Raylib.LoadImageColors(image);
            try
            {
                for (int y = 0; y < height; y += Math.Max(1, height / 64))
                    for (int x = 0; x < width; x += Math.Max(1, width / 64))
                    {
                        var c = data[y * width + x];
                        colours.Add((uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A));
                    }
            }
            finally { Raylib.UnloadImageColors(data); }
            return colours.Count;
        }
        finally { Raylib.UnloadImage(image); }
    }
}

using Raylib_cs;

namespace Flingfall.Tests;

/// <summary>Reads a saved picture (CPU only, no window needed) to tell whether anything was drawn.</summary>
public static class PictureCheck
{
    /// <summary>
    /// The middle colour (per channel) of a grid of samples in the region given as fractions of the picture,
    /// from its top-left corner: what most of that part of the picture shows, whatever small things cross it.
    /// </summary>
    public static unsafe (int R, int G, int B) MedianColour(string path, float left, float top, float right, float bottom)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            var rs = new List<int>(); var gs = new List<int>(); var bs = new List<int>();
            var data = Raylib.LoadImageColors(image);
            try
            {
                int w = image.Width, h = image.Height;
                for (int y = (int)(top * h); y < (int)(bottom * h); y += Math.Max(1, h / 100))
                    for (int x = (int)(left * w); x < (int)(right * w); x += Math.Max(1, w / 100))
                    {
                        var c = data[y * w + x];
                        rs.Add(c.R); gs.Add(c.G); bs.Add(c.B);
                    }
            }
            finally { Raylib.UnloadImageColors(data); }
            if (rs.Count == 0) return (0, 0, 0);
            rs.Sort(); gs.Sort(); bs.Sort();
            return (rs[rs.Count / 2], gs[gs.Count / 2], bs[bs.Count / 2]);
        }
        finally { Raylib.UnloadImage(image); }
    }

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

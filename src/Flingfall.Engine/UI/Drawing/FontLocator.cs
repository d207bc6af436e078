/*
 * Finds a font file for a style by trying three sources in turn, each only when the one before
 * gave nothing usable: the fc-match program, a fixed list of paths, then a recursive folder
 * search. Nothing is remembered between calls, and a call can start a process and walk whole
 * directory trees, so FontCache asks once per style and keeps the answer, null included.
 */
using System.Diagnostics;

namespace Flingfall.Engine.UI;

/// <summary>Finds a TTF font on this machine at run time: fontconfig first, then the usual folders.</summary>
internal static class FontLocator
{
    /// <summary>
    /// Order is preference: Find returns the first path that exists.
    /// </summary>
    static readonly string[] KnownBold =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf", "/Library/Fonts/Arial Bold.ttf", @"C:\Windows\Fonts\arialbd.ttf",
    };

    static readonly string[] KnownRegular =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/Library/Fonts/Arial.ttf", @"C:\Windows\Fonts\arial.ttf",
    };

    /// <summary>A font file for the style, or null (the caller then uses raylib's built-in font).</summary>
    public static string? Find(FontStyle style)
    {
        bool bold = style == FontStyle.Bold;
        var fc = FontConfig(bold ? "DejaVu Sans:bold" : "DejaVu Sans");
        // fc-match names its closest match even when the asked family is not installed, so the
        // answer may be another family or another file format.
        if (IsFontFile(fc)) return fc;
        foreach (var p in bold ? KnownBold : KnownRegular) if (File.Exists(p)) return p;
        return SearchFolders(bold);
    }

    static bool IsFontFile(string? path) =>
        path is not null && File.Exists(path) && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    static string? FontConfig(string pattern)
    {
        try
        {
            // Passed as separate arguments, so the space in the pattern needs no quoting.
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(2000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;   // no fontconfig on this system
        }
    }

    static string? SearchFolders(bool bold)
    {
        foreach (var root in new[] { "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts") })
        {
            if (!Directory.Exists(root)) continue;
            try
            {
                // ToList walks the tree once for both searches below, and inside the try: an
                // unreadable subfolder ends this root and the loop goes on to the next.
                var files = Directory.EnumerateFiles(root, "*.ttf", SearchOption.AllDirectories).ToList();
                // The == makes "Bold" required for bold and forbidden otherwise: NotoSans-Bold.ttf
                // gives true, so only a bold search takes it. Failing that, this root's first .ttf
                // of any kind wins before later roots are tried.
                var pick = files.FirstOrDefault(f => Path.GetFileName(f).Contains("Bold", StringComparison.OrdinalIgnoreCase) == bold && Path.GetFileName(f).Contains("Sans", StringComparison.OrdinalIgnoreCase))
                           ?? files.FirstOrDefault();
                if (pick is not null) return pick;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }
}

using System.Diagnostics;

namespace Flingfall.Engine;

/// <summary>Operating-system services: quit, open a link, the wanted frame rate.</summary>
public static class Application
{
    /// <summary>Link schemes we hand to the system: web pages and the store app.</summary>
    public static readonly IReadOnlyList<string> AllowedSchemes = new[] { "http", "https", "market" };

    public static void Quit() => Engine.Require().RequestQuit();

    public static int TargetFrameRate
    {
        get => Engine.Require().TargetFrameRate;
        set => Engine.Require().TargetFrameRate = value;
    }

    /// <summary>Checks a link before it goes to the system browser; returns the parsed address or null.</summary>
    public static Uri? ValidateUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return null;
        if (!AllowedSchemes.Contains(uri.Scheme.ToLowerInvariant())) return null;
        return uri;
    }

    /// <summary>Opens a link in the system browser. The address is passed as one argument, never through a shell; failures are logged.</summary>
    public static bool OpenURL(string url)
    {
        var uri = ValidateUrl(url);
        if (uri is null) { Log.Warn($"refused to open link '{url}': only {string.Join(", ", AllowedSchemes)} links are opened"); return false; }
        if (Engine.Current?.Options.Headless == true) { Log.Info($"(headless) would open {uri.AbsoluteUri}"); return true; }
        try
        {
            var psi = new ProcessStartInfo { FileName = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e)
        {
            Log.Warn($"could not open link {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}

using System.Collections;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// Loading a scene in the background behind a progress bar, as the start-up scene and the loading panel do:
/// the bar follows the load from its first frame until the new scene replaces the old one.
/// </summary>
public static class BackgroundLoad
{
    /// <summary>
    /// The routine of one load. A scene the build does not hold, or one that fails to build, calls
    /// <paramref name="failed"/> instead of leaving the player in front of a screen that never changes.
    /// </summary>
    public static IEnumerator Run(string sceneName, Image? progressBar, Action<string>? failed = null)
    {
        var load = SceneManager.LoadSceneAsync(sceneName);
        while (true)
        {
            if (progressBar is not null) progressBar.FillAmount = load.Progress;
            if (load.IsDone) break;
            yield return null;
        }
        // a load that worked ends this scene, and with it this routine; reaching here means it failed (the
        // engine has said why)
        if (load.Error is not null) failed?.Invoke(sceneName);
    }
}

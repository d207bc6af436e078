using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// What a post to the short-message network would carry. No such service is reachable from this build,
/// so sharing only says so in the log, and no screen shows a button for it.
/// </summary>
public sealed class ShareTwitter : Behaviour
{
    public string message = "";
    public string appLink = "";
    public float score;
    public bool isScoreShare;
    /// <summary>A screenshot asked for the next drawn frame (cleared once it is drawn).</summary>
    public bool grab;
    /// <summary>Counter for temporary screenshot files; nothing is written without a service to post to.</summary>
    public static int tempFileCount;

    Routine? clearing;

    public void Share() => Log.Info($"sharing is not available in this build (score {score})");

    protected override void LateUpdate()
    {
        if (grab && clearing is null) clearing = StartRoutine(ClearGrabAfterDrawing());
    }

    System.Collections.IEnumerator ClearGrabAfterDrawing()
    {
        yield return WaitFrameEnd.Instance;
        grab = false;
        clearing = null;
    }
}

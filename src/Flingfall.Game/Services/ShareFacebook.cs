using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// What a post to a social network would carry (message, the result, the game's link). No social network
/// is reachable from this build, so sharing only says so in the log; the block game still hands over its
/// final points, and the screens show no share button.
/// </summary>
public sealed class ShareFacebook : Behaviour
{
    public string message = "";
    /// <summary>The result to share; the block game writes its final points here at game over.</summary>
    public float score;
    public string appLink = "";
    public bool isScoreShare;
    [NotDataField] public string messageFormated = "";

    public void Share() => Log.Info($"sharing is not available in this build (score {score})");

    /// <summary>Waits for the frame to be drawn, where a screenshot would be taken and posted.</summary>
    public System.Collections.IEnumerator PostScreenshot()
    {
        yield return WaitFrameEnd.Instance;
    }
}

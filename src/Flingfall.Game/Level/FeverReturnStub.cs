using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// Placeholder for the fever runner until the real one lands: pays nothing (adds 0 to "gems") and after a
/// short moment reloads the level the player left, which puts the player back on the stored target.
/// </summary>
public sealed class FeverReturnStub : Behaviour
{
    public float returnDelay = 1.5f;
    public int gemsEarned;

    float elapsed;
    bool done;

    protected override void Update()
    {
        if (done) return;
        elapsed += Time.DeltaTime;
        if (elapsed < returnDelay) return;
        done = true;
        GemBalance.Deposit(gemsEarned);
        SceneManager.LoadScene(Settings.GetInt(ProgressKeys.CurrentSceneId, 0));
    }
}

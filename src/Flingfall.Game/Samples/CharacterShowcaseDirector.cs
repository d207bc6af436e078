using Flingfall.Engine;

namespace Flingfall.Game.Samples;

/// <summary>
/// Walks a character through its moves with the parameters the game uses: the aiming crouch, every
/// dance, the runner's three lanes and the flying pose, a few seconds each, then starts again.
/// </summary>
public sealed class CharacterShowcaseDirector : Behaviour
{
    public Animator? performer;
    public float secondsPerMove = 3f;
    public int danceCount = 7;

    int step = -1;
    float nextAt;

    int StepCount => 2 + danceCount + 1 + 3 + 1 + 2;

    protected override void Update()
    {
        if (performer is null || Time.GameTime < nextAt) return;
        step = (step + 1) % StepCount;
        nextAt = Time.GameTime + secondsPerMove;
        var a = performer;
        int s = step;
        if (s == 0) { a.SetTrigger("prepare"); return; }
        if (s == 1) { a.SetTrigger("idle"); nextAt = Time.GameTime + 1.5f; return; }
        s -= 2;
        if (s < danceCount) { a.SetInteger("dance", s); a.SetTrigger("start_dance"); return; }
        s -= danceCount;
        if (s == 0) { a.SetTrigger("idle"); nextAt = Time.GameTime + 1.5f; return; }
        s -= 1;
        if (s < 3) { a.SetInteger("direction", s == 0 ? 0 : s == 1 ? -1 : 1); a.SetBool("run", true); return; }
        s -= 3;
        if (s == 0) { a.SetBool("run", false); a.SetBool("fly", true); return; }
        a.SetBool("fly", false);
        nextAt = Time.GameTime + 1.5f;
    }
}

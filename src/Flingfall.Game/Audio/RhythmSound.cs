using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// Plays its object's sound on a beat (a hammer's whoosh at the bottom of each swing, spikes' clank at each
/// end of their travel): first <see cref="offset"/> seconds after the start, then every <see cref="interval"/>.
/// Each call is aimed at its beat from the start, so the sound never drifts off the motion it belongs to.
/// </summary>
public sealed class RhythmSound : Behaviour, IContentRules
{
    public float interval = 1f;
    public float offset;

    AudioSource? source;
    Action? beat;
    float startTime;
    long count;

    protected override void Start()
    {
        source = GetComponent<AudioSource>();
        if (source is null || !(interval > 0)) return;
        startTime = Time.GameTime;
        beat = Beat;
        Tween.DelayedCall(GameObject, Due(), beat);
    }

    float Due() => MathF.Max(0f, startTime + offset + count * interval - Time.GameTime);

    void Beat()
    {
        if (source is not null && source.Clip is { } clip) source.PlayOneShot(clip);
        count++;
        Tween.DelayedCall(GameObject, Due(), beat!);
    }

    public void CheckContent(ContentFaults faults)
    {
        if (!(interval > 0)) faults.Add(nameof(interval), $"must be above 0, is {interval}");
        if (GetComponent<AudioSource>() is null) faults.Add(nameof(interval), "needs an audio source on its object to play");
    }
}

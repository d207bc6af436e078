using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>A full-screen cover that fades away when its scene opens: a level leaves behind a fade to black, and this picks up from it.</summary>
public sealed class CoverFade : Behaviour
{
    public float seconds = 0.35f;

    protected override void Start()
    {
        if (GetComponent<Graphic>() is { } cover) Tween.Alpha(cover, 0f, seconds).SetIgnoreTimeScale();
    }
}

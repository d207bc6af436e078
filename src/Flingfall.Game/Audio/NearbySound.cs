using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// Fades an object's own sound with its distance from the camera's view across the level, so the
/// obstacles near the player are heard and the ones further on are not.
/// </summary>
public sealed class NearbySound : Behaviour
{
    /// <summary>Volume when close.</summary>
    public float volume = 0.5f;
    /// <summary>Full volume up to this far along the level (x and y), silent from <see cref="farDistance"/>.</summary>
    public float nearDistance = 6f;
    public float farDistance = 16f;

    AudioSource? source;

    protected override void Start()
    {
        source = GetComponent<AudioSource>();
        Apply();
    }

    protected override void Update() => Apply();

    void Apply()
    {
        if (source is null || Camera.Main is not { } cam) return;
        var d = Transform.Position - cam.Transform.Position;
        float across = new Vector2(d.X, d.Y).Length();
        float span = MathF.Max(farDistance - nearDistance, 1e-3f);
        source.Volume = volume * Math.Clamp(1f - (across - nearDistance) / span, 0f, 1f);
    }
}

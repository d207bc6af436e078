using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Samples;

/// <summary>Slides its renderer's texture, in repeats per second (beads running along a line).</summary>
public sealed class TextureScroller : Behaviour
{
    public Vector2 speed = new(-1f, 0f);
    Renderer? target;

    protected override void Awake() => target = GetComponent<Renderer>();

    protected override void Update()
    {
        if (target is null) return;
        var o = target.TextureOffset + speed * Time.DeltaTime;
        // keep the offset small so float precision holds over long sessions
        target.TextureOffset = new Vector2(o.X - MathF.Floor(o.X), o.Y - MathF.Floor(o.Y));
    }
}

using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>Sways a flag or banner about its vertical axis so the finish and checkpoint read as alive.</summary>
public sealed class FlagWave : Behaviour
{
    public float degrees = 10f;
    public float speed = 3f;

    Quaternion rest = Quaternion.Identity;
    float phase;

    protected override void Start()
    {
        rest = Transform.LocalRotation;
        phase = Transform.Position.X;   // neighbouring flags do not sway in step
    }

    protected override void Update()
    {
        float a = degrees * MathF.Sin(Time.GameTime * speed + phase);
        Transform.LocalRotation = rest * MathUtil.Euler(0, a, a * 0.25f);
    }
}

using System.Collections;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>Fades its object's sprite out once, three seconds after the start, in ten steps of a tenth of a second; the object stays.</summary>
public sealed class DisappearAfter : Behaviour
{
    const float Delay = 3f;
    const float Step = 0.1f;
    const float Rounding = 1e-4f;

    protected override void Start() => StartRoutine(Disappear());

    IEnumerator Disappear()
    {
        yield return new WaitSeconds(Delay);
        var sprite = GetComponent<SpriteRenderer>();
        float opacity = 1f;
        do
        {
            opacity -= Step;
            if (sprite is not null) sprite.Color = new Color(1, 1, 1, opacity);
            yield return new WaitSeconds(Step);
        } while (opacity > Rounding);   // ten steps of 0.1 leave a few billionths above 0: that is 0
    }
}

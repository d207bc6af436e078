/*
 * Recolours the renderer on its own object from a routine that Start launches once and that then
 * loops over the palette without end.
 */
using System.Collections;
using Flingfall.Engine;

namespace Flingfall.Game.Samples;

/// <summary>Steps a renderer through a list of colours on a timed routine.</summary>
public sealed class ColorCycler : Behaviour
{
    public Color[] colors = { Color.Hex("#ff6b6b"), Color.Hex("#ffd93d"), Color.Hex("#6bcB77"), Color.Hex("#4d96ff") };
    public float secondsPerColor = 0.75f;

    protected override void Start() => StartRoutine(Cycle());

    IEnumerator Cycle()
    {
        var r = GetComponent<Renderer>();
        // With an empty palette the routine ends here, as colors[0] would throw.
        if (r is null || colors.Length == 0) yield break;
        for (int i = 0; ; i = (i + 1) % colors.Length)
        {
            r.Color = colors[i];
            yield return new WaitSeconds(secondsPerColor);
        }
    }
}

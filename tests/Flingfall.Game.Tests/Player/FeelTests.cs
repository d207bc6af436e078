/*
 * Throws the character with FeelProbe.Jump and judges the FeelResult it returns, so the tests here
 * hold only the cases and the thresholds. Each jump builds and disposes a course of its own, which
 * keeps the cases independent and lets the sweep run them in parallel. Every result is written to
 * the test output before it is judged, so a failed run still shows its numbers.
 */
using Xunit.Abstractions;

namespace Flingfall.Game.Tests.Player;

/// <summary>How jumps feel: a steep, well-judged jump lands on the feet, a flat one tumbles and gets up.</summary>
public class FeelTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(4.5f, 1f, 75f)]
    [InlineData(6f, 1f, 75f)]
    [InlineData(6f, -1f, 75f)]
    public void A_steep_well_aimed_jump_onto_a_stone_lands_on_the_feet(float gap, float height, float aim)
    {
        var r = FeelProbe.Jump(gap, height, aim);
        output.WriteLine(r.ToString());
        Assert.EndsWith("Foot", r.FirstTouch);
        Assert.True(r.TouchLean < PlayerController.MaxLandingLean, $"leaned {r.TouchLean:0}° at touch-down");
        Assert.True(r.Clean, $"no clean landing: {r}");
        Assert.True(r.GotUp, $"never stood to aim again: {r}");
    }

    [Theory]
    [InlineData(6f, 0f, 40f)]
    [InlineData(4.5f, 0f, 45f)]
    public void A_flat_long_throw_tumbles_and_gets_up(float gap, float height, float aim)
    {
        // The field is centred on the gap, so at a gap of 6 it spans x from -2 to 14.
        var r = FeelProbe.Jump(gap, height, aim, fieldWidth: 16);
        output.WriteLine(r.ToString());
        Assert.NotEqual("-", r.FirstTouch);
        Assert.False(r.Clean, $"a flat throw landed clean: {r}");
        Assert.False(r.Died, r.ToString());
        Assert.True(r.GotUp, $"never got up: {r}");
    }

    /// <summary>Over gaps of 3 to 8 and heights −1 to +2: a good share of steep aims land, flat ones never do, and the rig holds together.</summary>
    [Fact]
    public void Over_a_sweep_of_stones_steep_aims_land_and_flat_ones_tumble_while_the_rig_holds_together()
    {
        var cases = (from d in new[] { 3f, 4.5f, 6f, 8f } from h in new[] { -1f, 0f, 1f, 2f } from a in new[] { 45f, 65f, 75f } select (d, h, a)).ToArray();
        var results = new FeelResult[cases.Length];
        // Each case writes only its own slot, so the array needs no lock and keeps the order of
        // the cases.
        Parallel.For(0, cases.Length, i => results[i] = FeelProbe.Jump(cases[i].d, cases[i].h, cases[i].a));
        foreach (var r in results) output.WriteLine(r.ToString());
        var steep = results.Where(r => r.Aim >= 65).ToArray();
        int steepClean = steep.Count(r => r.Clean);
        output.WriteLine($"steep clean {steepClean}/{steep.Length}");
        // Four gaps, four heights and two steep angles make 32 jumps, so 11 clean ones pass (33 >=
        // 32) and 10 do not.
        Assert.True(steepClean * 3 >= steep.Length, $"only {steepClean} of {steep.Length} steep jumps landed clean");
        Assert.DoesNotContain(results, r => r.Aim == 45 && r.Clean);
        Assert.All(results, r => Assert.True(r.Finite, $"non-finite body: {r}"));
        Assert.All(results, r => Assert.True(r.WorstGap < 0.04f, $"joint gap {r.WorstGap * 100:0.0} cm: {r}"));
    }
}

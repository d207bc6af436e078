/*
 * Tests the easing curves as pure functions of t from 0 to 1: exact end points, symmetry within a
 * family, known values and overall shape. Two tests take their curves from the Ease enum, so a new
 * member is covered at once, while Families is kept by hand and needs a new entry for its symmetry
 * to be checked.
 */
using Flingfall.Engine.Tweening;

namespace Flingfall.Engine.Tests.Tweening;

public class EasingTests
{
    public static TheoryData<Ease> All => new(Enum.GetValues<Ease>());

    static readonly (Ease In, Ease Out, Ease InOut)[] Families =
    {
        (Ease.InQuad, Ease.OutQuad, Ease.InOutQuad), (Ease.InCubic, Ease.OutCubic, Ease.InOutCubic),
        (Ease.InQuart, Ease.OutQuart, Ease.InOutQuart), (Ease.InSine, Ease.OutSine, Ease.InOutSine),
        (Ease.InExpo, Ease.OutExpo, Ease.InOutExpo), (Ease.InBack, Ease.OutBack, Ease.InOutBack),
        (Ease.InElastic, Ease.OutElastic, Ease.InOutElastic), (Ease.InBounce, Ease.OutBounce, Ease.InOutBounce),
    };

    /// <summary>
    /// Compared without tolerance, so that a finished tween lands exactly on its target. A bare
    /// 2^(10t - 10), for example, would give about 0.001 at t = 0 and fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(All))]
    public void Every_curve_starts_at_0_and_ends_exactly_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    /// <summary>
    /// With InQuad, Out(0.25) must be 1 - 0.75² = 0.4375. With InOutQuad, 0.125 at t = 0.25
    /// requires 0.875 at t = 0.75.
    /// </summary>
    [Fact]
    public void Out_curves_mirror_in_curves_and_in_out_curves_are_point_symmetric()
    {
        foreach (var (inE, outE, inOut) in Families)
        {
            Approx.Equal(0.5f, Easing.Evaluate(inOut, 0.5f), 1e-5f);
            for (float t = 0.05f; t < 1f; t += 0.05f)
            {
                Approx.Equal(1f - Easing.Evaluate(inE, 1f - t), Easing.Evaluate(outE, t), 1e-4f);
                Approx.Equal(1f - Easing.Evaluate(inOut, 1f - t), Easing.Evaluate(inOut, t), 1e-4f);
            }
        }
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    public void Known_points(Ease ease, float t, float expected) => Approx.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);

    [Fact]
    public void Only_back_and_elastic_leave_the_0_to_1_band_and_plain_curves_never_turn_back()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            string name = ease.ToString();
            bool overshoots = name.Contains("Back") || name.Contains("Elastic");
            bool bounces = name.Contains("Bounce");
            float min = 0, max = 1, prev = 0;
            bool monotonic = true;
            for (int i = 0; i <= 200; i++)
            {
                float v = Easing.Evaluate(ease, i / 200f);
                min = MathF.Min(min, v); max = MathF.Max(max, v);
                if (v < prev - 1e-6f) monotonic = false;
                prev = v;
            }
            // Tests both directions: a curve named Back or Elastic must leave the band, and any
            // other must stay inside it. Bounce curves stay inside but do turn back, hence their
            // exemption below.
            Assert.True(overshoots == (min < -1e-3f || max > 1 + 1e-3f), $"{ease}: range [{min}, {max}]");
            if (!overshoots && !bounces) Assert.True(monotonic, $"{ease} turns back");
        }
    }
}

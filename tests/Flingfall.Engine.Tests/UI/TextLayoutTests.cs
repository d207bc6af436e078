/*
 * Checks how text is broken into lines and how glyph coverage is grown into an outline, both on
 * plain data with no window or font. The layout tests give every character the same advance, so
 * expected breaks can be worked out by counting characters. The outline tests call Dilate on small
 * alpha arrays, which it changes in place, and read the result from the same array.
 */
using Flingfall.Engine.UI;

namespace Flingfall.Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>
    /// Every character is 10 wide, so a width of 100 holds exactly ten: "Jump twice" just fits,
    /// while at 60 "as high" (70) has to split.
    /// </summary>
    readonly struct Mono : IGlyphMetrics
    {
        public float Advance(char c) => 10;
    }

    /// <summary>
    /// Break returns the number of lines; Start and End then index into the original text, End
    /// being exclusive. An empty text still yields one empty line.
    /// </summary>
    static string[] Lines(string text, float width)
    {
        var layout = new TextLayout();
        int n = layout.Break(text, new Mono(), width);
        return Enumerable.Range(0, n).Select(i => text[layout.Start(i)..layout.End(i)]).ToArray();
    }

    [Theory]
    [InlineData("Jump twice as high", 1000, new[] { "Jump twice as high" })]
    [InlineData("Jump twice as high", 100, new[] { "Jump twice", "as high" })]
    [InlineData("Jump twice as high", 60, new[] { "Jump", "twice", "as", "high" })]
    [InlineData("Supercalifragilistic", 80, new[] { "Supercal", "ifragili", "stic" })]
    [InlineData("TARGETS: 3\n/ 7", 1000, new[] { "TARGETS: 3", "/ 7" })]
    [InlineData("", 100, new[] { "" })]
    public void Lines_break_at_newlines_and_at_spaces_to_fit(string text, float width, string[] expected) =>
        Assert.Equal(expected, Lines(text, width));

    [Fact]
    public void Line_widths_leave_out_the_space_the_line_broke_at()
    {
        var layout = new TextLayout();
        // All eight characters need 80. "ab cd" takes 50 and fits in 55, which leaves "ef" at 20;
        // counting the break space would give 60.
        layout.Break("ab cd ef", new Mono(), 55);
        Assert.Equal(new[] { 50f, 20f }, new[] { layout.Width(0), layout.Width(1) });
    }
}

public class GlyphOutlineTests
{
    /// <summary>
    /// The expected values follow 255 × (radius + 1 − distance), held between 0 and 255. For (1, 2)
    /// the distance is 2.24, so 0.76 × 255 gives about 194; at distance 3 nothing is left.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 255)]
    [InlineData(2, 0, 255)]     // inside the radius
    [InlineData(0, -2, 255)]
    [InlineData(3, 0, 0)]       // past it
    [InlineData(2, 2, 43)]      // round, not square: the corner at 2.83 only touches the rim
    [InlineData(1, 2, 194)]     // 2.24 away: most of the way inside
    public void A_dot_grows_into_a_round_disc_of_the_radius(int dx, int dy, int expected)
    {
        const int w = 11, h = 11;
        var alpha = new byte[w * h];
        alpha[5 * w + 5] = 255;
        new GlyphOutline().Dilate(alpha, w, h, 2f);
        Assert.InRange(alpha[(5 + dy) * w + 5 + dx], Math.Max(0, expected - 2), expected + 2);
    }

    /// <summary>One outliner grows atlas after atlas in its kept buffer: nothing of the last one shows in the next.</summary>
    [Fact]
    public void Growing_keeps_partial_coverage_as_partial_and_nothing_of_the_atlas_before()
    {
        var outliner = new GlyphOutline();
        var before = new byte[9 * 9];
        Array.Fill(before, (byte)255);
        outliner.Dilate(before, 9, 9, 2f);
        // Smaller than the full 9 by 9 atlas before it, so anything left in the buffer would show
        // as 255. With radius 1 the 128 reaches one pixel each way and keeps its strength.
        var alpha = new byte[] { 0, 0, 128, 0, 0 };
        outliner.Dilate(alpha, 5, 1, 1f);
        Assert.Equal(new byte[] { 0, 128, 128, 128, 0 }, alpha);
    }
}

using Flingfall.Engine.UI;

namespace Flingfall.Engine.Tests.UI;

public class TextLayoutTests
{
    readonly struct Mono : IGlyphMetrics
    {
        public float Advance(char c) => 10;
    }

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
        layout.Break("ab cd ef", new Mono(), 55);
        Assert.Equal(new[] { 50f, 20f }, new[] { layout.Width(0), layout.Width(1) });
    }
}

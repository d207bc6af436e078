namespace Flingfall.Engine.UI;

/// <summary>Widths of characters in pixels at the size being drawn.</summary>
internal interface IGlyphMetrics
{
    float Advance(char c);
}

/// <summary>
/// Splits a label's text into lines: at newlines, and (when wrapping) at the last space that keeps a line
/// inside the width; a word longer than the width is cut where it overflows. Reuses its buffers.
/// </summary>
internal sealed class TextLayout
{
    int[] starts = new int[16], ends = new int[16];
    float[] widths = new float[16];

    public int Count { get; private set; }
    public int Start(int line) => starts[line];
    public int End(int line) => ends[line];
    public float Width(int line) => widths[line];

    public int Break<T>(ReadOnlySpan<char> text, in T metrics, float maxWidth) where T : IGlyphMetrics
    {
        Count = 0;
        int start = 0, lastSpace = -1;
        float width = 0, widthAtSpace = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\n') { Add(start, i, width); start = i + 1; width = 0; lastSpace = -1; continue; }
            float adv = metrics.Advance(ch);
            if (ch == ' ') { lastSpace = i; widthAtSpace = width; }
            else if (width + adv > maxWidth && i > start)
            {
                if (lastSpace >= start)
                {
                    Add(start, lastSpace, widthAtSpace);
                    width -= widthAtSpace + metrics.Advance(' ');
                    start = lastSpace + 1;
                }
                else { Add(start, i, width); start = i; width = 0; }
                lastSpace = -1;
            }
            width += adv;
        }
        Add(start, text.Length, width);
        return Count;
    }

    void Add(int start, int end, float width)
    {
        if (Count == starts.Length)
        {
            Array.Resize(ref starts, Count * 2); Array.Resize(ref ends, Count * 2); Array.Resize(ref widths, Count * 2);
        }
        starts[Count] = start; ends[Count] = end; widths[Count] = width;
        Count++;
    }
}

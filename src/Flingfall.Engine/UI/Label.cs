namespace Flingfall.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum FontStyle { Bold, Regular }

/// <summary>
/// Text in the system's TTF font, sized in canvas units (drawn from a font rasterised at the pixel size
/// it ends up at, so it stays crisp at every scale). Wraps at the rectangle's width when wrap is on;
/// Outline and Shadow components on the object draw an outline or a drop shadow.
/// </summary>
public sealed class Label : Graphic
{
    [DataField] string text = "";
    [DataField] float fontSize = 24f;
    [DataField] FontStyle fontStyle = FontStyle.Bold;
    [DataField] TextAnchor alignment = TextAnchor.MiddleCenter;
    [DataField] bool wrap;
    [DataField] float lineSpacing = 1f;

    long shownNumber = long.MinValue;
    bool shownGrouped;
    // text written from characters (SetText) lives here until someone asks for it as a string; made as the
    // label wakes, with room for more than its first text, so a number or notice in play makes no garbage
    char[] chars = new char[32];
    int charCount;
    bool inChars;
    // the pixel size it was last drawn at: a label whose size changes from frame to frame is being animated
    internal float drawnPixelSize;

    public string Text
    {
        get
        {
            if (inChars) { text = new string(chars, 0, charCount); inChars = false; }
            return text;
        }
        set { text = value ?? ""; inChars = false; shownNumber = long.MinValue; }
    }

    /// <summary>The text as drawn, without making a string of it.</summary>
    public ReadOnlySpan<char> TextSpan => inChars ? chars.AsSpan(0, charCount) : text.AsSpan();

    /// <summary>
    /// Sets the text from characters without making a string, for texts that change every frame (a height
    /// counter): the characters are copied into a buffer the label keeps.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(TextSpan)) return;
        if (chars.Length < value.Length) chars = new char[value.Length * 2];
        value.CopyTo(chars);
        charCount = value.Length;
        inChars = true;
        shownNumber = long.MinValue;
    }
    // a short text's buffer is made with the label, so one first shown in play (a hidden panel's) makes no garbage
    protected override void Awake()
    {
        if (chars.Length < text.Length * 2) chars = new char[text.Length * 2];
    }

    public float FontSize { get => fontSize; set => fontSize = value; }
    public FontStyle FontStyle { get => fontStyle; set => fontStyle = value; }
    public TextAnchor Alignment { get => alignment; set => alignment = value; }
    public bool Wrap { get => wrap; set => wrap = value; }
    public float LineSpacing { get => lineSpacing; set => lineSpacing = value; }

    /// <summary>Shows a number with grouped thousands ("N0": 12,500); the text is rebuilt only when the number changes.</summary>
    public void SetNumberGrouped(long value) => SetNumber(value, grouped: true);

    /// <summary>Shows a number in plain digits (12500).</summary>
    public void SetNumberDigits(long value) => SetNumber(value, grouped: false);

    void SetNumber(long value, bool grouped)
    {
        if (value == shownNumber && grouped == shownGrouped) return;
        // formatted into the label's own characters: a counter that changes makes no garbage
        Span<char> digits = stackalloc char[32];
        value.TryFormat(digits, out int n, grouped ? "N0" : default, System.Globalization.CultureInfo.InvariantCulture);
        SetText(digits[..n]);
        shownNumber = value;
        shownGrouped = grouped;
    }
}

/// <summary>Number texts in the game's fixed formats (invariant culture).</summary>
public static class NumberText
{
    static readonly System.Globalization.CultureInfo Invariant = System.Globalization.CultureInfo.InvariantCulture;

    /// <summary>Grouped thousands, no decimals, rounded: 1234.6 → "1,235".</summary>
    public static string N0(double value) => value.ToString("N0", Invariant);
    public static string N0(long value) => value.ToString("N0", Invariant);
    /// <summary>Plain decimal digits without grouping: 12345 → "12345".</summary>
    public static string Digits(long value) => value.ToString(Invariant);
}

using System.Globalization;

namespace Flingfall.Engine;

/// <summary>
/// Puts a short text together in a buffer of the caller's (on the stack), for <see cref="Label.SetText"/>:
/// a notice or counter that changes in play makes no garbage. Numbers are written in the invariant culture;
/// what does not fit is cut off. (Interpolating into a span boxes numbers in unoptimised builds.)
/// </summary>
public ref struct CharWriter(Span<char> buffer)
{
    readonly Span<char> buffer = buffer;
    int length;

    public ReadOnlySpan<char> Text => buffer[..length];

    public CharWriter Add(ReadOnlySpan<char> text)
    {
        int n = Math.Min(text.Length, buffer.Length - length);
        text[..n].CopyTo(buffer[length..]);
        length += n;
        return this;
    }

    public CharWriter Add(long number)
    {
        if (number.TryFormat(buffer[length..], out int n, default, CultureInfo.InvariantCulture)) length += n;
        return this;
    }
}

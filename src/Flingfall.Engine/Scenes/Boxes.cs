namespace Flingfall.Engine;

/// <summary>
/// Whole numbers as objects for named messages (a score sent to a HUD at every point): small ones are boxed
/// once and the box handed out again, so sending them makes no garbage.
/// </summary>
public static class Boxes
{
    const int Kept = 4096;
    static readonly object?[] kept = new object?[Kept];

    public static object Of(int value) =>
        (uint)value < Kept ? kept[value] ??= value : value;
}

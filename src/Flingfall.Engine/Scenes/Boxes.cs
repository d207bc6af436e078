namespace Flingfall.Engine;

/// <summary>
/// Whole numbers as objects for named messages (a score sent to a HUD at every point): small ones are boxed
/// all at once, the first time any is asked for, and handed out again, so sending them makes no garbage.
/// </summary>
public static class Boxes
{
    const int Kept = 1024;
    static readonly object[] kept = Enumerable.Range(0, Kept).Select(i => (object)i).ToArray();

    public static object Of(int value) => (uint)value < Kept ? kept[value] : value;
}

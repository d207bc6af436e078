using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The stored gem balance and the sums on it. Sums saturate instead of wrapping round (a balance at the top
/// of the integer range stays there, a price above the balance leaves none), and a stored balance below
/// zero, which no play can produce, reads as none.
/// </summary>
public static class GemBalance
{
    public static int Read() => Math.Max(0, Settings.GetInt(ProgressKeys.Gems, 0));

    public static void Store(int balance) => Settings.SetInt(ProgressKeys.Gems, Math.Max(0, balance));

    /// <summary><paramref name="balance"/> + <paramref name="gems"/> (either may be negative), kept within 0 and int.MaxValue.</summary>
    public static int Add(int balance, int gems) => (int)Math.Clamp((long)balance + gems, 0, int.MaxValue);

    public static void Deposit(int gems) => Store(Add(Read(), gems));

    public static void Spend(int price) => Store(Add(Read(), -price));
}

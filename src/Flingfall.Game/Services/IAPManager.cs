using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The in-app purchase catalogue: the store identifiers of the products and the gem amounts of the six
/// tiers. A desktop build has no store service, so nothing here is ever set up and nothing is sold.
/// </summary>
public sealed class IAPManager : Behaviour
{
    public const string TIER1 = "com.flingfall.gems.tier1";
    public const string TIER2 = "com.flingfall.gems.tier2";
    public const string TIER3 = "com.flingfall.gems.tier3";
    public const string TIER4 = "com.flingfall.gems.tier4";
    public const string TIER5 = "com.flingfall.gems.tier5";
    public const string TIER6 = "com.flingfall.gems.tier6";
    public const string MAGNET_3 = "com.flingfall.rocket.magnet3";
    public const string HEADSTART_2 = "com.flingfall.rocket.headstart2";
    public const string HEADSTART_3 = "com.flingfall.rocket.headstart3";
    public const string NOADS = "com.flingfall.noads";

    /// <summary>Whether a purchase service has been set up: never, on a desktop.</summary>
    public static readonly bool _isInited;

    public static int baseAmount = 1000;
    // fixed when the class is first used: a later change of baseAmount does not move them
    public static readonly int tier1Amount = TierAmount(2, 0f);
    public static readonly int tier2Amount = TierAmount(5, 0.1f);
    public static readonly int tier3Amount = TierAmount(8, 0.15f);
    public static readonly int tier4Amount = TierAmount(16, 0.2f);
    public static readonly int tier5Amount = TierAmount(40, 0.4f);
    public static readonly int tier6Amount = TierAmount(80, 0.8f);

    /// <summary>m times the base amount plus that times the bonus fraction, multiplied in single precision and cut toward zero.</summary>
    public static int TierAmount(int multiple, float bonus)
    {
        int plain = multiple * baseAmount;
        return plain + (int)(float)(plain * bonus);
    }

    /// <summary>True when a store can take payments; the item store says so honestly when it cannot.</summary>
    public static bool StoreAvailable => _isInited;
}

/// <summary>Marks a store tab as a product of the purchase service; there is nothing for it to do without one.</summary>
public sealed class IAPProduct : Behaviour { }

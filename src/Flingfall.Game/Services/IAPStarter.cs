using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>Where the purchase service would be started; there is none in this build.</summary>
public sealed class IAPStarter : Behaviour { }

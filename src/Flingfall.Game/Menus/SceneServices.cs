using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The scene services a panel calls, as seen from that panel: the static instances are shared by every
/// engine in the process (tests run several at once), so one only counts when it lives in the panel's own engine.
/// </summary>
internal static class SceneServices
{
    public static T? Same<T>(T? service, Component from) where T : Component =>
        service is not null && EngineObject.IsAlive(service) && service.GameObject.Engine == from.GameObject.Engine ? service : null;
}

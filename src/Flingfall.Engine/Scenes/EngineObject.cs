using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Flingfall.Engine;

/// <summary>Base of scene objects and components: cloning, destruction and scene-wide look-ups.</summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyQueued;

    /// <summary>True once the object has been destroyed (at the end of the frame it was destroyed in, or at once).</summary>
    public bool IsDestroyed => destroyed;

    public abstract string Name { get; set; }

    public static bool IsAlive([NotNullWhen(true)] EngineObject? o) => o is not null && !o.destroyed;

    public static T Instantiate<T>(T original) where T : EngineObject =>
        Cloner.Clone(original, null, null, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject =>
        Cloner.Clone(original, position, rotation, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject =>
        Cloner.Clone(original, position, rotation, parent);

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject =>
        Cloner.Clone(original, null, null, parent);

    /// <summary>Destroys at the end of this frame, or <paramref name="delay"/> seconds of game time from now.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        Engine.Require().Destruction.Queue(obj, delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        Engine.Require().Destruction.DestroyNow(obj);
    }

    public static void KeepAcrossScenes(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null) return;
        go.Engine.Scenes.KeepAlive(go.Transform.Root.GameObject);
    }

    public static T? FindSceneComponent<T>() where T : class => Engine.Require().Scenes.FindSceneComponent<T>();

    public static List<T> FindSceneComponents<T>() where T : class
    {
        var list = new List<T>();
        Engine.Require().Scenes.FindSceneComponents(list);
        return list;
    }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}

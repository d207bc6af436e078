/*
 * Checks what a scene change does to running tweens: those tied to an object of the old scene or
 * to nothing are dropped, while those filed under an object kept across scenes play on. Both tests
 * register scenes by name and load the first directly; the switch then comes through SceneManager
 * between frames, or from inside a tween's own callback. A list of names records which callbacks
 * ran and in what order.
 */
using System.Numerics;

namespace Flingfall.Engine.Tests.Tweening;

public class TweenSceneTests
{
    [Fact]
    public void Leaving_a_scene_drops_its_tweens_and_calls_but_keeps_those_of_objects_kept_alive()
    {
        using var engine = TestEngine.Create();
        GameObject? levelThing = null;
        engine.Scenes.Catalog.Add("One", s => levelThing = new GameObject(engine, "level thing", s));
        engine.Scenes.Catalog.Add("Two", s => new GameObject(engine, "other thing", s));
        engine.Scenes.LoadNow("One");
        var music = new GameObject("music");
        EngineObject.KeepAcrossScenes(music);

        var done = new List<string>();
        float untiedValue = 0;
        Tween.Move(levelThing!, Vector3.UnitX, 2f).OnComplete(() => done.Add("level move"));
        Tween.DelayedCall(2f, () => done.Add("untied call"));
        Tween.DelayedCall(levelThing!, 2f, () => done.Add("call tied to level thing"));
        Tween.Value(0f, 1f, 2f, v => untiedValue = v).OnComplete(() => done.Add("untied value"));
        // SetTarget files this value tween under music, which is why it outlives the switch when
        // the one above does not.
        Tween.Value(0f, 1f, 2f, _ => { }).SetTarget(music).OnComplete(() => done.Add("value filed under music"));
        Tween.MoveLocal(music, Vector3.UnitY, 2f).OnComplete(() => done.Add("music move"));
        Tween.DelayedCall(music, 2f, () => done.Add("call tied to music")).SetIgnoreTimeScale();

        engine.Frames(30);
        SceneManager.LoadScene("Two");
        engine.Frames(1);   // the switch happens at the end of this frame
        Assert.Equal("Two", SceneManager.ActiveScene.Name);
        float valueAtSwitch = untiedValue;
        Tween.DelayedCall(0.5f, () => done.Add("call made in the new scene"));

        engine.Frames(200);
        // The new call is due 30 frames after the switch, ahead of the 2 s tweens with about 89
        // frames left; those then finish in creation order.
        Assert.Equal(new[] { "call made in the new scene", "value filed under music", "music move", "call tied to music" }, done);
        Assert.Equal(valueAtSwitch, untiedValue);
        Assert.Equal(Vector3.UnitY, music.Transform.LocalPosition);
        Assert.Equal(0, engine.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void Loading_a_scene_from_inside_a_completion_is_safe()
    {
        using var engine = TestEngine.Create();
        engine.Scenes.Catalog.Add("One", _ => { });
        engine.Scenes.Catalog.Add("Two", _ => { });
        engine.Scenes.LoadNow("One");
        var done = new List<string>();
        Tween.DelayedCall(0.1f, () => { done.Add("first"); engine.Scenes.LoadNow("Two"); });
        // Falls due in the same frame as the call above, whose LoadNow drops it before its turn.
        Tween.DelayedCall(0.1f, () => done.Add("second, same frame, old scene"));
        engine.Frames(30);
        Assert.Equal(new[] { "first" }, done);
        Tween.DelayedCall(0.1f, () => done.Add("third"));
        engine.Frames(30);
        Assert.Equal(new[] { "first", "third" }, done);
    }
}

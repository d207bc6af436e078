/*
 * Writes two small scene files to a temporary folder and loads them through the engine's scene
 * catalog, to check that a clip given by name becomes the sound library's clip, and that an
 * unknown name fails the load with that name in the message.
 */
namespace Flingfall.Engine.Tests.Audio;

/// <summary>Scene files name clips by their sound name.</summary>
public class SceneDataTests
{
    [Fact]
    public void A_scene_file_sets_a_source_clip_by_sound_name_and_a_bad_name_is_reported()
    {
        // A random suffix keeps runs going on at the same time out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "ff-scene-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "good.json"), """
                { "objects": [ { "name": "Music", "components": [
                    { "type": "AudioSource", "clip": "music_menu", "loop": true, "volume": 0.6, "playOnAwake": true } ] } ] }
                """);
            File.WriteAllText(Path.Combine(dir, "bad.json"), """
                { "objects": [ { "name": "Speaker", "components": [ { "type": "AudioSource", "clip": "no_such_sound" } ] } ] }
                """);
            using var engine = TestEngine.Create();
            // Done before loading, since the scenes refer to clips only by name.
            SoundLibrary.RegisterWith(engine);
            engine.Scenes.Catalog.Add("good", new Flingfall.Engine.Data.JsonSceneSource(Path.Combine(dir, "good.json")));
            engine.Scenes.Catalog.Add("bad", new Flingfall.Engine.Data.JsonSceneSource(Path.Combine(dir, "bad.json")));
            engine.Scenes.LoadNow("good");
            var src = GameObject.Find("Music")!.GetComponent<AudioSource>()!;
            // The same instance, not an equal copy: the scene and the library share one clip.
            Assert.Same(SoundLibrary.Get("music_menu"), src.Clip);
            Assert.True(src.Loop);
            Assert.Equal(0.6f, src.Volume, 5);
            // The source is known to the audio system as soon as the scene is loaded, before any
            // frame has run.
            Assert.Contains(src, engine.GetSystem<AudioSystem>().Sources);
            engine.Frames(1);
            Assert.True(src.IsPlaying);   // play on start

            var e = Assert.ThrowsAny<Exception>(() => engine.Scenes.LoadNow("bad"));
            Assert.Contains("no_such_sound", e.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

/*
 * Checks when the level music starts, goes on, switches or stops as scenes change. Build makes an
 * engine with empty scenes, CreateManager adds a manager with two known clips, and Load changes
 * scene and runs a frame before anything is asserted. Playback time tells music that went on from
 * music that restarted, since IsPlaying is true for both. Scene order matters: the scene at build
 * index 1 stops the music, which is why the tests put "Menu" second.
 */
using Flingfall.Engine;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game.Tests.Audio;

public class MusicManagerTests
{
    /// <summary>
    /// Thirty seconds of silence, far longer than any test plays, so the clip does not run out or
    /// loop. Shared instances let Assert.Same tell which clip is set.
    /// </summary>
    static readonly AudioClip LevelClip = new("level", new float[44100 * 30], 1, 44100);
    static readonly AudioClip FeverClip = new("fever", new float[44100 * 30], 1, 44100);

    /// <summary>
    /// A scene's place in the argument list is its build index, and index 0 is loaded at once,
    /// before any manager exists.
    /// </summary>
    static GameEngine Build(params string[] scenes)
    {
        var e = GameTestKit.CreateWithoutBuild();
        foreach (var s in scenes) e.AddScene(s, _ => { });
        e.Scenes.LoadNow(0);
        return e;
    }

    /// <summary>
    /// The source is put on the object before the manager, and PlayOnAwake is off, so any playing
    /// seen later was started by the manager. A parent makes it a child, as in the sound template.
    /// </summary>
    static MusicManager CreateManager(GameObject? parent = null)
    {
        var go = new GameObject("Music");
        if (parent is not null) go.Transform.SetParent(parent.Transform);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = true;
        source.Clip = LevelClip;
        var m = go.AddComponent<MusicManager>();
        m.defaultClip = LevelClip;
        m.feverClip = FeverClip;
        return m;
    }

    static void Load(GameEngine e, string scene)
    {
        e.Scenes.LoadNow(scene);
        e.Frames(1);
    }

    [Fact]
    public void Level_music_runs_on_between_levels_restarts_for_the_runner_and_stops_in_the_menu()
    {
        var e = Build("Startup", "Menu", "1-1", "1-2", "FeverGame");
        var m = CreateManager();
        Assert.False(m.music!.IsPlaying);

        Load(e, "1-1");
        Assert.True(m.music.IsPlaying);
        Assert.Same(LevelClip, m.music.Clip);
        // Play for a second so the next load can tell the two cases apart: music that went on is
        // past 0.9, music that restarted is near 0.
        e.Seconds(1f);

        Load(e, "1-2");
        Assert.True(m.music.IsPlaying);
        Assert.Same(LevelClip, m.music.Clip);
        Assert.True(m.music.Time > 0.9f, $"level music restarted at the next level (t = {m.music.Time})");

        Load(e, "FeverGame");
        Assert.True(m.inFeverMode);
        Assert.Same(FeverClip, m.music.Clip);
        Assert.True(m.music.IsPlaying);
        e.Seconds(1f);
        // Loading the runner again while its own clip plays must restart it, unlike going from
        // level to level.
        Load(e, "FeverGame");
        Assert.True(m.music.Time < 0.2f, $"fever music went on instead of restarting (t = {m.music.Time})");

        Load(e, "1-1");   // back from the runner: the level clip again, from the start
        Assert.False(m.inFeverMode);
        Assert.Same(LevelClip, m.music.Clip);
        Assert.True(m.music.IsPlaying && m.music.Time < 0.2f);

        Load(e, "Menu");
        Assert.False(m.music.IsPlaying);
        Load(e, "1-2");
        Assert.True(m.music.IsPlaying);
    }

    [Theory]
    [InlineData(1, 0, true)]    // a single-scene build never stops
    [InlineData(2, 1, false)]
    [InlineData(4, 1, false)]
    [InlineData(4, 0, true)]
    [InlineData(4, 3, true)]
    public void Only_build_index_1_of_a_multi_scene_build_stops_the_music(int sceneCount, int load, bool playing)
    {
        var e = Build(Enumerable.Range(0, sceneCount).Select(i => "S" + i).ToArray());
        var m = CreateManager();
        // Started by hand, because scene 0 was loaded before the manager was there to react to it.
        m.PlayMusic();
        Assert.True(m.music!.IsPlaying);

        e.Scenes.LoadNow(load);
        e.Frames(1);

        Assert.Equal(playing, m.music.IsPlaying);
    }

    [Fact]
    public void A_scene_with_music_of_its_own_silences_the_level_music_until_a_level_again()
    {
        var e = GameTestKit.CreateWithoutBuild();
        foreach (var s in new[] { "Startup", "Menu", "1-1" }) e.AddScene(s, _ => { });
        // Registered after three other scenes, so the silence comes from its SceneMusic component
        // and not from the rule for build index 1.
        e.AddJsonScene("Rocket", """{"objects": [{"name": "Main Camera", "components": [{"type": "SceneMusic"}]}]}""");
        e.Scenes.LoadNow(0);
        var m = CreateManager();
        Load(e, "1-1");
        Assert.True(m.music!.IsPlaying);
        Load(e, "Rocket");
        Assert.False(m.music.IsPlaying);
        Load(e, "1-1");
        Assert.True(m.music.IsPlaying);
    }

    [Fact]
    public void A_later_manager_removes_itself_and_the_first_keeps_playing()
    {
        var e = Build("Startup", "Menu", "1-1", "1-2");
        var first = CreateManager();
        Load(e, "1-1");
        e.Seconds(0.5f);

        var second = CreateManager();   // the copy that came with the next scene
        // The frame lets the second manager's removal take effect before the next scene loads.
        e.Frames(1);
        Load(e, "1-2");

        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, MusicManager.Instance);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.True(first.music!.IsPlaying && first.music.Time > 0.4f);
    }

    [Fact]
    public void With_music_off_a_load_neither_starts_nor_switches_the_music()
    {
        var e = Build("Startup", "Menu", "1-1", "FeverGame");
        // Stored before the manager is created, so no load is handled with the music still on.
        Settings.SetInt("music", 0);
        var m = CreateManager();

        Load(e, "1-1");
        Assert.False(m.music!.IsPlaying);
        Load(e, "FeverGame");
        Assert.False(m.music.IsPlaying);
        Assert.False(m.inFeverMode);
        // Still the clip CreateManager assigned: with music off, even the runner leaves clip and
        // mode alone.
        Assert.Same(LevelClip, m.music.Clip);
    }

    [Fact]
    public void The_manager_on_a_child_of_the_sound_object_survives_the_scene_change()
    {
        var e = Build("Startup", "Menu", "1-1", "1-2");
        // A level is loaded first so that the sound object belongs to it and goes away with it at
        // the next load.
        Load(e, "1-1");
        var sound = new GameObject("LevelSound");
        var m = CreateManager(sound);       // as the cloned sound template has it
        var again = CreateManager(sound);   // a second copy on a child removes only its own object
        e.Frames(1);
        Assert.True(again.GameObject.IsDestroyed);
        Assert.False(sound.IsDestroyed);

        Load(e, "1-2");

        // The parent is gone but the manager lives, so it must have left its parent before the
        // load; otherwise it would have been destroyed along with it.
        Assert.True(sound.IsDestroyed);
        Assert.False(m.GameObject.IsDestroyed);
        Assert.True(m.music!.IsPlaying);
    }
}

/*
 * Checks that the stored "sound" and "music" settings decide what is heard, in the sound managers,
 * the rocket game and the block game. The managers do not start a source that is switched off, so
 * those tests look at IsPlaying; the two games mute their sources, so there the tests look at
 * Mute. Settings are written before the code that reads them runs, through a callback where a
 * fixture loads the game. Another test checks that the sound templates connect each effect to the
 * right clip.
 */
using Flingfall.Engine;

namespace Flingfall.Game.Tests.Audio;

public class SoundSwitchTests
{
    /// <summary>
    /// Puts a source with a one-second clip on a child of the manager's object. PlayOnAwake is off,
    /// so IsPlaying can become true only through the manager.
    /// </summary>
    static AudioSource Source(GameObject on)
    {
        var child = new GameObject("Fx");
        child.Transform.SetParent(on.Transform);
        var s = child.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = new AudioClip("fx", new float[44100], 1, 44100);
        return s;
    }

    // stored "sound" and "music" (null = absent), then whether an effect and the menu music play
    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(1, 1, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(2, 2, false, false)]   // only exactly 1 means on
    public void Effects_follow_the_sound_switch_and_menu_music_the_music_switch(int? sound, int? music, bool effectPlays, bool musicPlays)
    {
        using var e = GameTestKit.CreateWithoutBuild();
        // Null writes nothing, which leaves the key absent; the first case shows that an absent
        // setting counts as on, while a stored 2 counts as off.
        if (sound is { } s) Settings.SetInt("sound", s);
        if (music is { } m) Settings.SetInt("music", m);

        var level = new GameObject("LevelSound").AddComponent<SoundManager>();
        var score = Source(level.GameObject);
        var menu = new GameObject("MenuSound").AddComponent<MenuSoundManager>();
        var click = Source(menu.GameObject);
        var menuMusic = Source(menu.GameObject);

        // The same calls are made in every case, so only the settings can make the difference. The
        // effects go through two managers, which must both obey "sound".
        level.PlaySound(score);
        menu.PlaySound(click);
        menu.PlayMusic(menuMusic);

        Assert.Same(level, SoundManager.Instance);
        Assert.Same(menu, MenuSoundManager.Instance);
        Assert.Equal(effectPlays, level.isSoundEnabled());
        Assert.Equal(effectPlays, score.IsPlaying);
        Assert.Equal(effectPlays, click.IsPlaying);
        Assert.Equal(musicPlays, menuMusic.IsPlaying);
    }

    [Fact]
    public void The_sound_templates_give_every_effect_its_clip_and_nothing_plays_by_itself()
    {
        using var e = GameTestKit.CreateWithoutBuild();
        var level = EngineObject.Instantiate(e.Templates.Get("LevelSound")).GetComponent<SoundManager>()!;
        // Pairs each field with the name of its clip, so two fields swapped in the template fail
        // here although neither is null.
        var expected = new (AudioSource? source, string clip)[]
        {
            (level.scoreSound, "score"), (level.itemSound, "item"), (level.invicibilitySound, "invincibility"),
            (level.superJumpSound, "superjump"), (level.jumpSound, "jump"), (level.portalSound, "portal"),
            (level.winSound, "win"), (level.clickSound, "click"), (level.targetSound, "target"), (level.teleportSound, "teleport"),
        };
        foreach (var (source, clip) in expected)
        {
            Assert.NotNull(source);
            Assert.Equal(clip, source!.Clip?.Name);
            Assert.False(source.IsPlaying, clip);
        }

        // The test creates no music manager itself, so this one came along with the LevelSound
        // template.
        var music = MusicManager.Instance!;
        Assert.Equal("music_level", music.defaultClip?.Name);
        Assert.Equal("music_fever", music.feverClip?.Name);
        Assert.Same(music.GetComponent<AudioSource>(), music.music);
        Assert.True(music.music!.Loop);
        Assert.Null(music.Transform.Parent);   // lifted out of the template to be kept across loads

        var menu = EngineObject.Instantiate(e.Templates.Get("MenuSound")).GetComponent<MenuSoundManager>()!;
        Assert.Equal("click", menu.clickSound?.Clip?.Name);
        Assert.Equal("locked", menu.lockedSound?.Clip?.Name);
        Assert.Equal("unlock", menu.unlockSound?.Clip?.Name);
        Assert.Equal("music_menu", menu.music?.Clip?.Name);
        Assert.True(menu.music!.Loop);
        Assert.False(menu.music.IsPlaying);
    }
    // the rocket game plays its sources itself: its music and its effects follow the same two switches
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void The_rocket_games_music_and_effects_follow_the_switches(int sound, int music)
    {
        // The callback stores both switches before the flight is set up, so its sources meet them
        // from the start.
        using var f = new Flingfall.Game.Tests.Rocket.RocketFlight(before: () => { Settings.SetInt("sound", sound); Settings.SetInt("music", music); });
        var camera = Camera.Main!.GetComponent<AudioSource>()!;
        // Mute is the reverse of the switch: a stored 1 must leave the source unmuted. The camera
        // carries the music and the ship an effect, so the cases 0, 1 and 1, 0 catch a source tied
        // to the wrong switch.
        Assert.Equal(music != 1, camera.Mute);
        Assert.Equal(sound != 1, f.Ship.GetComponent<AudioSource>()!.Mute);
        f.LiftOff();                                       // the lift-off blast is an effect too
        // Looked up only after the lift-off, which sets off the blast; First throws if no source
        // has the explosion clip.
        var blast = EngineObject.FindSceneComponents<AudioSource>().First(a => a.Clip?.Name == "explosion");
        Assert.Equal(sound != 1, blast.Mute);
    }
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void The_rocket_games_buttons_click_under_the_sound_switch(int sound, int clicks)
    {
        using var f = new Flingfall.Game.Tests.Rocket.RocketFlight(before: () => Settings.SetInt("sound", sound));
        // Two frames first, so that sources starting with the scene are already in the count taken
        // below.
        f.Frames(2);
        var device = (Flingfall.Engine.Audio.ClockedAudioDevice)f.Engine.GetSystem<AudioSystem>().Device;
        // Only the difference is checked: whatever already sounds stays in both counts, and the
        // click adds one voice, or none with the sound off.
        int before = device.ActiveVoices;
        UITest.Click(f.Engine, "GUIManager/HUD/PauseButton");
        Assert.Equal(before + clicks, device.ActiveVoices);
    }
    // the block game has its own music, whether or not a level's music came along before it
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_block_game_plays_its_music_under_the_music_switch(int music, bool heard)
    {
        using var g = new Flingfall.Game.Tests.Blocks.BlocksFixture(beforeLoad: _ => Settings.SetInt("music", music));
        g.Engine.Frames(2);
        var source = Camera.Main!.GetComponent<AudioSource>()!;
        // Must hold with the music switched off as well: here the switch silences the source
        // through Mute and does not stop it.
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
        Assert.Equal(!heard, source.Mute);
    }
}

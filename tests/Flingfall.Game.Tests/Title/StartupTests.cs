/*
 * Checks the timing of the two opening screens by running frames by hand and noting what changed
 * after them. The first test follows the project's own start-up scene until the menu takes over,
 * sampling its progress bar on the way. The second builds a logo object in a bare engine and
 * compares the frames of the chime and of the scene change with worked-out numbers.
 */
using Flingfall.Engine;

namespace Flingfall.Game.Tests.Title;

public class StartupTests
{
    [Fact]
    public void The_start_up_scene_loads_the_menu_in_the_background_at_once_with_its_bar_filling()
    {
        using var engine = GameTestKit.Create();
        engine.LoadAndStart("Startup");
        Assert.True(engine.Scenes.IsLoading, "the menu was not asked for in the first frame");
        var bar = EngineObject.FindSceneComponent<Preloader>()!.progressBar!;
        var fills = new List<float>();
        // The fill is read only while the start-up scene is active; 120 frames without a change
        // end the loop and fail the scene check below.
        for (int i = 0; i < 120 && SceneManager.ActiveScene.Name == "Startup"; i++)
        {
            fills.Add(bar.FillAmount);
            engine.RunFrame(GameTestKit.Frame);
        }
        Assert.Equal(("Menu", 1), (SceneManager.ActiveScene.Name, SceneManager.ActiveScene.BuildIndex));
        Assert.Contains(fills, f => f > 0f);
        // Equal to its own sorted copy means the bar never moves back: 0, 0, 0.4 passes, 0.4, 0.2
        // does not.
        Assert.Equal(fills.OrderBy(f => f), fills);
        Assert.True(MainMenu.Instance!.IsShown);
    }

    // a frame of a quarter second: the logo's alpha climbs by exactly 0.125 a frame
    const float Step = 0.25f;

    /// <summary>
    /// The frame that completes the fade already counts towards the wait. From alpha 0 the fade
    /// takes 1 / 0.125 = 8 frames, and a wait of 1 s is 4 frames, 8 to 11; with no wait both fall
    /// on frame 8.
    /// </summary>
    [Theory]
    // start alpha, wait after the fade, frame the sound starts, frame the next scene is asked for
    [InlineData(0f, 1f, 8, 11)]
    [InlineData(1f, 1f, 1, 4)]
    [InlineData(0f, 0f, 8, 8)]
    [InlineData(0.5f, 0.5f, 4, 5)]
    public void The_logo_fades_in_over_two_seconds_chimes_then_waits_before_loading_once(float startAlpha, float timeToLoad, int soundFrame, int loadFrame)
    {
        using var engine = GameTestKit.CreateWithoutBuild();
        int builds = 0;
        engine.AddScene("Logo", _ => { });
        engine.AddScene("Next", _ => builds++);
        engine.Scenes.LoadNow("Logo");
        var go = new GameObject("Logo");
        go.AddComponent<SpriteRenderer>().Color = new Color(1, 1, 1, startAlpha);
        var chime = go.AddComponent<AudioSource>();
        chime.PlayOnAwake = false;
        chime.Clip = new AudioClip("chime", new float[44100], 1, 44100);
        var logo = go.AddComponent<LogoAppears>();
        logo.loadScene = "Next";
        logo.timeToLoad = timeToLoad;
        // kept across the load, so a second request would show
        EngineObject.KeepAcrossScenes(go);

        int heardAt = -1, loadedAt = -1;
        // Twenty frames run well past the latest expected load at 11, leaving time for a repeated
        // request to raise builds to 2.
        for (int frame = 1; frame <= 20; frame++)
        {
            engine.RunFrame(Step);
            if (heardAt < 0 && chime.IsPlaying) heardAt = frame;
            if (loadedAt < 0 && SceneManager.ActiveScene.Name == "Next") loadedAt = frame;
        }
        Assert.Equal((soundFrame, loadFrame), (heardAt, loadedAt));
        Assert.Equal(1, builds);
        Assert.True(logo.finished);
        Assert.Equal(1f, logo.GetComponent<SpriteRenderer>()!.Color.A);
    }
}

/*
 * Exercises the game's hooks to outside services: the social manager, screenshot sharing,
 * achievements and the rating link. The tests create an engine first, because objects and
 * FacebookManager.Instance are then used without naming one. Small JSON scenes or bare objects
 * stand in for the real ones, and frames are run by hand between an action and its check.
 */
using Flingfall.Engine;

namespace Flingfall.Game.Tests.Services;

public sealed class ServiceHookTests
{
    [Fact]
    public void One_social_manager_per_run_a_later_copy_removes_only_its_component()
    {
        using var e = GameTestKit.CreateWithoutBuild();
        e.AddJsonScene("A", """{"objects": [{"name": "Social", "components": [{"type": "FacebookManager"}]}]}""");
        e.AddJsonScene("B", """{"objects": [{"name": "Social Again", "components": [{"type": "FacebookManager"}]}]}""");
        e.LoadAndStart("A");
        var first = FacebookManager.Instance;
        e.LoadAndStart("B");
        // One more frame runs before the checks, so a removal put off until the end of a frame
        // counts too.
        e.Frames(1);

        Assert.Same(first, FacebookManager.Instance);
        // The same reference could still point at a destroyed component, so surviving the change
        // from scene A to B is checked separately.
        Assert.True(EngineObject.IsAlive(first));
        var again = GameObject.Find("Social Again")!;
        Assert.Null(again.GetComponent<FacebookManager>());              // its component went, the object stayed
        Assert.False(first.inited);
    }

    [Fact]
    public void Asking_for_the_social_manager_before_any_scene_has_one_makes_exactly_one()
    {
        using var e = GameTestKit.CreateWithoutBuild();
        var a = FacebookManager.Instance;
        var b = FacebookManager.Instance;
        e.Frames(1);
        Assert.Same(a, b);
        Assert.Equal("FacebookManager", a.Name);
        // Two reads that had made a manager apiece would leave two objects of this name here, and
        // Single would fail.
        Assert.Single(e.Scenes.AllObjects(), o => o.Name == "FacebookManager");
    }

    [Fact]
    public void A_screenshot_asked_for_is_cleared_once_the_frame_is_drawn_and_nothing_else_pretends_to_post()
    {
        using var e = GameTestKit.CreateWithoutBuild();
        var twitter = new GameObject("Camera").AddComponent<ShareTwitter>();
        e.Frames(1);
        // Set between two frames, so the next frame is the one that has to handle the request and
        // clear it.
        twitter.grab = true;
        e.Frames(1);
        Assert.False(twitter.grab);
        twitter.Share();
        new GameObject("Services").AddComponent<OpenAchievements>().Open();
        Assert.Equal(0, e.ErrorCount);
    }

    /// <summary>
    /// Both ways of opening the link must give the same answer, decided by its scheme: https and
    /// market pass, file and javascript are refused.
    /// </summary>
    [Theory]
    [InlineData("https://flingfall.example/store", true)]
    [InlineData("market://details?id=com.flingfall", true)]
    [InlineData("file:///etc/passwd", false)]             // outside input never reaches anything but a web or store link
    [InlineData("javascript:alert(1)", false)]
    public void Rating_opens_only_web_and_store_links(string link, bool opened)
    {
        using var e = GameTestKit.CreateWithoutBuild();
        var rate = new GameObject("Rate").AddComponent<RateApp>();
        rate.storeLinkURL = link;
        Assert.Equal(opened, rate.Rate());            // headless: an accepted link is only logged
        Assert.Equal(opened, rate.GoToMyApp(googlePlay: false));
    }
}

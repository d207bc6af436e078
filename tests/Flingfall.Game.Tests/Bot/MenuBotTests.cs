using Flingfall.Engine;
using Flingfall.Engine.Hosting;
using Flingfall.Game.Bot;

namespace Flingfall.Game.Tests.Bot;

/// <summary>The bot as --autoplay without a scene runs it: from the start-up scene through the real menus into a level and home again.</summary>
public class MenuBotTests
{
    [Fact]
    public void The_bot_goes_from_start_up_through_the_menus_into_the_tutorial_and_home_after_the_win()
    {
        // a build with only the tutorial to play: after it the menu offers nothing new and the run ends
        using var engine = GameTestKit.CreateWithoutBuild(seed: 3);
        foreach (var scene in new[] { "Startup", "Menu", "1-0", "FeverGame" })
            engine.AddJsonScene(scene, File.ReadAllText(Path.Combine(GameTestKit.ContentRoot, "scenes", scene + ".json")));
        var visited = new List<string>();
        engine.Scenes.SceneLoaded += s => visited.Add(s.Name);
        var host = new HeadlessHost(engine);
        engine.Scenes.LoadNow("Startup");
        var bot = engine.GetSystem<LevelBot>();
        bot.QuitWhenDone = false;
        bot.Begin(host.Input, 3);
        var menus = engine.GetSystem<MenuBot>();
        menus.Begin(host.Input, bot);
        for (int frames = 0; !bot.Finished && frames < bot.FrameLimit + 10; frames++) host.Step();

        Assert.True(bot.Stats.Completed, bot.Stats.Summary("game"));
        Assert.Equal(new[] { "1-0" }, menus.Played);
        // a restart or a trip to the fever runner reloads the level: the way there and back is what counts
        var route = new List<string>();
        foreach (var n in visited)
            if (n != "FeverGame" && (route.Count == 0 || route[^1] != n)) route.Add(n);
        Assert.Equal(new[] { "Startup", "Menu", "1-0", "Startup", "Menu" }, route);
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
        Assert.Equal(1, engine.Settings.GetInt("level_1-1"));
    }
}

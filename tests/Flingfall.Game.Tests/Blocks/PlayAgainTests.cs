using Flingfall.Engine;
using Xunit;

namespace Flingfall.Game.Tests.Blocks;

/// <summary>The end of a game offers a new one or the way back to the menu, by pointer and by key.</summary>
public class PlayAgainTests
{
    static void EndGame(BlocksFixture g)
    {
        g.Click(g.BottomRight);
        g.Click(g.BottomWrong);
        g.Engine.Seconds(2.5f);   // the results and the panel have faded in
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("enter")]
    public void Play_again_starts_a_fresh_game(string how)
    {
        using var g = new BlocksFixture();
        var old = g.Manager;
        EndGame(g);
        if (how == "pointer") UITest.Click(g.Engine, "BlocksPlayAgain/PlayAgainButton");
        else g.Key(Key.Enter);
        g.Engine.Frames(2);

        Assert.Equal("Blocks", SceneManager.ActiveScene.Name);
        Assert.NotSame(old, g.Manager);
        Assert.False(g.Manager.isGameOver);
        Assert.Equal(0, g.Manager.currentPoints);
        Assert.Equal("1", g.Hud.bestLabel!.Text);
        g.Click(g.BottomRight);
        Assert.Equal(1, g.Manager.currentPoints);
    }

    [Theory]
    [InlineData("pointer", true)]
    [InlineData("escape", true)]
    [InlineData("escape", false)]   // Esc during a game leaves too
    [InlineData("hud", false)]      // and so does the menu button on the screen
    public void The_menu_button_and_escape_go_back_to_the_menu(string how, bool afterTheEnd)
    {
        using var g = new BlocksFixture();
        if (afterTheEnd) EndGame(g);
        else g.Click(g.BottomRight);
        if (how == "pointer") UITest.Click(g.Engine, "BlocksPlayAgain/MenuButton");
        else if (how == "hud") UITest.Click(g.Engine, "GUIManager/MenuButton");
        else g.Key(Key.Escape);
        g.Engine.Frames(2);
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void The_panel_waits_for_the_results_before_it_takes_input()
    {
        using var g = new BlocksFixture();
        g.Click(g.BottomWrong);
        g.Key(Key.Enter);
        Assert.Same(g.Manager, EngineObject.FindSceneComponent<BlockManager>());
        Assert.True(g.Manager.isGameOver);   // the same ended game: Enter right after the tap did not restart it
    }
}

/*
 * Plays short scenes on a tutorial level and calls the player's own hooks, Jump, OnDeath and
 * OnStandUp, in place of real input and collisions. A miss is checked against the same jump in an
 * ordinary level, where it loses the game, so the tutorial flag and level name make the
 * difference. The hint lines are compared through the indices in GameController, which keeps the
 * tests free of their wording.
 */
using System.Numerics;
using Flingfall.Engine;
using State = Flingfall.Game.PlayerController.PlayerState;

namespace Flingfall.Game.Tests.Level;

/// <summary>The tutorial forgives a miss and says at each step what to do next.</summary>
public class TutorialTests
{
    static LevelFixture Tutorial() => new(new LevelSetup { Name = "1-0", LevelName = "1-0", IsTutorialLevel = true });

    [Fact]
    public void A_miss_in_the_tutorial_puts_the_character_back_on_the_stone_it_jumped_from_and_the_level_goes_on()
    {
        var level = Tutorial();
        var player = level.Controller.player!;
        level.Seconds(1f);
        // Taken after a second of settling and before the jump, so it is the place the character
        // has to return to.
        var spot = player.Transform.Position;
        player.Jump(new Vector3(2.5f, 6f, 0));
        level.Seconds(0.8f);
        player.OnDeath(Vector3.Zero);   // as the sea would kill it
        Assert.False(player.isAlive());
        level.Seconds(1.5f);

        Assert.Equal(State.SelectAngle, player.getState());
        Assert.False(player.ragdoll!.IsRagdolled);
        Assert.True(Vector3.Distance(spot, player.Transform.Position) < 0.01f, $"back at {player.Transform.Position}, jumped from {spot}");
        // The main body has a position of its own and could stay where the character fell while
        // the transform moves back, so it is checked apart, with a wider margin.
        Assert.True(Vector3.Distance(player.mainBody!.Position, spot) < 1.2f, $"the body is at {player.mainBody.Position}");
        Assert.False(level.Controller.isGameOver());
        Assert.Equal(0f, level.Ui.loseMenu.menuCG.Alpha);
        Assert.Equal(1f, level.Ui.ingameMenu.menuCG.Alpha);
        Assert.Equal(level.Ui.tutorialText[GameController.LineMissed], level.Ui.tutorialLabel.Text);

        // and it can jump again from there
        player.Jump(new Vector3(2.5f, 6f, 0));
        // Being put back is not enough: a character still dead or in ragdoll state would not enter
        // FreeJump here.
        Assert.Equal(State.FreeJump, player.getState());
    }

    [Fact]
    public void Outside_the_tutorial_a_miss_still_loses_the_level()
    {
        var level = new LevelFixture();
        var player = level.Controller.player!;
        level.Seconds(1f);
        player.Jump(new Vector3(2.5f, 6f, 0));
        level.Seconds(0.8f);
        player.OnDeath(Vector3.Zero);
        level.Seconds(1.5f);
        Assert.True(level.Controller.isGameOver());
        Assert.False(player.isAlive());
        Assert.Equal(1f, level.Ui.loseMenu.menuCG.Alpha);
    }

    // standing up on: the next stone, the same one again, the last stone before the finish
    [Theory]
    [InlineData("A", GameController.LineNext)]
    [InlineData("Start", GameController.LineFurther)]
    [InlineData("D", GameController.LineLast)]
    public void Standing_up_shows_the_line_for_what_comes_next(string stone, int line)
    {
        var level = Tutorial();
        var player = level.Controller.player!;
        level.Seconds(0.5f);
        // Puts the player just above the stone without a jump, then runs a frame before standing
        // up, so the line shown depends on the stone underneath.
        player.Transform.Position = level.Get(stone).Transform.Position + new Vector3(0, 0.02f, 0);
        level.Frames(1);
        player.OnStandUp();
        Assert.Equal(level.Ui.tutorialText[line], level.Ui.tutorialLabel.Text);
        Assert.True(level.Ui.tutorialLabel.Enabled);
    }
}

/*
 * Runs a character on a PlayerCourse to check the invincibility booster and the dance chosen from
 * the stored setting. Times count from a start read just before the booster is enabled, and RunTo
 * steps the course to each mark, so a test has to visit its marks in rising order.
 */
using Flingfall.Engine;

namespace Flingfall.Game.Tests.Player;

/// <summary>Invincibility's countdown and the win dance.</summary>
public class BoosterTests
{
    /// <summary>Runs to <paramref name="at"/> seconds after <paramref name="start"/>.</summary>
    static void RunTo(PlayerCourse c, float start, float at) => c.RunUntil(() => c.Now - start >= at, at + 1);

    [Fact]
    public void Invincibility_counts_down_from_15_and_ends_15_seconds_after_it_started()
    {
        using var c = new PlayerCourse();
        float t0 = c.Now;
        c.Player.EnableInvicibility();
        Assert.True(c.Player.isInvicible);
        Assert.Equal("Invincibility: 15s", c.Player.BoosterText);
        Assert.True(c.Player.feverEffect!.ActiveSelf);
        // The text rounds the remaining time up: at 1.05 s there are 13.95 s left, shown as 14,
        // and at 14.9 s the last 0.1 s still shows as 1.
        RunTo(c, t0, 1.05f);
        Assert.Equal("Invincibility: 14s", c.Player.BoosterText);
        RunTo(c, t0, 14.9f);
        Assert.Equal("Invincibility: 1s", c.Player.BoosterText);
        Assert.True(c.Player.isInvicible);
        // The same call kills at 15.1 s below, so surviving it here is the booster's doing.
        c.Player.OnDeath(System.Numerics.Vector3.Zero);
        Assert.True(c.Player.isAlive());
        RunTo(c, t0, 15.1f);
        Assert.False(c.Player.isInvicible);
        Assert.Equal("", c.Player.BoosterText);
        Assert.False(c.Player.feverEffect.ActiveSelf);
        c.Player.OnDeath(System.Numerics.Vector3.Zero);
        Assert.False(c.Player.isAlive());
    }

    [Fact]
    public void Taking_it_again_restarts_the_count_rather_than_adding_up()
    {
        using var c = new PlayerCourse();
        float t0 = c.Now;
        c.Player.EnableInvicibility();
        RunTo(c, t0, 10f);
        c.Player.EnableInvicibility();
        Assert.Equal("Invincibility: 15s", c.Player.BoosterText);
        // The second start was at 10 s, so 5.5 s are used and 9.5 s left, shown as 10. Added-up
        // time would leave 14.5 s and show 15.
        RunTo(c, t0, 15.5f);
        Assert.True(c.Player.isInvicible);                 // the first one would have ended here
        Assert.Equal("Invincibility: 10s", c.Player.BoosterText);
        // These two marks bracket the new end at 10 + 15 = 25 s.
        RunTo(c, t0, 24.9f);
        Assert.True(c.Player.isInvicible);
        RunTo(c, t0, 25.1f);
        Assert.False(c.Player.isInvicible);
        Assert.Equal("", c.Player.BoosterText);
    }

    [Fact]
    public void The_I_key_gives_invincibility_through_the_level_and_the_HUD_shows_the_count()
    {
        using var c = new PlayerCourse();
        // Goes through the input rather than the player, and a single frame must bring both the
        // effect and its HUD text.
        c.Input.TapKey(Key.I);
        c.Engine.RunFrame(GameTestKit.Frame);
        Assert.True(c.Player.isInvicible);
        Assert.Equal("Invincibility: 15s", IngameMenu.Instance.boosterText.Text);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(42, 0)]    // a stored move the character has no dance for: the first dance, not a frozen pose
    [InlineData(-1, 0)]
    public void The_win_dance_plays_the_stored_move(int move, int danced)
    {
        using var c = new PlayerCourse();
        Settings.SetInt("move", move);
        c.Player.StartDance();
        c.Seconds(0.5f);
        Assert.Equal("Dance" + danced, c.Player.anim!.CurrentStateName());
    }
}

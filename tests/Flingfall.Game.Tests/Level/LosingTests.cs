/*
 * Checks what losing a level does by driving a level built by LevelFixture: each test prepares
 * settings and a level, calls OnGameOver and then reads panel alphas, stored settings, the active
 * scene or the camera. An ordinary level ends in the lose panel, a bonus level in an offer to pay
 * for another try or in a notice that the gems do not suffice. Panels and scene loads follow some
 * time after the call that starts them, so a test must step game time before it looks.
 */
using Flingfall.Engine;

namespace Flingfall.Game.Tests.Level;

public class LosingTests
{
    [Fact]
    public void Dying_twice_shows_one_lose_panel_after_the_delay_and_saves_nothing()
    {
        var level = new LevelFixture(beforeLoad: _ => Settings.SetInt("gems", 50));
        var gc = level.Controller;
        var ui = level.Ui;
        gc.AddScore(4, true);
        gc.AddItem("superjump", 1);

        gc.OnGameOver();
        Assert.True(gc.isGameOver());
        level.Seconds(0.5f);
        // A second death half a second after the first must not restart the delay: the last check
        // comes 1.55 s after the first death but 1.05 s after this one, when a restarted panel
        // would still have alpha 0.
        gc.OnGameOver();
        gc.OnLevelComplete();   // a lost level cannot also be won

        level.Seconds(0.55f);   // 1.05 s after the death: not yet
        Assert.Equal(0f, ui.loseMenu.menuCG.Alpha);
        level.Seconds(0.5f);
        Assert.Equal(1f, ui.loseMenu.menuCG.Alpha);
        // it shows what this try earned (the 4 gems above), which a lost level does not keep
        Assert.Equal("4", ((EndMenu)ui.loseMenu).endScoreText.Text);
        Assert.Equal(0f, ui.winMenu.menuCG.Alpha);
        Assert.Equal(0f, ui.ingameMenu.menuCG.Alpha);   // the HUD faded out
        Assert.Equal(50, Settings.GetInt("gems"));
        Assert.Equal(0, Settings.GetInt("superjump"));
    }

    [Fact]
    public void Dying_after_the_level_was_completed_changes_nothing()
    {
        var level = new LevelFixture();
        level.Controller.OnLevelComplete();
        level.Controller.OnGameOver();
        level.Seconds(2f);
        Assert.Equal(0f, level.Ui.loseMenu.menuCG.Alpha);
        Assert.Equal(1f, level.Ui.winMenu.menuCG.Alpha);
    }

    // stored try count (0 = absent), stored gems, whether the paid retry is offered, its price
    [Theory]
    [InlineData(3, 14, false, 15)]
    [InlineData(3, 15, true, 15)]
    [InlineData(0, 5, true, 5)]
    [InlineData(0, 4, false, 5)]
    [InlineData(16, 80, true, 80)]
    [InlineData(40, 79, false, 80)]
    [InlineData(40, 80, true, 80)]
    public void A_lost_bonus_level_offers_the_paid_retry_only_when_the_stored_balance_pays_it(int tries, int gems, bool offered, int price)
    {
        var level = new LevelFixture(new LevelSetup { Name = "B-1", IsBonusLevel = true, AltLevelName = "S-1" }, _ =>
        {
            // Zero tries leaves the key unset, which is priced like a first try, at 5. Otherwise
            // the price is 5 per stored try up to 80, so 3 tries cost 15 and 40 cost 80.
            if (tries > 0) Settings.SetInt("tries_B-1", tries);
            Settings.SetInt("gems", gems);
        });
        var ui = level.Ui;
        level.Controller.OnGameOver();
        level.Seconds(1.4f);

        Assert.Equal(offered ? 1f : 0f, ui.bonusRetryMenu.menuCG.Alpha);
        Assert.Equal(offered ? 0f : 1f, ui.bonusNoGemsMenu.menuCG.Alpha);
        Assert.Equal(0f, ui.loseMenu.menuCG.Alpha);
        if (offered) Assert.Equal("FOR " + price, ((BonusRetryMenu)ui.bonusRetryMenu).neededGemsText.Text);
        Assert.Equal(offered, level.Controller.enoughGemsForBonusGame(price));
    }

    [Fact]
    public void Retrying_charges_the_stored_balance_counts_the_try_and_reloads_the_bonus_level()
    {
        var level = new LevelFixture(new LevelSetup { Name = "B-1", IsBonusLevel = true }, _ =>
        {
            Settings.SetInt("tries_B-1", 3);
            Settings.SetInt("gems", 15);
        });
        var first = level.Controller;
        first.AddScore(9, false);   // gathered in the lost run: not part of the stored balance
        first.OnGameOver();
        level.Seconds(1.4f);

        first.RetryBonusLevel();
        // The 15 stored gems exactly pay for try 3 (3 × 5). Had the 9 gathered gems been added to
        // the balance, 9 would be left here.
        Assert.Equal(0, Settings.GetInt("gems"));
        Assert.Equal(4, Settings.GetInt("tries_B-1"));
        level.Seconds(0.4f);

        Assert.Equal("B-1", level.ActiveScene);
        Assert.NotSame(first, level.Controller);
        // The new controller reads the stored balance, now 0, so the 9 gems are gone with the old
        // controller.
        Assert.Equal(0, level.Controller.totalGems);
    }

    [Fact]
    public void Not_retrying_a_bonus_level_goes_on_to_its_alternative_level()
    {
        var level = new LevelFixture(new LevelSetup { Name = "B-1", IsBonusLevel = true, AltLevelName = "S-1" });
        level.Controller.OnGameOver();
        level.Seconds(1.4f);
        level.Controller.SkipSecretLevel();
        level.Seconds(0.4f);
        Assert.Equal("S-1", level.ActiveScene);
    }

    [Fact]
    public void Losing_a_portal_level_stops_the_camera()
    {
        var level = new LevelFixture(new LevelSetup { Name = "P-1", IsPortalLevel = true });
        // Without this check the test would also pass with a camera that had never run.
        Assert.True(level.Camera.Enabled);
        level.Controller.OnGameOver();
        Assert.False(level.Camera.Enabled);
    }
}

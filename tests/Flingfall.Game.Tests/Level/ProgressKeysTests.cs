/*
 * Pins the settings keys and the retry price that progress is stored under, first as plain values
 * from ProgressKeys and then through a bonus level played on empty settings. A changed key would
 * leave progress already saved under the old one unread.
 */
using Flingfall.Engine;

namespace Flingfall.Game.Tests.Level;

public class ProgressKeysTests
{
    /// <summary>
    /// The price is five times the try number, capped: 15 tries give 75, 16 reach 80 exactly and 17
    /// would give 85 but stay at 80.
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 10)]
    [InlineData(15, 75)]
    [InlineData(16, 80)]
    [InlineData(17, 80)]
    [InlineData(100, 80)]
    public void The_retry_price_grows_by_five_per_try_and_stops_at_eighty(int tries, int price) =>
        Assert.Equal(price, ProgressKeys.BonusRetryPrice(tries));

    [Fact]
    public void Composite_keys_append_the_index_or_scene_name_without_a_separator()
    {
        Assert.Equal("skin_3", ProgressKeys.SkinOwned(3));
        Assert.Equal("move_0", ProgressKeys.MoveOwned(0));
        Assert.Equal("level_2-4", ProgressKeys.Level("2-4"));
        Assert.Equal("tries_B-2", ProgressKeys.Tries("B-2"));
        Assert.Equal("portal3-1", ProgressKeys.PortalFound("3-1"));
    }

    [Fact]
    public void A_fresh_installation_plays_with_nothing_owned_sound_on_and_the_first_retry_at_five()
    {
        // what the game does on an empty settings file, not what the constants say
        var level = new LevelFixture(new LevelSetup { Name = "B-1", IsBonusLevel = true });
        Assert.DoesNotContain(level.Engine.Settings.Keys, k => k is "gems" or "skin" or "move" or "sound" or "music");
        Assert.Equal("0", level.Ui.scoreLabel.Text);
        Assert.Equal(LevelFixture.PlayerTemplate, level.Root.Name);        // character 0
        Assert.True(SoundManager.Instance!.isSoundEnabled());
        // Stored only after the level has loaded, so the offer below depends on the balance being
        // read at the loss.
        Settings.SetInt("gems", 5);
        level.Controller.OnGameOver();
        level.Seconds(1.5f);
        Assert.Equal(1f, level.Ui.bonusRetryMenu.menuCG.Alpha);           // five gems pay the first retry
        level.Controller.RetryBonusLevel();
        Assert.Equal(0, Settings.GetInt("gems"));
        // An absent try count stands for try 1, so the first paid retry stores 2.
        Assert.Equal(2, Settings.GetInt("tries_B-1"));
    }
}

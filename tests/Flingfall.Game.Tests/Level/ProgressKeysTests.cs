using Flingfall.Engine;

namespace Flingfall.Game.Tests.Level;

public class ProgressKeysTests
{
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
    public void A_fresh_installation_reads_the_documented_defaults()
    {
        using var e = GameTestKit.CreateWithoutBuild();
        Assert.Equal(0, Settings.GetInt(ProgressKeys.Gems));
        Assert.Equal(0, Settings.GetInt(ProgressKeys.Skin));
        Assert.Equal(0, Settings.GetInt(ProgressKeys.Move));
        Assert.Equal(0, Settings.GetInt(ProgressKeys.Level("1-1")));
        Assert.Equal(1, Settings.GetInt(ProgressKeys.Sound, ProgressKeys.SoundDefault));
        Assert.Equal(1, Settings.GetInt(ProgressKeys.Music, ProgressKeys.MusicDefault));
        Assert.Equal("1-1", Settings.GetString(ProgressKeys.Return, ProgressKeys.ReturnDefault));
        Assert.Equal(1, Settings.GetInt(ProgressKeys.Tries("B-1"), ProgressKeys.TriesDefault));
    }
}

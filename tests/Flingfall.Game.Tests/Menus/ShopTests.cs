using Flingfall.Engine;

namespace Flingfall.Game.Tests.Menus;

public class ShopTests
{
    static MenuScene OpenCharacters(Dictionary<string, int>? keys = null)
    {
        var menu = new MenuScene(keys);
        menu.Click("MainMenu/ShopButton");
        menu.Click("ShopMenu/CharactersButton");
        return menu;
    }

    static MenuScene OpenDances(Dictionary<string, int>? keys = null)
    {
        var menu = new MenuScene(keys);
        menu.Click("MainMenu/ShopButton");
        menu.Click("ShopMenu/DanceMovesButton");
        return menu;
    }

    static GameObject[] Models(CharactersMenu m) => m.characters.Select(c => c.model!).ToArray();

    [Fact]
    public void Characters_open_on_the_chosen_one_and_browse_round_in_both_directions()
    {
        using var menu = OpenCharacters(new() { ["skin"] = 2, ["skin_2"] = 1 });
        var shop = menu.Panel<CharactersMenu>();
        var models = Models(shop);
        Assert.Equal(2, shop.currentID);
        Assert.Equal("3", shop.pageText!.Text);
        Assert.True(shop.selectButton!.ActiveSelf);
        Assert.Equal(new[] { models[2] }, models.Where(m => m.ActiveSelf));

        menu.Click("CharactersMenu/PrevButton", 0.1f);
        menu.Click("CharactersMenu/PrevButton", 0.1f);
        Assert.Equal(0, shop.currentID);
        menu.Click("CharactersMenu/PrevButton", 0.1f);
        Assert.Equal(models.Length - 1, shop.currentID);
        Assert.Equal(new[] { models[^1] }, models.Where(m => m.ActiveSelf));
        // the last one is not owned: its price shows instead of select
        Assert.False(shop.selectButton.ActiveSelf);
        Assert.True(shop.purchaseButton!.ActiveSelf);
        Assert.Equal(NumberText.N0(shop.characters[^1].price), shop.priceText!.Text);
        menu.Click("CharactersMenu/NextButton", 0.1f);
        Assert.Equal(0, shop.currentID);

        // back after browsing keeps the choice; the next opening starts at the chosen one again
        menu.Click("CharactersMenu/BackButton");
        Assert.Equal(2, Settings.GetInt("skin"));
        menu.Click("ShopMenu/CharactersButton");
        Assert.Equal(2, shop.currentID);
    }

    [Theory]
    [InlineData(1000, 250, true, 750)]
    [InlineData(250, 250, true, 0)]
    [InlineData(249, 250, false, 249)]
    [InlineData(0, 250, false, 0)]
    public void Buying_a_character_spends_its_price_only_when_the_gems_cover_it(int gems, int price, bool bought, int gemsAfter)
    {
        using var menu = OpenCharacters(new() { ["gems"] = gems });
        var shop = menu.Panel<CharactersMenu>();
        shop.characters[1].price = price;
        menu.Click("CharactersMenu/NextButton", 0.1f);
        menu.Click("CharactersMenu/PurchaseButton", 0.1f);

        Assert.Equal(gemsAfter, Settings.GetInt("gems"));
        Assert.Equal(bought ? 1 : 0, Settings.GetInt("skin_1"));
        Assert.Equal(NumberText.N0(gemsAfter), shop.gemsText!.Text);
        Assert.Equal(bought, shop.selectButton!.ActiveSelf);
        // buying never chooses
        Assert.Equal(0, Settings.GetInt("skin"));
        if (!bought) Assert.Equal("NOT ENOUGH GEMS", shop.notice!.Text);
        // back in the hub, its counter shows what is left
        menu.Click("CharactersMenu/BackButton");
        Assert.Equal(NumberText.N0(gemsAfter), menu.Panel<ShopMenu>().gemsText!.Text);
    }

    [Fact]
    public void Select_stores_the_character_and_returns_to_the_shop_and_the_hero_wears_it()
    {
        using var menu = OpenCharacters(new() { ["skin_1"] = 1 });
        var shop = menu.Panel<CharactersMenu>();
        var models = Models(shop);
        menu.Click("CharactersMenu/NextButton", 0.1f);
        menu.Click("CharactersMenu/SelectButton");
        Assert.Equal(1, Settings.GetInt("skin"));
        Assert.True(menu.Panel<ShopMenu>().IsShown);
        // the panel's model is put away; the one standing on the menu's stone is the chosen one
        Assert.Equal(new[] { models[1] }, models.Where(m => m.ActiveSelf));
    }

    [Fact]
    public void A_character_won_in_a_level_shows_as_owned()
    {
        using var menu = OpenCharacters(new() { ["skin_3"] = 1 });
        var shop = menu.Panel<CharactersMenu>();
        for (int i = 0; i < 3; i++) menu.Click("CharactersMenu/NextButton", 0.1f);
        Assert.Equal(3, shop.currentID);
        Assert.True(shop.selectButton!.ActiveSelf);
    }

    [Fact]
    public void Dance_moves_are_danced_by_the_chosen_character_in_colour_when_owned_and_black_when_not()
    {
        using var menu = OpenDances(new() { ["skin"] = 4, ["move_2"] = 1, ["gems"] = 10 });
        var dances = menu.Panel<DanceMovesMenu>();
        var dancer = dances.characters[4];
        Assert.True(dancer.GameObject.ActiveSelf);
        Assert.Equal(0, dances.moveID);
        // the chosen move is danced from the opening, though the figure stood idle on the stone before
        menu.Seconds(0.4f);
        Assert.Equal("Dance0", dancer.CurrentStateName());

        var seen = new List<(int Move, Color Tint, bool Select)>();
        for (int i = 0; i < 3; i++)
        {
            menu.Click("DanceMovesMenu/NextButton", 0.1f);
            seen.Add((dancer.GetInteger("dance"), dancer.GetComponent<ModelTint>()!.Tint, dances.selectButton!.ActiveSelf));
        }
        // move 2 is owned: in colour with select; moves 1 and 3 are not: a black figure with a price
        Assert.Equal(new[] { (1, Color.Black, false), (2, Color.White, true), (3, Color.Black, false) }, seen);
        // the shown move plays: the dance state follows the integer
        menu.Seconds(0.6f);
        Assert.Equal("Dance3", dancer.CurrentStateName());

        // too few gems: refused, nothing changes
        menu.Click("DanceMovesMenu/PurchaseButton", 0.1f);
        Assert.Equal((10, 0), (Settings.GetInt("gems"), Settings.GetInt("move_3")));

        // back does not change the stored move, and the character is back in its own colours
        menu.Click("DanceMovesMenu/BackButton");
        Assert.Equal(0, Settings.GetInt("move"));
        Assert.Equal(Color.White, dancer.GetComponent<ModelTint>()!.Tint);
    }

    [Fact]
    public void A_silhouette_darkens_every_part_of_the_figure_and_white_brings_its_own_colours_back()
    {
        using var menu = new MenuScene();
        var model = menu.Panel<CharactersMenu>().characters[1].model!;
        var parts = model.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var own = parts.Select(p => p.Color).ToArray();
        Assert.Contains(own, c => c.R + c.G + c.B > 0.5f);
        var tint = model.GetComponent<ModelTint>()!;
        tint.SetTint(Color.Black);
        Assert.All(parts.Zip(own), p => Assert.Equal(new Color(0, 0, 0, p.Second.A), p.First.Color));
        tint.SetTint(Color.White);
        Assert.Equal(own, parts.Select(p => p.Color));
    }

    [Fact]
    public void Buying_and_selecting_a_dance_move()
    {
        using var menu = OpenDances(new() { ["gems"] = 500 });
        var dances = menu.Panel<DanceMovesMenu>();
        dances.prices[1] = 300;
        menu.Click("DanceMovesMenu/NextButton", 0.1f);
        menu.Click("DanceMovesMenu/PurchaseButton", 0.1f);
        Assert.Equal((200, 1), (Settings.GetInt("gems"), Settings.GetInt("move_1")));
        Assert.Equal(Color.White, dances.characters[0].GetComponent<ModelTint>()!.Tint);
        Assert.Equal(0, Settings.GetInt("move"));
        menu.Click("DanceMovesMenu/SelectButton");
        Assert.Equal(1, Settings.GetInt("move"));
        Assert.True(menu.Panel<ShopMenu>().IsShown);
    }

    [Theory]
    [InlineData("skin", 99)]
    [InlineData("skin", -1)]
    [InlineData("move", 42)]
    [InlineData("move", -7)]
    public void A_damaged_stored_choice_opens_the_shop_on_the_first_item(string key, int stored)
    {
        using (var menu = OpenCharacters(new() { [key] = stored }))
        {
            var shop = menu.Panel<CharactersMenu>();
            Assert.Equal(0, shop.currentID);
            Assert.True(shop.characters[0].model!.ActiveSelf);
            Assert.Equal("1", shop.pageText!.Text);
            // the stored value is left as it is: only select writes the choice
            Assert.Equal(stored, Settings.GetInt(key));
        }
        using (var menu = OpenDances(new() { [key] = stored }))
        {
            var dances = menu.Panel<DanceMovesMenu>();
            Assert.Equal(0, dances.moveID);
            Assert.Equal(0, dances.characterID);
            Assert.True(dances.characters[0].GameObject.ActiveSelf);
        }
    }
}

using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The dance-move shop: the chosen character dances the shown move, in its own colours when the move is
/// owned and as a black silhouette when it is still to buy. Buying does not select.
/// </summary>
public sealed class DanceMovesMenu : ModelShopMenu
{
    /// <summary>Gem price of each move; its length is the number of moves.</summary>
    public int[] prices = [];
    /// <summary>The animators of the shop models, by character index.</summary>
    public Animator[] characters = [];
    public string[] moveNames = [];
    public int moveID;
    public int characterID;

    protected override void PutModelAway()
    {
        if (Performer is not { } shown) return;
        // the model may be shown next by the character panel: back to its own colours
        shown.GetComponent<ModelTint>()?.SetTint(Color.White);
        shown.GameObject.SetActive(false);
    }

    Animator? Performer => characterID >= 0 && characterID < characters.Length ? characters[characterID] : null;

    protected override void Init()
    {
        gemsText?.SetNumberGrouped(GemBalance.Read());
        moveID = ShopItems.StoredChoice(ProgressKeys.Move, prices.Length);
        characterID = ShopItems.StoredChoice(ProgressKeys.Skin, characters.Length);
        Performer?.GameObject.SetActive(true);
        SwitchButtons(true, 0);
    }

    bool IsOwned(int id) => ShopItems.IsOwned(ProgressKeys.MoveOwned, id);

    void SwitchButtons(bool select, int price)
    {
        selectButton?.SetActive(select);
        purchaseButton?.SetActive(!select);
        if (!select) priceText?.SetNumberGrouped(price);
        if (Performer is { } dancer)
        {
            dancer.SetInteger("dance", moveID);
            // an "idle" left from standing the model on the stone would end the dance as soon as it began
            dancer.ResetTrigger("idle");
            dancer.SetTrigger("start_dance");
            dancer.GetComponent<ModelTint>()?.SetTint(select ? Color.White : Color.Black);
        }
        pageText?.SetNumberDigits(moveID + 1);
        if (nameText is not null && moveID < moveNames.Length) nameText.Text = moveNames[moveID];
    }

    public void PrevButtonEvent() => Browse(-1);
    public void NextButtonEvent() => Browse(1);

    void Browse(int by)
    {
        if (prices.Length == 0) return;
        moveID = ShopItems.Wrap(moveID, by, prices.Length);
        SwitchButtons(IsOwned(moveID), prices[moveID]);
        MenuSoundManager.PlayClick();
    }

    public void SelectButtonEvent()
    {
        MenuSoundManager.PlayClick();
        Settings.SetInt(ProgressKeys.Move, moveID);
        shopMenu?.Show();
        Hide();
    }

    public void PurchaseButtonEvent()
    {
        if (moveID >= prices.Length) return;
        if (!ShopItems.TrySpend(prices[moveID]))
        {
            MenuSoundManager.PlayLocked();
            notice?.Show("NOT ENOUGH GEMS");
            return;
        }
        MenuSoundManager.PlayUnlock();
        gemsText?.SetNumberGrouped(GemBalance.Read());
        Settings.SetInt(ProgressKeys.MoveOwned(moveID), ProgressKeys.On);
        SwitchButtons(true, 0);
        notice?.Show("UNLOCKED!");
    }

    public void BackButtonEvent()
    {
        MenuSoundManager.PlayClick();
        shopMenu?.Show();
        Hide();
    }
}

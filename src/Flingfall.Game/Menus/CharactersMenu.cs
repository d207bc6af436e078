/*
 * Pages through the characters by keeping one index, currentID, that the model display, the
 * buttons and the stored choice work from. Init loads that index from the stored skin, and Browse
 * moves it, swapping the visible model and refreshing the buttons from the stored ownership flag.
 * Selecting writes the index to settings and returns to the shop menu, while purchasing writes
 * only the ownership flag and stays on the panel.
 */
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The character shop: one character at a time on its 3D model, browsed with wrap-around; an owned one can
/// be selected, a locked one bought with gems. Buying does not select.
/// </summary>
public sealed class CharactersMenu : ModelShopMenu
{
    [Serializable]
    public sealed class Character
    {
        public GameObject? model;
        public int price;
        public string characterName = "";
    }

    public Character[] characters = [];
    public int currentID;

    protected override void PutModelAway() => ModelAt(currentID)?.SetActive(false);

    protected override void Init()
    {
        gemsText?.SetNumberGrouped(GemBalance.Read());
        currentID = ShopItems.StoredChoice(ProgressKeys.Skin, characters.Length);
        ShowModel(currentID);
        // the chosen character is always one the player has
        SwitchButtons(true, 0);
    }

    /// <summary>
    /// Gives null for an index outside the array, so with no characters the callers show and hide
    /// nothing.
    /// </summary>
    GameObject? ModelAt(int id) => id >= 0 && id < characters.Length ? characters[id].model : null;

    void ShowModel(int id)
    {
        if (ModelAt(id) is not { } model) return;
        model.SetActive(true);
        // a model last seen dancing in the other panel stands again here
        model.GetComponent<Animator>()?.SetTrigger("idle");
    }

    bool IsOwned(int id) => ShopItems.IsOwned(ProgressKeys.SkinOwned, id);

    /// <summary>
    /// The price is read only when select is false, so callers showing an owned character pass 0.
    /// The page number is one-based: index 0 shows as 1.
    /// </summary>
    void SwitchButtons(bool select, int price)
    {
        selectButton?.SetActive(select);
        purchaseButton?.SetActive(!select);
        if (!select) priceText?.SetNumberGrouped(price);
        pageText?.SetNumberDigits(currentID + 1);
        if (nameText is not null && currentID < characters.Length) nameText.Text = characters[currentID].characterName;
    }

    public void PrevButtonEvent() => Browse(-1);
    public void NextButtonEvent() => Browse(1);

    void Browse(int by)
    {
        if (characters.Length == 0) return;
        // Must run before currentID changes, because afterwards the old model could no longer be
        // found and would stay visible.
        ModelAt(currentID)?.SetActive(false);
        currentID = ShopItems.Wrap(currentID, by, characters.Length);
        ShowModel(currentID);
        SwitchButtons(IsOwned(currentID), characters[currentID].price);
        MenuSoundManager.PlayClick();
    }

    public void SelectButtonEvent()
    {
        Settings.SetInt(ProgressKeys.Skin, currentID);
        shopMenu?.Show();
        Hide();
        MenuSoundManager.PlayClick();
    }

    public void PurchaseButtonEvent()
    {
        if (currentID >= characters.Length) return;
        // Ownership is written only after the spend succeeds; a refusal returns with the flag and
        // buttons unchanged.
        if (!ShopItems.TrySpend(characters[currentID].price))
        {
            MenuSoundManager.PlayLocked();
            notice?.Show("NOT ENOUGH GEMS");
            return;
        }
        gemsText?.SetNumberGrouped(GemBalance.Read());
        Settings.SetInt(ProgressKeys.SkinOwned(currentID), ProgressKeys.On);
        SwitchButtons(true, 0);
        MenuSoundManager.PlayUnlock();
        notice?.Show("UNLOCKED!");
    }

    public void BackButtonEvent()
    {
        MenuSoundManager.PlayClick();
        shopMenu?.Show();
        Hide();
    }
}

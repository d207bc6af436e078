using System.Globalization;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The booster picker opened from the HUD: a tile per booster with the owned count; a tile can be
/// selected only while the player owns one, and using it spends exactly one. On the keyboard the focus
/// opens on the first booster the player owns and goes to USE once a tile is selected, so Enter twice
/// uses it.
/// </summary>
public sealed class BoostersMenu : BaseMenu
{
    /// <summary>One tile of the picker.</summary>
    [Serializable]
    public sealed class Booster
    {
        /// <summary>Stored-settings key of the owned count.</summary>
        public string playerPrefsName = "";
        /// <summary>The tile; its Outline shows while it is selected.</summary>
        public GameObject? itemRoot;
        public Label? countText;
        public string description = "";
    }

    const int SuperJumpIndex = 0;
    const int InvincibilityIndex = 1;

    /// <summary>Index 0 is the super jump, index 1 the invincibility.</summary>
    public Booster[] boosters = [];
    public Label descriptionText = null!;
    public Button useButton = null!;
    public Sprite? activeSprite;
    public Sprite? notActiveSprite;
    /// <summary>The last tile asked for; -1 when none is selected.</summary>
    public int currentID = -1;
    /// <summary>Said when a booster the player has none of is tapped (USE stays off).</summary>
    public string noneText = "NONE YET: PICK BOOSTERS UP IN THE LEVELS";
    /// <summary>How faint a tile the player has none of is drawn.</summary>
    public float emptyTileAlpha = 0.55f;

    FocusGroup? keys;

    protected override void Awake()
    {
        base.Awake();
        keys = GetComponent<FocusGroup>();
    }

    public override void Show()
    {
        base.Show();
        Init();
    }

    public override void ShowImmediate()
    {
        base.ShowImmediate();
        Init();
    }

    /// <summary>Every opening starts with nothing selected and fresh counts.</summary>
    void Init()
    {
        if (currentID >= 0) SetSelected(currentID, false);
        Selectable? firstOwned = null;
        foreach (var b in boosters)
        {
            int count = Count(b);
            if (count > 0) firstOwned ??= b.itemRoot?.GetComponent<Selectable>();
            if (b.countText is not null) b.countText.Text = "x" + count.ToString(CultureInfo.InvariantCulture);
            // none owned: the tile is drawn faint, so it does not look like a choice
            if (b.itemRoot?.GetComponent<Image>() is { } tile) tile.Alpha = count > 0 ? 1f : emptyTileAlpha;
        }
        if (keys is not null && (firstOwned ?? FirstTile()) is { } first) keys.FirstFocus = first;
    }

    Selectable? FirstTile() => boosters.Length > 0 ? boosters[0].itemRoot?.GetComponent<Selectable>() : null;

    public void SelectItem(int id)
    {
        if (currentID >= 0) SetSelected(currentID, false);
        currentID = id;
        if (Count(boosters[id]) > 0)
        {
            SetSelected(id, true);
            Engine.FindSystem<UISystem>()?.Focus.Focus(useButton);
        }
        else descriptionText.Text = noneText;
    }

    public void UseItem()
    {
        // the button is only interactable while a tile is selected; keys reach here the same way
        if (currentID < 0 || currentID >= boosters.Length) return;
        var key = boosters[currentID].playerPrefsName;
        Settings.SetInt(key, Settings.GetInt(key, 0) - 1);
        // no player only in previews and panel tests; the count is spent all the same
        var player = PlayerController.Instance;
        if (currentID == InvincibilityIndex) player?.EnableInvicibility();
        else if (currentID == SuperJumpIndex) player?.SetSuperjumpEnabled(true);
        HideImmediate();
        Time.TimeScale = 1f;
    }

    public void Cancel()
    {
        HideImmediate();
        Time.TimeScale = 1f;
    }

    static int Count(Booster b) => Settings.GetInt(b.playerPrefsName, 0);

    void SetSelected(int id, bool on)
    {
        var b = boosters[id];
        if (b.itemRoot?.GetComponent<Outline>() is { } outline) outline.Enabled = on;
        useButton.Interactable = on;
        currentID = on ? id : -1;
        descriptionText.Text = on ? b.description : "";
    }
}

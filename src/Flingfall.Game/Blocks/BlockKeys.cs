using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The keyboard for the block game, on "BlockCreator": 1, 2, 3 (or Left, Down, Right) tap the bottom row's
/// left, middle and right block, as a press on it would; Esc (or the HUD's menu button) leaves for the menu
/// while a game is on.
/// </summary>
public sealed class BlockKeys : Behaviour
{
    public string menuScene = "Menu";

    static readonly Key[][] ColumnKeys = [[Key.One, Key.Left], [Key.Two, Key.Down], [Key.Three, Key.Right]];

    BlockManager? manager;
    readonly List<BlockBehavior> blocks = new();

    protected override void Start() => manager = GetComponent<BlockManager>();

    protected override void Update()
    {
        if (manager is null || manager.isGameOver) return;
        if (Input.GetKeyDown(Key.Escape)) { MenuButtonEvent(); return; }
        for (int column = 0; column < ColumnKeys.Length; column++)
            foreach (var key in ColumnKeys[column])
                if (Input.GetKeyDown(key)) { BottomBlock(column)?.Tap(); return; }
    }

    public void MenuButtonEvent()
    {
        if (manager is { isGameOver: false }) SceneManager.LoadScene(menuScene);
    }

    /// <summary>The block of the bottom row standing in the column, if any.</summary>
    public BlockBehavior? BottomBlock(int column)
    {
        blocks.Clear();
        GameObject.GetComponentsInChildren(blocks);
        foreach (var b in blocks)
            if (b.Level == 0 && b.Column == column) return b;
        return null;
    }
}

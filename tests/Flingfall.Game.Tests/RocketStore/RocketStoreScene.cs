using Flingfall.Engine;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game.Tests.RocketStore;

/// <summary>The upgrade store scene in a headless engine of its own, with scripted input and handles on its parts.</summary>
sealed class RocketStoreScene : IDisposable
{
    public readonly GameEngine Engine;
    public readonly ScriptedInput Input = new();

    /// <param name="best">The stored best height (none: no flight yet).</param>
    public RocketStoreScene(float coins = 0, float? best = null, Action? before = null)
    {
        Engine = GameTestKit.Create();
        Engine.InputSource = Input;
        Economy.Instance.AddFM(coins);
        if (best is { } b) GameSerializer.Instance.SaveElement(new Score(b), RecordKeys.LastScore);
        before?.Invoke();
        Engine.LoadAndStart("RocketStore");
        Engine.Frames(2);
    }

    public ShopButton Button(string nameID) => EngineObject.FindSceneComponents<ShopButton>().Single(b => b.productName == nameID);
    public ShopTabFiller Entry(string nameID) => EngineObject.FindSceneComponents<ShopTabFiller>().Single(e => e.product?.nameID == nameID);
    public ShipUpdater Preview => EngineObject.FindSceneComponent<ShipUpdater>()!;
    public UIScreenDisplay NoCoins => GameObject.Find("NoCoins")!.GetComponent<UIScreenDisplay>()!;
    public float Coins => Economy.Instance.GetFM();
    public bool Owns(string nameID) => Inventory.Instance.GetItemCount(nameID) > 0;
    public bool Fitted(string nameID) => PlayerEquip.Instance.IsEquipped(nameID);

    public static T Part<T>(Component under, string name) where T : Component =>
        under.GetComponentsInChildren<T>(true).First(c => c.Name == name);

    /// <summary>A pointer click on a control, as a player's.</summary>
    public void Click(Component control)
    {
        Input.Click(control.GetComponent<UIRect>()!.ScreenCenter);
        Engine.Frames(2);
    }

    public void Dispose() => Engine.Dispose();
}

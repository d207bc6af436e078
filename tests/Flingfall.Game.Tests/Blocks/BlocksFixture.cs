using System.Numerics;
using Flingfall.Engine;
using Flingfall.Game.Bot;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game.Tests.Blocks;

/// <summary>The real "Blocks" scene in a headless engine, played through the scripted pointer and keys.</summary>
internal sealed class BlocksFixture : IDisposable
{
    public readonly GameEngine Engine;
    public readonly ScriptedInput Input;

    public BlocksFixture(int seed = 1, Action<GameEngine>? beforeLoad = null)
    {
        Engine = GameTestKit.Create(seed);
        Input = UITest.InputOf(Engine);
        beforeLoad?.Invoke(Engine);
        Engine.LoadAndStart(BlockBot.SceneName);
    }

    public BlockManager Manager => EngineObject.FindSceneComponent<BlockManager>()!;
    public BlocksHud Hud => EngineObject.FindSceneComponent<BlocksHud>()!;

    public List<BlockBehavior> Blocks => Manager.GameObject.GetComponentsInChildren<BlockBehavior>().Where(b => !b.IsDestroyed).ToList();

    public BlockBehavior At(int level, int column) => Blocks.Single(b => b.Level == level && b.Column == column);

    public BlockBehavior BottomRight => Blocks.Single(b => b.Level == 0 && b.canBeBroken);
    public BlockBehavior BottomWrong => Blocks.First(b => b.Level == 0 && !b.canBeBroken);

    /// <summary>Lets the tower glide into place.</summary>
    public void Settle(int frames = 30) => Engine.Frames(frames);

    /// <summary>Presses and releases the pointer on where the block is drawn (two frames).</summary>
    public void Click(BlockBehavior block)
    {
        var s = Camera.Main!.WorldToScreenPoint(block.Transform.Position + new Vector3(0, 0, -0.75f));
        UITest.ClickAt(Engine, new Vector2(s.X, s.Y));
    }

    public void Key(Key key)
    {
        Input.TapKey(key);
        Engine.Frames(2);
    }

    public void Dispose() => Engine.Dispose();
}

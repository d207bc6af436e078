/*
 * Runs 200 tweens on 50 objects, three endless ones and one self-restarting move each, and
 * requires that stepping them allocates nothing after a warm-up.
 */
using System.Numerics;

namespace Flingfall.Engine.Tests.Tweening;

public class TweenAllocationTests
{
    [Fact]
    public void Running_and_restarting_tweens_allocates_nothing_once_the_pool_is_warm()
    {
        using var stage = new TweenStage();
        var values = new float[50];
        var restarts = new Action[50];
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("t" + i);
            var group = go.AddComponent<FakeGroup>();
            // The lambdas need a copy, because a for loop shares one i between all closures.
            int k = i;
            Tween.RotateAround(go, Vector3.UnitY, 360f, 0.5f + i * 0.01f).SetLoops(-1);
            Tween.Alpha(group, 1f, 0.3f).SetLoops(-1, LoopType.PingPong).SetEase(Ease.OutElastic).SetIgnoreTimeScale();
            Tween.Value(0f, 1f, 0.2f, v => values[k] = v).SetLoops(-1);
            // restarts from its own completion with a cached action, as a way-point mover does
            restarts[i] = () => Tween.MoveLocal(go, go.Transform.LocalPosition.X > 0.5f ? Vector3.Zero : Vector3.UnitX, 0.1f + k % 5 * 0.05f)
                .SetEase(Ease.InOutQuad).OnComplete(restarts[k]);
            // Called only after the slot is filled, because the action reads restarts[k] to pass
            // itself on as the next completion.
            restarts[i]();
        }
        stage.Step(600);   // the pool reaches its size
        Assert.Equal(0, Allocations.Fewest(() => stage.Step(300)));
        // 50 objects times 4 tweens: a finished move has been replaced by its successor.
        Assert.Equal(200, stage.Tweens.ActiveCount);
    }
}

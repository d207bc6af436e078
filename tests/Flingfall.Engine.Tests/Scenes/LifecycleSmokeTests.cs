/*
 * Runs three engine frames over one freshly added behaviour and checks that its update hook ran
 * once in each, first frame included.
 */
namespace Flingfall.Engine.Tests.Scenes;

public class LifecycleSmokeTests
{
    sealed class Counter : Behaviour
    {
        public int updates;
        protected override void Update() => updates++;
    }

    [Fact]
    public void A_new_object_updates_every_frame()
    {
        using var engine = TestEngine.Create();
        var c = new GameObject("a").AddComponent<Counter>();
        engine.Frames(3);
        Assert.Equal(3, c.updates);
    }
}

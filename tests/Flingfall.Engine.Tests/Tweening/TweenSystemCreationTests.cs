namespace Flingfall.Engine.Tests.Tweening;

public class TweenSystemCreationTests
{
    // A system late in the order whose slot hands an event to game code (a click, a contact) that starts the
    // first tween of the session: the tween system is created in the middle of that slot's pass.
    sealed class ClickDispatch : EngineSystem
    {
        public override int Order => 100;
        public int inputPasses, fixedPasses;
        public int clicksDone;

        protected internal override void AfterInput()
        {
            inputPasses++;
            if (inputPasses == 1) Tween.DelayedCall(0.1f, () => clicksDone++);
        }

        protected internal override void FixedStep(float dt)
        {
            fixedPasses++;
            if (fixedPasses == 1) Tween.DelayedCall(0.1f, () => clicksDone++);
        }
    }

    [Fact]
    public void Creating_the_tween_system_inside_another_systems_slot_runs_that_slot_once()
    {
        using var engine = TestEngine.Create();
        var dispatch = engine.GetSystem<ClickDispatch>();
        engine.RunFrame(0.02f);   // one physics step and one input pass
        Assert.Equal(1, dispatch.fixedPasses);
        Assert.Equal(1, dispatch.inputPasses);
        engine.Frames(30);
        Assert.Equal(2, dispatch.clicksDone);
    }
}

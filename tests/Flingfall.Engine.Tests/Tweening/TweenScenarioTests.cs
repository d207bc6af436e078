using System.Numerics;

namespace Flingfall.Engine.Tests.Tweening;

/// <summary>How the game's notices and panels use tweens, written against the public API as the game would.</summary>
public class TweenScenarioTests
{
    sealed class NoticeLabel : Behaviour
    {
        public string text = "";

        protected override void Awake() => Transform.LocalScale = Vector3.Zero;

        // a notice still on screen is replaced and its timer restarts
        public void ShowGems(int value)
        {
            text = "+" + value;
            if (Tween.IsTweening(this)) Tween.Cancel(this);
            Tween.Scale(this, Vector3.One, 0.25f).OnComplete(() =>
                Tween.DelayedCall(this, 2f, () => Tween.Scale(this, Vector3.Zero, 0.25f)));
        }
    }

    [Fact]
    public void A_second_gem_notice_replaces_the_first_and_shrinks_from_2_25_s_gone_at_2_5_s_after_it()
    {
        using var stage = new TweenStage();
        var label = new GameObject("scoreNotificationText").AddComponent<NoticeLabel>();
        var scale = new Dictionary<int, float>();
        stage.Begin(() => label.ShowGems(4));
        for (int f = 1; f <= 60 + 240; f++)
        {
            if (f == 60) stage.At(() => label.ShowGems(2));   // one second later
            else stage.StepTo(f);
            scale[f] = label.Transform.LocalScale.X;
        }

        Assert.Equal("+2", label.text);
        Assert.Equal(1f, scale[15]);                   // the first notice grew in 0.25 s
        for (int f = 75; f <= 195; f++) Assert.Equal(1f, scale[f]);   // its own shrink (due at 2.25 s) never came
        // 2.25 s after the second notice (frame 60 + 135) it starts shrinking ...
        Assert.True(scale[196] < 1f);
        for (int f = 197; f <= 210; f++) Assert.True(scale[f] < scale[f - 1], $"frame {f}");
        // ... and 2.5 s after it, it is gone
        Assert.True(scale[209] > 0f);
        Assert.Equal(0f, scale[210]);
        Assert.Equal(0f, scale[300]);
        Assert.False(Tween.IsTweening(label));
    }

    sealed class Panel : Behaviour, IAlphaTarget
    {
        public float fadeSpeed = 0.2f;
        public float Alpha { get; set; }
        public bool BlocksInput { get; set; }

        public void Show() => ShowDelayed(0f);

        public void ShowDelayed(float delay) =>
            Tween.Alpha(this, 1f, fadeSpeed).SetDelay(delay).SetIgnoreTimeScale().OnComplete(ShowActions);

        public void Hide()
        {
            BlocksInput = false;
            Tween.Alpha(this, 0f, fadeSpeed).SetIgnoreTimeScale();
        }

        void ShowActions() => BlocksInput = true;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(0.25f, 0f)]
    public void A_panel_fading_in_on_unscaled_time_catches_input_only_once_the_fade_is_done(float timeScale, float delay)
    {
        using var stage = new TweenStage();
        var panel = new GameObject("pausePanel").AddComponent<Panel>();
        stage.Engine.Time.TimeScale = timeScale;
        int start = (int)MathF.Round(delay * 60), end = start + 12;   // 0.2 s at 60 frames a second
        float prev = 0;
        stage.Begin(() => { if (delay > 0) panel.ShowDelayed(delay); else panel.Show(); });
        for (int f = 1; f < end; f++)
        {
            stage.StepTo(f);
            Assert.False(panel.BlocksInput, $"frame {f}");
            if (f > start) Assert.True(panel.Alpha > prev, $"frame {f}: the fade stalled at {panel.Alpha}");
            else Approx.Equal(0f, panel.Alpha, 1e-5f);
            prev = panel.Alpha;
        }
        stage.StepTo(end);
        Assert.Equal(1f, panel.Alpha);
        Assert.True(panel.BlocksInput);

        stage.At(panel.Hide);
        Assert.False(panel.BlocksInput);   // at once, before the fade-out has moved
        stage.Step(12);
        Assert.Equal(0f, panel.Alpha);
    }
}

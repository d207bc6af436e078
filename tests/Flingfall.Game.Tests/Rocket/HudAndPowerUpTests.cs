/*
 * Checks what surrounds the rocket's flight: panel fades, collectables, the sky colour, the
 * tutorial, the follow camera and a button that grows before it can be touched. Tests of a single
 * component build it by hand in an engine from GameTestKit.CreateWithoutBuild, while the others
 * load the rocket scene through RocketFlight and use the handles it keeps on the scene's parts.
 * Fades and motion advance only through Frames or Seconds, so hand-built components get a first
 * frame before anything is asked of them.
 */
using System.Numerics;
using Flingfall.Engine;
using F = Flingfall.Game.FlightState;

namespace Flingfall.Game.Tests.Rocket;

public sealed class HudAndPowerUpTests
{
    [Fact]
    public void A_panel_lets_go_of_touches_at_once_and_snaps_at_both_ends_of_its_fade()
    {
        using var e = GameTestKit.CreateWithoutBuild();
        var go = new GameObject("Panel");
        var group = go.AddComponent<PanelGroup>();
        var panel = go.AddComponent<UIScreenDisplay>();
        e.Frames(1);

        panel.Hide();
        Assert.False(group.CatchesInput);
        Assert.False(group.Interactable);
        // Both loops add to this one list, so after Show the last two entries belong to the fade
        // in. At 0.9 a frame the 44th value is the first under 0.01 (0.9^43 is about 0.0108,
        // 0.9^44 about 0.0097), which fits in the cap of 50 frames that stops a fade that never
        // ends.
        var alphas = new List<float>();
        for (int i = 0; i < 50 && group.Alpha > 0; i++) { e.Frames(1); alphas.Add(group.Alpha); }
        // 0.9 a frame until the first value at or under 0.01, which is 0
        Assert.Equal(0f, alphas[^1]);
        Assert.True(alphas[^2] > 0.01f);
        Assert.Equal(0.9f, alphas[0], 4);

        panel.Show();
        Assert.True(group.CatchesInput);
        for (int i = 0; i < 50 && group.Alpha < 1; i++) { e.Frames(1); alphas.Add(group.Alpha); }
        Assert.Equal(1f, alphas[^1]);
        // The value before the last is still under 0.99, so the fade jumps to 1 from there instead
        // of creeping up to it.
        Assert.True(alphas[^2] < 0.99f);
    }

    [Fact]
    public void Collecting_pays_at_once_a_can_fills_the_gauge_no_further_than_full()
    {
        using var f = new RocketFlight();
        f.LiftOff();
        var at = new Vector3(0, 300, 0);
        f.Place(at);
        // Kinematic, so gravity does not pull the rocket away from the point where the
        // collectables are dropped.
        f.Body.IsKinematic = true;
        var template = f.Engine.Templates.Get("RocketPowerUp");
        // Clones one child of the template at the rocket's own position, so the two overlap and
        // the next frames count as a pick-up.
        void Drop(string kind) => EngineObject.Instantiate(template.Transform.Find(kind)!.GameObject, at, Quaternion.Identity);
        float coin = template.Transform.Find("Coin")!.GameObject.GetComponent<CoinPowerUp>()!.totalCoins;
        float rescue = template.Transform.Find("Astronaut")!.GameObject.GetComponent<AstronautPowerUp>()!.totalCoins;

        // Ten short of full: the gauge has to end at exactly totalGas, neither below nor above it.
        f.Ship.currentGas = f.Ship.totalGas - 10;
        Drop("FuelCan");
        Drop("Coin");
        f.Frames(3);
        Assert.Equal(f.Ship.totalGas, f.Ship.currentGas);
        Assert.Equal(1f, f.Hud.gasBar!.GetComponent<UIFillBarControl>()!.fillAmount);
        Assert.Equal(coin, f.Ship.currentCoins);
        // the stored balance has the coin already, whatever becomes of the flight
        Assert.Equal(coin, GameSerializer.Instance.GetElement<EconomyData>(RecordKeys.Economy)!.FM);

        Drop("Astronaut");
        f.Frames(3);
        // An astronaut raises two counters, the coins by its own totalCoins and the head count by
        // one.
        Assert.Equal((coin + rescue, 1), (f.Ship.currentCoins, f.Ship.astronauts));
        Assert.Equal(coin + rescue, Economy.Instance.GetFM());
        Assert.Equal((coin + rescue).ToString(System.Globalization.CultureInfo.InvariantCulture), f.Hud.coinsLabel!.Text);
        Assert.Equal("1", f.Hud.astronautsLabel!.Text);
        var voice = EngineObject.FindSceneComponents<AudioSource>().FirstOrDefault(a => a.Name.StartsWith("RocketAstronautFX", StringComparison.Ordinal));
        Assert.Contains(voice?.Clip?.Name, new[] { "astronaut1", "astronaut2", "astronaut3" });

        // the flight's end credits the flight's coins once more
        f.Ship.SaveScore();
        Assert.Equal(2 * (coin + rescue), Economy.Instance.GetFM());
    }

    [Fact]
    public void A_collectable_is_no_crash_and_vanishes_when_taken()
    {
        using var f = new RocketFlight();
        f.LiftOff();
        var at = new Vector3(0, 300, 0);
        f.Place(at);
        f.Body.IsKinematic = true;
        var coin = EngineObject.Instantiate(f.Engine.Templates.Get("RocketPowerUp").Transform.Find("Coin")!.GameObject, at, Quaternion.Identity);
        f.Frames(3);
        Assert.Equal(F.Playing, f.State);
        Assert.False(EngineObject.IsAlive(coin));
    }

    [Fact]
    public void The_sky_colour_eases_to_each_next_colour_and_wraps_after_the_last()
    {
        using var e = GameTestKit.CreateWithoutBuild();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        // Starts from a colour outside the list, so reaching red shows that the first colour is
        // eased to without any call of NextColor.
        cam.BackgroundColor = Color.Black;
        var sky = cam.GameObject.AddComponent<BackgroundColors>();
        sky.backgroundColors = [new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1)];
        sky.timeForChange = 1f;
        e.Frames(1);
        e.Seconds(1.05f);
        Assert.Equal(new Color(1, 0, 0), cam.BackgroundColor);
        // Two steps with no frame between them move the target from index 0 to 2, so the ease
        // heads for blue. The 0.3 s and 0.8 s below add up to 1.1 s, just past the 1 s a change
        // takes.
        sky.NextColor(); sky.NextColor();
        e.Seconds(0.3f);
        Assert.True(cam.BackgroundColor.B is > 0.1f and < 1f);    // on its way, not there yet
        e.Seconds(0.8f);
        Assert.Equal(new Color(0, 0, 1), cam.BackgroundColor);
        // From index 2, the last of three, the next index is 0.
        sky.NextColor();
        Assert.Equal(0, sky.currentColor);
    }

    [Fact]
    public void The_tutorial_shows_until_dismissed_for_good()
    {
        using var f = new RocketFlight();
        var tutorial = GameObject.Find("Tutorial")!.GetComponent<UIScreenDisplay>()!;
        Assert.Equal(1f, tutorial.targetAlpha);
        GameObject.Find("GUIManager/Tutorial/Card")!.GetComponent<TutorialShow>()!.DontShow();
        Assert.Equal(0f, tutorial.targetAlpha);
        Assert.Equal("hide", Settings.GetString(RecordKeys.TutorialState));

        // Loads the scene again in the same engine: the new tutorial object knows of the dismissal
        // only through the stored "hide".
        f.Load();
        Assert.Equal(0f, GameObject.Find("Tutorial")!.GetComponent<UIScreenDisplay>()!.targetAlpha);
    }

    [Fact]
    public void The_follow_camera_closes_in_across_the_screen_keeps_its_depth_and_copes_with_being_on_target()
    {
        using var f = new RocketFlight();
        var cam = Camera.Main!.GetComponent<FollowCamera>()!;
        var z = cam.Transform.Position.Z;
        f.LiftOff();
        f.Place(new Vector3(6, 40, 0));
        f.Body.IsKinematic = true;
        f.Seconds(7f);
        // The camera rests where a tenth of the gap and the offset cancel out, which is 10 offsets
        // from the rocket; the quarter only sets the pace. One decimal of tolerance covers what is
        // left of the approach.
        var p = cam.Transform.Position;
        // settles 10 offsets away from the rocket (each step: a quarter of a tenth of the gap, plus the offset)
        Assert.Equal(6f + 10 * cam.offset.X, p.X, 1);
        Assert.Equal(40f + 10 * cam.offset.Y, p.Y, 1);
        Assert.Equal(z, p.Z);
        var parallax = cam.parallaxCamera!.Transform.Position;
        // The parallax camera takes over X and Y but stays at its own depth of -10.
        Assert.Equal((p.X, p.Y, -10f), (parallax.X, parallax.Y, parallax.Z));

        cam.offset = Vector3.Zero;
        cam.Transform.Position = new Vector3(6, 40, z);   // right on target: nowhere to go, and no NaN
        f.Frames(3);
        Assert.Equal(new Vector3(6, 40, z), cam.Transform.Position);
    }

    [Fact]
    public void A_delayed_touchable_grows_then_can_be_touched()
    {
        using var e = GameTestKit.CreateWithoutBuild();
        var go = new GameObject("Button");
        // The collider sits on the same object as the growing component, which switches it off at
        // the start and on again when the growth is done.
        var area = go.AddComponent<BoxCollider>();
        var grow = go.AddComponent<ActivateButtonAfterTime>();
        grow.initialScale = Vector3.Zero;
        grow.finalScale = Vector3.One;
        grow.timeToActivate = 1f;
        e.Frames(1);
        Assert.False(area.Enabled);
        e.Seconds(2f);
        Assert.False(area.Enabled);                   // nothing happens until started
        grow.StartTransition();
        e.Seconds(0.5f);
        // Half of the 1 s gives about half of the final scale, so the growth is even over time.
        Assert.InRange(go.Transform.LocalScale.X, 0.45f, 0.55f);
        Assert.False(area.Enabled);
        e.Seconds(0.55f);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.True(area.Enabled);
        Assert.False(grow.Enabled);
    }
}

/*
 * Checks the built level UI for complete wiring and for layout. The first test walks the public
 * fields of the UI holder by reflection, then follows each button's click, press and release calls
 * to a method on the target object. The second lays the UI out at three screen sizes and compares
 * screen rectangles found by path. Each case builds and disposes its own LevelUi.
 */
using System.Reflection;
using Flingfall.Engine;

namespace Flingfall.Game.Tests.Menus;

public class TemplateTests
{
    [Fact]
    public void Every_holder_field_is_set_and_every_button_calls_an_operation_that_exists()
    {
        using var ui = new LevelUi();
        foreach (var f in typeof(UiHolder).GetFields(BindingFlags.Public | BindingFlags.Instance))
            Assert.True(f.GetValue(ui.Ui) is not null, $"UiHolder.{f.Name} is not set");
        // a line for every id the level shows
        Assert.Equal(GameController.LineLast + 1, ui.Ui.tutorialText.Length);
        Assert.All(ui.Ui.tutorialText, line => Assert.False(string.IsNullOrWhiteSpace(line)));
        Assert.All(ui.Ui.characterSprites, s => Assert.NotNull(s));
        Assert.True(ui.Ui.restartButton.Interactable);
        Assert.False(ui.Ui.tutorialLabel.Enabled);

        // Inactive objects are searched too, so a button on a hidden panel is not passed over.
        var buttons = ui.Root.GetComponentsInChildren<Button>(includeInactive: true);
        // With no buttons found the loop below would pass without checking anything.
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            // clicked, or held (pressed and let go)
            var calls = b.PersistentCalls.ToList();
            if (b.GetComponent<PressReleaseEvents>() is { } hold)
            {
                Assert.True(hold.PressCalls.Count > 0 && hold.ReleaseCalls.Count > 0, $"button '{b.GameObject.Name}' is held but not both ways");
                calls.AddRange(hold.PressCalls.Concat(hold.ReleaseCalls));
            }
            Assert.True(calls.Count > 0, $"button '{b.GameObject.Name}' does nothing");
            foreach (var call in calls)
            {
                // The match is by method name alone, on any Behaviour of the target; parameters
                // are not compared. A public overload of a called method makes GetMethod throw as
                // ambiguous.
                var receivers = call.target!.GetComponents<Behaviour>();
                Assert.True(receivers.Any(r => r.GetType().GetMethod(call.method, BindingFlags.Public | BindingFlags.Instance) is not null),
                    $"button '{b.GameObject.Name}' calls '{call.method}', which '{call.target.Name}' does not have");
            }
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void The_hud_and_every_panel_fit_on_screen_without_overlapping(int width, int height)
    {
        using var ui = new LevelUi(width, height);
        ui.Engine.GetSystem<UISystem>().LayoutNow();
        var screen = new Rect(0, 0, width, height);
        // Half a pixel of slack absorbs rounding: at 1280 wide a right edge of 1280.5 still
        // passes.
        bool Inside(Rect r) => r.XMin >= screen.XMin - 0.5f && r.YMin >= screen.YMin - 0.5f && r.XMax <= screen.XMax + 0.5f && r.YMax <= screen.YMax + 0.5f;
        Rect R(string path) => ui.Find(path).GetComponent<UIRect>()!.ScreenRect;

        string[] hud = ["HUD/GemCounter", "HUD/TargetLabel", "HUD/LevelLabel", "HUD/DistanceBar", "HUD/DistanceBar/Flag",
                        "HUD/RestartButton", "HUD/ExitButton", "HUD/BoostersButton", "HUD/BoostersButton/Caption", "HUD/BoosterText"];
        foreach (var p in hud) Assert.True(Inside(R(p)), $"{p} {R(p)} leaves the {width}x{height} screen");
        for (int i = 0; i < hud.Length; i++)
            for (int j = i + 1; j < hud.Length; j++)
            {
                // A child lies on its parent by design, as the flag does on the distance bar. Only
                // the later path is tested against the earlier one, so parents must come before
                // their children in the list.
                if (hud[j].StartsWith(hud[i] + "/", StringComparison.Ordinal)) continue;
                var overlap = R(hud[i]).Intersect(R(hud[j]));
                Assert.True(overlap.Width * overlap.Height < 1f, $"{hud[i]} overlaps {hud[j]}");
            }
        foreach (var panel in new[] { "WinMenu", "LoseMenu", "BonusLevelMenu", "CharacterUnlockedMenu", "BonusRetryMenu", "BonusNoGemsMenu", "BoostersMenu", "PauseMenu" })
            Assert.True(Inside(R(panel + "/Window")), $"{panel} leaves the {width}x{height} screen");
    }
}

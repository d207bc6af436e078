/*
 * Checks how a level sets itself up while it loads: where the player starts, which character is
 * used, what the HUD shows and how tutorial lines and the distance bar behave. Values handed over
 * from earlier scenes (checkpoint, portal, fever, object_id, skin) are put into Settings by the
 * fixture's beforeLoad hook, because the level reads them during creation. The LevelFixture
 * constructor then loads the level and runs one frame, and the tests compare the player, the
 * camera and the UI with the fixture's known positions. Target numbers count from 0 by X: Start 0,
 * A 1, B 2, CP 3, C 4, D 5, Finish 6.
 */
using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Tests.Level;

public class LevelCreationTests
{
    /// <summary>
    /// Spawn is the level's SpawnPoint, Checkpoint the SpawnPoint child of CP, PortalReturn the
    /// ReturnPoint at X 11, and FeverTarget the ring of the target that object_id names.
    /// </summary>
    public enum StartAt { Spawn, Checkpoint, PortalReturn, FeverTarget }

    // stored hand-over values before the level loads, the level's kind, where the player must start and
    // which hand-over values stay stored afterwards
    public static TheoryData<string, int, int, int, bool, bool, StartAt, int, int, int> Cases => new()
    {
        { "plain start", 0, 0, 0, false, false, StartAt.Spawn, 0, 0, 0 },
        { "checkpoint", 1, 0, 0, false, false, StartAt.Checkpoint, 1, 0, 0 },
        { "portal return", 0, 1, 0, false, false, StartAt.PortalReturn, 0, 0, 0 },
        { "fever return", 0, 0, 1, false, false, StartAt.FeverTarget, 0, 0, 0 },
        { "checkpoint wins over fever", 1, 0, 1, false, false, StartAt.Checkpoint, 1, 0, 1 },
        { "checkpoint wins over portal", 1, 1, 0, false, false, StartAt.Checkpoint, 1, 1, 0 },
        { "portal wins over fever", 0, 1, 1, false, false, StartAt.PortalReturn, 0, 0, 1 },
        { "bonus level ignores the checkpoint", 1, 0, 0, true, false, StartAt.Spawn, 1, 0, 0 },
        { "bonus level with checkpoint and fever", 1, 0, 1, true, false, StartAt.FeverTarget, 1, 0, 0 },
        { "portal level ignores the portal flag", 0, 1, 0, false, true, StartAt.Spawn, 0, 1, 0 },
        { "portal level, portal and fever", 0, 1, 1, false, true, StartAt.FeverTarget, 0, 1, 0 },
    };

    /// <summary>
    /// The checkpoint is tried first, then the portal, then fever; a bonus level skips the
    /// checkpoint and a portal level skips the portal flag. A portal or fever value that was used
    /// is reset to 0, while the checkpoint and any value passed over stay stored. For example,
    /// portal 1 with fever 1 starts at the return point and leaves portal 0 and fever 1, so fever
    /// is still pending.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_first_hand_over_value_that_applies_picks_the_starting_point(
        string name, int checkpoint, int portal, int fever, bool bonus, bool portalLevel,
        StartAt expected, int checkpointAfter, int portalAfter, int feverAfter)
    {
        var level = new LevelFixture(new LevelSetup { IsBonusLevel = bonus, IsPortalLevel = portalLevel }, e =>
        {
            Settings.SetInt("checkpoint", checkpoint);
            Settings.SetInt("portal", portal);
            Settings.SetInt("fever", fever);
            // Set in every case, also where fever is 0, so a stored object_id alone must not move
            // the start.
            Settings.SetInt("object_id", 2);   // target B
        });

        var root = level.Root.Transform.Position;
        var cam = level.Camera;
        Assert.True(cam.isInited, name);
        switch (expected)
        {
            case StartAt.Spawn:
                AssertNear(LevelFixture.Spawn, root, name);
                // The player stands on target 0, so the camera already looks to target 1, which is
                // A.
                Assert.Equal(1, cam.currentTarget);
                break;
            case StartAt.Checkpoint:
                AssertNear(level.Get("CP").Transform.Find("SpawnPoint")!.Position, root, name);
                // C is the target after CP; the camera is always one target ahead of the player's
                // start.
                Assert.Same(level.Get("C"), cam.getCurrentObject());
                // Once resumed from, the checkpoint can't be found by its tag any more; the check
                // after the switch expects the other starts to leave it in place.
                Assert.Empty(GameObject.FindGameObjectsWithTag("Checkpoint"));
                break;
            case StartAt.PortalReturn:
                AssertNear(LevelFixture.PortalReturn, root, name);
                Assert.Same(level.Get("CP"), cam.getCurrentObject());   // the one after the return target B
                // Top is needed here, as it also finds inactive objects; the portal is switched
                // off only after a return through it.
                Assert.False(level.Top("Portal").ActiveSelf);
                break;
            case StartAt.FeverTarget:
                var ring = level.Get("B").GetComponentInChildren<TargetPoint>()!;
                AssertNear(ring.Transform.Position, root, name);
                // The player starts on B, target 2, so the next one is 3.
                Assert.Equal(3, cam.currentTarget);
                break;
        }
        if (expected != StartAt.Checkpoint) Assert.NotEmpty(GameObject.FindGameObjectsWithTag("Checkpoint"));
        if (expected != StartAt.PortalReturn) Assert.True(level.Top("Portal").ActiveSelf, name);

        Assert.Equal(checkpointAfter, Settings.GetInt("checkpoint"));
        Assert.Equal(portalAfter, Settings.GetInt("portal"));
        Assert.Equal(feverAfter, Settings.GetInt("fever"));
    }

    /// <summary>
    /// The skin rows keep object_id at 2, a valid target, and the other rows keep skin at 0, so
    /// each row has one stale value.
    /// </summary>
    [Theory]
    [InlineData("object_id past the last target", 99, 0)]
    [InlineData("object_id below zero", -1, 0)]
    [InlineData("object_id of the finish, which has no ring", 6, 0)]
    [InlineData("skin past the last character", 2, 17)]
    [InlineData("skin below zero", 2, -3)]
    public void Stale_hand_over_values_fall_back_to_the_plain_start_and_the_first_character(string name, int objectId, int skin)
    {
        var warnings = new List<string>();
        void Take(string lvl, string message) { if (lvl == "warn") lock (warnings) warnings.Add(message); }
        // Subscribed before the fixture is built, because the warnings are written while the level
        // loads.
        Log.Written += Take;
        LevelFixture level;
        try
        {
            level = new LevelFixture(beforeLoad: _ =>
            {
                // An object_id of 2 marks a skin row: fever stays off there, so the plain start is
                // expected anyway. In the other rows fever is on, which makes the level look up
                // the stale object_id; it must still clear fever after the lookup fails.
                Settings.SetInt("fever", objectId == 2 ? 0 : 1);
                Settings.SetInt("object_id", objectId);
                Settings.SetInt("skin", skin);
            });
        }
        finally { Log.Written -= Take; }
        Assert.True(level.Camera.isInited, name);
        // The level lists a single player template, so 0 is the only valid skin and both 17 and -3
        // must end at Player0.
        Assert.Equal(LevelFixture.PlayerTemplate, level.Root.Name);
        AssertNear(LevelFixture.Spawn, level.Root.Transform.Position, name);
        Assert.Equal(1, level.Camera.currentTarget);
        Assert.Equal(0, Settings.GetInt("fever"));
        Assert.NotNull(level.Ui.ingameMenu);                        // the rest of the level was built
        // The warning must name the stale value itself, such as "skin 17" or "object_id 99".
        Assert.Contains(warnings, w => w.Contains(objectId == 2 ? $"skin {skin}" : $"object_id {objectId}"));
    }

    /// <summary>
    /// Compares X and Z only, within 0.3; height is ignored. B at X 10 and the return point at X 11
    /// are the closest pair, so a larger tolerance could mix them up.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, string what)
    {
        // the character may settle a little in the first frame; the cases lie metres apart
        Assert.True(Vector2.Distance(new(expected.X, expected.Z), new(actual.X, actual.Z)) < 0.3f,
            $"{what}: the player starts at {actual}, expected {expected}");
    }

    [Fact]
    public void Creation_builds_the_hud_hides_the_bonus_gems_and_lays_every_ring_in_the_players_plane()
    {
        // Stored gems must reach both the controller's total and the score label during creation.
        var level = new LevelFixture(beforeLoad: _ => Settings.SetInt("gems", 1234));
        var ui = level.Ui;

        Assert.NotNull(SoundManager.Instance);
        Assert.Equal("LEVEL 1-1", ui.levelLabel.Text);
        Assert.Equal("1234", ui.scoreLabel.Text);
        Assert.Equal(1234, level.Controller.totalGems);
        Assert.Equal(LevelFixture.RingCount, level.Controller.totalTargets);
        Assert.Equal("TARGETS: 0 / " + LevelFixture.RingCount, ui.targetLabel.Text);
        Assert.True(ui.targetLabel.GameObject.ActiveSelf);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Equal(GameState.Prepare, level.Controller.gameState);
        Assert.False(level.Top("Portal").GetComponent<Portal>() is null);
        Assert.Null(GameObject.Find("BonusGems"));   // deactivated, so no longer found
        Assert.NotNull(level.Controller.bonusGemsRoot);
        Assert.False(level.Controller.bonusGemsRoot!.ActiveSelf);
        // The targets are placed at Z 0 but the player spawns at Z 0.5, so creation has to move
        // each ring to 0.5.
        foreach (var ring in GameObject.FindSceneComponents<TargetPoint>())
            Assert.Equal(LevelFixture.Spawn.Z, ring.Transform.Position.Z, 3);
        Assert.Equal(MathF.Abs(LevelFixture.FinishX - level.Controller.playerTargetTransform!.Transform.Position.X),
            level.Controller.totalDistance, 0.5f);

        // the level fades in from black over a second
        var black = ui.blackScreen.GetComponent<Image>()!;
        // The fixture has already run one frame, so the fade may have started; hence above 0.9 and
        // not exactly 1.
        Assert.True(black.Alpha > 0.9f);
        level.Seconds(1.05f);
        Assert.Equal(0f, black.Alpha, 3);
        Assert.Equal(0f, black.Color.R);
    }

    [Fact]
    public void A_bonus_level_shows_its_notice_at_once_and_has_no_restart_nor_target_count()
    {
        var level = new LevelFixture(new LevelSetup { Name = "B-1", IsBonusLevel = true });
        var ui = level.Ui;
        Assert.Equal(1f, ui.bonusLevelMenu.menuCG.Alpha);
        Assert.False(ui.restartButton.Interactable);
        Assert.False(ui.targetLabel.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_distance_bar_fills_towards_the_finish_and_stays_put_past_it()
    {
        var level = new LevelFixture();
        var gc = level.Controller;
        var slider = ((IngameMenu)level.Ui.ingameMenu).distanceSlider;
        var body = gc.playerTargetTransform!.Transform;
        // Worked back from the finish, so the test uses the same start as the controller's own
        // distance. With a total of about 30, a quarter of the way is near X 7.5.
        float startX = gc.endPoint.X - gc.totalDistance;

        body.Position = body.Position with { X = startX + gc.totalDistance * 0.25f };
        gc.UpdateDistance();
        Assert.Equal(0.25f, slider.Value, 2);

        // X 34 lies 4 past the finish. The slider must keep its last value, 0.25, and not move on
        // to full.
        body.Position = body.Position with { X = LevelFixture.FinishX + 4f };
        gc.UpdateDistance();
        Assert.Equal(0.25f, slider.Value, 2);
    }

    public static TheoryData<bool, int, int, int, bool> TutorialCases => new()
    {
        // tutorial level, line id, gems gained, stored checkpoint, line shown
        { false, 0, 0, 0, false },
        { false, 2, 0, 0, false },
        { true, 0, 0, 0, true },
        { true, 1, 0, 0, true },
        { true, 0, 1, 0, false },
        { true, 1, 0, 1, false },
        { true, 2, 4, 1, true },
    };

    [Theory]
    [MemberData(nameof(TutorialCases))]
    public void Aiming_hints_stop_after_a_gem_or_a_checkpoint_resume_later_lines_always_show(
        bool tutorial, int id, int gems, int checkpoint, bool shown)
    {
        var level = new LevelFixture(new LevelSetup { IsTutorialLevel = tutorial });
        var gc = level.Controller;
        var label = level.Ui.tutorialLabel;
        // A tutorial level has already shown a line at its start, so the label is reset to see
        // only what the call below does.
        label.Enabled = false;
        label.Text = "";
        if (gems > 0) gc.AddScore(gems, false);
        // Stored after loading, so it does not change the start; ShowTutorialMessage has to take
        // the value into account when it is called.
        Settings.SetInt("checkpoint", checkpoint);

        gc.ShowTutorialMessage(id);

        Assert.Equal(shown, label.Enabled);
        Assert.Equal(shown ? level.Ui.tutorialText[id] : "", label.Text);
        if (shown)
        {
            gc.HideTutorialMessage();
            Assert.False(label.Enabled);
        }
    }

    [Fact]
    public void A_tutorial_level_shows_the_first_line_at_start_and_the_stand_up_line_when_resuming()
    {
        // The fresh level is checked before the second fixture exists, because Ui goes through
        // GameController.Instance, which then belongs to the newer level.
        var fresh = new LevelFixture(new LevelSetup { Name = "1-0", IsTutorialLevel = true });
        Assert.True(fresh.Ui.tutorialLabel.Enabled);
        Assert.Equal(fresh.Ui.tutorialText[0], fresh.Ui.tutorialLabel.Text);

        var resumed = new LevelFixture(new LevelSetup { Name = "1-0", IsTutorialLevel = true }, _ => Settings.SetInt("checkpoint", 1));
        Assert.Equal(resumed.Ui.tutorialText[2], resumed.Ui.tutorialLabel.Text);
    }
}

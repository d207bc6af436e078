/*
 * Pins down the rules of a rocket flight: state changes, fuel, upgrades, height, records, magnet,
 * keys and allocations. Each flight test builds a RocketFlight, whose before callback prepares
 * equipment or saved scores ahead of the flight, then lifts off or sets ship fields directly, runs
 * frames and reads the ship, the screens and the stored records. Heights are in metres while
 * positions are in world units, five to the metre. Many steps depend on order, because a value set
 * on the ship takes effect in the frames run after it.
 */
using System.Numerics;
using Flingfall.Engine;
using F = Flingfall.Game.FlightState;
using T = Flingfall.Game.FlightTrigger;

namespace Flingfall.Game.Tests.Rocket;

public sealed class FlightRulesTests
{
    /// <summary>
    /// Five states by six triggers make 30 pairs; six of them move the flight and the other 24 must
    /// leave it alone.
    /// </summary>
    static readonly string[] States = [F.Waiting, F.Playing, F.AdsShow, F.GameOverKill, F.Winning];
    static readonly string[] Triggers = [T.Tap, T.Collision, T.NoGas, T.Continue, T.NoAds, T.Win];

    // every trigger not listed leaves the state as it is
    static readonly (string From, string Trigger, string To)[] Moves =
    [
        (F.Waiting, T.Tap, F.Playing),
        (F.Playing, T.Collision, F.AdsShow),
        (F.Playing, T.NoGas, F.AdsShow),
        (F.AdsShow, T.Continue, F.Playing),
        (F.AdsShow, T.NoAds, F.GameOverKill),
        (F.Playing, T.Win, F.Winning),
    ];

    [Fact]
    public void The_flight_moves_only_on_its_six_transitions_and_ignores_every_other_trigger()
    {
        using var f = new RocketFlight();
        // Gathers the mismatches instead of stopping at the first, so one run shows the whole
        // table of errors.
        var wrong = new List<string>();
        foreach (var from in States)
            foreach (var trigger in Triggers)
            {
                // Sets the state anew for each pair, so the outcome of one trigger can't leak into
                // the next.
                f.Ship.stateMachine.SetCurrentState(from);
                f.Ship.stateMachine.ProcessTriggerEvent(trigger);
                // For an unlisted pair FirstOrDefault gives a tuple of nulls, so To is null and
                // the expected state falls back to from.
                var expected = Moves.FirstOrDefault(m => m.From == from && m.Trigger == trigger).To ?? from;
                if (f.State != expected) wrong.Add($"{from} --{trigger}--> {f.State}, expected {expected}");
            }
        Assert.Empty(wrong);
    }

    [Theory]
    [InlineData(F.Waiting, 0f, F.Waiting, 0f)]      // an empty tank: not even the trigger
    [InlineData(F.Playing, 0f, F.Playing, 0f)]
    [InlineData(F.Playing, 2f, F.Playing, -3f)]     // two units left: accepted, and the tank goes below 0
    [InlineData(F.Waiting, 2f, F.Playing, -5f)]     // lift-off fills the tank first, then the tap costs 5
    public void A_tap_needs_fuel_and_costs_five_units(string state, float gas, string stateAfter, float gasAfter)
    {
        using var f = new RocketFlight();
        // The attribute can't know the tank size, so -5 stands for "full less 5" and becomes
        // totalGas - 5; the -3 of the row above (2 - 5) is not below -4 and is taken literally.
        if (gasAfter < -4) gasAfter += f.Ship.totalGas;   // a full tank less one tap
        f.Ship.CanPlay();
        f.Ship.stateMachine.SetCurrentState(state);
        f.Ship.currentGas = gas;
        f.Ship.timer = 5f;            // an empty tank's grace time, as lift-off sets it
        f.Frames(1);
        // Read after a frame and just before the tap, so the comparison below measures the tap's
        // push and not the speed from before.
        var v = f.Body.Velocity;
        f.Ship.OnTap(f.ScreenOf(f.Body.Position - Vector3.UnitY));
        // State and fuel change within the tap itself, before another frame runs; the push is
        // looked for one frame later.
        Assert.Equal((stateAfter, gasAfter), (f.State, f.Ship.currentGas));
        f.Frames(1);
        // Works both ways: with fuel the rocket must gain more than 1 unit/s upwards, and with an
        // empty tank it must not.
        Assert.Equal(gas > 0, f.Body.Velocity.Y > v.Y + 1f);
    }

    [Fact]
    public void The_screen_gives_no_taps_until_the_start_control_lets_them_through()
    {
        using var f = new RocketFlight();
        // With the start control switched off nothing calls CanPlay, so the first tap has to be
        // ignored.
        f.Hud.GetComponent<TapToStart>()!.Enabled = false;
        f.TapBelow();
        Assert.Equal((F.Waiting, false), (f.State, f.Ship.canPlay));
        f.Ship.CanPlay();
        f.TapBelow();
        Assert.Equal(F.Playing, f.State);
        Assert.Equal(0f, f.Hud.tapAnywherePanel!.GetComponent<UIScreenDisplay>()!.targetAlpha);
    }

    [Fact]
    public void The_first_tap_lifts_off_with_the_fitted_upgrades_the_first_fitted_level_of_each_group_winning()
    {
        using var f = new RocketFlight(before: () =>
        {
            // Level 3 is fitted before level 1, yet level 1 is expected to win, so the order of
            // the levels counts and not the order of fitting.
            foreach (var item in new[] { "THRUST_3", "THRUST_1", "GAS_2", "MAGNET_3", "MAGNET_1" }) PlayerEquip.Instance.Equip(item);
            Inventory.Instance.AddItem("GAS_1", 1);   // owned but not fitted: no effect
        });
        var start = f.Body.Position;
        // Taken before the tap, because lift-off is what adds the upgrade to the tank.
        var tank = f.Ship.totalGas;
        f.TapBelow();

        Assert.Equal(F.Playing, f.State);
        // GAS_2 adds 150 to the tank, lift-off fills it, and the tap then costs 5, which leaves
        // tank + 145.
        Assert.Equal((1, tank + 150f, tank + 145f, 1f), (f.Ship.thrust, f.Ship.totalGas, f.Ship.currentGas, f.Ship.attractDistance));
        Assert.Equal(2f * f.Ship.jumpForce, f.Ship.currentJumpforce);
        Assert.Equal(0.75f, f.Body.Drag);
        Assert.True(f.Body.Position.Y > start.Y);
    }

    [Fact]
    public void An_empty_tank_leaves_five_seconds_a_fuel_can_pauses_them_and_after_a_continue_none_are_left()
    {
        using var f = new RocketFlight();
        f.LiftOff();
        f.Place(new Vector3(0, 400, 0));
        f.Ship.currentGas = 0;
        f.Seconds(2f);
        f.Ship.AddGas(10);                           // a can in the grace time: the clock stops where it is
        f.Seconds(3f);
        // 5 s less the 2 s spent empty leaves 3 s, and the 3 s flown with fuel take nothing off.
        Assert.InRange(f.Ship.timer, 2.9f, 3.1f);
        f.Ship.currentGas = 0;
        // Brings the clock to about 0.1 s, so the flight goes on; the next 0.2 s run it out.
        f.Seconds(2.9f);
        Assert.Equal(F.Playing, f.State);
        f.Seconds(0.2f);
        Assert.Equal(F.AdsShow, f.State);

        Economy.Instance.AddFM(100);
        f.Offer.ContinueForCoins();
        Assert.Equal((F.Playing, f.Ship.totalGas), (f.State, f.Ship.currentGas));
        // The continue refilled the tank but not the clock, so emptying it again ends the flight
        // within a single frame.
        f.Ship.currentGas = 0;
        f.Frames(1);
        Assert.Equal(F.AdsShow, f.State);
    }

    [Fact]
    public void The_speed_is_capped_height_never_falls_and_the_sky_changes_every_ten_metres()
    {
        using var f = new RocketFlight();
        var sky = Camera.Main!.GetComponent<BackgroundColors>()!;
        f.LiftOff();
        f.Frames(10);
        // Zero is a multiple of ten as well, so the start has to be left out on purpose.
        Assert.Equal((0, 0), (sky.currentColor, f.Ship.lastColorChange));      // not at 0 m

        f.Place(new Vector3(0, 50.5f, 0), new Vector3(40, 40, 0));                // 10.1 m, far too fast
        f.Frames(1);
        Assert.InRange(f.Body.Velocity.Length(), 0, f.Ship.maxVelocity + 1e-3f);
        // 52 units are 10.4 m, still in the same ten metres, so three more frames must not change
        // the colour again.
        f.Place(new Vector3(0, 52, 0));
        f.Frames(3);
        Assert.Equal((1, 10), (sky.currentColor, f.Ship.lastColorChange));      // 10 m: once

        f.Place(new Vector3(0, 20, 0));
        f.Frames(1);
        // The rocket is now at 4 m, but the height holds the 10.4 m reached before.
        Assert.InRange(f.Ship.currentHeight, 10.3f, 10.5f);                      // falling back keeps the best of the flight
        f.Place(new Vector3(0, 100.5f, 0));
        f.Frames(1);
        Assert.Equal((2, 20), (sky.currentColor, f.Ship.lastColorChange));
    }

    [Fact]
    public void Crossing_the_winning_height_stores_exactly_that_height_and_removes_the_rocket()
    {
        using var f = new RocketFlight();
        f.LiftOff();
        f.Ship.heightToWin = 30;
        // 31.7 m jumps over the winning height of 30 in one go, so the exact 30 below shows that
        // the overshoot is cut off.
        f.Place(new Vector3(0, 5 * 31.7f, 0));
        f.Frames(1);
        Assert.Equal((F.Winning, 30f), (f.State, f.Ship.currentHeight));
        Assert.Equal(30f, GameSerializer.Instance.GetElement<Score>(RecordKeys.LastScore)!.amount);
        // The win is stored in the frame that crosses the line; the rocket itself is gone after
        // the following frames.
        f.Frames(2);
        Assert.False(EngineObject.IsAlive(f.Ship));
        Assert.Equal(f.Hud.winTitle, f.Hud.resultTitle!.Text);
    }

    [Theory]
    // stored best, stored astronaut total, this flight's height and astronauts -> best and total stored after
    [InlineData(null, null, 12.5f, 2, 12.5f, 2f)]
    [InlineData(20f, 3f, 12.5f, 1, 20f, 4f)]        // not beaten: kept; the total grows
    [InlineData(12.5f, 0f, 12.5f, 0, 12.5f, 0f)]    // a tie keeps the stored record
    [InlineData(8f, 5f, 12.5f, 0, 12.5f, 5f)]
    [InlineData(37f, null, 20f, 0, 37f, 0f)]        // the block game's points share the key: a flight below them keeps them
    public void The_end_of_a_flight_keeps_the_best_height_and_adds_up_the_astronauts(float? best, float? total, float height, int astronauts, float bestAfter, float totalAfter)
    {
        using var f = new RocketFlight(before: () =>
        {
            // A null row saves nothing, which tests a missing record; that is a different case
            // from a stored 0.
            if (best is { } b) GameSerializer.Instance.SaveElement(new Score(b), RecordKeys.LastScore);
            if (total is { } t) GameSerializer.Instance.SaveElement(new Score(t), RecordKeys.Astronauts);
        });
        f.Ship.currentHeight = height;
        f.Ship.astronauts = astronauts;
        // Saves directly from the fields set above, without flying. For the second row the best
        // stays 20, since 12.5 is lower, and the total becomes 3 + 1 = 4.
        f.Ship.SaveScore();
        Assert.Equal(bestAfter, GameSerializer.Instance.GetElement<Score>(RecordKeys.LastScore)!.amount);
        Assert.Equal(totalAfter, GameSerializer.Instance.GetElement<Score>(RecordKeys.Astronauts)!.amount);
        var labels = f.Hud.gameOverPanel!.GetComponentsInChildren<Label>(true);
        // The panel shows this flight's height and the best one separately, so a flight that falls
        // short still shows its own result.
        Assert.Equal(ShipController.HeightText(height), labels.First(l => l.Name == "CurrentScore").Text);
        Assert.Equal(ShipController.HeightText(bestAfter), labels.First(l => l.Name == "BestScore").Text);
    }

    [Theory]
    [InlineData(12.5f, "12.50m")]
    [InlineData(0f, "0.00m")]
    [InlineData(0.004f, "0.00m")]
    [InlineData(1000f, "1000.00m")]
    [InlineData(12345.678f, "12345.68m")]
    public void Heights_read_with_two_decimals_and_a_metre_sign(float metres, string text)
    {
        Assert.Equal(text, ShipController.HeightText(metres));
        Span<char> buffer = stackalloc char[32];
        // FormatHeight writes into the caller's buffer and returns the number of characters, 6 for
        // "12.50m"; the rest of the buffer must be cut off before comparing.
        Assert.Equal(text, new string(buffer[..ShipController.FormatHeight(metres, buffer)]));
    }

    [Fact]
    public void The_magnet_draws_in_collectables_within_its_radius_and_nothing_else()
    {
        using var f = new RocketFlight(before: () => PlayerEquip.Instance.Equip("MAGNET_2"));
        f.LiftOff();
        var at = new Vector3(0, 300, 0);
        // The tag is what marks a collectable here, so the untagged rock differs from the others
        // in kind and not in build.
        GameObject Item(string name, Vector3 offset, bool powerUp)
        {
            var go = new GameObject(name) { Tag = powerUp ? "PowerUp" : "Untagged" };
            go.Transform.Position = at + offset;
            go.AddComponent<SphereCollider>().Radius = 0.01f;
            // A trigger lets the rocket pass instead of pushing it, so any shift of an item comes
            // from the magnet.
            go.GetComponent<SphereCollider>()!.IsTrigger = true;
            return go;
        }
        var near = Item("near", new Vector3(1.5f, 0, 0), true);
        var far = Item("far", new Vector3(0, 2.3f, 0), true);
        var rock = Item("rock", new Vector3(-1f, 0, 0), false);
        f.Place(at);
        f.Body.IsKinematic = true;     // hold the rocket still so the pull is easy to read
        f.Frames(1);

        // One frame takes 5% off the distance: 1.5 becomes 1.425. The rock is nearer still, at 1
        // unit, and stays put for want of the tag, while the far item at 2.3 is out of reach.
        Assert.Equal(at.X + 1.5f * 0.95f, near.Transform.Position.X, 3);
        Assert.Equal(at + new Vector3(0, 2.3f, 0), far.Transform.Position);
        Assert.Equal(at + new Vector3(-1f, 0, 0), rock.Transform.Position);
    }

    [Theory]
    [InlineData(Key.Space, 0)]
    [InlineData(Key.Up, 0)]
    [InlineData(Key.Left, -1)]
    [InlineData(Key.Right, 1)]
    public void Keys_tap_below_the_rocket_straight_up_or_towards_a_side(Key key, int side)
    {
        using var f = new RocketFlight();
        f.Input.TapKey(key);          // the start control lets the same press through: it lifts off at once
        f.Frames(2);
        Assert.Equal(F.Playing, f.State);
        var v = f.Body.Velocity;
        Assert.True(v.Y > 2f, $"up {v.Y}");
        // Sideways speeds under 0.05 count as straight up, so a tiny drift doesn't fail the Space
        // and Up rows.
        Assert.Equal(side, Math.Abs(v.X) < 0.05f ? 0 : Math.Sign(v.X));
    }

    [Fact]
    public void A_flight_frame_that_spawns_nothing_allocates_nothing()
    {
        // Fitted so that the magnet's work is part of the measured frames.
        using var f = new RocketFlight(before: () => PlayerEquip.Instance.Equip("MAGNET_1"));
        f.LiftOff(clearSky: false);
        f.Frames(30);
        var at = new Vector3(0, 32, 0);
        f.Creator.DestroyObstaclesAt(at);                        // room to fly; the rest of the course still moves and spins
        f.Place(at, new Vector3(0, 1, 0));                       // rising slowly between two blocks
        f.Frames(5);
        // Makes sure that the rocket hasn't crashed, as frames behind the offer would say nothing
        // about a flight.
        Assert.Equal(F.Playing, f.State);
        long bytes = Allocations.Fewest(() => f.Frames(20), rounds: 5);
        Assert.Equal(0, bytes);
    }
}

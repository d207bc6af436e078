/*
 * Pins down how StateMachine runs state updates and transition actions, and what it does with
 * triggers and set-up calls it can't use. Most of the order checks go through Rig, whose actions
 * write their name and the state current at that moment into a journal, so one list comparison
 * shows both the order of calls and the moment the state switched. A machine needs its states
 * created first, then the transitions between them, then a first state, before triggers mean
 * anything.
 */
namespace Flingfall.Game.Tests.Rocket;

public sealed class StateMachineTests
{
    // A machine whose actions write what they saw into a journal.
    sealed class Rig
    {
        public readonly StateMachine Machine = new();
        public readonly List<string> Journal = new();

        /// <summary>
        /// The state is read inside the returned action, so the note shows the state current when
        /// the action runs, not when it was made: "out" run in state A becomes "out@A". With no
        /// state set, nothing follows the @.
        /// </summary>
        public SMDelegate Note(string what) => () => Journal.Add($"{what}@{Machine.CurrentState?.name}");

        public Rig(params string[] states)
        {
            foreach (var s in states) Machine.CreateState(s, Note("update " + s));
        }
    }

    [Fact]
    public void Exit_then_entry_run_while_the_source_is_current_and_the_target_updates_from_the_next_frame()
    {
        var rig = new Rig("A", "B");
        rig.Machine.CreateTransition("A", "B", "GO", rig.Note("out"), rig.Note("in"));
        rig.Machine.SetCurrentState("A");
        Assert.Empty(rig.Journal);                      // setting the first state runs nothing

        rig.Machine.Update();
        rig.Machine.ProcessTriggerEvent("GO");
        Assert.Equal("B", rig.Machine.CurrentState!.name);
        rig.Machine.Update();
        Assert.Equal(["update A@A", "out@A", "in@A", "update B@B"], rig.Journal);
    }

    [Fact]
    public void Every_matching_transition_runs_in_creation_order_and_the_last_target_wins()
    {
        var rig = new Rig("A", "B", "C");
        rig.Machine.CreateTransition("A", "B", "GO", rig.Note("first out"), null);
        rig.Machine.CreateTransition("A", "C", "OTHER", rig.Note("never"), null);
        rig.Machine.CreateTransition("A", "C", "GO", null, rig.Note("second in"));
        // This one would run, and end in A, if the machine looked up the transitions again after
        // the first GO had switched it to B.
        rig.Machine.CreateTransition("B", "A", "GO", rig.Note("not from the fetched list"), null);
        rig.Machine.SetCurrentState("A");

        rig.Machine.ProcessTriggerEvent("GO");

        Assert.Equal("C", rig.Machine.CurrentState!.name);
        // the second one runs after the first switched the state, but the walk stays on A's list
        Assert.Equal(["first out@A", "second in@B"], rig.Journal);
    }

    [Theory]
    [InlineData("tap")]         // exact, case-sensitive comparison
    [InlineData("TAP ")]
    [InlineData("WIN")]         // a transition that exists, but only from another state
    [InlineData("")]
    public void A_trigger_that_means_nothing_in_the_current_state_changes_nothing(string trigger)
    {
        var rig = new Rig("WAITING", "PLAYING", "WINNING");
        rig.Machine.CreateTransition("WAITING", "PLAYING", "TAP", rig.Note("out"), rig.Note("in"));
        rig.Machine.CreateTransition("PLAYING", "WINNING", "WIN", rig.Note("out"), rig.Note("in"));
        rig.Machine.SetCurrentState("WAITING");

        // A trigger with no match is ignored without an exception, unlike a trigger sent to a
        // machine that has no current state, which throws.
        rig.Machine.ProcessTriggerEvent(trigger);

        Assert.Equal("WAITING", rig.Machine.CurrentState!.name);
        Assert.Empty(rig.Journal);
    }

    [Fact]
    public void A_transition_without_actions_only_switches_and_a_trigger_from_an_update_takes_effect_at_once()
    {
        var machine = new StateMachine();
        var seen = new List<string>();
        // The trigger is sent from inside A's own update. The state is B as soon as the call
        // returns, yet the rest of A's update still runs, and B's update waits for the next
        // Update.
        machine.CreateState("A", () => { machine.ProcessTriggerEvent("GO"); seen.Add("rest of A's update in " + machine.CurrentState!.name); });
        machine.CreateState("B", () => seen.Add("B"));
        machine.CreateTransition("A", "B", "GO", null, null);
        machine.SetCurrentState("A");

        machine.Update();
        machine.Update();

        Assert.Equal(["rest of A's update in B", "B"], seen);
    }

    [Fact]
    public void Combined_actions_run_in_the_order_added()
    {
        var order = new List<int>();
        SMDelegate both = () => order.Add(1);
        // Delegates are immutable, so += makes a new one; the two have to be combined before
        // CreateState is handed the result.
        both += () => order.Add(2);
        var machine = new StateMachine();
        machine.CreateState("A", both);
        machine.SetCurrentState("A");
        machine.Update();
        Assert.Equal([1, 2], order);
    }

    [Fact]
    public void Set_up_mistakes_throw_and_leave_the_machine_as_it_was()
    {
        var machine = new StateMachine();
        machine.Update();                                                   // no state yet: nothing to run
        Assert.Throws<InvalidOperationException>(() => machine.ProcessTriggerEvent("TAP"));

        var ran = 0;
        machine.CreateState("A", () => ran++);
        // A state may have no update action at all.
        machine.CreateState("B", null);
        // The 100 tells the two actions apart: had the second "A" replaced the first, ran would
        // end at 100 and not at 1.
        Assert.Throws<ArgumentException>(() => machine.CreateState("A", () => ran += 100));
        // Both ends of a transition must exist when it is created, so each end is tried with a
        // missing name.
        Assert.Throws<KeyNotFoundException>(() => machine.CreateTransition("A", "MISSING", "GO", null, null));
        Assert.Throws<KeyNotFoundException>(() => machine.CreateTransition("MISSING", "A", "GO", null, null));

        machine.SetCurrentState("A");
        // State names are case-sensitive, and a failed call leaves the current state in place.
        Assert.Throws<KeyNotFoundException>(() => machine.SetCurrentState("a"));
        Assert.Equal("A", machine.CurrentState!.name);

        machine.ProcessTriggerEvent("GO");                                  // the failed transitions were not added
        machine.Update();
        Assert.Equal(("A", 1), (machine.CurrentState!.name, ran));          // the first "A" and its update were kept
    }
}

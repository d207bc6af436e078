namespace Flingfall.Game;

/// <summary>An action of a state or a transition; several may be combined and run in the order added.</summary>
public delegate void SMDelegate();

/// <summary>
/// A state machine driven by named triggers. Owners build every state and transition once, set the first
/// state, tick it every frame and fire triggers freely from anywhere: a trigger that means nothing in the
/// current state is simply ignored, so nobody has to check the state before firing. Set-up mistakes (a
/// duplicate state, a transition to a state that does not exist) throw at once. States and transitions are
/// nested types so the plain names stay free for the level game's own states.
/// </summary>
public sealed class StateMachine
{
    readonly Dictionary<string, State> states = new(StringComparer.Ordinal);
    readonly Dictionary<State, List<Transition>> transitions = new(ReferenceEqualityComparer.Instance);
    State? currentState;

    public State? CurrentState => currentState;

    public State CreateState(string name, SMDelegate? onUpdateDelegate)
    {
        var state = new State(name) { onUpdate = onUpdateDelegate };
        states.Add(name, state);        // throws on a duplicate name before a second list exists
        transitions.Add(state, new List<Transition>());
        return state;
    }

    /// <summary>Note the order: the exit action comes before the entry action.</summary>
    public Transition CreateTransition(string source, string target, string triggerEvent, SMDelegate? onTransiteOut, SMDelegate? onTransiteIn)
    {
        var from = states[source];
        var to = states[target];
        var transition = new Transition(from, to, triggerEvent, onTransiteOut, onTransiteIn);
        transitions[from].Add(transition);
        return transition;
    }

    /// <summary>Makes the named state current without running any action (for the first state).</summary>
    public void SetCurrentState(string name) => currentState = states[name];

    /// <summary>Runs the current state's update action once; the owner calls it every frame.</summary>
    public void Update() => currentState?.Update();

    /// <summary>
    /// Runs every transition of the current state that fires on this trigger, in creation order: its exit
    /// action, its entry action (both still seeing the old state as current), then the switch.
    /// </summary>
    public void ProcessTriggerEvent(string triggerName)
    {
        if (currentState is null)
            throw new InvalidOperationException($"trigger '{triggerName}' processed before any state was made current");
        var list = transitions[currentState];
        for (int i = 0; i < list.Count; i++)
        {
            var transition = list[i];
            if (!string.Equals(transition.triggerAction, triggerName, StringComparison.Ordinal)) continue;
            transition.Execute();
            currentState = transition.target;
        }
    }

    /// <summary>A named state of a <see cref="StateMachine"/> with the action it runs each frame while current.</summary>
    public sealed class State
    {
        public SMDelegate? onUpdate;
        public readonly string name;

        public State(string name) => this.name = name;

        public void Update() => onUpdate?.Invoke();

        public override string ToString() => name;
    }

    /// <summary>A move from one state to another on a trigger name, with optional exit and entry actions.</summary>
    public sealed class Transition
    {
        public readonly SMDelegate? onTransiteIn;
        public readonly SMDelegate? onTransiteOut;
        public readonly string triggerAction;
        public readonly State source;
        public readonly State target;

        public Transition(State source, State target, string triggerAction, SMDelegate? onTransiteOut, SMDelegate? onTransiteIn)
        {
            this.source = source;
            this.target = target;
            this.triggerAction = triggerAction;
            this.onTransiteOut = onTransiteOut;
            this.onTransiteIn = onTransiteIn;
        }

        /// <summary>Runs the exit action, then the entry action.</summary>
        public void Execute()
        {
            onTransiteOut?.Invoke();
            onTransiteIn?.Invoke();
        }
    }
}

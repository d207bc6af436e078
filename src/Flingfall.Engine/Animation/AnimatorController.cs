namespace Flingfall.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>How a transition condition tests its parameter.</summary>
public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed class AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0)
{
    public string Name { get; } = name;
    public AnimatorParameterType Type { get; } = type;
    public float DefaultValue { get; } = defaultValue;
}

public sealed class TransitionCondition(string parameter, ConditionMode mode, float threshold = 0)
{
    public string Parameter { get; } = parameter;
    public ConditionMode Mode { get; } = mode;
    public float Threshold { get; } = threshold;
    internal int ParameterIndex = -1;
}

/// <summary>
/// A move from one state to another (or from any state) when every condition holds and, with an exit
/// time, once the source has played that fraction of its clip. <see cref="Duration"/> is the cross-fade.
/// </summary>
public sealed class StateTransition(string to, float duration, IEnumerable<TransitionCondition>? conditions = null, float? exitTime = null, bool canTransitionToSelf = false)
{
    public string To { get; } = to;
    public float Duration { get; } = duration;
    public IReadOnlyList<TransitionCondition> Conditions { get; } = (conditions ?? Array.Empty<TransitionCondition>()).ToArray();
    public float? ExitTime { get; } = exitTime;
    public bool CanTransitionToSelf { get; } = canTransitionToSelf;
    internal int Target = -1;
}

public sealed class AnimatorState(string name, AnimationClip? clip, float speed = 1, string? speedParameter = null)
{
    public string Name { get; } = name;
    /// <summary>The motion; a state without one leaves its layer's bones to the layers below.</summary>
    public AnimationClip? Clip { get; } = clip;
    public float Speed { get; } = speed;
    /// <summary>A float parameter that multiplies <see cref="Speed"/>, if set.</summary>
    public string? SpeedParameter { get; } = speedParameter;
    public List<StateTransition> Transitions { get; } = new();
    internal int SpeedParameterIndex = -1;
}

public sealed class AnimatorLayer(string name, float weight = 1, IEnumerable<string>? mask = null)
{
    public string Name { get; } = name;
    public float DefaultWeight { get; } = weight;
    /// <summary>Bones this layer drives; empty means all.</summary>
    public IReadOnlyList<string> Mask { get; } = (mask ?? Array.Empty<string>()).ToArray();
    public List<AnimatorState> States { get; } = new();
    /// <summary>Transitions checked from whatever state the layer is in.</summary>
    public List<StateTransition> AnyStateTransitions { get; } = new();
    public string? DefaultState { get; set; }
    internal int DefaultIndex;

    public int IndexOf(string state)
    {
        for (int i = 0; i < States.Count; i++) if (States[i].Name == state) return i;
        return -1;
    }
}

/// <summary>Parameters, layers and their state machines; shared by every animator that uses it.</summary>
public sealed class AnimatorController
{
    public string Name { get; }
    public List<AnimatorParameter> Parameters { get; } = new();
    public List<AnimatorLayer> Layers { get; } = new();
    /// <summary>The bone that the clips' hips offsets move.</summary>
    public string HipsBone { get; set; } = "Hips";
    bool resolved;

    public AnimatorController(string name) => Name = name;

    public int ParameterIndex(string name)
    {
        for (int i = 0; i < Parameters.Count; i++) if (Parameters[i].Name == name) return i;
        return -1;
    }

    /// <summary>Links names to indices and checks the graph; call after building it in code.</summary>
    public void Resolve()
    {
        if (resolved) return;
        foreach (var layer in Layers)
        {
            if (layer.States.Count == 0) throw new InvalidOperationException($"controller '{Name}': layer '{layer.Name}' has no states");
            layer.DefaultIndex = layer.DefaultState is null ? 0 : layer.IndexOf(layer.DefaultState);
            if (layer.DefaultIndex < 0) throw new InvalidOperationException($"controller '{Name}': layer '{layer.Name}' has no default state '{layer.DefaultState}'");
            foreach (var s in layer.States)
            {
                if (s.SpeedParameter is not null)
                {
                    s.SpeedParameterIndex = ParameterIndex(s.SpeedParameter);
                    if (s.SpeedParameterIndex < 0 || Parameters[s.SpeedParameterIndex].Type != AnimatorParameterType.Float)
                        throw new InvalidOperationException($"controller '{Name}': state '{s.Name}' speed parameter '{s.SpeedParameter}' is not a float parameter");
                }
                foreach (var t in s.Transitions) Link(layer, t, s.Name);
            }
            foreach (var t in layer.AnyStateTransitions) Link(layer, t, "Any");
        }
        resolved = true;
    }

    void Link(AnimatorLayer layer, StateTransition t, string from)
    {
        t.Target = layer.IndexOf(t.To);
        if (t.Target < 0) throw new InvalidOperationException($"controller '{Name}': transition {from} -> '{t.To}' leads to no state of layer '{layer.Name}'");
        foreach (var c in t.Conditions)
        {
            c.ParameterIndex = ParameterIndex(c.Parameter);
            if (c.ParameterIndex < 0) throw new InvalidOperationException($"controller '{Name}': transition {from} -> {t.To} tests unknown parameter '{c.Parameter}'");
            var type = Parameters[c.ParameterIndex].Type;
            bool boolish = type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
            bool modeOk = c.Mode switch
            {
                ConditionMode.If or ConditionMode.IfNot => boolish,
                ConditionMode.Greater or ConditionMode.Less => !boolish,
                _ => type == AnimatorParameterType.Int,
            };
            if (!modeOk) throw new InvalidOperationException($"controller '{Name}': transition {from} -> {t.To}: '{c.Mode}' does not apply to {type} parameter '{c.Parameter}'");
        }
    }
}

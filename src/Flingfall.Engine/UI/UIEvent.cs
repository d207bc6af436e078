namespace Flingfall.Engine;

/// <summary>
/// A call bound in scene data: the named operation on the target object's behaviours (as a message), with
/// an optional argument, e.g. {"target": {"ref": "Canvas/LevelSelect"}, "method": "LevelButtonEvent", "argument": 3}.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public GameObject? target;
    public string method = "";
    /// <summary>A number, string or true/false; null passes the control's own value (if the operation takes one).</summary>
    public object? argument;

    public PersistentCall() { }
    public PersistentCall(GameObject target, string method, object? argument = null) { this.target = target; this.method = method; this.argument = argument; }
}

/// <summary>What a control does when used: the calls bound in data, then the listeners added in code.</summary>
public sealed class UIEvent
{
    readonly Func<List<PersistentCall>?> calls;
    readonly List<Action> listeners = new();

    internal UIEvent(Func<List<PersistentCall>?> calls) => this.calls = calls;

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int PersistentCallCount => calls()?.Count ?? 0;

    public void Invoke()
    {
        UIEventCalls.InvokePersistent(calls(), null, false);
        for (int i = 0; i < listeners.Count; i++) listeners[i]();
    }
}

/// <summary>A control's value change: data-bound calls receive the value unless they carry their own argument.</summary>
public sealed class UIEvent<T>
{
    readonly Func<List<PersistentCall>?> calls;
    readonly List<Action<T>> listeners = new();

    internal UIEvent(Func<List<PersistentCall>?> calls) => this.calls = calls;

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        // only box the value when data-bound calls will receive it: bars written every frame stay garbage-free
        if (calls() is { Count: > 0 } bound) UIEventCalls.InvokePersistent(bound, value, true);
        for (int i = 0; i < listeners.Count; i++) listeners[i](value);
    }
}

internal static class UIEventCalls
{
    /// <summary>Finds the handlers of the calls as the control wakes: finding one at the first click is garbage in play.</summary>
    public static void Prepare(List<PersistentCall> calls)
    {
        for (int i = 0; i < calls.Count; i++)
            if (EngineObject.IsAlive(calls[i].target) && !string.IsNullOrEmpty(calls[i].method)) MessageDispatcher.Prepare(calls[i].target!, calls[i].method);
    }

    public static void InvokePersistent(List<PersistentCall>? calls, object? value, bool hasValue)
    {
        if (calls is null) return;
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (!EngineObject.IsAlive(c.target) || string.IsNullOrEmpty(c.method)) continue;
            if (c.argument is not null) MessageDispatcher.Send(c.target, c.method, c.argument, hasArgument: true);
            else MessageDispatcher.Send(c.target, c.method, value, hasValue);
        }
    }
}

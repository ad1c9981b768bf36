using System.Reflection;

namespace Quorvel.Engine;

public enum ConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If = 0,

    /// <summary>A bool is false.</summary>
    IfNot = 1,

    Greater = 2,
    Less = 3,
    Equals = 4,
    NotEqual = 5,
}

/// <summary>A test of one parameter that a transition needs.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f)
{
    public static AnimatorCondition IsTrue(string parameter) => new(parameter, ConditionMode.If);

    public static AnimatorCondition IsFalse(string parameter) => new(parameter, ConditionMode.IfNot);

    public static AnimatorCondition Trigger(string parameter) => new(parameter, ConditionMode.If);
}

/// <summary>A named state: its length, whether it loops, what it shows over its time and the events within it.</summary>
public sealed class AnimatorState
{
    private readonly List<StateEvent> _events = [];

    internal AnimatorState(string name, float duration, bool loop)
    {
        Name = name;
        Duration = Math.Max(0f, duration);
        Loop = loop;
    }

    internal readonly record struct StateEvent(float Time, string? Name, Action? Action);

    public string Name { get; }

    /// <summary>Seconds of one run of the state.</summary>
    public float Duration { get; }

    public bool Loop { get; }

    /// <summary>A factor on the state's own speed.</summary>
    public float Speed { get; set; } = 1f;

    internal Action<float>? Progress { get; private set; }

    internal Action? Entered { get; private set; }

    internal Action? Ended { get; private set; }

    internal IReadOnlyList<StateEvent> Events => _events;

    /// <summary>Called every frame the state runs with its progress in [0, 1]: what the state shows.</summary>
    public AnimatorState OnProgress(Action<float> apply)
    {
        Progress = apply;
        return this;
    }

    /// <summary>An event at a time (seconds) within the state: the action runs when the state's time passes it.</summary>
    public AnimatorState AddEvent(float time, Action action)
    {
        _events.Add(new StateEvent(time, null, action));
        _events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>
    /// An event at a time that calls the parameterless method of this name on the behaviours of the animator's
    /// object (as an animation calls into its object) and is reported through <see cref="Animator.EventFired"/>.
    /// </summary>
    public AnimatorState AddEvent(float time, string functionName)
    {
        _events.Add(new StateEvent(time, functionName, null));
        _events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public AnimatorState OnEnter(Action action)
    {
        Entered = action;
        return this;
    }

    /// <summary>Called when a state that does not loop reaches its end.</summary>
    public AnimatorState OnEnd(Action action)
    {
        Ended = action;
        return this;
    }

    public override string ToString() => Name;
}

/// <summary>A way from one state (or from any state) to another, taken when its conditions hold.</summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? from, AnimatorState to, AnimatorCondition[] conditions)
    {
        From = from;
        To = to;
        Conditions = conditions;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions { get; }

    /// <summary>When set, the transition waits until the state has run this share of its length (1: its end).</summary>
    public float? ExitTime { get; set; }

    public AnimatorTransition WithExitTime(float normalizedTime = 1f)
    {
        ExitTime = normalizedTime;
        return this;
    }
}

/// <summary>
/// A small state machine of named states driven by bool, float, integer and trigger parameters. Each frame,
/// after the per-frame hooks, the current state's time moves on, its events fire, a state that ends reports it,
/// and the first transition whose conditions hold is taken (triggers it uses are used up).
/// </summary>
public sealed class Animator : Behaviour
{
    private const float Eps = 1e-5f;
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _transitions = [];
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), MethodInfo?> _methods = [];
    private AnimatorState? _current;
    private float _time;
    private bool _ended;
    private bool _fresh;

    public AnimatorState? DefaultState { get; set; }

    public AnimatorState? CurrentState => _current;

    public string? CurrentStateName => _current?.Name;

    /// <summary>Seconds into the current state (counting every loop).</summary>
    public float StateTime => _time;

    /// <summary>Progress through the current state: 0 to 1 in the first run, growing past 1 for a looping state.</summary>
    public float NormalizedTime => _current is null || _current.Duration <= 0f ? 1f : _time / _current.Duration;

    public float Speed { get; set; } = 1f;

    /// <summary>An animation event: the event's name (method events) or the state's name (action events).</summary>
    public event Action<Animator, string>? EventFired;

    public event Action<Animator, string>? StateEntered;

    /// <summary>A state that does not loop reached its end.</summary>
    public event Action<Animator, string>? StateEnded;

    // ----- building -----

    /// <summary>Adds a state; the first one added is where the animator starts.</summary>
    public AnimatorState AddState(string name, float duration, bool loop = false)
    {
        var state = new AnimatorState(name, duration, loop);
        _states[name] = state;
        DefaultState ??= state;
        return state;
    }

    public AnimatorState? GetState(string name) => _states.GetValueOrDefault(name);

    public AnimatorTransition AddTransition(string from, string to, params AnimatorCondition[] conditions) =>
        AddTransition(Require(from), Require(to), conditions);

    /// <summary>A transition taken from whatever state runs (not from the target state itself).</summary>
    public AnimatorTransition AddAnyStateTransition(string to, params AnimatorCondition[] conditions) =>
        AddTransition(null, Require(to), conditions);

    private AnimatorTransition AddTransition(AnimatorState? from, AnimatorState to, AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition(from, to, conditions);
        _transitions.Add(t);
        return t;
    }

    private AnimatorState Require(string name) =>
        _states.TryGetValue(name, out var s) ? s : throw new ArgumentException($"The animator has no state '{name}'.", nameof(name));

    // ----- parameters -----

    public void SetBool(string name, bool value) => _values[name] = value ? 1f : 0f;

    public bool GetBool(string name) => _values.TryGetValue(name, out var v) && v != 0f;

    public void SetFloat(string name, float value) => _values[name] = value;

    public float GetFloat(string name) => _values.GetValueOrDefault(name);

    public void SetInteger(string name, int value) => _values[name] = value;

    public int GetInteger(string name) => (int)_values.GetValueOrDefault(name);

    /// <summary>Sets a trigger: it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    // ----- playing -----

    /// <summary>Goes to a state at once, at a share of its length.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => Enter(Require(stateName), normalizedTime);

    public bool IsInState(string name) => _current is not null && _current.Name == name;

    protected internal override void OnLateUpdate()
    {
        if (_current is null)
        {
            if (DefaultState is null)
            {
                return;
            }

            Enter(DefaultState, 0f);
        }

        var state = _current!;
        var before = _fresh ? _time - 2f * Eps : _time;
        _fresh = false;
        _time += Time.DeltaTime * Speed * state.Speed;
        if (!state.Loop && state.Duration > 0f)
        {
            _time = Math.Min(_time, state.Duration);
        }

        FireEvents(state, before, _time);
        if (_current != state)
        {
            return;
        }

        Show(state);
        if (!state.Loop && !_ended && _time + EngineClock.Epsilon >= state.Duration)
        {
            _ended = true;
            Call(state.Ended, "animation state end");
            Raise(StateEnded, state.Name);
        }

        if (_current == state)
        {
            TakeTransition(state);
        }
    }

    private void Enter(AnimatorState state, float normalizedTime)
    {
        _current = state;
        _time = state.Duration * Math.Max(0f, normalizedTime);
        _ended = false;
        _fresh = true;
        Call(state.Entered, "animation state entry");
        Raise(StateEntered, state.Name);
        if (_current == state)
        {
            Show(state);
        }
    }

    private void Show(AnimatorState state)
    {
        if (state.Progress is null)
        {
            return;
        }

        var p = state.Duration <= 0f ? 1f : state.Loop ? _time / state.Duration % 1f : Math.Min(1f, _time / state.Duration);
        Guarded.Run((State: state, Progress: p), static s => s.State.Progress!(s.Progress), static s => $"animation state '{s.State.Name}'");
    }

    /// <summary>Fires the events whose time lies after <paramref name="from"/> and up to <paramref name="to"/>, once per run of a looping state.</summary>
    private void FireEvents(AnimatorState state, float from, float to)
    {
        if (state.Events.Count == 0 || to <= from)
        {
            return;
        }

        var d = state.Duration;
        var loop = state.Loop && d > 0f;
        var run = loop ? MathF.Floor(Math.Max(0f, from) / d) : 0f;
        while (true)
        {
            var runStart = run * d;
            if (loop && runStart > to + Eps)
            {
                return;
            }

            var events = state.Events;
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                var at = runStart + e.Time;
                if (at > from + Eps && at <= to + Eps)
                {
                    FireEvent(state, e);
                    if (_current != state)
                    {
                        return;
                    }
                }
            }

            if (!loop)
            {
                return;
            }

            run++;
        }
    }

    private void FireEvent(AnimatorState state, AnimatorState.StateEvent e)
    {
        if (e.Action is not null)
        {
            Call(e.Action, $"animation event of '{state.Name}'");
            Raise(EventFired, state.Name);
            return;
        }

        var name = e.Name!;
        foreach (var b in Owner.Behaviours)
        {
            var key = (b.GetType(), name);
            if (!_methods.TryGetValue(key, out var method))
            {
                method = b.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                _methods[key] = method;
            }

            if (method is not null && b.IsAlive)
            {
                try
                {
                    method.Invoke(b, null);
                }
                catch (TargetInvocationException ex)
                {
                    Log.Exception(ex.InnerException ?? ex, $"animation event '{name}'");
                }
            }
        }

        Raise(EventFired, name);
    }

    private void TakeTransition(AnimatorState state)
    {
        var normalized = NormalizedTime;
        foreach (var t in _transitions)
        {
            if ((t.From is not null && t.From != state) || (t.From is null && t.To == state))
            {
                continue;
            }

            if (t.ExitTime is { } exit && normalized + EngineClock.Epsilon < exit)
            {
                continue;
            }

            if (t.ExitTime is null && t.Conditions.Count == 0)
            {
                continue;
            }

            if (!Holds(t.Conditions))
            {
                continue;
            }

            var used = t.Conditions;
            for (var i = 0; i < used.Count; i++)
            {
                _triggers.Remove(used[i].Parameter);
            }

            Enter(t.To, 0f);
            return;
        }
    }

    private bool Holds(IReadOnlyList<AnimatorCondition> conditions)
    {
        // An index loop: a foreach over the read-only list would box an enumerator every frame.
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var ok = c.Mode switch
            {
                ConditionMode.If => _triggers.Contains(c.Parameter) || GetBool(c.Parameter),
                ConditionMode.IfNot => !GetBool(c.Parameter),
                ConditionMode.Greater => GetFloat(c.Parameter) > c.Threshold,
                ConditionMode.Less => GetFloat(c.Parameter) < c.Threshold,
                ConditionMode.Equals => GetFloat(c.Parameter) == c.Threshold,
                ConditionMode.NotEqual => GetFloat(c.Parameter) != c.Threshold,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    private static void Call(Action? action, string where) => Guarded.Run(action, where);

    private void Raise(Action<Animator, string>? handler, string name)
    {
        if (handler is not null)
        {
            Guarded.Run((Handler: handler, Animator: this, Name: name), static s => s.Handler(s.Animator, s.Name), static _ => "animator event");
        }
    }
}

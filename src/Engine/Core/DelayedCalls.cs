/*
 * Runs actions once a given game time is reached, once or repeatedly. Schedule stores a call with
 * its due time, and Tick, run once per frame, fires those that have come due, earliest first.
 * Cancelling merely marks a call; Tick drops marked calls from the list when it has fired the
 * rest.
 */
namespace Quorvel.Engine;

/// <summary>A call scheduled on the engine clock; cancelling it is safe at any time.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(Behaviour? owner, string? name, double due, float repeat, Action action, long order)
    {
        Owner = owner;
        Name = name;
        Due = due;
        Repeat = repeat;
        Action = action;
        Order = order;
    }

    public Behaviour? Owner { get; }

    public string? Name { get; }

    public bool IsPending { get; private set; } = true;

    internal double Due { get; set; }

    internal float Repeat { get; }

    internal Action Action { get; }

    internal long Order { get; set; }

    /// <summary>
    /// The list is not touched, so an action can cancel any call, itself included, while Tick is
    /// running.
    /// </summary>
    public void Cancel() => IsPending = false;
}

/// <summary>Delayed calls by name, with cancel and repeat; they die with the behaviour that owns them.</summary>
public sealed class DelayedCalls
{
    private readonly GameRuntime _runtime;
    private readonly List<DelayedCall> _calls = [];
    private readonly List<DelayedCall> _due = [];
    private long _order;

    internal DelayedCalls(GameRuntime runtime) => _runtime = runtime;

    /// <summary>
    /// Includes cancelled calls that Tick has not yet dropped.
    /// </summary>
    public int Count => _calls.Count;

    public DelayedCall Schedule(Behaviour? owner, float delay, Action action) => Schedule(owner, null, delay, -1f, action);

    public DelayedCall Schedule(Behaviour? owner, string? name, float delay, float repeatRate, Action action)
    {
        // A negative delay counts as zero, and a repeatRate of zero or less makes a one-time call.
        var call = new DelayedCall(owner, name, _runtime.Time.Time + Math.Max(0f, delay), repeatRate, action, _order++);
        _calls.Add(call);
        return call;
    }

    public void Cancel(Behaviour? owner, string name)
    {
        foreach (var c in _calls)
        {
            if (c.Owner == owner && c.Name == name)
            {
                c.Cancel();
            }
        }
    }

    public void CancelOwnedBy(Behaviour owner)
    {
        foreach (var c in _calls)
        {
            if (c.Owner == owner)
            {
                c.Cancel();
            }
        }
    }

    public bool IsPending(Behaviour? owner, string name)
    {
        foreach (var c in _calls)
        {
            if (c.IsPending && c.Owner == owner && c.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    internal void Tick()
    {
        if (_calls.Count == 0)
        {
            return;
        }

        var clock = _runtime.Time;
        _due.Clear();
        // Due calls are gathered before any action runs, because an action may add to _calls. A
        // zero-delay call scheduled from an action therefore waits for the next Tick.
        foreach (var c in _calls)
        {
            if (c.IsPending && clock.HasReached(c.Due))
            {
                _due.Add(c);
            }
        }

        if (_due.Count > 1)
        {
            // List.Sort is not stable, so Order makes calls with equal due times run in the order
            // they were scheduled.
            _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        }

        foreach (var c in _due)
        {
            // An action earlier in this pass may have cancelled this one.
            if (!c.IsPending)
            {
                continue;
            }

            if (c.Owner is { } owner && !owner.IsAlive)
            {
                c.Cancel();
                continue;
            }

            if (c.Repeat > 0f)
            {
                // Counting from the due time keeps the rhythm: due at 1.0 with a period of 0.5 and
                // fired at 1.1, it is next due at 1.5. Fired at 1.7 instead, 1.5 has passed too,
                // so it moves to 2.2 and the missed call is dropped.
                c.Due += c.Repeat;
                if (clock.HasReached(c.Due))
                {
                    // Fell behind (a long frame): the next call comes one period from now.
                    c.Due = clock.Time + c.Repeat;
                }
            }
            else
            {
                // Marked before the action runs, so a one-time call no longer counts as pending
                // inside its own action.
                c.Cancel();
            }

            Guarded.Run(c, static c => c.Action(), static c => $"delayed call '{c.Name ?? "(unnamed)"}' of '{c.Owner?.ToString() ?? "(none)"}'");
        }

        _due.Clear();
        _calls.RemoveAll(static c => !c.IsPending);
    }
}

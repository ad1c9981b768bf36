using System.Collections;

namespace Quorvel.Engine;

/// <summary>Wait this many game seconds (scaled by the clock's time scale).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait this many seconds of unscaled time.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until the condition holds; it is tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Wait while the condition holds; it is tested once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Wait until the end of the current frame, after every update and tween.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();

    private WaitEndOfFrame()
    {
    }
}

/// <summary>
/// A running step sequence. Steps yield: null (the next frame), <see cref="WaitSeconds"/>,
/// <see cref="WaitRealSeconds"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, <see cref="WaitEndOfFrame"/>,
/// a nested <see cref="IEnumerator"/> (run to its end first), another <see cref="StepSequence"/> or a
/// <see cref="Task"/> (waited for).
/// </summary>
public sealed class StepSequence
{
    private readonly Stack<IEnumerator> _stack = new();

    internal StepSequence(IEnumerator steps, Behaviour? owner, SceneObject? ownerObject)
    {
        _stack.Push(steps);
        Owner = owner;
        OwnerObject = ownerObject ?? owner?.Owner;
    }

    public Behaviour? Owner { get; }

    public SceneObject? OwnerObject { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>Raised once when the sequence ends, whether it ran out or was stopped.</summary>
    public event Action<StepSequence>? Finished;

    internal object? Waiting { get; private set; }

    internal double ResumeAt { get; private set; }

    internal long LastStepFrame { get; private set; }

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        Waiting = null;
        while (_stack.Count > 0)
        {
            (_stack.Pop() as IDisposable)?.Dispose();
        }

        var finished = Finished;
        Finished = null;
        Guarded.Run(finished, this, "step sequence finished callback");
    }

    internal bool IsDue(EngineClock clock) => Waiting switch
    {
        null => LastStepFrame < clock.FrameCount,
        WaitSeconds => clock.HasReached(ResumeAt),
        WaitRealSeconds => clock.HasReachedUnscaled(ResumeAt),
        WaitUntil u => u.Condition(),
        WaitWhile w => !w.Condition(),
        WaitEndOfFrame => false,
        StepSequence other => !other.IsRunning,
        Task t => t.IsCompleted,
        _ => LastStepFrame < clock.FrameCount,
    };

    /// <summary>Runs steps until the next wait or the end.</summary>
    internal void Advance(EngineClock clock)
    {
        LastStepFrame = clock.FrameCount;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!Guarded.Try((Steps: top, Sequence: this), static s => s.Steps.MoveNext(), static s => $"step sequence of '{s.Sequence.OwnerObject?.Path ?? "(none)"}'", out var moved))
            {
                Stop();
                return;
            }

            if (!IsRunning)
            {
                // The step stopped its own sequence (or its owner went): nothing is left to run.
                return;
            }

            if (!moved)
            {
                _stack.Pop();
                continue;
            }

            var current = top.Current;
            if (current is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }

            Waiting = current;
            ResumeAt = current switch
            {
                WaitSeconds s => clock.Time + s.Seconds,
                WaitRealSeconds r => clock.UnscaledTime + r.Seconds,
                _ => 0,
            };

            if (current is WaitUntil or WaitWhile && IsDueSafely(clock))
            {
                // A condition that already holds does not cost a frame.
                continue;
            }

            return;
        }

        if (IsRunning)
        {
            Stop();
        }
    }

    internal bool IsDueSafely(EngineClock clock)
    {
        if (Guarded.Try((Sequence: this, Clock: clock), static s => s.Sequence.IsDue(s.Clock), static s => $"wait condition of a step sequence of '{s.Sequence.OwnerObject?.Path ?? "(none)"}'", out var due))
        {
            return due;
        }

        Stop();
        return false;
    }
}

/// <summary>Runs the step sequences of one runtime.</summary>
public sealed class SequenceRunner
{
    private readonly GameRuntime _runtime;
    private readonly List<StepSequence> _running = [];

    internal SequenceRunner(GameRuntime runtime) => _runtime = runtime;

    public int Count => _running.Count;

    /// <summary>Starts a sequence; it runs at once to its first wait. An owner that is inactive cannot start one.</summary>
    public StepSequence Start(IEnumerator steps, Behaviour? owner = null)
    {
        var sequence = new StepSequence(steps, owner, null);
        if (owner is not null && !owner.Owner.ActiveInHierarchy)
        {
            Log.Warning($"A step sequence cannot start on the inactive object '{owner.Owner.Path}'.");
            sequence.Stop();
            return sequence;
        }

        _running.Add(sequence);
        sequence.Advance(_runtime.Time);
        return sequence;
    }

    /// <summary>Starts a sequence that lives as long as the object does.</summary>
    public StepSequence Start(IEnumerator steps, SceneObject owner)
    {
        var sequence = new StepSequence(steps, null, owner);
        if (!owner.ActiveInHierarchy)
        {
            Log.Warning($"A step sequence cannot start on the inactive object '{owner.Path}'.");
            sequence.Stop();
            return sequence;
        }

        _running.Add(sequence);
        sequence.Advance(_runtime.Time);
        return sequence;
    }

    public void StopAll()
    {
        foreach (var s in _running.ToArray())
        {
            s.Stop();
        }

        _running.Clear();
    }

    public void StopOwnedBy(Behaviour owner)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            if (_running[i].Owner == owner)
            {
                _running[i].Stop();
            }
        }
    }

    public void StopOwnedBy(SceneObject owner)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            if (_running[i].OwnerObject == owner)
            {
                _running[i].Stop();
            }
        }
    }

    internal void Tick()
    {
        var clock = _runtime.Time;
        var count = _running.Count;
        for (var i = 0; i < count && i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.IsRunning && s.Waiting is not WaitEndOfFrame && s.LastStepFrame < clock.FrameCount && s.IsDueSafely(clock))
            {
                s.Advance(clock);
            }
        }

        RemoveFinished();
    }

    internal void TickEndOfFrame()
    {
        var clock = _runtime.Time;
        var count = _running.Count;
        for (var i = 0; i < count && i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.IsRunning && s.Waiting is WaitEndOfFrame)
            {
                s.Advance(clock);
            }
        }

        RemoveFinished();
    }

    private void RemoveFinished() => _running.RemoveAll(static s => !s.IsRunning);
}

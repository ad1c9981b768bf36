namespace BoardMatrix.Game;

/// <summary>
/// Runs a piece of the rules later, on the game's own thread and clock. The scene hands in one over its
/// frame clock; tests and the level checker use <see cref="ManualGameScheduler"/> and move time themselves.
/// Work whose token is cancelled before it is due never runs.
/// </summary>
public interface IGameScheduler
{
    void Schedule(TimeSpan delay, Action work, CancellationToken cancellationToken);
}

/// <summary>
/// A scheduler whose time moves only when told: <see cref="Advance"/> runs, in due order, the work that
/// falls due. Work scheduled while running runs too once it is due.
/// </summary>
public sealed class ManualGameScheduler : IGameScheduler
{
    private readonly List<(TimeSpan Due, long Order, Action Work, CancellationToken Token)> _pending = new(4);
    private long _order;

    public TimeSpan Now { get; private set; }

    /// <summary>Work waiting and not cancelled.</summary>
    public int PendingCount => _pending.Count(p => !p.Token.IsCancellationRequested);

    public void Schedule(TimeSpan delay, Action work, CancellationToken cancellationToken) =>
        _pending.Add((Now + (delay < TimeSpan.Zero ? TimeSpan.Zero : delay), _order++, work, cancellationToken));

    public void Advance(TimeSpan time)
    {
        var end = Now + time;
        while (true)
        {
            // The earliest due work, the first scheduled among equals.
            var index = -1;
            for (var i = 0; i < _pending.Count; i++)
            {
                var p = _pending[i];
                if (p.Due <= end && (index == -1 || p.Due < _pending[index].Due || (p.Due == _pending[index].Due && p.Order < _pending[index].Order)))
                {
                    index = i;
                }
            }

            if (index == -1)
            {
                break;
            }

            var next = _pending[index];
            _pending.RemoveAt(index);
            Now = next.Due;
            if (!next.Token.IsCancellationRequested)
            {
                next.Work();
            }
        }

        Now = end;
    }

    /// <summary>Runs everything that is waiting, however far ahead it is due.</summary>
    public void RunAll()
    {
        while (_pending.Count > 0)
        {
            var last = _pending[0].Due;
            foreach (var p in _pending)
            {
                last = p.Due > last ? p.Due : last;
            }

            Advance(last - Now);
        }
    }
}

/// <summary>
/// Waits with <see cref="Task.Delay(TimeSpan, CancellationToken)"/> and resumes on the synchronisation
/// context of the caller (the main thread's, when the engine pumps one), or on the thread pool without one.
/// </summary>
public sealed class TaskDelayGameScheduler : IGameScheduler
{
    public static readonly TaskDelayGameScheduler Instance = new();

    public void Schedule(TimeSpan delay, Action work, CancellationToken cancellationToken)
    {
        var context = SynchronizationContext.Current;
        _ = Task.Delay(delay, cancellationToken).ContinueWith(
            _ =>
            {
                if (cancellationToken.IsCancellationRequested)
                {
                    return;
                }

                if (context is null)
                {
                    work();
                }
                else
                {
                    context.Post(_ =>
                    {
                        if (!cancellationToken.IsCancellationRequested)
                        {
                            work();
                        }
                    }, null);
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnRanToCompletion,
            TaskScheduler.Default);
    }
}

namespace Quorvel.Engine;

/// <summary>
/// The guarded callback: code the caller does not own (a hook, a listener, a completion callback) runs inside
/// a catch; an exception it throws is logged with its stack and where it happened, and the caller goes on with
/// the frame, the other listeners or its own work. Each <c>Run</c> answers whether the callback ran without one.
/// <para>
/// On the paths that run every frame the place is described only when something was thrown: pass a state
/// (a value tuple when several values are needed) and static lambdas, and nothing is allocated.
/// </para>
/// </summary>
public static class Guarded
{
    /// <summary>Runs the callback, when there is one.</summary>
    public static bool Run(Action? callback, string where)
    {
        try
        {
            callback?.Invoke();
            return true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, where);
            return false;
        }
    }

    /// <summary>Runs the callback with its argument, when there is one.</summary>
    public static bool Run<T>(Action<T>? callback, T argument, string where)
    {
        try
        {
            callback?.Invoke(argument);
            return true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, where);
            return false;
        }
    }

    /// <summary>Runs the callback on the state; the place is described from the state only after an exception.</summary>
    public static bool Run<TState>(in TState state, Action<TState> callback, Func<TState, string> where)
    {
        try
        {
            callback(state);
            return true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, where(state));
            return false;
        }
    }

    /// <summary>
    /// Runs a callback that answers; false (and <paramref name="result"/> left at its default) when it threw.
    /// The place is described from the state only after an exception.
    /// </summary>
    public static bool Try<TState, TResult>(in TState state, Func<TState, TResult> callback, Func<TState, string> where, out TResult result)
    {
        try
        {
            result = callback(state);
            return true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, where(state));
            result = default!;
            return false;
        }
    }

    /// <summary>
    /// Raises a multicast delegate listener by listener, in the order they subscribed: one that throws is
    /// logged and the others still hear it.
    /// </summary>
    public static void Each<THandler>(THandler? handlers, Action<THandler> call, string where)
        where THandler : Delegate
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            Run(call, (THandler)handler, where);
        }
    }
}

namespace Ostrelan.Platform.Promises;

/// <summary>Settlement and listener bookkeeping shared by <see cref="Promise"/> and <see cref="Promise{T}"/>.</summary>
public abstract class PromiseBase : IPromise
{
    private List<Listener>? _listeners;

    public PromiseState State { get; private set; }

    public Exception? Error { get; private set; }

    public bool IsPending => State == PromiseState.Pending;

    /// <summary>Fails the promise; false (and nothing happens) when it has already settled.</summary>
    public bool Reject(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (State != PromiseState.Pending)
            return false;
        Error = error;
        State = PromiseState.Rejected;
        Dispatch();
        return true;
    }

    public IPromise Then(Action onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        var next = new Promise();
        Listen(onResolved, () => Run(next, onResolved), e => next.Reject(e));
        return next;
    }

    public IPromise Then(Func<IPromise> next)
    {
        ArgumentNullException.ThrowIfNull(next);
        var result = new Promise();
        Listen(next, () => Chain(result, next), e => result.Reject(e));
        return result;
    }

    public IPromise<TNext> Then<TNext>(Func<IPromise<TNext>> next)
    {
        ArgumentNullException.ThrowIfNull(next);
        var result = new Promise<TNext>();
        Listen(next, () => Chain(result, next), e => result.Reject(e));
        return result;
    }

    public IPromise Catch(Action<Exception> onRejected)
    {
        ArgumentNullException.ThrowIfNull(onRejected);
        var next = new Promise();
        Listen(onRejected, () => next.Resolve(), e => Run(next, () => onRejected(e)));
        return next;
    }

    public IPromise Finally(Action onSettled)
    {
        ArgumentNullException.ThrowIfNull(onSettled);
        var next = new Promise();
        Listen(onSettled, () => Run(next, onSettled), e =>
        {
            if (TryRun(next, onSettled))
                next.Reject(e);
        });
        return next;
    }

    public bool RemoveListener(Delegate callback)
    {
        if (_listeners is null || callback is null)
            return false;
        bool found = false;
        for (int i = _listeners.Count - 1; i >= 0; i--)
        {
            var listener = _listeners[i];
            if (listener.Key is not null && listener.Key.Equals(callback))
            {
                listener.Removed = true;
                _listeners.RemoveAt(i);
                found = true;
            }
        }

        return found;
    }

    /// <summary>Number of callbacks waiting for settlement.</summary>
    public int ListenerCount => _listeners?.Count ?? 0;

    /// <summary>Settles as resolved; false when already settled. The subclass stores its value first.</summary>
    protected bool MarkResolved()
    {
        if (State != PromiseState.Pending)
            return false;
        State = PromiseState.Resolved;
        Dispatch();
        return true;
    }

    /// <summary>Registers a pair of reactions; runs one at once when the promise has settled already.</summary>
    protected void Listen(Delegate? key, Action onResolved, Action<Exception> onRejected)
    {
        switch (State)
        {
            case PromiseState.Resolved:
                onResolved();
                break;
            case PromiseState.Rejected:
                onRejected(Error!);
                break;
            default:
                (_listeners ??= new List<Listener>()).Add(new Listener(key, onResolved, onRejected));
                break;
        }
    }

    /// <summary>Runs a callback for <paramref name="next"/> and resolves it, or rejects it with what the callback threw.</summary>
    protected static void Run(Promise next, Action callback)
    {
        if (TryRun(next, callback))
            next.Resolve();
    }

    protected static void Chain(Promise result, Func<IPromise> next)
    {
        IPromise inner;
        try
        {
            inner = next() ?? throw new InvalidOperationException("A chained callback returned no promise.");
        }
        catch (Exception e)
        {
            result.RejectFromCallback(e);
            return;
        }

        inner.Then(() => { result.Resolve(); }).Catch(e => result.Reject(e));
    }

    protected static void Chain<TNext>(Promise<TNext> result, Func<IPromise<TNext>> next)
    {
        IPromise<TNext> inner;
        try
        {
            inner = next() ?? throw new InvalidOperationException("A chained callback returned no promise.");
        }
        catch (Exception e)
        {
            result.RejectFromCallback(e);
            return;
        }

        inner.Then(v => { result.Resolve(v); }).Catch(e => result.Reject(e));
    }

    private static bool TryRun(PromiseBase next, Action callback)
    {
        try
        {
            callback();
            return true;
        }
        catch (Exception e)
        {
            next.RejectFromCallback(e);
            return false;
        }
    }

    /// <summary>
    /// A callback threw. When nobody listens to the failure yet it would vanish silently, so it is
    /// also written to the log; a listener attached later still receives it.
    /// </summary>
    internal void RejectFromCallback(Exception error)
    {
        if (ListenerCount == 0)
            PlatformLog.LogException(error);
        Reject(error);
    }

    private void Dispatch()
    {
        var listeners = _listeners;
        if (listeners is null || listeners.Count == 0)
            return;
        // The list stays in place while it is walked so that a callback can detach a later listener.
        foreach (var listener in listeners.ToArray())
        {
            if (listener.Removed)
                continue;
            listener.Removed = true;
            if (State == PromiseState.Resolved)
                listener.OnResolved();
            else
                listener.OnRejected(Error!);
        }

        _listeners = null;
    }

    private sealed class Listener(Delegate? key, Action onResolved, Action<Exception> onRejected)
    {
        public readonly Delegate? Key = key;
        public readonly Action OnResolved = onResolved;
        public readonly Action<Exception> OnRejected = onRejected;
        public bool Removed;
    }
}

namespace Ostrelan.Platform.DI;

/// <summary>
/// Base of every signal class. A declared signal is one object per declaring container, visible to its
/// child containers. <c>Fire</c> is synchronous: it calls the bound handlers in binding order, then the
/// listeners in subscription order, before it returns. A callback that throws is logged and the rest
/// still run. A callback removed during a fire is not called later in that fire; one added during a fire
/// is first called by the next fire. Main thread only.
/// </summary>
public abstract class SignalBase
{
    public abstract int NumListeners { get; }

    /// <summary>Whether a handler is bound to this signal (by a container that has been completed).</summary>
    public abstract bool HasHandler { get; }

    private protected static void Deliver<TDelegate>(ListenerList<TDelegate> handlers, ListenerList<TDelegate> listeners, Action<TDelegate> invoke)
        where TDelegate : Delegate
    {
        Walk(handlers.Snapshot(), invoke);
        Walk(listeners.Snapshot(), invoke);
    }

    private protected static InvalidOperationException Duplicate(SignalBase signal) =>
        new($"The callback already listens to {TypeNames.Of(signal.GetType())}.");

    private protected static InvalidOperationException Absent(SignalBase signal) =>
        new($"The callback does not listen to {TypeNames.Of(signal.GetType())}.");

    private static void Walk<TDelegate>(ListenerList<TDelegate>.Entry[] entries, Action<TDelegate> invoke) where TDelegate : Delegate
    {
        foreach (var entry in entries)
        {
            if (entry.Removed)
                continue;
            try
            {
                invoke(entry.Callback);
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e, entry.Callback.Target);
            }
        }
    }
}

/// <summary>A signal without payload.</summary>
public abstract class Signal : SignalBase
{
    private readonly ListenerList<Action> _listeners = new();
    private readonly ListenerList<Action> _handlers = new();

    public override int NumListeners => _listeners.Count;

    public override bool HasHandler => _handlers.Count > 0;

    public void Fire() => Deliver(_handlers, _listeners, static c => c());

    /// <summary>Adds a listener; throws when it listens already.</summary>
    public void Listen(Action callback)
    {
        if (!ListenTry(callback))
            throw Duplicate(this);
    }

    /// <summary>Removes a listener; throws when it does not listen.</summary>
    public void Unlisten(Action callback)
    {
        if (!UnlistenTry(callback))
            throw Absent(this);
    }

    public bool ListenTry(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return _listeners.Add(callback);
    }

    public bool UnlistenTry(Action callback) => callback is not null && _listeners.Remove(callback);

    internal void AddHandler(Action handler) => _handlers.Add(handler);

    internal void RemoveHandler(Action handler) => _handlers.Remove(handler);
}

/// <summary>A signal with one payload.</summary>
public abstract class Signal<TParam1> : SignalBase
{
    private readonly ListenerList<Action<TParam1>> _listeners = new();
    private readonly ListenerList<Action<TParam1>> _handlers = new();

    public override int NumListeners => _listeners.Count;

    public override bool HasHandler => _handlers.Count > 0;

    public void Fire(TParam1 p1) => Deliver(_handlers, _listeners, c => c(p1));

    public void Listen(Action<TParam1> callback)
    {
        if (!ListenTry(callback))
            throw Duplicate(this);
    }

    public void Unlisten(Action<TParam1> callback)
    {
        if (!UnlistenTry(callback))
            throw Absent(this);
    }

    public bool ListenTry(Action<TParam1> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return _listeners.Add(callback);
    }

    public bool UnlistenTry(Action<TParam1> callback) => callback is not null && _listeners.Remove(callback);

    internal void AddHandler(Action<TParam1> handler) => _handlers.Add(handler);

    internal void RemoveHandler(Action<TParam1> handler) => _handlers.Remove(handler);
}

/// <summary>A signal with two payloads.</summary>
public abstract class Signal<TParam1, TParam2> : SignalBase
{
    private readonly ListenerList<Action<TParam1, TParam2>> _listeners = new();
    private readonly ListenerList<Action<TParam1, TParam2>> _handlers = new();

    public override int NumListeners => _listeners.Count;

    public override bool HasHandler => _handlers.Count > 0;

    public void Fire(TParam1 p1, TParam2 p2) => Deliver(_handlers, _listeners, c => c(p1, p2));

    public void Listen(Action<TParam1, TParam2> callback)
    {
        if (!ListenTry(callback))
            throw Duplicate(this);
    }

    public void Unlisten(Action<TParam1, TParam2> callback)
    {
        if (!UnlistenTry(callback))
            throw Absent(this);
    }

    public bool ListenTry(Action<TParam1, TParam2> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return _listeners.Add(callback);
    }

    public bool UnlistenTry(Action<TParam1, TParam2> callback) => callback is not null && _listeners.Remove(callback);

    internal void AddHandler(Action<TParam1, TParam2> handler) => _handlers.Add(handler);

    internal void RemoveHandler(Action<TParam1, TParam2> handler) => _handlers.Remove(handler);
}

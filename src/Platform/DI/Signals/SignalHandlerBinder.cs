namespace Ostrelan.Platform.DI;

/// <summary>
/// Binds handlers of a signal without payload. A handler lives with the container that binds it: it is
/// attached when that container completes and detached when it is disposed. A handler on a resolved
/// object resolves it from the binding container at each fire and is skipped when it resolves to none.
/// </summary>
public sealed class SignalHandlerBinder<TSignal> where TSignal : Signal
{
    private readonly DiContainer _container;

    internal SignalHandlerBinder(DiContainer container) => _container = container;

    public void To(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _container.AddSignalHandler(typeof(TSignal), signal =>
        {
            var s = (TSignal)signal;
            s.AddHandler(handler);
            return () => s.RemoveHandler(handler);
        });
    }

    public void To<TObject>(Action<TObject> handler) where TObject : class
    {
        ArgumentNullException.ThrowIfNull(handler);
        var container = _container;
        To(() =>
        {
            var target = container.TryResolveLive<TObject>();
            if (target is not null)
                handler(target);
        });
    }
}

/// <summary>Binds handlers of a signal with one payload; see <see cref="SignalHandlerBinder{TSignal}"/>.</summary>
public sealed class SignalHandlerBinder<TParam1, TSignal> where TSignal : Signal<TParam1>
{
    private readonly DiContainer _container;

    internal SignalHandlerBinder(DiContainer container) => _container = container;

    public void To(Action<TParam1> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _container.AddSignalHandler(typeof(TSignal), signal =>
        {
            var s = (TSignal)signal;
            s.AddHandler(handler);
            return () => s.RemoveHandler(handler);
        });
    }

    public void To<TObject>(Action<TObject, TParam1> handler) where TObject : class
    {
        ArgumentNullException.ThrowIfNull(handler);
        var container = _container;
        To(p1 =>
        {
            var target = container.TryResolveLive<TObject>();
            if (target is not null)
                handler(target, p1);
        });
    }
}

/// <summary>Binds handlers of a signal with two payloads; see <see cref="SignalHandlerBinder{TSignal}"/>.</summary>
public sealed class SignalHandlerBinder<TParam1, TParam2, TSignal> where TSignal : Signal<TParam1, TParam2>
{
    private readonly DiContainer _container;

    internal SignalHandlerBinder(DiContainer container) => _container = container;

    public void To(Action<TParam1, TParam2> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _container.AddSignalHandler(typeof(TSignal), signal =>
        {
            var s = (TSignal)signal;
            s.AddHandler(handler);
            return () => s.RemoveHandler(handler);
        });
    }

    public void To<TObject>(Action<TObject, TParam1, TParam2> handler) where TObject : class
    {
        ArgumentNullException.ThrowIfNull(handler);
        var container = _container;
        To((p1, p2) =>
        {
            var target = container.TryResolveLive<TObject>();
            if (target is not null)
                handler(target, p1, p2);
        });
    }
}

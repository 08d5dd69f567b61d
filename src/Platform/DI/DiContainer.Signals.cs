/*
 * Declares signals as container bindings and ties handlers to them for the container's lifetime.
 * Binders pass an attach function to AddSignalHandler, which queues it until Complete sweeps the
 * queue, or attaches it at once after that. Attaching resolves the signal, possibly from a parent,
 * and keeps the returned action, which Dispose runs to detach.
 */
namespace Ostrelan.Platform.DI;

public sealed partial class DiContainer
{
    private readonly List<HandlerRegistration> _handlerRegistrations = new();

    /// <summary>Declares a signal: one <typeparamref name="TSignal"/> in this container, seen by its children.</summary>
    public void DeclareSignal<TSignal>() where TSignal : SignalBase
    {
        // Checks this container only, so a child may declare a signal its parent has; resolving
        // from the child then finds the child's own object.
        if (HasLocalBinding<TSignal>())
            throw new InjectionException($"{TypeNames.Of(typeof(TSignal))} is already declared in this container.");
        Bind<TSignal>().ToSelf().FromNew().AsSingle();
    }

    public SignalHandlerBinder<TSignal> BindSignal<TSignal>() where TSignal : Signal => new(this);

    public SignalHandlerBinder<TParam1, TSignal> BindSignal<TParam1, TSignal>() where TSignal : Signal<TParam1> => new(this);

    public SignalHandlerBinder<TParam1, TParam2, TSignal> BindSignal<TParam1, TParam2, TSignal>() where TSignal : Signal<TParam1, TParam2> => new(this);

    /// <summary>Resolves an object for a handler: none when unbound or when it is a destroyed engine object.</summary>
    internal T? TryResolveLive<T>() where T : class
    {
        var value = TryResolve<T>();
        // The == on EngineObject also matches a destroyed object, which a plain reference test
        // would let through.
        return value is EngineObject engineObject && engineObject == null ? null : value;
    }

    internal void AddSignalHandler(Type signalType, Func<SignalBase, Action> attach)
    {
        var registration = new HandlerRegistration(signalType, attach);
        _handlerRegistrations.Add(registration);
        // Complete sets _completed before making eager bindings, so a handler bound during that
        // step attaches here and the later sweep skips it.
        if (_completed && !IsDisposed)
            Attach(registration);
    }

    private void AttachSignalHandlers()
    {
        // Iterates a copy because resolving a signal can run code that binds further handlers.
        foreach (var registration in _handlerRegistrations.ToArray())
        {
            if (registration.Detach is null)
                Attach(registration);
        }
    }

    private void Attach(HandlerRegistration registration)
    {
        if (!HasBinding(registration.SignalType))
            throw new InjectionException($"A handler is bound to {TypeNames.Of(registration.SignalType)}, which is not declared in this container or a parent.");
        var signal = (SignalBase)Resolve(registration.SignalType);
        registration.Detach = registration.AttachTo(signal);
    }

    private void DetachSignalHandlers()
    {
        foreach (var registration in _handlerRegistrations)
        {
            // Needed because a parent's signal can outlive this container and would keep calling
            // its handlers.
            registration.Detach?.Invoke();
            registration.Detach = null;
        }
    }

    private sealed class HandlerRegistration(Type signalType, Func<SignalBase, Action> attachTo)
    {
        public readonly Type SignalType = signalType;
        public readonly Func<SignalBase, Action> AttachTo = attachTo;
        /// <summary>
        /// Null while unattached, which is how a repeated Complete avoids attaching twice.
        /// </summary>
        public Action? Detach;
    }
}

namespace Ostrelan.Platform.Promises;

/// <summary>A promise without a value, settled by its owner with <see cref="Resolve"/> or <see cref="PromiseBase.Reject"/>.</summary>
public class Promise : PromiseBase
{
    public static Promise Resolved()
    {
        var p = new Promise();
        p.Resolve();
        return p;
    }

    public static Promise Rejected(Exception error)
    {
        var p = new Promise();
        p.Reject(error);
        return p;
    }

    /// <summary>Resolves and runs the waiting callbacks; false (and nothing happens) when already settled.</summary>
    public bool Resolve() => MarkResolved();
}

/// <summary>A promise of a <typeparamref name="T"/>.</summary>
public class Promise<T> : PromiseBase, IPromise<T>
{
    public T Value { get; private set; } = default!;

    public static Promise<T> Resolved(T value)
    {
        var p = new Promise<T>();
        p.Resolve(value);
        return p;
    }

    public static Promise<T> Rejected(Exception error)
    {
        var p = new Promise<T>();
        p.Reject(error);
        return p;
    }

    /// <summary>Resolves with <paramref name="value"/>; false (and the value is dropped) when already settled.</summary>
    public bool Resolve(T value)
    {
        if (State != PromiseState.Pending)
            return false;
        Value = value;
        return MarkResolved();
    }

    public IPromise Then(Action<T> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        var next = new Promise();
        Listen(onResolved, () => Run(next, () => onResolved(Value)), e => next.Reject(e));
        return next;
    }

    public IPromise Then(Func<T, IPromise> next)
    {
        ArgumentNullException.ThrowIfNull(next);
        var result = new Promise();
        Listen(next, () => Chain(result, () => next(Value)), e => result.Reject(e));
        return result;
    }

    public IPromise<TNext> Then<TNext>(Func<T, IPromise<TNext>> next)
    {
        ArgumentNullException.ThrowIfNull(next);
        var result = new Promise<TNext>();
        Listen(next, () => Chain(result, () => next(Value)), e => result.Reject(e));
        return result;
    }
}

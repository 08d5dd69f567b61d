namespace Ostrelan.Platform.Promises;

public enum PromiseState
{
    Pending,
    Resolved,
    Rejected,
}

/// <summary>
/// An asynchronous result without a value. It settles once, resolved or rejected; a listener added
/// after that runs at once. Main thread only: listeners run synchronously inside the call that settles.
/// Each chaining call returns a new promise that settles after its callback has run; an exception thrown
/// by a callback rejects that new promise.
/// </summary>
public interface IPromise
{
    PromiseState State { get; }

    /// <summary>The reason of a rejected promise; null otherwise.</summary>
    Exception? Error { get; }

    /// <summary>Runs <paramref name="onResolved"/> on resolution; the result rejects when this one does.</summary>
    IPromise Then(Action onResolved);

    /// <summary>Chains the promise that <paramref name="next"/> returns.</summary>
    IPromise Then(Func<IPromise> next);

    IPromise<TNext> Then<TNext>(Func<IPromise<TNext>> next);

    /// <summary>Runs <paramref name="onRejected"/> on rejection; the result resolves once the error is handled.</summary>
    IPromise Catch(Action<Exception> onRejected);

    /// <summary>Runs <paramref name="onSettled"/> either way; the result then settles as this one did.</summary>
    IPromise Finally(Action onSettled);

    /// <summary>Detaches every pending callback registered with this delegate; true when one was found.</summary>
    bool RemoveListener(Delegate callback);
}

/// <summary>An asynchronous result carrying a <typeparamref name="T"/>; see <see cref="IPromise"/>.</summary>
public interface IPromise<T> : IPromise
{
    /// <summary>The value of a resolved promise; default otherwise.</summary>
    T Value { get; }

    IPromise Then(Action<T> onResolved);

    IPromise Then(Func<T, IPromise> next);

    IPromise<TNext> Then<TNext>(Func<T, IPromise<TNext>> next);
}

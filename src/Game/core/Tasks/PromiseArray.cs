using Ostrelan.Platform.Promises;

namespace VeskCo.Utils;

/// <summary>Combinators over promises of any value type.</summary>
public static class PromiseArray
{
    /// <summary>
    /// Resolves once, after every input has settled; failed inputs count as settled and no failure is
    /// passed on. With no inputs it resolves at once.
    /// </summary>
    public static IPromise All(params IPromise[] promises)
    {
        Check(promises);
        var result = new Promise();
        int settled = 0;
        int count = promises.Length;
        if (count == 0)
        {
            result.Resolve();
            return result;
        }

        foreach (var promise in promises)
        {
            promise.Finally(() =>
            {
                settled++;
                if (settled == count)
                    result.Resolve();
            });
        }

        return result;
    }

    /// <summary>
    /// Resolves with the first input to settle, resolved or failed; the caller inspects that promise.
    /// With no inputs nothing could ever win, so the result is rejected at once.
    /// </summary>
    public static IPromise<IPromise> Any(params IPromise[] promises)
    {
        Check(promises);
        var result = new Promise<IPromise>();
        if (promises.Length == 0)
        {
            result.Reject(new ArgumentException("Any needs at least one promise.", nameof(promises)));
            return result;
        }

        bool dispatched = false;
        foreach (var promise in promises)
        {
            promise.Finally(() =>
            {
                if (dispatched)
                    return;
                dispatched = true;
                result.Resolve(promise);
            });
        }

        return result;
    }

    private static void Check(IPromise[] promises)
    {
        ArgumentNullException.ThrowIfNull(promises);
        for (int i = 0; i < promises.Length; i++)
        {
            if (promises[i] is null)
                throw new ArgumentException($"Promise {i} of {promises.Length} is null.", nameof(promises));
        }
    }
}

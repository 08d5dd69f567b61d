using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.Promises;
using Tavrin.API;
using Tavrin.Util;

namespace VeskCo.Playfab.Service;

/// <summary>Waits real seconds on the process's shared task runner, so scene changes and time scale do not affect it.</summary>
public sealed class RealtimeDelayScheduler : IDelayScheduler
{
    public IPromise After(double seconds)
    {
        var promise = new Promise();
        CoroutineRunner.Run(Wait(seconds, promise));
        return promise;
    }

    private static IEnumerator Wait(double seconds, Promise promise)
    {
        yield return new RetryPause(seconds, () => Time.RealtimeSinceStartupAsDouble);
        promise.Resolve();
    }
}

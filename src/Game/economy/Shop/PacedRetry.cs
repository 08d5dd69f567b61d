using Ostrelan.Platform.Promises;
using VeskCo.Playfab.Service;

namespace VeskCo.Shop.Core;

/// <summary>
/// Runs an attempt up to a few times, pausing 1 s, then 2 s, 4 s ... between attempts, and settles with the
/// first success or the last failure. Without a scheduler it tries once.
/// </summary>
public static class PacedRetry
{
    public const int Attempts = 3;

    public static IPromise<T> Run<T>(Func<IPromise<T>> attempt, IDelayScheduler? delays, string what, int attempts = Attempts)
    {
        var done = new Promise<T>();
        Try(attempt, delays, what, delays is null ? 1 : attempts, 1, 1.0, done);
        return done;
    }

    private static void Try<T>(Func<IPromise<T>> attempt, IDelayScheduler? delays, string what, int attempts, int number, double pause, Promise<T> done)
    {
        IPromise<T> running;
        try
        {
            running = attempt();
        }
        catch (Exception e)
        {
            done.Reject(e);
            return;
        }

        running.Then(value => { done.Resolve(value); }).Catch(error =>
        {
            if (number >= attempts)
            {
                done.Reject(error);
                return;
            }

            Tavrin.Log.Log.Warning($"{what} failed (attempt {number} of {attempts}), trying again in {pause:0} s: {error.Message}");
            delays!.After(pause).Then(() => Try(attempt, delays, what, attempts, number + 1, pause * 2, done));
        });
    }
}

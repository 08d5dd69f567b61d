using Ostrelan.Platform.Promises;

namespace VeskCo.Playfab.Service;

/// <summary>Resolves a promise after some real seconds; tests give one on a manual clock.</summary>
public interface IDelayScheduler
{
    IPromise After(double seconds);
}

using Enums;
using Ostrelan.Platform.Promises;

namespace VeskCo.Playfab.Service;

/// <summary>Checks, sets and sets up display names. Failures reject with a <see cref="PlayFab.PlayFabErrorException"/>. Main thread.</summary>
public interface IDisplayNameService
{
    /// <summary>Sets the name (upper case) on the backend; the account model takes it once the backend has.</summary>
    IPromise UpdateUserDisplayName(string newUsername);

    /// <summary>Gives the account <paramref name="displayName"/>, or a random one, retrying fresh random names on a name refusal.</summary>
    IPromise SetupDisplayName(string? displayName, int retryCount);

    /// <summary>Whether the name passes the game's rules, with the reason in <paramref name="result"/>.</summary>
    bool CheckDisplayName(string displayName, out DisplayNameChangingResultType result, bool noNeedMaximumLengthCheck);
}

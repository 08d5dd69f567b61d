using Ostrelan.Platform.Promises;

namespace VeskCo.Osk.Managers;

/// <summary>The logged-in user and the look-up of other users, as the match needs them.</summary>
public interface ICombatUserService
{
    ICombatUser GetLocalPlayer();

    /// <summary>
    /// Another user's record from the backend. Resolves once: with the user and an empty error, or with no
    /// user and the error text. An answer that comes late still arrives on the same promise.
    /// </summary>
    IPromise<(ICombatUser? User, string Error)> GetPlayer(string userId);
}

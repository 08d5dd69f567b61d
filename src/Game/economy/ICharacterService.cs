using Ostrelan.Platform.Promises;
using VeskCo.Models;

namespace VeskCo.Osk.Managers;

/// <summary>Fetches a user's soldier from the backend.</summary>
public interface ICharacterService
{
    /// <summary>Resolves once: with the soldier (none when the user has no such soldier) and an empty error, or with the error text.</summary>
    IPromise<(PlayerCharacterData? Character, string Error)> FetchCharacter(string playerId, string characterId);
}

using Ostrelan.Platform.Promises;
using VeskCo.Models;

namespace VeskCo.Playfab.Service;

/// <summary>The local player: its current soldier, the offline user, and leaving a match's record.</summary>
public interface IPlayerService
{
    /// <summary>The soldier the player plays (the USA 1960 rifleman during basic training), or null.</summary>
    PlayerCharacterData? GetCurrentCharacter() => null;

    /// <summary>Makes the soldier current (the player's own only); always resolves.</summary>
    IPromise SetCurrentCharacter(PlayerCharacterData character) => Promise.Resolved();

    /// <summary>Forgets the player's current game on the match-record service; always resolves.</summary>
    IPromise DeleteCurrentGame() => Promise.Resolved();

    void CreateOfflineUser();

    /// <summary>Gives a player without a current soldier the USA 1960 rifleman (else the first rifleman).</summary>
    IPromise SetInitialCharacter() => Promise.Resolved();
}

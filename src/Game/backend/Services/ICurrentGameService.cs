using Ostrelan.Platform.Promises;

namespace VeskCo.Osk.Managers;

/// <summary>The player's current-game record in the match-record service.</summary>
public interface ICurrentGameService
{
    /// <summary>Asks the service to forget the player's current game; resolves on any answer or error.</summary>
    IPromise DeleteCurrentGame();
}

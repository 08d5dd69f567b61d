using Ostrelan.Platform.Promises;

namespace VeskCo.Osk.Managers;

/// <summary>The match-record service's calls about a running game.</summary>
public interface IGameRecordService
{
    /// <summary>Tells the service every player of the game is loaded ("game/{id}/ready"); retried until it goes through.</summary>
    IPromise GameReady(string gameId);
}

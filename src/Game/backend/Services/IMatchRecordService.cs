using Ostrelan.Platform.Promises;

namespace VeskCo.Osk.Managers;

/// <summary>The match-record service's start and end records of a game, which the dedicated server posts.</summary>
public interface IMatchRecordService
{
    /// <summary>Posts "game/{id}/start"; resolves with an empty text, or with the error once the retries are spent.</summary>
    IPromise<string> GameStart(string gameId, IReadOnlyDictionary<string, object?> body);

    /// <summary>Posts "game/{id}/end"; resolves with an empty text, or with the error once the retries are spent.</summary>
    IPromise<string> GameEnd(string gameId, IReadOnlyDictionary<string, object?> body);
}

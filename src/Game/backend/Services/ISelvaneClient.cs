namespace VeskCo.Osk.Managers;

/// <summary>Why joining the matchmaking queue failed.</summary>
public enum JoinQueueError
{
    Disconnected = 0,
    AlreadyInGame = 1,
    BannedUser = 2,
    NoMaps = 3,
}

/// <summary>
/// The matchmaking queue as the match launch uses it: ask for a match, leave the queue, and whether leaving is
/// under way. A failed join is told through <see cref="VeskCo.DI.MatchmakingJoinQueueFailedSignal"/>.
/// </summary>
public interface ISelvaneClient
{
    bool IsLeaving { get; }

    void RequestMatch();

    void CancelRequest();
}

namespace VeskCo.Osk.Managers;

/// <summary>The session's presence and queue clients and the queue's events, reached through their static accessors.</summary>
public sealed class PresenceState
{
    public OrlunClient? Orlun { get; set; }

    public SelvaneClient? Selvane { get; set; }

    public VeskCo.DI.MatchmakingJoinQueueSignal? JoiningQueue { get; set; }

    public VeskCo.DI.MatchmakingJoinQueueFailedSignal? JoiningQueueFailed { get; set; }

    public Action? JoinedQueue { get; set; }

    public Action? LeftQueue { get; set; }

    public Action<LeaveQueueError, string>? LeavingQueueFailed { get; set; }
}

namespace VeskCo.Osk.Managers;

/// <summary>How far the match of this process has got, as the presence and queue clients ask it.</summary>
public interface IMatchPhase
{
    /// <summary>Connecting to a game, playing it or past its end: heartbeats slow down and no maintenance popup shows.</summary>
    bool IsPastMain { get; }

    /// <summary>Connecting to a game or playing it: a queue join is refused.</summary>
    bool IsConnectingOrPlaying { get; }
}

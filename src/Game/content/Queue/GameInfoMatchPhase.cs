/*
 * Reads the shared GameState afresh on each query, keeping no copy; the answers differ only in
 * GameEnded, past main but no longer playing.
 */
using VeskCo.Osk.Managers;

namespace VeskCo.Osk.Loading;

/// <summary>The match phase of the process's game record.</summary>
public sealed class GameInfoMatchPhase : IMatchPhase
{
    public bool IsPastMain => PersistentData.GameInfo.GameState is GameInfo.Game.ConnectingToGame or GameInfo.Game.GameStarted or GameInfo.Game.GameEnded;

    public bool IsConnectingOrPlaying => PersistentData.GameInfo.GameState is GameInfo.Game.ConnectingToGame or GameInfo.Game.GameStarted;
}

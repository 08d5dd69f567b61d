using VeskCo.Core;

/// <summary>The match's share of the game's process-wide state, reached as members of <see cref="PersistentData"/>.</summary>
public static class MatchPersistentData
{
    // Kept across a restart, like the rest of the persistent data.
    private sealed class State : GameSession.IOutlivesRestart
    {
        public readonly GameInfo GameInfo = new();
    }

    extension(PersistentData)
    {
        /// <summary>The record of the current or last game: one per game session, never replaced within it.</summary>
        public static GameInfo GameInfo => GameSession.Of<State>().GameInfo;
    }
}

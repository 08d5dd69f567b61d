using System.Collections;
using Ostrelan.Platform;
using VeskCo.Core;

namespace VeskCo.Osk.Server;

/// <summary>
/// Hands the dedicated server its match until a matchmaker does: once the game port is open it reads the
/// match from the start-up settings (<see cref="ServerMatchSettings"/>) and raises the match-ready hook one
/// frame later, on the main thread. A game id is raised once per process, so a server that restarts after
/// its match waits for a new one (a match file with a new game id gives it one).
/// </summary>
public sealed class StartupMatchFeed : Behaviour
{
    // The game ids raised, kept across restarts for the process's life.
    private sealed class State : GameSession.IOutlivesRestart
    {
        public readonly HashSet<string> Raised = new(StringComparer.Ordinal);
    }

    private static HashSet<string> Raised => GameSession.Of<State>().Raised;

    protected override void OnEnable() => GameServer.GameServerCreated += OnCreateServer;

    protected override void OnDisable() => GameServer.GameServerCreated -= OnCreateServer;

    private void OnCreateServer(GameServer server)
    {
        if (GameNetwork.IsSinglePlayer)
            return;
        ServerMatchSettings? match = ServerMatchSettings.FromEnvironment();
        if (match is null)
        {
            PlatformLog.Log("No match in the start-up settings; waiting for one");
            return;
        }
        if (!Raised.Add(match.GameId))
        {
            PlatformLog.Log($"Match {match.GameId} has been played; waiting for the next");
            return;
        }
        match.Apply(PersistentData.GameInfo);
        StartCoroutine(ReadyNextFrame(match));
    }

    // The lobby and the server hear the match's players once both have woken.
    private static IEnumerator ReadyNextFrame(ServerMatchSettings match)
    {
        yield return null;
        PlatformLog.Log($"Match {match.GameId} on {match.Map} with {match.Players.Count} players");
        Caddrel.MatchReady(match.MatchReadyRecords());
    }
}

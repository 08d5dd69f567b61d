using VeskCo.Core;

/// <summary>
/// The match-ready hook: the matchmaker's list of the match's players reaches the server through it. Each
/// record names its player ("playfab_id"), the soldier it brings ("playfab_unit_id") and its team ("team").
/// </summary>
// One match per server session; the server and its lobby listen.
public static class Caddrel
{
    private sealed class State
    {
        public Action<IReadOnlyList<IReadOnlyDictionary<string, object?>>>? OnMatchReady;
    }

    private static State S => GameSession.Of<State>();

    public static event Action<IReadOnlyList<IReadOnlyDictionary<string, object?>>>? OnMatchReady
    {
        add => S.OnMatchReady += value;
        remove => S.OnMatchReady -= value;
    }

    public static void MatchReady(IReadOnlyList<IReadOnlyDictionary<string, object?>> players) => S.OnMatchReady?.Invoke(players);
}

/// <summary>
/// The match-ready hook: the matchmaker's list of the match's players reaches the server through it. Each
/// record names its player ("playfab_id"), the soldier it brings ("playfab_unit_id") and its team ("team").
/// </summary>
// Process-wide by design: one match per server process; the server and its lobby listen.
public static class Caddrel
{
    public static event Action<IReadOnlyList<IReadOnlyDictionary<string, object?>>>? OnMatchReady;

    public static void MatchReady(IReadOnlyList<IReadOnlyDictionary<string, object?>> players) => OnMatchReady?.Invoke(players);

    internal static void ResetForTests() => OnMatchReady = null;
}

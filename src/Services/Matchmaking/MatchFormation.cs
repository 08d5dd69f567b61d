using Ostrelan.Services.Storage;

namespace Ostrelan.Services.Matchmaking;

/// <summary>The players of one match to start, and its map.</summary>
public sealed record FormedMatch(string Map, string GameVersion, IReadOnlyList<QueueTicket> Players);

/// <summary>
/// Which waiting players make the next match: players of one game version only, on the first map (in the
/// services' order) that all of them have; a full match as soon as enough wait, a smaller one once the oldest of
/// them has waited the longest wait.
/// </summary>
public static class MatchFormation
{
    /// <summary>The next match to start, or none.</summary>
    public static FormedMatch? Next(IReadOnlyList<QueueTicket> waiting, long nowMs, int size, TimeSpan longestWait, IReadOnlyList<string> maps)
    {
        if (size < 1)
            return null;
        // Oldest first, so the version of whoever waited longest is served first.
        foreach (var version in waiting.OrderBy(t => t.JoinedMs).Select(t => t.GameVersion).Distinct(StringComparer.Ordinal))
        {
            var ofVersion = waiting.Where(t => t.GameVersion == version).OrderBy(t => t.JoinedMs).ToList();
            foreach (var map in maps)
            {
                var players = ofVersion.Where(t => t.Maps is null || t.Maps.Contains(map, StringComparer.Ordinal)).ToList();
                if (players.Count >= size)
                    return new FormedMatch(map, version, players.Take(size).ToList());
                if (players.Count > 0 && nowMs - players[0].JoinedMs >= (long)longestWait.TotalMilliseconds)
                    return new FormedMatch(map, version, players);
            }
        }

        return null;
    }
}

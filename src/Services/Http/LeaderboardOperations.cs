/*
 * Builds the slice of one statistic's ranking that surrounds the calling player. AroundPlayer
 * checks the request first, then loads the board, adds the caller if it is missing and the store
 * can supply an entry, and cuts a window of rows around it. Position is the row's index in the
 * full board, so the board's order must be final before the window is cut.
 */
using System.Text.Json.Nodes;
using Ostrelan.Services.Storage;

namespace Ostrelan.Services.Http;

/// <summary>The part of a leaderboard around the calling player.</summary>
public static class LeaderboardOperations
{
    public const int DefaultResults = 10;
    public const int MaxResults = 100;

    /// <summary>
    /// "StatisticName", "MaxResultsCount" (1 to 100, default 10) and "ProfileConstraints" with "ShowDisplayName"
    /// and "ShowStatistics": the entries around the caller with 0-based positions; a caller without a value
    /// is placed with 0. Other players show only their id, display name, value and "Rank".
    /// </summary>
    public static JsonObject AroundPlayer(BackendCall call)
    {
        var name = call.Body.RequiredText("StatisticName", PlayerOperations.MaxKeyLength);
        var count = call.Body.Integer("MaxResultsCount") ?? DefaultResults;
        // Checked while still a long, so the casts to int below cannot overflow.
        if (count is < 1 or > MaxResults)
            throw ServiceError.InvalidParams($"\"MaxResultsCount\" must be 1 to {MaxResults}.").ToException();
        var constraints = call.Body.Object("ProfileConstraints");
        bool showName = constraints?.Flag("ShowDisplayName") ?? false;
        bool showStatistics = constraints?.Flag("ShowStatistics") ?? false;

        var data = call.Services.GetRequiredService<PlayerDataStore>();
        var board = data.Board(name).ToList();
        int own = board.FindIndex(e => e.AccountId == call.Caller.AccountId);
        if (own < 0 && data.Unplaced(call.Caller.AccountId!) is { } caller)
        {
            board.Add(caller);
            // Highest value first, ties by ordinal account id, which gives the added caller a
            // definite place; its index is looked up only after the sort has moved it.
            board.Sort((a, b) => b.Value != a.Value ? b.Value.CompareTo(a.Value) : string.CompareOrdinal(a.AccountId, b.AccountId));
            own = board.IndexOf(caller);
        }

        // Centres the caller, then shifts the window to stay on the board: with 50 entries and a
        // count of 10, own 20 starts at 15, own 48 at 40 and own 2 at 0. An own of -1 also starts
        // at 0, as does a board shorter than the count.
        int first = Math.Max(0, Math.Min(own - (int)count / 2, board.Count - (int)count));
        var entries = new JsonArray();
        for (int i = first; i < Math.Min(board.Count, first + (int)count); i++)
        {
            var entry = board[i];
            var row = new JsonObject { ["PlayFabId"] = entry.AccountId, ["Position"] = i, ["StatValue"] = entry.Value };
            if (showName && entry.DisplayName.Length > 0)
                row["DisplayName"] = entry.DisplayName;
            var profile = new JsonObject { ["PlayerId"] = entry.AccountId };
            if (showName && entry.DisplayName.Length > 0)
                profile["DisplayName"] = entry.DisplayName;
            if (showStatistics)
            {
                profile["Statistics"] = entry.Rank is { } rank
                    ? new JsonArray(new JsonObject { ["Name"] = PlayerOperations.Rank, ["Value"] = rank })
                    : new JsonArray();
            }

            row["Profile"] = profile;
            entries.Add(row);
        }

        return new JsonObject { ["Leaderboard"] = entries, ["Version"] = 0 };
    }
}

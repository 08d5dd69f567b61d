using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ostrelan.Services.Http;

/// <summary>
/// The title data's "RankToXP" as the services read it: rank number ("1", "2", …) to the XP that completes
/// that rank. With N entries the ranks run from 1 to N + 1, as the game counts them, and the last rank has no
/// requirement. Immutable.
/// </summary>
public sealed class RankTable
{
    public const string TitleDataKey = "RankToXP";

    private readonly IReadOnlyDictionary<long, long> _required;

    private RankTable(IReadOnlyDictionary<long, long> required, int entries)
    {
        _required = required;
        MaxRank = entries + 1;
    }

    /// <summary>The top rank: the number of entries plus one.</summary>
    public int MaxRank { get; }

    /// <summary>
    /// The table from the title data's text, or null when it is missing or not a JSON object. Each entry
    /// whose key is not a rank number or whose value is not a positive whole number is reported through
    /// <paramref name="problem"/>: that rank cannot be completed, so progress stops there instead of
    /// rising through it for nothing.
    /// </summary>
    public static RankTable? Parse(string? json, Action<string> problem)
    {
        ArgumentNullException.ThrowIfNull(problem);
        if (string.IsNullOrWhiteSpace(json))
        {
            problem($"The title data has no \"{TitleDataKey}\"; ranks stay as they are.");
            return null;
        }

        JsonObject? table;
        try
        {
            table = JsonNode.Parse(json) as JsonObject;
        }
        catch (JsonException)
        {
            table = null;
        }

        if (table is null)
        {
            problem($"The title data's \"{TitleDataKey}\" is not a JSON object; ranks stay as they are.");
            return null;
        }

        var required = new Dictionary<long, long>();
        foreach (var (key, value) in table)
        {
            bool rankKey = long.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out long rank) && rank >= 1;
            long xp = value is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out long whole) ? whole : 0;
            if (rankKey && xp > 0)
                required[rank] = xp;
            else
                problem($"\"{TitleDataKey}\" entry \"{key}\" is not a rank number with a positive XP value; that rank is not completed.");
        }

        return new RankTable(required, table.Count);
    }

    /// <summary>
    /// The rank and the XP within it after <paramref name="earned"/> XP more: each completed rank rises by
    /// one and gives up its requirement, up to the top rank, where the XP keeps adding. A rank below 1 counts
    /// as 1; XP taken away never lowers the rank and leaves at least 0.
    /// </summary>
    public (long Rank, long RankXp) Advance(long rank, long rankXp, long earned)
    {
        rank = Math.Max(rank, 1);
        long total = Math.Max(0, rankXp + earned);
        while (rank < MaxRank && _required.TryGetValue(rank, out long required) && total >= required)
        {
            total -= required;
            rank++;
        }

        return (rank, total);
    }
}

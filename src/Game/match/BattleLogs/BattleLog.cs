using System.Globalization;
using Enums;
using Ostrelan.Platform;
using VeskCo.Utils;

namespace VeskCo.Osk.Data;

/// <summary>The report of one match as the backend returns it: the match record and its players.</summary>
public sealed class BattleLog
{
    public BattleLog(IReadOnlyDictionary<string, object?> json)
    {
        ArgumentNullException.ThrowIfNull(json);
        ID = CastUtils.CastToString(json.GetValueOrDefault("_id"));
        Map = CastUtils.CastToString(json.GetValueOrDefault("map"));
        Start = Date(json, "start");
        End = Date(json, "end");
        Winner = (Team)CastUtils.CastToInt(json.GetValueOrDefault("winner"));
        VictoryType = EnumsHelper.StringToVictoryType(CastUtils.CastToString(json.GetValueOrDefault("victory_type")));
        var players = new List<BattleLogPlayer>();
        if (json.GetValueOrDefault("players") is IEnumerable<object?> entries)
        {
            foreach (object? entry in entries)
            {
                if (entry is IReadOnlyDictionary<string, object?> player)
                    players.Add(new BattleLogPlayer(player));
                else
                    PlatformLog.LogWarning($"Battle log {ID}: a player entry is not an object; skipped");
            }
        }
        Players = players;
    }

    public string ID { get; }

    public string Map { get; }

    public Team Winner { get; }

    /// <summary>In UTC; <see cref="DateTime.MinValue"/> when the text is missing or not a date.</summary>
    public DateTime Start { get; }

    public DateTime End { get; }

    public VictoryType VictoryType { get; }

    public IReadOnlyList<BattleLogPlayer> Players { get; }

    // ISO 8601 as the backend writes it ("2030-01-01T12:00:00.000Z"); a bad date must not lose the whole log.
    private static DateTime Date(IReadOnlyDictionary<string, object?> json, string key)
    {
        string text = CastUtils.CastToString(json.GetValueOrDefault(key));
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime value))
            return value;
        if (text.Length != 0)
            PlatformLog.LogWarning($"Battle log {CastUtils.CastToString(json.GetValueOrDefault("_id"))}: \"{key}\" is not a date");
        return DateTime.MinValue;
    }
}

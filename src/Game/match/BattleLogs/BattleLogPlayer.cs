/*
 * Turns one player's JSON object into a record without setters: the constructor looks up each key
 * and passes the value through the cast and enum helpers, while BattleLogPlayerStats reads the
 * match counters.
 */
using Enums;
using VeskCo.Utils;

namespace VeskCo.Osk.Data;

/// <summary>One player entry of a battle log, read from the backend's JSON object.</summary>
public sealed class BattleLogPlayer
{
    public BattleLogPlayer(IReadOnlyDictionary<string, object?> json)
    {
        ArgumentNullException.ThrowIfNull(json);
        // A missing key yields null here, so the helpers see it just as they see an explicit null.
        ID = CastUtils.CastToString(json.GetValueOrDefault("id"));
        Name = CastUtils.CastToString(json.GetValueOrDefault("name"));
        Trophies = CastUtils.CastToInt(json.GetValueOrDefault("trophies"));
        Unit = CastUtils.CastToInt(json.GetValueOrDefault("unit"));
        Nation = EnumsHelper.StringToNation(CastUtils.CastToString(json.GetValueOrDefault("nation")));
        Role = EnumsHelper.StringToRole(CastUtils.CastToString(json.GetValueOrDefault("role")));
        Era = CastUtils.CastToString(json.GetValueOrDefault("era"));
        // The team comes as a number, and the enum cast does not check it: an undefined number is
        // kept as it is.
        Team = (Team)CastUtils.CastToInt(json.GetValueOrDefault("team"));
        // The counters lie beside the player's own keys, not in a nested object, so the whole
        // object is handed on.
        BattleStats = new BattleLogPlayerStats(json);
        Currency = CastUtils.CastToInt(json.GetValueOrDefault("softCurrency"));
        TrophiesWon = CastUtils.CastToInt(json.GetValueOrDefault("trophiesWon"));
    }

    public string ID { get; }

    public string Name { get; }

    public int Trophies { get; }

    /// <summary>The unit data id.</summary>
    public int Unit { get; }

    public Nation Nation { get; }

    public Role Role { get; }

    public string Era { get; }

    public Team Team { get; }

    public int Currency { get; }

    public int TrophiesWon { get; }

    public BattleLogPlayerStats BattleStats { get; }
}

using System.Text;
using Ostrelan.Platform;
using Tavrin.Network;
using VeskCo.Utils;

namespace VeskCo.Osk.Data;

/// <summary>
/// The fourteen counters of one soldier's match, with their JSON form (the end-of-match record) and their
/// network form (the end report). Main thread; plain data.
/// </summary>
public sealed class BattleLogPlayerStats : IBattleLogPlayerStats
{
    /// <summary>
    /// The network form's fields in wire order with their ranges. The ranges are wide enough for any value a
    /// match produces (a long match gives hundreds of shots and thousands of damage and XP); both ends are ours,
    /// so they only have to agree.
    /// </summary>
    internal static readonly (string Name, int Max)[] NetworkFields =
    [
        ("Life", 1023),
        ("Kills", 1023),
        ("Damage", 262_143),
        ("HeadShots", 1023),
        ("BodyShots", 1023),
        ("KillAssists", 1023),
        ("SuppressionKillAssists", 1023),
        ("Spots", 1023),
        ("CaptureProgress", 65_535),
        ("Shots", 65_535),
        ("Score", 1_048_575),
        ("XP", 1_048_575),
        ("VictoryXPBonus", 1_048_575),
        ("TotalXP", 1_048_575),
    ];

    public BattleLogPlayerStats()
    {
    }

    /// <summary>The JSON form: a missing or unconvertible counter reads as 0; the score is never read back.</summary>
    public BattleLogPlayerStats(IReadOnlyDictionary<string, object?> json)
    {
        ArgumentNullException.ThrowIfNull(json);
        Life = Int(json, "life");
        Kills = Int(json, "kills");
        Damage = Int(json, "damage");
        HeadShots = Int(json, "headshots");
        BodyShots = Int(json, "bodyshots");
        KillAssists = Int(json, "kill_assists");
        SuppressionKillAssists = Int(json, "suppression_kill_assists");
        Spots = Int(json, "spot_assists");
        CaptureProgress = Int(json, "capture_progress");
        Shots = Int(json, "shots");
        XP = Int(json, "xp");
        VictoryXPBonus = Int(json, "victory_xp_bonus");
        TotalXP = Int(json, "total_xp");
    }

    /// <summary>The network form, read in wire order.</summary>
    public BattleLogPlayerStats(NetworkData stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        Span<int> values = stackalloc int[NetworkFields.Length];
        for (int i = 0; i < values.Length; i++)
            values[i] = stream.ReadInt(0, NetworkFields[i].Max);
        Life = values[0];
        Kills = values[1];
        Damage = values[2];
        HeadShots = values[3];
        BodyShots = values[4];
        KillAssists = values[5];
        SuppressionKillAssists = values[6];
        Spots = values[7];
        CaptureProgress = values[8];
        Shots = values[9];
        Score = values[10];
        XP = values[11];
        VictoryXPBonus = values[12];
        TotalXP = values[13];
    }

    public int Damage { get; set; }

    public int Life { get; set; }

    public int Kills { get; set; }

    public int HeadShots { get; set; }

    public int BodyShots { get; set; }

    public int KillAssists { get; set; }

    public int SuppressionKillAssists { get; set; }

    public int Spots { get; set; }

    public int CaptureProgress { get; set; }

    public int Shots { get; set; }

    public int Score { get; set; }

    public int XP { get; set; }

    public int TotalXP { get; set; }

    public int VictoryXPBonus { get; set; }

    /// <summary>
    /// Writes the network form. A value outside its field's range is sent as the nearest end of it, with a
    /// warning: wrapped, it would arrive as an unrelated number.
    /// </summary>
    public void WriteTo(NetworkData stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ReadOnlySpan<int> values =
        [
            Life, Kills, Damage, HeadShots, BodyShots, KillAssists, SuppressionKillAssists, Spots, CaptureProgress,
            Shots, Score, XP, VictoryXPBonus, TotalXP,
        ];
        for (int i = 0; i < values.Length; i++)
        {
            (string name, int max) = NetworkFields[i];
            int value = values[i];
            if (value < 0 || value > max)
            {
                PlatformLog.LogWarning($"Battle stat {name} {value} is outside 0 to {max}; sent as {Math.Clamp(value, 0, max)}");
                value = Math.Clamp(value, 0, max);
            }
            stream.Write(value, 0, max);
        }
    }

    public Dictionary<string, object?> ToHashtable() => new()
    {
        ["life"] = Life,
        ["kills"] = Kills,
        ["damage"] = Damage,
        ["headshots"] = HeadShots,
        ["bodyshots"] = BodyShots,
        ["kill_assists"] = KillAssists,
        ["suppression_kill_assists"] = SuppressionKillAssists,
        ["spot_assists"] = Spots,
        ["capture_progress"] = CaptureProgress,
        ["shots"] = Shots,
        ["score"] = Score,
        ["xp"] = XP,
        ["victory_xp_bonus"] = VictoryXPBonus,
        ["total_xp"] = TotalXP,
    };

    /// <summary>Ascending by score.</summary>
    public int CompareTo(IBattleLogPlayerStats? other) => other is null ? 1 : Score.CompareTo(other.Score);

    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append("Kills: ").Append(Kills).Append('\n');
        text.Append("Life: ").Append(Life).Append('\n');
        text.Append("Damage: ").Append(Damage).Append('\n');
        text.Append("HeadShots: ").Append(HeadShots).Append('\n');
        text.Append("BodyShots: ").Append(BodyShots).Append('\n');
        text.Append("KillAssists: ").Append(KillAssists).Append('\n');
        text.Append("SuppressionKillAssists: ").Append(SuppressionKillAssists).Append('\n');
        text.Append("Spots: ").Append(Spots).Append('\n');
        text.Append("CaptureProgress: ").Append(CaptureProgress).Append('\n');
        text.Append("Score: ").Append(Score).Append('\n');
        text.Append("TotalXP: ").Append(TotalXP).Append('\n');
        text.Append("XP: ").Append(XP).Append('\n');
        text.Append("VictoryBonus: ").Append(VictoryXPBonus).Append('\n');
        return text.ToString();
    }

    private static int Int(IReadOnlyDictionary<string, object?> json, string key) =>
        CastUtils.CastToInt(json.GetValueOrDefault(key), 0);
}

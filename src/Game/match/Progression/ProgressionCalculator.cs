/*
 * Turns a player's match counters into a score and the score into XP. The constructor reads the
 * scalars once into fields, so a later change to the dictionary has no effect. CalculateScore
 * forms the weighted sum, and CalculateXP builds on that rounded score and adds the bonus from
 * CalculateVictoryBonus.
 */
using VeskCo.Osk.Data;

namespace VeskCo.Utils;

/// <summary>
/// A match's score and XP from its counters, each weighed by a scalar ("DamageMultiplier", "KillMultiplier",
/// "SuppressionAssistsMultiplier", "CapturePercentageMultiplier", "SpottingMultiplier"), with "VictoryBonusXP"
/// added on a win. A missing or unreadable scalar counts 0.
/// </summary>
public class ProgressionCalculator : IScoreCalculator, IXPCalculator
{
    /// <summary>The scalars a match uses when its data names none.</summary>
    public static readonly IReadOnlyDictionary<string, object?> DefaultScalars = new Dictionary<string, object?>
    {
        ["VictoryBonusXP"] = 50,
        ["DamageMultiplier"] = 0.1,
        ["KillMultiplier"] = 100,
        ["SuppressionAssistsMultiplier"] = 30,
        ["CapturePercentageMultiplier"] = 1,
        ["SpottingMultiplier"] = 20,
    };

    private readonly int _victoryBonusXP;
    private readonly float _damageScalar;
    private readonly float _killScalar;
    private readonly float _suppressionAssistsScalar;
    private readonly float _capturePercentageScalar;
    private readonly float _spottingScalar;

    public ProgressionCalculator(IReadOnlyDictionary<string, object?>? scalars)
    {
        // Null leaves every weight and the bonus at 0; DefaultScalars is not taken here, so the
        // caller has to pass it.
        scalars ??= new Dictionary<string, object?>();
        _victoryBonusXP = IsNumber(scalars, "VictoryBonusXP") ? CastUtils.CastToInt(scalars["VictoryBonusXP"]) : 0;
        _damageScalar = Scalar(scalars, "DamageMultiplier");
        _killScalar = Scalar(scalars, "KillMultiplier");
        _suppressionAssistsScalar = Scalar(scalars, "SuppressionAssistsMultiplier");
        _capturePercentageScalar = Scalar(scalars, "CapturePercentageMultiplier");
        _spottingScalar = Scalar(scalars, "SpottingMultiplier");
    }

    public virtual int CalculateScore(IBattleLogPlayerStats stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        float score = _damageScalar * stats.Damage + _killScalar * stats.Kills + _suppressionAssistsScalar * stats.SuppressionKillAssists
            + _capturePercentageScalar * stats.CaptureProgress + _spottingScalar * stats.Spots;
        // Rounded up: with DefaultScalars, 316 damage and 3 kills give 31.6 + 300 = 331.6, so 332.
        return (int)MathF.Ceiling(score);
    }

    /// <summary>
    /// The tenth is rounded up a second time: score 332 gives 33.2, so 34, and 84 on a win with a
    /// bonus of 50. An overridden CalculateScore changes the XP too.
    /// </summary>
    public virtual int CalculateXP(IBattleLogPlayerStats stats, bool isVictory) =>
        (int)MathF.Ceiling(CalculateScore(stats) * 0.1f) + CalculateVictoryBonus(isVictory);

    public virtual int CalculateVictoryBonus(bool isVictory) => isVictory ? _victoryBonusXP : 0;

    /// <summary>
    /// Tests the boxed type, so null or a number held as a string fails and never reaches the cast.
    /// </summary>
    private static bool IsNumber(IReadOnlyDictionary<string, object?> scalars, string key) =>
        scalars.TryGetValue(key, out var value) && value is int or long or float or double or decimal;

    private static float Scalar(IReadOnlyDictionary<string, object?> scalars, string key) =>
        IsNumber(scalars, key) ? CastUtils.CastToFloat(scalars[key]) : 0f;
}

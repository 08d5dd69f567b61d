/*
 * Holds the settings of one ability as read-only values. The constructor looks up each column of a
 * table row by name and passes it through a cast helper, so callers work with typed properties
 * instead of raw objects. The nested custom_data dictionary is kept as it came, and its values are
 * converted only when one of the two getters asks for a key.
 */
using Enums;
using VeskCo.Utils;

namespace VeskCo.Osk.Ability;

/// <summary>One ability of the "active_abilities" table: its kind, timings, charges, assets and kind-specific values.</summary>
public sealed class AbilityModel
{
    private readonly Dictionary<string, object?>? _customData;

    /// <summary>Reads one row; a missing or unconvertible value takes its default.</summary>
    public AbilityModel(Dictionary<string, object?> row)
    {
        AbilityId = CastUtils.CastToInt(row.GetValueOrDefault("id"));
        CooldownDuration = CastUtils.CastToFloat(row.GetValueOrDefault("cooldown_duration"));
        AbilityDuration = CastUtils.CastToFloat(row.GetValueOrDefault("ability_duration"));
        InitialCharges = CastUtils.CastToInt(row.GetValueOrDefault("charges"));
        AssetName = CastUtils.CastToString(row.GetValueOrDefault("asset_name"));
        AssetBundle = CastUtils.CastToString(row.GetValueOrDefault("asset_bundle"));
        SpriteName = CastUtils.CastToString(row.GetValueOrDefault("sprite_name"));
        SpriteBundle = CastUtils.CastToString(row.GetValueOrDefault("sprite_bundle"));
        ActivationDelay = CastUtils.CastToFloat(row.GetValueOrDefault("activation_delay"));
        Type = EnumsHelper.StringToAbilityType(CastUtils.CastToString(row.GetValueOrDefault("ability_type")));
        // Any value that is not a dictionary of this exact type leaves the field null, and both
        // getters then answer with the caller's default.
        _customData = row.GetValueOrDefault("custom_data") as Dictionary<string, object?>;
    }

    public int AbilityId { get; }

    /// <summary>Seconds before the ability can be used again.</summary>
    public float CooldownDuration { get; }

    public float AbilityDuration { get; }

    /// <summary>Uses per match.</summary>
    public int InitialCharges { get; }

    public string AssetName { get; }

    public string AssetBundle { get; }

    public string SpriteName { get; }

    public string SpriteBundle { get; }

    public float ActivationDelay { get; }

    public AbilityType Type { get; }

    /// <summary>
    /// The caller's default covers a missing dictionary and a missing key, and it is also handed to
    /// the cast as its fallback.
    /// </summary>
    public float GetCustomFloatData(string key, float defaultValue) =>
        _customData is not null && _customData.TryGetValue(key, out var value) ? CastUtils.CastToFloat(value, defaultValue) : defaultValue;

    public int GetCustomIntData(string key, int defaultValue) =>
        _customData is not null && _customData.TryGetValue(key, out var value) ? CastUtils.CastToInt(value, defaultValue) : defaultValue;
}

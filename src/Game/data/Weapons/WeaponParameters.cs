using Tavrin.Log;
using VeskCo.Core;
using VeskCo.Utils;

/// <summary>The numeric parameters of each weapon (key "weapon_parameters"), read by name by the weapon, bullet, camera and overlay code.</summary>
public sealed class WeaponParameters : VorlaData
{
    public const string DataKey = "weapon_parameters";

    private Dictionary<string, Dictionary<string, float>> _initial = new(StringComparer.Ordinal);

    public static WeaponParameters Instance => GameSession.Of<WeaponParameters>();

    public override string Key => DataKey;

    /// <summary>Weapon id to (parameter id to value).</summary>
    public IReadOnlyDictionary<string, Dictionary<string, float>> Initial => _initial;

    /// <summary>The value, or 0 after an error line when the weapon or the parameter is unknown.</summary>
    public float GetParameter(string weaponId, string parameterId)
    {
        if (weaponId is null || !_initial.TryGetValue(weaponId, out var parameters))
        {
            Log.Error("Could not find weapon parameters for weapon " + weaponId);
            return 0f;
        }

        if (parameterId is not null && parameters.TryGetValue(parameterId, out var value))
            return value;
        Log.Error("Could not find weapon parameter " + parameterId + " for weapon " + weaponId);
        return 0f;
    }

    /// <summary>Replaces the table with the document's rows, only once every row has loaded; a bad row leaves it as it was.</summary>
    public override void Load(object data)
    {
        var initial = new Dictionary<string, Dictionary<string, float>>(StringComparer.Ordinal);
        foreach (var (index, row) in DataRows.Rows(data, Key))
        {
            var weapon = DataRows.Text(row, "weapon");
            if (!initial.TryGetValue(weapon, out var parameters))
                initial[weapon] = parameters = new Dictionary<string, float>(StringComparer.Ordinal);
            var id = DataRows.Text(row, "id");
            if (!parameters.TryAdd(id, DataRows.Float(row, "initial")))
                throw DataRows.Duplicate(Key, index, $"parameter \"{id}\" of weapon \"{weapon}\"");
        }

        _initial = initial;
    }
}

using Tavrin.Log;
using VeskCo.Core;

/// <summary>The numeric gameplay parameters of each unit (key "unit_parameters"): health, speeds, stress, spotting, armour.</summary>
public sealed class UnitParameters : VorlaData
{
    public const string DataKey = "unit_parameters";

    private Dictionary<int, Dictionary<string, float>> _initial = new();

    public static UnitParameters Instance => GameSession.Of<UnitParameters>();

    public override string Key => DataKey;

    /// <summary>Unit id to (parameter id to value).</summary>
    public IReadOnlyDictionary<int, Dictionary<string, float>> Initial => _initial;

    /// <summary>The value, or <paramref name="defaultValue"/> after an error line when the unit or the parameter is unknown.</summary>
    public float GetParameter(int unitId, string parameterId, float defaultValue)
    {
        if (!_initial.TryGetValue(unitId, out var parameters))
        {
            Log.Error("Could not find unit parameters for unit " + unitId);
            return defaultValue;
        }

        if (parameterId is not null && parameters.TryGetValue(parameterId, out var value))
            return value;
        Log.Error("Could not find unit parameter " + parameterId + " for unit " + unitId);
        return defaultValue;
    }

    /// <summary>A new map of every parameter of the unit, for analytics events; empty, after an error line, for an unknown unit.</summary>
    public Dictionary<string, float> GetAnalyticsParameters(int unitId)
    {
        if (_initial.TryGetValue(unitId, out var parameters))
            return new Dictionary<string, float>(parameters, StringComparer.Ordinal);
        Log.Error("Could not find unit parameters for unit " + unitId);
        return new Dictionary<string, float>(StringComparer.Ordinal);
    }

    /// <summary>Replaces the table with the document's rows, only once every row has loaded; a bad row leaves it as it was.</summary>
    public override void Load(object data)
    {
        var initial = new Dictionary<int, Dictionary<string, float>>();
        foreach (var (index, row) in DataRows.Rows(data, Key))
        {
            int unit = DataRows.Int(row, "unit");
            if (!initial.TryGetValue(unit, out var parameters))
                initial[unit] = parameters = new Dictionary<string, float>(StringComparer.Ordinal);
            var id = DataRows.Text(row, "id");
            if (!parameters.TryAdd(id, DataRows.Float(row, "initial")))
                throw DataRows.Duplicate(Key, index, $"parameter \"{id}\" of unit {unit}");
        }

        _initial = initial;
    }
}

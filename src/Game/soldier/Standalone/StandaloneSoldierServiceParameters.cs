using Ostrelan.Platform;

namespace VeskCo.Game.Character.Standalone;

/// <summary>One named parameter of the standalone soldier.</summary>
public readonly record struct StandaloneSoldierServiceParametersTuple(string ParameterName, float Value);

/// <summary>The standalone soldier's parameters: soldier and weapon parameter names with their values.</summary>
public sealed class StandaloneSoldierServiceParameters
{
    public StandaloneSoldierServiceParametersTuple[] Parameters = [];

    /// <summary>The rows as a map; a name given twice keeps its first value, logged.</summary>
    public Dictionary<string, float> ToDictionary()
    {
        var map = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var row in Parameters)
        {
            if (string.IsNullOrEmpty(row.ParameterName))
                continue;
            if (!map.TryAdd(row.ParameterName, row.Value))
                PlatformLog.LogWarning("The standalone parameter \"" + row.ParameterName + "\" is given twice; the first value is kept.");
        }
        return map;
    }
}

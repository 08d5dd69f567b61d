using Enums;
using Tavrin.Log;
using VeskCo.Core;

/// <summary>The movement speed factor of each surface material (key "scene_materials"); all 1 until loaded.</summary>
public sealed class SceneMaterials : VorlaData
{
    public const string DataKey = "scene_materials";

    private readonly float[] _speeds = new float[(int)MaterialType.Count];

    public SceneMaterials() => Array.Fill(_speeds, 1f);

    public static SceneMaterials Instance => GameSession.Of<SceneMaterials>();

    public override string Key => DataKey;

    /// <summary>The factor of a material; 1 for a value outside the enumeration (a damaged grid entry).</summary>
    public float GetMaterialSpeed(MaterialType material) =>
        material >= 0 && material < MaterialType.Count ? _speeds[(int)material] : 1f;

    public override void Load(object data)
    {
        Array.Fill(_speeds, 1f);
        if (data is not List<object?> rows)
            return;
        for (int index = 0; index < rows.Count; index++)
        {
            if (rows[index] is not Dictionary<string, object?> row)
            {
                Log.Error($"`{Key}` row {index}: not an object.");
                continue;
            }

            // Unknown names, "heavymetal" included, count as grass.
            var material = EnumsHelper.StringToMaterial(DataRows.Text(row, "material"));
            _speeds[(int)material] = DataRows.Float(row, "speed", 1f);
        }
    }
}

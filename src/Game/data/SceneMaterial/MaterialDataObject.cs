using Enums;
using Ostrelan.Platform;

namespace Tavrin.SceneMaterial;

/// <summary>Authoring aid for one grid entry: writes its edits back into the grid and knows its preview colour.</summary>
public sealed class MaterialDataObject : Behaviour
{
    public float Size = 100f;
    public MaterialData Material;
    public SceneMaterialData? MaterialGeneratorData;
    public int iIndex;
    public int jIndex;
    public int kIndex;

    /// <summary>Writes <see cref="Material"/> into its place in the grid; does nothing when the indices are outside it.</summary>
    public void OnValidate()
    {
        var columns = MaterialGeneratorData?.Materials;
        if (columns is null || (uint)iIndex >= (uint)columns.Length)
            return;
        var cells = columns[iIndex];
        if ((uint)jIndex >= (uint)cells.Length || (uint)kIndex >= (uint)cells[jIndex].Length)
            return;
        cells[jIndex][kIndex] = Material;
    }

    /// <summary>The preview colour of an entry: black when sound and speed differ, else by speed material.</summary>
    public static Color PreviewColor(MaterialData entry)
    {
        if (entry.SoundMaterial != entry.SpeedMaterial)
            return new Color(0f, 0f, 0f, 0.85f);
        var (r, g, b) = entry.SpeedMaterial switch
        {
            MaterialType.Dirt => (120, 72, 0),
            MaterialType.Gravel => (78, 79, 75),
            MaterialType.Rock => (128, 132, 135),
            MaterialType.Water => (235, 244, 250),
            MaterialType.Wood => (130, 82, 1),
            MaterialType.Grass => (124, 252, 0),
            MaterialType.Metal => (224, 223, 219),
            MaterialType.Mud => (121, 76, 19),
            _ => (255, 255, 255),
        };
        return new Color(r / 255f, g / 255f, b / 255f, 0.5f);
    }
}

using System.Numerics;
using Enums;
using Ostrelan.Platform;

namespace VeskCo.Game.Level;

/// <summary>An engine terrain's surface: the material of its heaviest texture layer at the point.</summary>
public sealed class TerrainMaterialProperties : MaterialPropertiesAbstract
{
    /// <summary>One material per texture layer of the terrain; set on the map.</summary>
    public MaterialType[] Materials = [];

    private Terrain? _terrain;
    private TerrainData? _terrainData;
    private Vector3 _terrainPos;

    protected override void Start()
    {
        Load();
        // Touch the weights once, so the first soldier's step does not pay for it.
        _terrainData?.GetAlphamaps(0, 0, 1, 1);
    }

    public override bool TryGetMaterial(RaycastHit hit, out MaterialType material)
    {
        int index = DominantLayerAt(hit.Point);
        if (index < 0 || index >= Materials.Length)
        {
            material = MaterialType.Dirt;
            return false;
        }
        material = Materials[index];
        return true;
    }

    public override bool TryGetSpeedMultiplierOverride(RaycastHit hit, out float multiplier)
    {
        multiplier = 1f;
        return false;
    }

    /// <summary>The heaviest layer at a world point; -1 without terrain data. Points beyond the map take its nearest sample.</summary>
    public int DominantLayerAt(Vector3 point)
    {
        if (_terrainData is null)
            Load();
        if (_terrainData is not { } data || data.Size.X <= 0f || data.Size.Z <= 0f)
            return -1;
        float u = (point.X - _terrainPos.X) / data.Size.X * data.AlphamapWidth;
        float v = (point.Z - _terrainPos.Z) / data.Size.Z * data.AlphamapHeight;
        // A point on the far edge would index one past the last sample: clamp to the map.
        int x = float.IsFinite(u) ? Math.Clamp((int)u, 0, data.AlphamapWidth - 1) : 0;
        int z = float.IsFinite(v) ? Math.Clamp((int)v, 0, data.AlphamapHeight - 1) : 0;
        float[,,] block = data.GetAlphamaps(x, z, 1, 1);
        Span<float> weights = stackalloc float[data.AlphamapLayers];
        for (int l = 0; l < weights.Length; l++)
            weights[l] = block[0, 0, l];
        return DominantIndex(weights);
    }

    private void Load()
    {
        _terrain = GetComponent<Terrain>();
        _terrainData = _terrain?.TerrainData;
        _terrainPos = _terrain?.GetPosition() ?? Vector3.Zero;
    }
}

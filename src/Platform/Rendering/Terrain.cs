using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>
/// The data of a height-field terrain as the game reads it: its size in metres and its texture-layer weights
/// (the alphamap), a grid of <see cref="AlphamapWidth"/> by <see cref="AlphamapHeight"/> samples with one weight
/// per layer, laid over the terrain from its corner at the object's position.
/// </summary>
public sealed class TerrainData
{
    private readonly float[,,] _alphamaps;

    public TerrainData(int alphamapWidth, int alphamapHeight, int alphamapLayers)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(alphamapWidth, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(alphamapHeight, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(alphamapLayers, 1);
        _alphamaps = new float[alphamapHeight, alphamapWidth, alphamapLayers];
    }

    /// <summary>Width (x), height (y) and length (z) in metres.</summary>
    public Vector3 Size { get; set; } = new(100f, 10f, 100f);

    public int AlphamapWidth => _alphamaps.GetLength(1);

    public int AlphamapHeight => _alphamaps.GetLength(0);

    public int AlphamapLayers => _alphamaps.GetLength(2);

    /// <summary>A block of weights indexed [z, x, layer]; a block reaching outside the map throws.</summary>
    public float[,,] GetAlphamaps(int x, int y, int width, int height)
    {
        if (x < 0 || y < 0 || width < 1 || height < 1 || x + width > AlphamapWidth || y + height > AlphamapHeight)
            throw new ArgumentOutOfRangeException(nameof(x), $"block ({x}, {y}) {width} x {height} is outside the {AlphamapWidth} x {AlphamapHeight} alphamap");
        var block = new float[height, width, AlphamapLayers];
        for (int j = 0; j < height; j++)
        {
            for (int i = 0; i < width; i++)
            {
                for (int l = 0; l < AlphamapLayers; l++)
                    block[j, i, l] = _alphamaps[y + j, x + i, l];
            }
        }

        return block;
    }

    /// <summary>Writes a block of weights indexed [z, x, layer] at (x, y).</summary>
    public void SetAlphamaps(int x, int y, float[,,] map)
    {
        int height = map.GetLength(0), width = map.GetLength(1);
        if (x < 0 || y < 0 || x + width > AlphamapWidth || y + height > AlphamapHeight || map.GetLength(2) != AlphamapLayers)
            throw new ArgumentOutOfRangeException(nameof(map), "the block does not fit the alphamap");
        for (int j = 0; j < height; j++)
        {
            for (int i = 0; i < width; i++)
            {
                for (int l = 0; l < AlphamapLayers; l++)
                    _alphamaps[y + j, x + i, l] = map[j, i, l];
            }
        }
    }
}

/// <summary>A terrain on its object: the data, placed with its corner at the object's position.</summary>
public sealed class Terrain : Behaviour
{
    public TerrainData? TerrainData { get; set; }

    public Vector3 GetPosition() => Transform.Position;
}

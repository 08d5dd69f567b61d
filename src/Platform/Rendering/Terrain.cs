using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>
/// The data of a height-field terrain as the game reads it: its size in metres and its texture-layer weights
/// (the alphamap), a grid of <see cref="AlphamapWidth"/> by <see cref="AlphamapHeight"/> samples with one weight
/// per layer, laid over the terrain from its corner at the object's position. A scene file sets it as a record:
/// <c>{ "Size": [60, 10, 60], "AlphamapWidth": 4, "AlphamapHeight": 4, "AlphamapLayers": 3, "Weights": [ ... ] }</c>,
/// the sizes before the weights.
/// </summary>
public sealed class TerrainData
{
    // Far more than any map needs; keeps a scene row from asking for gigabytes.
    private const int MaxSamples = 4096 * 4096;

    private float[,,] _alphamaps;

    /// <summary>One sample of one layer, for scene files that set the sizes afterwards.</summary>
    public TerrainData()
        : this(1, 1, 1)
    {
    }

    public TerrainData(int alphamapWidth, int alphamapHeight, int alphamapLayers) =>
        _alphamaps = Allocate(alphamapWidth, alphamapHeight, alphamapLayers);

    /// <summary>Width (x), height (y) and length (z) in metres.</summary>
    public Vector3 Size { get; set; } = new(100f, 10f, 100f);

    /// <summary>Samples along x; setting it clears the weights.</summary>
    public int AlphamapWidth
    {
        get => _alphamaps.GetLength(1);
        set => _alphamaps = Allocate(value, AlphamapHeight, AlphamapLayers);
    }

    /// <summary>Samples along z; setting it clears the weights.</summary>
    public int AlphamapHeight
    {
        get => _alphamaps.GetLength(0);
        set => _alphamaps = Allocate(AlphamapWidth, value, AlphamapLayers);
    }

    /// <summary>Texture layers; setting it clears the weights.</summary>
    public int AlphamapLayers
    {
        get => _alphamaps.GetLength(2);
        set => _alphamaps = Allocate(AlphamapWidth, AlphamapHeight, value);
    }

    /// <summary>
    /// Every weight in one run: row by row along z from the corner, each row along x, each sample its layers in
    /// order. Setting it takes exactly <see cref="AlphamapWidth"/> x <see cref="AlphamapHeight"/> x
    /// <see cref="AlphamapLayers"/> finite numbers.
    /// </summary>
    public float[] Weights
    {
        get
        {
            var flat = new float[_alphamaps.Length];
            Buffer.BlockCopy(_alphamaps, 0, flat, 0, flat.Length * sizeof(float));
            return flat;
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != _alphamaps.Length)
                throw new ArgumentException($"{value.Length} weights were given; a {AlphamapWidth} x {AlphamapHeight} alphamap of {AlphamapLayers} layers takes {_alphamaps.Length} (set the sizes first)", nameof(value));
            foreach (float w in value)
            {
                if (!float.IsFinite(w))
                    throw new ArgumentException($"the weight {w} is not a finite number", nameof(value));
            }

            Buffer.BlockCopy(value, 0, _alphamaps, 0, value.Length * sizeof(float));
        }
    }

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

    private static float[,,] Allocate(int width, int height, int layers)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(layers, 1);
        if ((long)width * height * layers > MaxSamples)
            throw new ArgumentOutOfRangeException(nameof(width), $"an alphamap of {width} x {height} x {layers} weights is larger than {MaxSamples}");
        return new float[height, width, layers];
    }
}

/// <summary>A terrain on its object: the data, placed with its corner at the object's position.</summary>
public sealed class Terrain : Behaviour
{
    public TerrainData? TerrainData { get; set; }

    public Vector3 GetPosition() => Transform.Position;
}

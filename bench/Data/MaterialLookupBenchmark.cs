/*
 * Setup builds the grid and 1,024 query points from a fixed seed, so each run looks up the same
 * places. Lookup then queries all the points in one call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Enums;
using Tavrin.SceneMaterial;

namespace Ostrelan.Bench.Data;

/// <summary>
/// The surface lookup every locally controlled soldier makes each update: a 250 × 250 grid of 4 m
/// tiles with one to three stacked entries per cell. It must not allocate.
/// </summary>
[MemoryDiagnoser]
public class MaterialLookupBenchmark
{
    private readonly Vector3[] _points = new Vector3[1024];
    private SceneMaterialData _grid = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        var columns = new MaterialData[250][][];
        for (int i = 0; i < columns.Length; i++)
        {
            columns[i] = new MaterialData[250][];
            for (int j = 0; j < 250; j++)
            {
                // One to three entries, stacked 6 m apart: cell (2, 3) gets 1 + 5 % 3 = 3, at
                // heights 0, 6 and 12.
                var entries = new MaterialData[1 + (i + j) % 3];
                for (int k = 0; k < entries.Length; k++)
                {
                    entries[k] = new MaterialData
                    {
                        Position = new Vector3(0, k * 6f, 0),
                        SoundMaterial = (MaterialType)(k % 10),
                        SpeedMaterial = (MaterialType)(k % 10),
                    };
                }

                columns[i][j] = entries;
            }
        }

        _grid = new SceneMaterialData { TileSize = 4f, MatrixOrigin = new Vector2Int(-500, -500), Materials = columns };
        // The points spread over 1,100 m on each axis but the grid covers 250 × 4 = 1,000 m, so
        // the misses are measured too.
        for (int n = 0; n < _points.Length; n++)
            _points[n] = new Vector3(random.NextSingle() * 1100f - 550f, random.NextSingle() * 15f, random.NextSingle() * 1100f - 550f);
    }

    /// <summary>
    /// Must equal the length of _points, as the reported time is divided by it to give the cost of
    /// one lookup.
    /// </summary>
    [Benchmark(OperationsPerInvoke = 1024)]
    public int Lookup()
    {
        int found = 0;
        foreach (var p in _points)
        {
            if (_grid.TryGetMaterialAt(p.X, p.Y, p.Z, out var entry) && entry.SpeedMaterial != MaterialType.Count)
                found++;
        }

        // Returned so that the compiler cannot drop the lookups as unused work.
        return found;
    }
}

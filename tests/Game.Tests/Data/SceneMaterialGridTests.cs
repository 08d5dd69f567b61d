/*
 * Checks the map's material grid, from its binary form to lookups by world position, and the speed
 * factor of each material. Materials is indexed by column along x, then cell along z, then entry
 * by height. RoundTrip writes a grid and reads it into a new object; the damage tests alter the
 * bytes it hands out. Lookups use the grid as built in memory, without a file.
 */
using System.Numerics;
using Enums;
using Tavrin.SceneMaterial;

namespace Ostrelan.Game.Tests.Data;

public sealed class SceneMaterialGridTests
{
    /// <summary>
    /// Without a multiplier the flag is false and the value 0, so the two fields always agree.
    /// </summary>
    private static MaterialData Entry(float height, MaterialType sound, MaterialType speed, float? multiplier = null) => new()
    {
        Position = new Vector3(0, height, 0),
        SoundMaterial = sound,
        SpeedMaterial = speed,
        HasMultiplier = multiplier.HasValue,
        Multiplier = multiplier ?? 0f,
    };

    /// <summary>
    /// Origin (-100, 200), tiles of 10. Column 0 has two cells: ground + bridge, then empty. Column 1 is
    /// shorter than a full grid: one cell of mud with a multiplier.
    /// </summary>
    private static SceneMaterialData Grid() => new()
    {
        MatrixOrigin = new Vector2Int(-100, 200),
        MatrixSize = new Vector2Int(2, 2),
        TileSize = 10f,
        Materials =
        [
            [
                [Entry(0f, MaterialType.Dirt, MaterialType.Dirt), Entry(10f, MaterialType.Wood, MaterialType.Wood)],
                [],
            ],
            [
                [Entry(3f, MaterialType.Water, MaterialType.Mud, 0.5f)],
            ],
        ],
    };

    /// <summary>
    /// Both Write and Read return the number of entries, which is 3 for Grid(). The bytes are
    /// handed out so that callers can measure or damage them.
    /// </summary>
    private static SceneMaterialData RoundTrip(SceneMaterialData grid, out byte[] bytes)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
            Assert.Equal(3, grid.Write(writer));
        bytes = stream.ToArray();
        var read = new SceneMaterialData();
        using var reader = new BinaryReader(new MemoryStream(bytes));
        Assert.Equal(3, read.Read(reader));
        return read;
    }

    [Fact]
    public void Written_grid_reads_back_with_tile_centres()
    {
        var read = RoundTrip(Grid(), out var bytes);

        // Header 24, column and cell counts 4 each (2 + 3 cells), entries 7 + 7 + 11 bytes.
        Assert.Equal(24 + 4 * 2 + 4 * 3 + 7 + 7 + 11, bytes.Length);
        Assert.Equal((-100, 200), (read.MatrixOrigin.X, read.MatrixOrigin.Z));
        Assert.Equal(10f, read.TileSize);
        var bridge = read.Materials![0][0][1];
        // The entries were written with x and z of 0, so the read sets those to the tile's centre:
        // -100 + 5 = -95 and 200 + 5 = 205. Column 1 is one tile further, at -85. Only the height
        // comes from the entry.
        Assert.Equal(new Vector3(-95f, 10f, 205f), bridge.Position);
        Assert.Equal(MaterialType.Wood, bridge.SpeedMaterial);
        // The multiplier is stored only when there is one, which is why the mud entry takes 11
        // bytes and the others 7.
        Assert.False(bridge.HasMultiplier);
        var mud = read.Materials[1][0][0];
        Assert.Equal(new Vector3(-85f, 3f, 205f), mud.Position);
        Assert.Equal((MaterialType.Water, MaterialType.Mud, true, 0.5f), (mud.SoundMaterial, mud.SpeedMaterial, mud.HasMultiplier, mud.Multiplier));
        Assert.Empty(read.Materials[0][1]);
    }

    /// <summary>
    /// The column is the floor of (x + 100) / 10 and the cell the floor of (z - 200) / 10. So x =
    /// -90 gives column 1, and x = -80.001 gives 1.9999 and stays in it. Between the heights 0 and
    /// 10, y = 6 is 4 from the bridge and 6 from the ground, so entry 1 wins.
    /// </summary>
    [Theory]
    [InlineData(-100f, 5f, 200f, 0, 0, 0)] // the grid's corner
    [InlineData(-90f, 0f, 200f, 1, 0, 0)] // a tile border belongs to the tile on its positive side
    [InlineData(-95f, 6f, 205f, 0, 0, 1)] // nearer the bridge
    [InlineData(-95f, 5f, 205f, 0, 0, 0)] // equally near: the first entry
    [InlineData(-95f, -50f, 205f, 0, 0, 0)]
    [InlineData(-80.001f, 99f, 209.999f, 1, 0, 0)]
    public void Lookup_finds_the_tile_and_the_nearest_height(float x, float y, float z, int i, int j, int k)
    {
        var grid = Grid();
        Assert.True(grid.IndexOf(x, y, z, out int gi, out int gj, out int gk));
        Assert.Equal((i, j, k), (gi, gj, gk));
        Assert.True(grid.TryGetMaterialAt(x, y, z, out var entry));
        Assert.Equal(grid.Materials![i][j][k].SpeedMaterial, entry.SpeedMaterial);
    }

    /// <summary>
    /// The index must be rounded down, not towards zero: x = -100.001 gives -0.0001, which
    /// truncation would turn into column 0. At x = -80 the index is 2, one past the last column.
    /// NaN, infinity and 1e30 give no usable index and must be refused too.
    /// </summary>
    [Theory]
    [InlineData(-100.001f, 200f)] // left of the grid
    [InlineData(-95f, 199.999f)] // below the grid
    [InlineData(-80f, 205f)] // past the last column
    [InlineData(-85f, 210f)] // past the cells of the shorter column
    [InlineData(-95f, 215f)] // an empty cell
    [InlineData(float.NaN, 205f)]
    [InlineData(-95f, float.PositiveInfinity)]
    [InlineData(1e30f, 205f)]
    public void Lookup_outside_the_map_or_over_empty_cells_finds_nothing(float x, float z)
    {
        var grid = Grid();
        Assert.False(grid.IndexOf(x, 0f, z, out int i, out int j, out int k));
        // A miss sets all three indexes to -1 and the entry to its default, so callers can't pick
        // up an old value.
        Assert.Equal((-1, -1, -1), (i, j, k));
        Assert.False(grid.TryGetMaterialAt(x, 0f, z, out var entry));
        Assert.Equal(default, entry);
    }

    [Fact]
    public void Lookup_before_a_grid_exists_finds_nothing()
    {
        // Neither a cleared grid nor a new one has anything to search, and a lookup must report a
        // miss instead of throwing.
        var grid = Grid();
        grid.Clear();
        Assert.False(grid.TryGetMaterialAt(-95f, 0f, 205f, out _));
        Assert.False(new SceneMaterialData().IndexOf(0f, 0f, 0f, out _, out _, out _));
    }

    /// <summary>
    /// Offset 20 holds the column count, the last number of the 24-byte header. The first column's
    /// cell count follows at 24 and its first cell's entry count at 28. The oversized counts must
    /// be caught although the file is only 69 bytes long.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> DamagedFiles => new()
    {
        { "truncated in an entry", b => b[..^3] },
        { "truncated in the header", b => b[..10] },
        { "negative column count", b => Patch(b, 20, -1) },
        { "column count beyond the file", b => Patch(b, 20, int.MaxValue) },
        { "entry count beyond the file", b => Patch(b, 28, 1_000_000) },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_file_fails_the_read_and_keeps_the_grid(string what, Func<byte[], byte[]> damage)
    {
        RoundTrip(Grid(), out var bytes);
        var grid = Grid();
        using var reader = new BinaryReader(new MemoryStream(damage(bytes)));
        // Either exception type is accepted, because a short file may run out during a read or be
        // rejected by a check of its counts.
        var error = Record.Exception(() => grid.Read(reader));
        Assert.True(error is EndOfStreamException or InvalidDataException, what + ": " + error?.GetType());
        Assert.Equal(10f, grid.TileSize);
        Assert.Equal(2, grid.Materials!.Length);
    }

    /// <summary>
    /// Works on a copy and overwrites the four bytes at the offset. BitConverter uses the machine's
    /// byte order, which on a little-endian machine is the order BinaryWriter writes.
    /// </summary>
    private static byte[] Patch(byte[] bytes, int offset, int value)
    {
        var copy = (byte[])bytes.Clone();
        BitConverter.TryWriteBytes(copy.AsSpan(offset), value);
        return copy;
    }

    [Fact]
    public void Speed_factors_default_to_one_and_unknown_names_set_grass()
    {
        var materials = new SceneMaterials();
        Assert.Equal(1f, materials.GetMaterialSpeed(MaterialType.Mud));
        // Names match in any case and a later row wins, so Mud ends at 0.7. "HeavyMetal" is not
        // recognised as a name here and its 0.9 goes to Grass, while MaterialType.HeavyMetal keeps
        // 1. A row without a speed gives 1.
        materials.Load(new List<object?>
        {
            new Dictionary<string, object?> { ["material"] = "Mud", ["speed"] = 0.6f },
            new Dictionary<string, object?> { ["material"] = "HeavyMetal", ["speed"] = 0.9f },
            new Dictionary<string, object?> { ["material"] = "sand" },
            new Dictionary<string, object?> { ["material"] = "mud", ["speed"] = 0.7f },
        });
        Assert.Equal(0.7f, materials.GetMaterialSpeed(MaterialType.Mud));
        Assert.Equal(0.9f, materials.GetMaterialSpeed(MaterialType.Grass));
        Assert.Equal(1f, materials.GetMaterialSpeed(MaterialType.HeavyMetal));
        Assert.Equal(1f, materials.GetMaterialSpeed(MaterialType.Sand));
        // A value outside the enum's named members also reads as 1 instead of failing.
        Assert.Equal(1f, materials.GetMaterialSpeed((MaterialType)200));

        // Something that is not a list doesn't throw, but it clears the earlier factors: Mud goes
        // from 0.7 back to 1.
        materials.Load((object)"not a list");
        Assert.Equal(1f, materials.GetMaterialSpeed(MaterialType.Mud));
    }
}

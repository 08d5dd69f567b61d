namespace Tavrin.SceneMaterial;

/// <summary>
/// A map's surface-material grid: tiles of <see cref="TileSize"/> from <see cref="MatrixOrigin"/>, each
/// with entries stacked by height. Stored as a little-endian binary asset without header: origin x, z,
/// size x, z (int32), tile size (float), then the columns, each a count of cells, each cell a count of
/// entries of height (float), sound and speed material (byte), a multiplier flag (byte) and, when set,
/// the multiplier (float).
/// </summary>
public sealed class SceneMaterialData
{
    // Smallest stored sizes, used to reject counts that a damaged file could not hold.
    private const int CountBytes = 4;
    private const int EntryBytes = 7;

    /// <summary>Column i (along x), cell j (along z), entries in stored order; null before a grid exists.</summary>
    public MaterialData[][][]? Materials;

    public float TileSize = 50f;

    public Vector2Int MatrixOrigin = new(0, 0);

    /// <summary>Tiles along x and z as authored; reading does not size the arrays by it.</summary>
    public Vector2Int MatrixSize = new(250, 250);

    /// <summary>
    /// Replaces the grid with the stream's; returns the number of entries read. A truncated stream or a
    /// negative or impossible count throws (<see cref="EndOfStreamException"/>, <see cref="InvalidDataException"/>)
    /// and leaves the grid as it was.
    /// </summary>
    public int Read(BinaryReader reader)
    {
        var origin = new Vector2Int(reader.ReadInt32(), reader.ReadInt32());
        var size = new Vector2Int(reader.ReadInt32(), reader.ReadInt32());
        float tileSize = reader.ReadSingle();
        int total = 0;

        var columns = new MaterialData[ReadCount(reader, CountBytes)][][];
        for (int i = 0; i < columns.Length; i++)
        {
            var cells = new MaterialData[ReadCount(reader, CountBytes)][];
            for (int j = 0; j < cells.Length; j++)
            {
                var entries = new MaterialData[ReadCount(reader, EntryBytes)];
                for (int k = 0; k < entries.Length; k++)
                {
                    float height = reader.ReadSingle();
                    var entry = new MaterialData
                    {
                        SoundMaterial = (Enums.MaterialType)reader.ReadByte(),
                        SpeedMaterial = (Enums.MaterialType)reader.ReadByte(),
                        HasMultiplier = reader.ReadByte() != 0,
                    };
                    if (entry.HasMultiplier)
                        entry.Multiplier = reader.ReadSingle();
                    entry.Position = new System.Numerics.Vector3(
                        origin.X + i * tileSize + tileSize / 2f,
                        height,
                        origin.Z + j * tileSize + tileSize / 2f);
                    entries[k] = entry;
                }

                cells[j] = entries;
                total += entries.Length;
            }

            columns[i] = cells;
        }

        MatrixOrigin = origin;
        MatrixSize = size;
        TileSize = tileSize;
        Materials = columns;
        return total;
    }

    /// <summary>Writes the grid (positions x and z are not stored); returns the number of entries written.</summary>
    public int Write(BinaryWriter writer)
    {
        writer.Write(MatrixOrigin.X);
        writer.Write(MatrixOrigin.Z);
        writer.Write(MatrixSize.X);
        writer.Write(MatrixSize.Z);
        writer.Write(TileSize);
        var columns = Materials ?? [];
        writer.Write(columns.Length);
        int total = 0;
        foreach (var cells in columns)
        {
            writer.Write(cells.Length);
            foreach (var entries in cells)
            {
                writer.Write(entries.Length);
                foreach (var entry in entries)
                {
                    writer.Write(entry.Position.Y);
                    writer.Write((byte)entry.SoundMaterial);
                    writer.Write((byte)entry.SpeedMaterial);
                    writer.Write((byte)(entry.HasMultiplier ? 1 : 0));
                    if (entry.HasMultiplier)
                        writer.Write(entry.Multiplier);
                }

                total += entries.Length;
            }
        }

        return total;
    }

    /// <summary>
    /// The tile (i, j) under (x, z) and the entry k of that cell nearest in height to y (the first of equals).
    /// False, with all three -1, outside the grid, before it exists or over an empty cell. No allocation.
    /// </summary>
    public bool IndexOf(float x, float y, float z, out int i, out int j, out int k)
    {
        i = j = k = -1;
        var columns = Materials;
        if (columns is null)
            return false;

        // Compared as floats before the cast, so that NaN, infinities and huge values never alias a tile.
        float fi = MathF.Floor((x - MatrixOrigin.X) / TileSize);
        float fj = MathF.Floor((z - MatrixOrigin.Z) / TileSize);
        if (!(fi >= 0f && fi < columns.Length))
            return false;
        var cells = columns[(int)fi];
        if (!(fj >= 0f && fj < cells.Length))
            return false;
        var entries = cells[(int)fj];
        if (entries.Length == 0)
            return false;

        int best = 0;
        float bestDistance = MathF.Abs(entries[0].Position.Y - y);
        for (int n = 1; n < entries.Length; n++)
        {
            float distance = MathF.Abs(entries[n].Position.Y - y);
            if (distance < bestDistance)
            {
                best = n;
                bestDistance = distance;
            }
        }

        i = (int)fi;
        j = (int)fj;
        k = best;
        return true;
    }

    /// <summary>The entry under the point, or false and an all-zero entry.</summary>
    public bool TryGetMaterialAt(float x, float y, float z, out MaterialData entry)
    {
        if (IndexOf(x, y, z, out int i, out int j, out int k))
        {
            entry = Materials![i][j][k];
            return true;
        }

        entry = default;
        return false;
    }

    public void Clear() => Materials = null;

    private static int ReadCount(BinaryReader reader, int bytesPerItem)
    {
        int count = reader.ReadInt32();
        if (count < 0)
            throw new InvalidDataException($"Material grid: negative count {count}.");
        var stream = reader.BaseStream;
        if (stream.CanSeek && (long)count * bytesPerItem > stream.Length - stream.Position)
            throw new InvalidDataException($"Material grid: count {count} exceeds the rest of the file.");
        return count;
    }
}

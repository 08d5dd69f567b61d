using Ostrelan.Platform;

namespace Ostrelan.ContentTool;

/// <summary>
/// The generated files of the three small surface test maps (their scenes are written by hand): the legacy map's
/// material grid, and the mesh-terrain map's splat map and speed texture. Each map is 40 m square about the origin,
/// painted in quarters, so a point's surface can be told from its coordinates.
/// </summary>
public static class SurfaceMaps
{
    public const string GridMap = "surface_grid";
    public const string MeshMap = "surface_mesh";

    // Material numbers as the game's enumeration has them.
    private const byte Gravel = 1, Rock = 2, Water = 3, Grass = 5, Metal = 6, Mud = 7;

    public static void AddTo(IDictionary<string, byte[]> files)
    {
        files[$"bundles/{GridMap}/materials.bytes"] = MaterialGrid();
        files[$"bundles/{MeshMap}/splat.png"] = ImageConversion.EncodeToPNG(Splat());
        files[$"bundles/{MeshMap}/speed.png"] = ImageConversion.EncodeToPNG(Speed());
    }

    /// <summary>
    /// 4 x 4 tiles of 10 m from (-20, -20). Quarters by x and z: (-,-) gravel; (+,-) water that halves the pace by
    /// its own multiplier; (-,+) grass to hear over mud to walk; (+,+) rock, with a metal roof 4 m up over its far tile.
    /// </summary>
    private static byte[] MaterialGrid()
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write(-20);
        w.Write(-20);
        w.Write(4);
        w.Write(4);
        w.Write(10f);
        w.Write(4);
        for (int i = 0; i < 4; i++)
        {
            w.Write(4);
            for (int j = 0; j < 4; j++)
            {
                bool east = i >= 2, north = j >= 2;
                var ground = (east, north) switch
                {
                    (false, false) => (Gravel, Gravel, (float?)null),
                    (true, false) => (Water, Water, 0.5f),
                    (false, true) => (Grass, Mud, null),
                    _ => (Rock, Rock, null),
                };
                bool roof = i == 3 && j == 3;
                w.Write(roof ? 2 : 1);
                Entry(w, 0f, ground);
                if (roof)
                    Entry(w, 4f, (Metal, Metal, null));
            }
        }

        w.Flush();
        return stream.ToArray();
    }

    private static void Entry(BinaryWriter w, float height, (byte Sound, byte Speed, float? Multiplier) e)
    {
        w.Write(height);
        w.Write(e.Sound);
        w.Write(e.Speed);
        w.Write((byte)(e.Multiplier is null ? 0 : 1));
        if (e.Multiplier is { } m)
            w.Write(m);
    }

    /// <summary>64 x 64, v up the map's z: red, green and blue quarters and an unpainted one (the fourth layer).</summary>
    private static Texture2D Splat()
    {
        const int size = 64;
        var texture = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                bool east = x >= size / 2, north = y >= size / 2;
                texture.SetPixel(x, y, (east, north) switch
                {
                    (false, false) => new Color(1f, 0f, 0f, 1f),
                    (true, false) => new Color(0f, 1f, 0f, 1f),
                    (false, true) => new Color(0f, 0f, 1f, 1f),
                    _ => new Color(0f, 0f, 0f, 1f),
                });
            }
        }

        return texture;
    }

    /// <summary>16 x 16: the east quarter of the map (x above 10 m) walks at 4 x 0.2 = 0.8; elsewhere no override.</summary>
    private static Texture2D Speed()
    {
        const int size = 16;
        var texture = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
                texture.SetPixel(x, y, x >= size * 3 / 4 ? Color.FromBytes(51, 0, 0, 255) : Color.FromBytes(0, 0, 0, 0));
        }

        return texture;
    }
}

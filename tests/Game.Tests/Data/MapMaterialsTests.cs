/*
 * Checks how MapMaterials gets its material grid when OnLoadGame runs. MapWith puts a
 * MapParameters object with the grid's bytes into the scene, and OnLoadGame reads them from there.
 * A missing or damaged grid is logged and leaves IsReady false; it must not throw.
 */
using Ostrelan.Platform;
using Tavrin.SceneMaterial;

namespace Ostrelan.Game.Tests.Data;

public sealed class MapMaterialsTests : GameTest
{
    /// <summary>
    /// Builds a map of one tile whose entries lie at heights 0, 1, 2 and so on, in the binary form
    /// that SceneMaterialData.Write produces. The writer is disposed before ToArray so that
    /// everything is flushed.
    /// </summary>
    private static byte[] GridFile(int entries)
    {
        var grid = new SceneMaterialData
        {
            TileSize = 10f,
            Materials = [[Enumerable.Range(0, entries).Select(k => new MaterialData { Position = new(0, k, 0) }).ToArray()]],
        };
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
            grid.Write(writer);
        return stream.ToArray();
    }

    private static MapMaterials MapWith(byte[]? materials)
    {
        new SceneObject(MapParameters.ObjectName).AddComponent<MapParameters>().Materials = materials;
        return new SceneObject("materials").AddComponent<MapMaterials>();
    }

    [Fact]
    public void Map_grid_is_read_when_the_game_loads()
    {
        var materials = MapWith(GridFile(3));
        materials.OnLoadGame();
        Assert.True(materials.IsReady);
        // The point lies in the only tile, and of the heights 0, 1 and 2 the last is nearest to y
        // = 2.
        Assert.True(materials.SceneMaterialData.TryGetMaterialAt(5f, 2f, 5f, out var entry));
        Assert.Equal(2f, entry.Position.Y);
    }

    [Fact]
    public void Damaged_grid_leaves_the_map_not_ready_without_failing_the_load()
    {
        // Cutting two bytes leaves the last entry incomplete.
        var materials = MapWith(GridFile(3)[..^2]);
        materials.OnLoadGame();
        Assert.False(materials.IsReady);
        Assert.Contains(Errors, e => e.Contains("Could not read the map's material grid", StringComparison.Ordinal));
    }

    [Fact]
    public void Map_without_parameters_or_grid_stays_not_ready()
    {
        // No MapParameters object exists yet at this point; further down one exists but holds no
        // grid.
        var alone = new SceneObject("materials").AddComponent<MapMaterials>();
        alone.OnLoadGame();
        Assert.False(alone.IsReady);
        Assert.Contains(Errors, e => e.Contains("Materials text asset not found", StringComparison.Ordinal));

        var withoutGrid = MapWith(null);
        withoutGrid.OnLoadGame();
        Assert.False(withoutGrid.IsReady);
    }
}

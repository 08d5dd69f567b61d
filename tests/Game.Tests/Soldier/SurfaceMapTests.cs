using System.Numerics;
using Enums;
using Ostrelan.ContentBuild;
using Ostrelan.Game.Tests.Match;
using Ostrelan.Platform;
using Tavrin.Network;
using VeskCo.Game.Character;
using VeskCo.Osk.Loading;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Soldier;

/// <summary>
/// The three surface test maps of the game's content, packed by the content build and loaded from its bundles: a
/// legacy map read through its material grid, a mesh terrain through its splat map and speed texture, an engine
/// terrain through its layer weights. Each is 40 m square about the origin and painted by quarters.
/// </summary>
public sealed class SurfaceMapTests : GameTest
{
    private const int LevelLayer = 8;

    public SurfaceMapTests() => ContentMaps.LoadSpeeds();

    public override void Dispose()
    {
        SceneMaterials.Instance.Load(new List<object?>());
        base.Dispose();
    }

    private static void LoadMap(string map) => ContentMaps.Load(map);

    public static TheoryData<string, Type, float, float, float, MaterialType, MaterialType, float> Points() => new()
    {
        // Map, the way it is read, the soldier's feet, then its sound material, speed type and speed factor.
        { "surface_grid", typeof(PlayerTerrainImplLegacy), -10, 0, -10, MaterialType.Gravel, MaterialType.Gravel, 0.95f },
        { "surface_grid", typeof(PlayerTerrainImplLegacy), 10, 0, -10, MaterialType.Water, MaterialType.Water, 0.5f },   // the tile's own multiplier
        { "surface_grid", typeof(PlayerTerrainImplLegacy), -10, 0, 10, MaterialType.Grass, MaterialType.Mud, 0.7f },     // heard and walked apart
        { "surface_grid", typeof(PlayerTerrainImplLegacy), 15, 0, 15, MaterialType.Rock, MaterialType.Rock, 0.9f },
        { "surface_grid", typeof(PlayerTerrainImplLegacy), 15, 4, 15, MaterialType.Metal, MaterialType.Metal, 1f },     // the roof over it
        { "surface_grid", typeof(PlayerTerrainImplLegacy), 30, 0, 0, MaterialType.Dirt, MaterialType.Dirt, 1f },        // off the grid
        { "surface_mesh", typeof(PlayerTerrainImpl), -10, 0, -10, MaterialType.Gravel, MaterialType.Gravel, 0.95f },
        { "surface_mesh", typeof(PlayerTerrainImpl), 5, 0, -10, MaterialType.Grass, MaterialType.Grass, 1f },
        { "surface_mesh", typeof(PlayerTerrainImpl), 15, 0, -10, MaterialType.Grass, MaterialType.Grass, 0.8f },        // the speed texture's strip
        { "surface_mesh", typeof(PlayerTerrainImpl), -10, 0, 10, MaterialType.Rock, MaterialType.Rock, 0.9f },
        { "surface_mesh", typeof(PlayerTerrainImpl), 5, 0, 10, MaterialType.Mud, MaterialType.Mud, 0.7f },             // unpainted: the fourth layer
        { "surface_mesh", typeof(PlayerTerrainImpl), 15, 0, 15, MaterialType.Mud, MaterialType.Mud, 0.8f },
        { "surface_terrain", typeof(PlayerTerrainImpl), -15, 0, -15, MaterialType.Sand, MaterialType.Sand, 0.8f },
        { "surface_terrain", typeof(PlayerTerrainImpl), 5, 0, -15, MaterialType.Gravel, MaterialType.Gravel, 0.95f },
        { "surface_terrain", typeof(PlayerTerrainImpl), -5, 0, -5, MaterialType.Sand, MaterialType.Sand, 0.8f },         // a tie: the lower layer
        { "surface_terrain", typeof(PlayerTerrainImpl), 15, 0, -5, MaterialType.Water, MaterialType.Water, 0.6f },
        { "surface_terrain", typeof(PlayerTerrainImpl), 5, 0, 5, MaterialType.Sand, MaterialType.Sand, 0.8f },           // all weights 0: layer 0
        { "surface_terrain", typeof(PlayerTerrainImpl), 20, 0, 20, MaterialType.Water, MaterialType.Water, 0.6f },       // the far edge, clamped
        { "surface_terrain", typeof(PlayerTerrainImpl), 21.5f, 0, 21.5f, MaterialType.Water, MaterialType.Water, 0.6f }, // past it, on the collider
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_soldier_on_a_test_map_hears_and_walks_the_ground_under_its_feet(string map, Type way, float x, float y, float z,
        MaterialType sound, MaterialType speedType, float factor)
    {
        LoadMap(map);
        Assert.Empty(Errors);
        var owner = new Owner(new Vector3(x, y, z));

        owner.Terrain.UpdateStandard();

        Assert.IsType(way, owner.Terrain.Implementation);
        Assert.True(owner.Terrain.IsReady);
        Assert.Equal((sound, speedType), (owner.Terrain.MaterialSound, owner.MaterialSpeedType));
        Assert.Equal(factor, owner.MaterialSpeedFactor, 0.01f);
        owner.Terrain.Dispose();
    }

    [Fact]
    public void The_mesh_map_s_textures_come_readable_from_its_bundle()
    {
        LoadMap("surface_mesh");
        var surface = SceneObject.Find("Terrain Mesh")!.GetComponent<VeskCo.Game.Level.TerrainMaterialPropertiesForMesh>()!;
        Assert.Same(surface.SplatMapOverride, surface.LowResSplatmap);
        Assert.True(surface.SplatMapOverride!.IsReadable);
        Assert.True(surface.SpeedMultiplierOverride!.IsReadable);
    }

    [Fact]
    public void On_the_mesh_map_over_loopback_every_copy_of_a_soldier_walks_at_its_owner_s_ground_speed()
    {
        using var session = new LobbySession();
        session.Match.Map = "surface_mesh";
        LoadMap("surface_mesh");
        session.LoadMatch(("alice", "rifle", 1), ("bob", "rifle", 2));
        NetworkManager alice = session.Join("alice"), bob = session.Join("bob");
        session.RunUntil(() => session.Network.LobbyPlayers.Values.All(p => p.Connection is not null));
        // Alice on plain gravel, Bob on mud inside the speed texture's strip.
        session.LoadLevel(player => player == "alice" ? new Vector3(-10f, 0f, -10f) : new Vector3(15f, 0f, 15f));
        PlayerBehaviour?[] Copies(string player) =>
            [.. new[] { session.ServerManager, alice, bob }.Select(m => LobbySession.Find<PlayerBehaviour>(m, p => p.PlayerId == player))];
        session.RunUntil(() => Copies("alice").Concat(Copies("bob")).All(c => c is { IsReady: true }));
        session.Run(2.0);

        foreach (var (player, material, factor) in new[] { ("alice", MaterialType.Gravel, 0.95f), ("bob", MaterialType.Mud, 0.8f) })
        {
            foreach (PlayerBehaviour? copy in Copies(player))
            {
                Assert.Equal((material, material), (copy!.PlayerTerrain!.MaterialSound, copy.MaterialSpeedType));
                Assert.Equal(factor, copy.MaterialSpeedFactor, 0.01f);
            }
        }
    }

    /// <summary>The copy that moves its soldier: it samples the ground itself.</summary>
    private sealed class Owner : INetworkEntity, IMaterialState
    {
        public Owner(Vector3 feet)
        {
            var body = new SceneObject("soldier");
            body.Transform.Position = feet;
            Terrain = new PlayerTerrain(body.Transform, this, this, 1 << LevelLayer, () => false);
        }

        public PlayerTerrain Terrain { get; }

        public bool HasControl => true;

        public int EntityId => 1;

        public MaterialType MaterialSpeedType { get; private set; }

        public float MaterialSpeedFactor { get; private set; } = 1f;

        public void SetMaterialSpeed(MaterialType type) => MaterialSpeedType = type;

        public void SetMaterialSpeedFactor(float factor) => MaterialSpeedFactor = factor;
    }
}

/// <summary>The repository's content, packed once per test run, and its maps loaded from the build's bundles.</summary>
internal static class ContentMaps
{
    private static readonly Lazy<string> Build = new(() =>
    {
        string output = Directory.CreateTempSubdirectory("ostrelan-content-maps-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(output, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder is harmless.
            }
        };
        return ContentPacker.Pack(RepositoryContent.Root, output, "b1").BundleDirectory;
    });

    /// <summary>The materials' walking speeds of the static data.</summary>
    public static void LoadSpeeds()
    {
        var table = File.ReadAllText(Path.Combine(RepositoryContent.Root, "json", "1", "scene_materials.json"));
        SceneMaterials.Instance.Load(PlainJson.Decode(table)!);
    }

    /// <summary>Loads the map's bundle and its scene beside what stands, and runs until its components have started.</summary>
    public static AssetManager Load(string map)
    {
        MapSceneComponents.Register();
        var manager = AssetManager.Create(Build.Value);
        LoadBundle(manager, map);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        var load = SceneManager.LoadSceneAsync(map, LoadSceneMode.Additive);
        while (!load.IsDone)
        {
            Assert.True(DateTime.UtcNow < deadline, $"the scene {map} did not load");
            EngineLoop.Step(1f / 60f);
        }

        // Start runs on the frame after the objects wake.
        EngineLoop.Step(1f / 60f);
        return manager;
    }

    public static void LoadBundle(AssetManager manager, string bundle)
    {
        manager.LoadBundle(bundle);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!manager.IsBundleLoaded(bundle))
        {
            Assert.True(DateTime.UtcNow < deadline, $"the bundle {bundle} did not load");
            EngineLoop.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }
}

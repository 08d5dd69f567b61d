/*
 * Packs the repository's real content and checks that the outpost map comes up complete.
 * LoadOutpost does the shared work: it packs, loads the map's bundle through the AssetManager,
 * loads the scene and releases the bundle. The tests then look up objects in the active scene by
 * name, type or tag. Numbers and names expected here mirror the map's content, so editing the map
 * can mean editing these tests.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Tavrin.SceneMaterial;
using VeskCo.Osk.Loading;

namespace Ostrelan.ContentBuild.Tests;

/// <summary>The first map of the game's own content, packed, loaded through the asset manager and built.</summary>
public sealed class OutpostMapTests : ContentTest
{
    internal static string RepositoryContent()
    {
        // Walks up from the test's build folder until a parent holds content/bundles. Asking for
        // the inner folder keeps an unrelated folder named "content" from being taken.
        // SoldierBundlesTests uses this too.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "bundles")))
                return candidate;
        }

        throw new DirectoryNotFoundException("the repository's content directory");
    }

    /// <summary>
    /// Yields direct children only, in index order.
    /// </summary>
    private static IEnumerable<SceneObject> Children(SceneObject parent) =>
        Enumerable.Range(0, parent.Transform.ChildCount).Select(i => parent.Transform.GetChild(i).SceneObject);

    private Scene LoadOutpost()
    {
        var build = ContentPacker.Pack(RepositoryContent(), Output, "test");
        MapSceneComponents.Register();
        var manager = AssetManager.Create(build.BundleDirectory);
        manager.LoadBundle("outpost");
        // One deadline covers both loops below, so bundle and scene together get 20 seconds.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!manager.IsBundleLoaded("outpost"))
        {
            Assert.True(DateTime.UtcNow < deadline, "the map bundle did not load");
            // The fixture resets the engine with a manual clock, so loading is driven from here, a
            // sixtieth of a second of engine time per step. The short sleep gives other threads a
            // chance to run between steps.
            EngineLoop.Step(1f / 60f);
            Thread.Sleep(1);
        }

        var load = SceneManager.LoadSceneAsync("outpost");
        while (!load.IsDone)
        {
            Assert.True(DateTime.UtcNow < deadline, "the map scene did not load");
            EngineLoop.Step(1f / 60f);
            Thread.Sleep(1);
        }

        // The match keeps the map's objects and lets its bundle go once the scene stands.
        manager.UnloadBundle("outpost", forceUnload: false);
        return load.Scene!;
    }

    [Fact]
    public void The_outpost_loads_without_faults_with_its_geometry_on_the_level_layers()
    {
        var scene = LoadOutpost();
        Assert.Empty(Errors);
        Assert.Equal("outpost", SceneManager.ActiveScene.Name);
        Assert.NotNull(scene.Environment!.Sky);
        Assert.NotNull(scene.Environment.Fog);

        int level = LayerMask.NameToLayer("Level"), bulletOnly = LayerMask.NameToLayer("BulletOnly");
        // Must hold before the level is used as a shift count below: C# keeps only the low five
        // bits of the count, so 1 << -1 would quietly select layer 31.
        Assert.True(level >= 0 && bulletOnly >= 0);
        var cover = Children(SceneObject.Find("Level")!).Where(o => o.CompareTag("Cover")).ToArray();
        Assert.True(cover.Length >= 10, $"{cover.Length} buildings and cover objects");
        // Looks at the colliders of child objects as well, since a building's root can sit on the
        // right layer while a part of it does not.
        Assert.All(cover.SelectMany(c => c.GetComponentsInChildren<Collider>()), c => Assert.True(c.SceneObject.Layer == level || c.SceneObject.Layer == bulletOnly));
        // Without this, a map with all its cover on the Level layer would pass the check above.
        Assert.Contains(cover, c => c.Layer == bulletOnly);
        Assert.True(SceneObject.Find("Ground")!.Layer == level);

        // Soldiers walk through what only stops bullets, and stand on the level.
        MatchLayers.Apply();
        Assert.True(Physics.GetIgnoreLayerCollision(0, bulletOnly));
        Assert.False(Physics.GetIgnoreLayerCollision(0, level));

        // Standing geometry: a ray down onto the watchtower meets its platform, one onto open field meets the ground.
        Assert.True(Physics.Raycast(new Vector3(0, 50, -30), -Vector3.UnitY, out var hit, 100f, 1 << level));
        Assert.Equal("Platform", hit.Collider!.SceneObject.Name);
        Assert.True(Physics.Raycast(new Vector3(10, 50, -60), -Vector3.UnitY, out hit, 100f, 1 << level));
        Assert.Equal("Ground", hit.Collider!.SceneObject.Name);
    }

    [Fact]
    public void The_outpost_carries_its_sound_set_and_a_listener()
    {
        LoadOutpost();
        Assert.Empty(Errors);
        var impacts = SceneObject.Find("Sounds")!.GetComponent<MaterialToSoundsMap>()!;
        // Checks only the materials the map has an entry for; each of those must yield a clip.
        Assert.All(Enum.GetValues<MaterialType>().Where(m => impacts.Materials.Any(s => s.Material == m)),
            m => Assert.NotNull(impacts.GetRandomBulletImpact(m)));
        Assert.Equal(3, SceneObject.Find("Sounds")!.GetComponent<FlybySounds>()!.Clips.Count);
        var scope = SceneObject.FindObjectOfType<InGameSound>()!;
        // A clip that is not set turns into a null name, so the comparison shows which place in
        // the list is wrong instead of throwing.
        Assert.Equal(
            ["rifle_zoom_in", "rifle_zoom_loop", "rifle_zoom_out", "rezava_zoom_in", "rezava_zoom_loop", "rezava_zoom_out"],
            new[] { scope.FocusRifleZoomIn, scope.FocusRifleZoomLoop, scope.FocusRifleZoomOut, scope.FocusRezavaZoomIn, scope.FocusRezavaZoomLoop, scope.FocusRezavaZoomOut }.Select(c => c?.Name));
        Assert.Equal(
            ["player_hit", "player_killed", "enemy_hit", "enemy_killed"],
            new[] { scope.PlayerHit, scope.PlayerKilled, scope.EnemyHit, scope.EnemyKilled }.Select(c => c?.Name));
        Assert.NotNull(scope.SoundDesignAudioSource);
        Assert.True(AudioListenerInit.Current is { IsAudioListenerOn: true });
    }

    [Fact]
    public void The_outpost_has_its_zones_spawn_points_parameters_and_masks()
    {
        var announced = new List<SpawnPoint>();
        // Subscribed before loading because the points announce themselves while the map loads.
        // The event is static, so the handler is taken off afterwards to keep later maps from
        // adding to this list.
        SpawnPoint.OnLoadSpawnPoint += announced.Add;
        LoadOutpost();
        SpawnPoint.OnLoadSpawnPoint -= announced.Add;
        Assert.Empty(Errors);
        // Every place announces its team, role and order under its parent as the map loads.
        Assert.Equal(18, announced.Count);
        // Compares the object's name up to and including its last space with the announced team
        // and role: "Team1 Rifle 3" is cut to "Team1 Rifle ". The trailing number is not checked.
        Assert.All(announced, p => Assert.Equal($"{p.Team} {p.Role} ", p.SceneObject.Name[..(p.SceneObject.Name.LastIndexOf(' ') + 1)]));
        // The fifth riflemen's places share their side's first rifle index, so a small match (handed the highest
        // index first) reaches them last and stands where it always has.
        Assert.Equal([.. Enumerable.Range(0, 16), 0, 8], announced.Select(p => p.Index));
        // A side of the largest match (five) all of one role finds a place each: a role's own places, then the riflemen's.
        foreach (Team team in new[] { Team.Team1, Team.Team2 })
        {
            // Rifle places serve every role as a reserve. A role with one place of its own needs
            // at least four of them, and the rifle role counts only these so that they are not
            // added twice.
            int rifles = announced.Count(p => p.Team == team && p.Role == Role.Rifle);
            Assert.All(Enum.GetValues<Role>(), role => Assert.True(
                (role == Role.Rifle ? 0 : announced.Count(p => p.Team == team && p.Role == role)) + rifles >= 5,
                $"{team} has no place for a fifth {role}"));
        }
        // A soldier placed on any of them stands free of walls and cover.
        int levelMask = LayerMask.GetMask("Level", "BulletOnly");
        // The sphere centres are at 0.5 and 1.5 with radius 0.45, so the capsule spans 0.05 to
        // 1.95 above the point. The gap at the bottom keeps the ground underfoot from counting as
        // a hit.
        Assert.All(announced, p => Assert.False(
            Physics.CheckCapsule(p.Transform.Position + new Vector3(0f, 0.5f, 0f), p.Transform.Position + new Vector3(0f, 1.5f, 0f), 0.45f, levelMask),
            p.SceneObject.Name + " stands inside the level's geometry"));
        var zones = SceneObject.FindObjectsOfType<BoxCollider>().Select(c => c.SceneObject).Where(o => o.CompareTag("CaptureZone")).ToArray();
        Assert.Equal(3, zones.Length);
        Assert.All(zones, z => Assert.True(z.GetComponent<BoxCollider>() is { IsTrigger: true }));
        Assert.All(zones, z => Assert.True(z.GetComponent<CaptureZoneSettings>() is { Team1CanCapture: true, Team2CanCapture: true }));

        var spawns = Children(SceneObject.Find("Spawn Points")!).Select(o => o.Name).ToArray();
        foreach (var team in new[] { "Team1", "Team2" })
        {
            // The space after the team name is part of the prefix, so "Team1" would not also match
            // a name beginning "Team10".
            var own = spawns.Where(n => n.StartsWith(team + " ", StringComparison.Ordinal)).ToArray();
            Assert.True(own.Length >= 5);
            Assert.Contains(own, n => n.Contains("Rezava", StringComparison.Ordinal));
            Assert.Contains(own, n => n.Contains("Scout", StringComparison.Ordinal));
        }

        var parameters = SceneObject.Find(MapParameters.ObjectName)!.GetComponent<MapParameters>()!;
        Assert.InRange(parameters.WarmupTime, 1, 30);
        Assert.InRange(parameters.GameTime, 1, 1023);
        Assert.True(parameters.MinimapCameraSize > 0);
        // The material grid is read in two ways: straight from the bytes in the map's parameters,
        // then through a MapMaterials component that is handed no bytes here and has to find the
        // grid itself.
        var grid = new SceneMaterialData();
        Assert.Equal(64, grid.Read(new BinaryReader(new MemoryStream(parameters.Materials!))));
        var materials = new SceneObject("materials").AddComponent<MapMaterials>();
        materials.OnLoadGame();
        Assert.True(materials.IsReady);
        Assert.Equal(Enums.MaterialType.Gravel, materials.SceneMaterialData.Materials![3][4][0].SoundMaterial);

        var references = SceneObject.FindObjectOfType<ReferencesScript>()!;
        // Only the bullet mask includes BulletOnly; the level and camera masks must pass through
        // that cover.
        Assert.Equal(LayerMask.GetMask("Level"), references.LevelCollisionMask);
        Assert.Equal(LayerMask.GetMask("Level", "BulletOnly"), references.BulletCollisionMask);
        Assert.Equal(LayerMask.GetMask("Level"), references.CameraCollisionMask);
    }
}

/*
 * Packs the repository's content and loads the soldier models under the names that units.json
 * gives them, so a unit pointing at a wrong bundle or asset name is caught. Every bundle is
 * requested first, then the engine is stepped until all are loaded, and only then are the assets
 * fetched.
 */
using System.Text.Json;
using Ostrelan.Platform;
using VeskCo.Osk.Loading;

namespace Ostrelan.ContentBuild.Tests;

/// <summary>The soldier models of the game's own content, loaded by their units' bundle and asset names as the soldier does.</summary>
public sealed class SoldierBundlesTests : ContentTest
{
    [Fact]
    public void Every_made_soldier_loads_by_its_units_bundle_and_asset_names()
    {
        string content = OutpostMapTests.RepositoryContent();
        var build = ContentPacker.Pack(content, Output, "test");
        var manager = AssetManager.Create(build.BundleDirectory);
        using var units = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(content, "json", "1", "units.json")));
        // Keeps the units whose model exists at models/soldiers/<bundle>/<asset>.glb; units
        // without one yet are passed over.
        var made = units.RootElement.EnumerateArray()
            .Select(u => (Bundle: u.GetProperty("soldier_bundle").GetString()!, Asset: u.GetProperty("soldier_asset").GetString()!))
            .Where(u => File.Exists(Path.Combine(content, "models", "soldiers", u.Bundle, u.Asset + ".glb")))
            .ToArray();
        foreach (var (bundle, _) in made)
            manager.LoadBundle(bundle);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!made.All(u => manager.IsBundleLoaded(u.Bundle)))
        {
            Assert.True(DateTime.UtcNow < deadline, "the soldier bundles did not load");
            EngineLoop.Step(1f / 60f);
            Thread.Sleep(1);
        }

        foreach (var (bundle, asset) in made)
        {
            // Rejects null as well as any other type, so a missing asset fails here before its
            // members are read.
            var template = Assert.IsType<SceneObject>(manager.GetAsset(bundle, asset));
            Assert.True(template.IsTemplateObject);
            Assert.True(template.Transform.ChildCount > 0, $"{bundle}/{asset} has no nodes");
        }

        Assert.Empty(Errors);
    }
}

/*
 * Drives AssetManager with real bundle files that each test writes under its temporary directory.
 * Build writes the bundles and the manifest bundle listing their names, dependencies and variants;
 * a test then creates a manager on that directory, requests a bundle and steps frames in RunUntil
 * until the outcome shows. LoadBundle answers false while a bundle is not yet loaded, so tests
 * poll IsBundleLoaded or the error log for the result. The bundle files must be in place before
 * the request that reads them.
 */
using System.Text;
using Ostrelan.Platform;
using Ostrelan.Platform.Bundles;
using VeskCo.Osk.Loading;

namespace Ostrelan.Game.Tests.Content;

public sealed class AssetManagerTests : GameTest
{
    private string BundleDir => Path.Combine(TempDir, "bundles");

    /// <summary>Writes bundles and the build's manifest bundle; each bundle holds one text asset named after it.</summary>
    private void Build(params (string Name, string[] Dependencies, string Variant)[] bundles)
    {
        Directory.CreateDirectory(BundleDir);
        // The variant is skipped here because only the manifest records it. Dependencies go into
        // both the bundle and the manifest from the same array, so the two agree.
        foreach (var (name, deps, _) in bundles)
        {
            var writer = new BundleWriter(name).Add("note", AssetKind.Text, Encoding.UTF8.GetBytes("from " + name), ".txt");
            foreach (var d in deps)
                writer.DependsOn(d);
            File.WriteAllBytes(Path.Combine(BundleDir, name), writer.ToArray());
        }

        // With no arguments this still writes a manifest, an empty one, so a test can add its own
        // bundle files beside it.
        var manifest = new AssetBundleManifest(bundles.Select(b => (b.Name, (IReadOnlyList<string>)b.Dependencies, b.Variant)));
        File.WriteAllBytes(Path.Combine(BundleDir, AssetManager.ManifestBundleName),
            new BundleWriter(AssetManager.ManifestBundleName).Add(AssetBundleManifest.AssetName, AssetKind.Json, manifest.ToJson(), ".json").ToArray());
    }

    /// <summary>Steps frames until the condition holds; bundle files are read on workers, so this waits in real time, boundedly.</summary>
    private static void RunUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The condition is tested before the deadline, so one that already holds returns without
        // stepping a frame.
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out");
            Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Rebuilt from the log on each read, so it shows the load order up to that moment.
    /// </summary>
    private IEnumerable<string> Finished => Log.Lines.Select(l => l.Message).Where(m => m.StartsWith("Finished loading ", StringComparison.Ordinal));

    [Fact]
    public void A_bundle_loads_after_its_dependencies_each_once_even_when_asked_twice()
    {
        // textures is needed by both map and props, so it could be loaded twice. With these
        // dependencies the one valid order is textures, props, map.
        Build(("map", new[] { "props", "textures" }, ""), ("props", new[] { "textures" }, ""), ("textures", Array.Empty<string>(), ""));
        var manager = AssetManager.Create(BundleDir);
        Assert.False(manager.LoadBundle("map"));
        Assert.False(manager.LoadBundle("map"));
        Assert.False(manager.LoadBundle("props"));
        RunUntil(() => manager.IsBundleLoaded("map") && manager.IsBundleLoaded("props"));

        // The comparison is exact: a second load of a bundle would add a line and fail, despite
        // the three overlapping requests.
        Assert.Equal(new[] { "Finished loading textures", "Finished loading props", "Finished loading map" }, Finished);
        Assert.True(manager.LoadBundle("map"));
        Assert.Equal("from map", manager.GetAsset<TextAsset>("map", "note")!.Text);
        Assert.IsType<TextAsset>(manager.GetAsset("props", "note"));
        Assert.Null(manager.GetAsset("elsewhere", "note"));
        Assert.Null(manager.GetAssetAsync("elsewhere", "note"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_missing_manifest_or_bundle_is_reported_and_tried_again_on_the_next_request()
    {
        // Nothing has created the bundle directory yet, so the manifest itself cannot be read.
        var manager = AssetManager.Create(BundleDir);
        manager.LoadBundle("map");
        RunUntil(() => Errors.Contains("[LoadBundleCoroutine] Could not load manifest bundle"));
        Assert.Contains("Could not load manifest bundle", Errors);
        Assert.False(manager.LoadingManifest);

        Build(("map", Array.Empty<string>(), ""));
        // The manifest still lists map but its file is gone, which separates a failing bundle from
        // a failing manifest.
        File.Delete(Path.Combine(BundleDir, "map"));
        manager.LoadBundle("map");
        RunUntil(() => Errors.Contains("Could not load bundle"));
        Assert.NotNull(manager.Manifest);
        Assert.False(manager.IsBundleLoaded("map"));

        // The same manager is kept, so this passes only if the earlier failure is not remembered
        // as final.
        Build(("map", Array.Empty<string>(), ""));
        manager.LoadBundle("map");
        RunUntil(() => manager.IsBundleLoaded("map"));
    }

    [Fact]
    public void Unloading_keeps_or_destroys_what_was_taken()
    {
        Directory.CreateDirectory(BundleDir);
        // Writes just an empty manifest. The sprites bundle is written by hand, since Build makes
        // text assets only, and it loads although the manifest does not list it.
        Build();
        var png = new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 1, 0, 0, 0, 1, 8, 6, 0, 0, 0 };
        File.WriteAllBytes(Path.Combine(BundleDir, "sprites"), new BundleWriter("sprites").Add("icon", AssetKind.Texture, png, ".png").ToArray());
        var manager = AssetManager.Create(BundleDir);

        manager.LoadBundle("sprites");
        RunUntil(() => manager.IsBundleLoaded("sprites"));
        var kept = manager.GetAsset<Texture2D>("sprites", "icon")!;
        // Without force the bundle goes but the texture taken from it stays usable; the forced
        // unload further down releases it.
        manager.UnloadBundle("sprites", forceUnload: false);
        Assert.False(manager.IsBundleLoaded("sprites"));
        Assert.False(kept.IsReleased);

        manager.LoadBundle("sprites");
        RunUntil(() => manager.IsBundleLoaded("sprites"));
        var dropped = manager.GetAsset<Texture2D>("sprites", "icon")!;
        manager.UnloadAllBundles(forceUnload: true);
        Assert.True(dropped.IsReleased);
        // The bundle is already unloaded here; repeating the unload must not log an error.
        manager.UnloadBundle("sprites", true);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_bundle_with_variants_loads_as_the_preferred_one()
    {
        Build(("soldier.hd", Array.Empty<string>(), "hd"), ("soldier.sd", Array.Empty<string>(), "sd"), ("plain", Array.Empty<string>(), ""));
        var manager = AssetManager.Create(BundleDir);
        // hd stands before sd, so the request for soldier.sd ends up loading soldier.hd. A bundle
        // without a variant keeps its name.
        manager.bundleVariants.AddRange(new[] { "hd", "sd" });
        manager.LoadBundle("soldier.sd");
        RunUntil(() => manager.IsBundleLoaded("soldier.hd"));
        Assert.False(manager.IsBundleLoaded("soldier.sd"));
        Assert.Equal("plain", manager.RemapVariantName("plain"));
    }

    [Theory]
    [InlineData("../etc/passwd")]
    [InlineData("/tmp/x")]
    [InlineData("")]
    public void A_name_that_is_not_a_bundle_name_picks_no_file(string name)
    {
        Build(("map", Array.Empty<string>(), ""));
        var manager = AssetManager.Create(BundleDir);
        Assert.False(manager.LoadBundle(name));
        // No frame is stepped before this check, so the refusal has to be reported within the
        // LoadBundle call itself.
        Assert.Contains(Errors, e => e.StartsWith("Could not load bundle: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_manager_is_the_instance_and_later_ones_remove_themselves()
    {
        var first = AssetManager.Create(BundleDir);
        var second = new SceneObject("second").AddComponent<AssetManager>();
        Frame();
        Assert.Same(first, AssetManager.Instance);
        // Compared with == because a destroyed engine object is expected to equal null while the
        // variable still holds a reference, which Assert.Null would look at.
        Assert.True(second == null);
        Assert.Same(first, AssetManager.Create());
    }
}

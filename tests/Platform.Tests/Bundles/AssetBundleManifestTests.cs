/*
 * Tests the manifest that lists asset bundles with their dependencies. Most tests build a small
 * dependency graph in memory and check the order in which GetAllDependencies returns it, including
 * for a cycle and a very long chain. The others write a manifest to JSON and parse it back, or
 * parse broken JSON, which must give null and a logged error.
 */
using Ostrelan.Platform.Bundles;

namespace Ostrelan.Platform.Tests.Bundles;

public sealed class AssetBundleManifestTests : EngineTest
{
    private static AssetBundleManifest Of(params (string Name, string[] Deps)[] bundles) =>
        new(bundles.Select(b => (b.Name, (IReadOnlyList<string>)b.Deps, string.Empty)));

    [Fact]
    public void All_dependencies_come_once_each_after_their_own()
    {
        var manifest = Of(
            ("map", new[] { "props", "shared" }),
            ("props", new[] { "shared", "textures" }),
            ("shared", new[] { "textures" }),
            ("textures", Array.Empty<string>()));
        // The bundle asked for is not in its own list. Props needs shared and shared needs
        // textures, so the order runs textures, shared, props, which lets a caller load from first
        // to last.
        Assert.Equal(new[] { "textures", "shared", "props" }, manifest.GetAllDependencies("map"));
        Assert.Equal(new[] { "props", "shared" }, manifest.GetDirectDependencies("map"));
        Assert.Empty(manifest.GetAllDependencies("textures"));
        // An unknown name gives an empty list, the same as a bundle without dependencies.
        Assert.Empty(manifest.GetAllDependencies("unknown"));
    }

    [Fact]
    public void A_dependency_cycle_is_logged_and_broken()
    {
        var manifest = Of(("a", new[] { "b" }), ("b", new[] { "c" }), ("c", new[] { "a" }));
        // The walk goes a, b, c and drops the link from c back to a. So c is finished first, then
        // b, and the caller still gets a usable order.
        Assert.Equal(new[] { "c", "b" }, manifest.GetAllDependencies("a"));
        Assert.Contains(Errors, e => e.Contains("a -> b -> c -> a", StringComparison.Ordinal));
    }

    [Fact]
    public void The_manifest_reads_back_what_it_wrote()
    {
        var manifest = new AssetBundleManifest(new[]
        {
            ("map", (IReadOnlyList<string>)new[] { "shared" }, string.Empty),
            ("shared", (IReadOnlyList<string>)Array.Empty<string>(), string.Empty),
            ("soldier.hd", (IReadOnlyList<string>)Array.Empty<string>(), "hd"),
        });
        var back = AssetBundleManifest.Parse(System.Text.Encoding.UTF8.GetString(manifest.ToJson()), "test")!;
        Assert.Equal(manifest.GetAllAssetBundles(), back.GetAllAssetBundles());
        Assert.Equal(new[] { "shared" }, back.GetAllDependencies("map"));
        Assert.Equal(new[] { "soldier.hd" }, back.GetAllAssetBundlesWithVariant());
        // A name that is a number is valid JSON but not a valid manifest, and the error carries
        // the label given to Parse.
        Assert.Null(AssetBundleManifest.Parse("{\"bundles\": [{\"name\": 5}]}", "bad"));
        Assert.Contains(Errors, e => e.Contains("'bad'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_chain_of_a_hundred_thousand_dependencies_comes_back_deepest_first()
    {
        const int count = 100_000;
        // Each bundle depends on the next one and the last on none. At this depth, a walk that
        // calls itself for each link would risk overflowing the stack, which ends the whole
        // process.
        var manifest = Of(Enumerable.Range(0, count).Select(i => ($"b{i}", i + 1 < count ? new[] { $"b{i + 1}" } : Array.Empty<string>())).ToArray());
        var all = manifest.GetAllDependencies("b0");
        Assert.Equal(count - 1, all.Length);
        Assert.Equal("b99999", all[0]);
        Assert.Equal("b1", all[^1]);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_lone_surrogate_in_a_build_manifest_is_refused_with_its_error()
    {
        // The doubled backslash leaves the escape for the JSON reader to decode. It is well-formed
        // JSON, but half a surrogate pair cannot become text, so the failure shows only when the
        // name is read.
        Assert.Null(AssetBundleManifest.Parse("{\"bundles\": [{\"name\": \"a\\ud800\"}]}", "odd"));
        Assert.Contains(Errors, e => e.Contains("The bundle manifest 'odd' cannot be read", StringComparison.Ordinal));
    }
}

/*
 * Packs small invented content folders and checks how units.json turns into asset bundles. Each
 * test writes its files with Write, runs ContentPacker.Pack over them, and either opens the
 * resulting bundles by name or expects a ContentBuildException. The model and sound files hold a
 * single byte, which is enough because the checks look at asset names, kinds and dependencies and
 * not at the contents.
 */
using Ostrelan.Platform.Bundles;

namespace Ostrelan.ContentBuild.Tests;

public sealed class UnitBundlesTests : ContentTest
{
    /// <summary>
    /// Three cases in one table: unit 1 gets a model file in the tests, unit 2 names a bundle but
    /// gets no model, and unit 3 names no bundle at all.
    /// </summary>
    private const string Units = """
    [
      { "id": 1, "soldier_bundle": "us1960rifleman", "soldier_asset": "1960 US Rifleman", "primary_weapon": "m14" },
      { "id": 2, "soldier_bundle": "china1960scout", "soldier_asset": "1960 Chinese Scout", "primary_weapon": "type50" },
      { "id": 3, "soldier_asset": "no bundle" }
    ]
    """;

    [Fact]
    public void Each_unit_bundle_holds_its_soldier_and_weapon_and_depends_on_the_animation()
    {
        Write("json/1/units.json", Units);
        Write("models/soldiers/us1960rifleman/1960 US Rifleman.glb", new byte[] { 1 });
        Write("models/weapons/m14.glb", new byte[] { 2 });
        Write("models/weapons/type50.glb", new byte[] { 3 });
        Write("sounds/weapons/m14_fire.wav", new byte[] { 5 });
        Write("sounds/weapons/m14_reload.wav", new byte[] { 6 });
        Write("animation/soldier.controller.json", "{}");
        Write("animation/soldier_clips.glb", new byte[] { 4 });
        Write("sounds/foley/foley_body_fall.wav", new byte[] { 7 });

        var result = ContentPacker.Pack(Content, Output, "c1");
        // The scout's model is not made yet, so it has no bundle.
        Assert.Equal(new[] { UnitBundles.AnimationBundle, "us1960rifleman" }, result.Bundles);
        var rifleman = AssetBundle.LoadFromFile(Path.Combine(result.BundleDirectory, "us1960rifleman"))!;
        // units.json names just m14, yet m14_fire and m14_reload come along, so a weapon's sounds
        // are found through its name. The names are expected in this order and without their file
        // extension.
        Assert.Equal(new[] { "1960 US Rifleman", "m14", "m14_fire", "m14_reload" }, rifleman.GetAllAssetNames());
        Assert.Equal(AssetKind.Model, rifleman.GetAssetInfo("1960 US Rifleman")!.Kind);
        Assert.Equal(AssetKind.Audio, rifleman.GetAssetInfo("m14_fire")!.Kind);
        Assert.Equal(new[] { UnitBundles.AnimationBundle }, rifleman.Dependencies);
        var animation = AssetBundle.LoadFromFile(Path.Combine(result.BundleDirectory, UnitBundles.AnimationBundle))!;
        // The foley every soldier shares travels with the shared clips.
        Assert.Equal(new[] { "foley_body_fall", "soldier.controller", "soldier_clips" }, animation.GetAllAssetNames());
        Assert.Equal(AssetKind.Audio, animation.GetAssetInfo("foley_body_fall")!.Kind);
        // Just the last extension is cut from the name: soldier.controller.json becomes
        // soldier.controller.
        Assert.Equal(AssetKind.Json, animation.GetAssetInfo("soldier.controller")!.Kind);
    }

    [Fact]
    public void A_unit_bundle_joins_a_bundle_folder_of_the_same_name()
    {
        Write("json/1/units.json", Units);
        Write("models/soldiers/us1960rifleman/1960 US Rifleman.glb", new byte[] { 1 });
        // This voice file lies in a hand-made bundle folder, while the model comes from
        // units.json; both must end up in one bundle. No m14 file is written here, and the build
        // still succeeds without it.
        Write("bundles/us1960rifleman/voice.wav", new byte[] { 5 });
        var result = ContentPacker.Pack(Content, Output, "c1");
        var rifleman = AssetBundle.LoadFromFile(Path.Combine(result.BundleDirectory, "us1960rifleman"))!;
        Assert.Equal(new[] { "1960 US Rifleman", "voice" }, rifleman.GetAllAssetNames());
    }

    [Theory]
    [InlineData("../up", "1960 US Rifleman")]
    [InlineData("us1960rifleman", "../../secret")]
    public void A_unit_name_that_is_not_plain_stops_the_build(string bundle, string asset)
    {
        // With two dollar signs the doubled braces insert a value and single braces stay JSON. The
        // cases put a climbing path first in the bundle name and then in the asset name, and the
        // error must name units.json for both.
        Write("json/1/units.json", $$"""[ { "soldier_bundle": "{{bundle}}", "soldier_asset": "{{asset}}" } ]""");
        var e = Assert.Throws<ContentBuildException>(() => ContentPacker.Pack(Content, Output, "c1"));
        Assert.Contains("json/1/units.json", e.Message, StringComparison.Ordinal);
    }
}

using System.Numerics;
using System.Text;
using Ostrelan.Platform;
using Ostrelan.Platform.Bundles;
using Ostrelan.Platform.UI;
using VeskCo.Osk.Loading;

namespace Ostrelan.Game.Tests.Hud;

/// <summary>The first-person overlays: the vignette's scale, the enemy scope's glint and the scope pictures' loading.</summary>
public sealed class ScopeOverlayTests : GameTest
{
    [Theory]
    // radius, max radius, min scale, max scale → scale
    [InlineData(0f, 2f, 0.8f, 1.5f, 1f)] // a minimum under 1 is raised to 1
    [InlineData(2f, 2f, 0.8f, 1.5f, 1.5f)]
    [InlineData(1f, 2f, 1.3f, 1.5f, 1.4f)]
    [InlineData(5f, 2f, 1.3f, 1.5f, 1.5f)] // past the maximum it stays there
    [InlineData(1f, 0f, 1.3f, 1.5f, 1.3f)] // a weapon without dispersion
    public void The_vignette_widens_with_the_dispersion_between_its_scales(float radius, float max, float minScale, float maxScale, float expected) =>
        Assert.Equal(expected, Vignette.Scale(radius, max, minScale, maxScale), 4);

    [Theory]
    // degrees off the head, watcher scoped → brightness, or none
    [InlineData(0f, false, 1f)]
    [InlineData(2.5f, false, 0.5f)]
    [InlineData(2.5f, true, 0.15f)]
    [InlineData(5f, false, 0f)]
    [InlineData(6f, false, null)]
    public void The_glint_brightens_as_the_aim_nears_the_head_and_dims_for_a_scoped_watcher(float delta, bool scoped, float? expected)
    {
        float? brightness = ScopeFlare.TargetBrightness(delta, scoped);
        Assert.Equal(expected.HasValue, brightness.HasValue);
        if (expected is { } e)
            Assert.Equal(e, brightness!.Value, 4);
    }

    [Fact]
    public void The_aim_angle_is_measured_from_the_scope_to_the_head_whatever_the_yaw()
    {
        var scope = new Vector3(10f, 1.5f, 10f);
        // Yaw 90 faces +x; a head 10 m along +x is straight in the aim, one 10 m along +z is square to it.
        Assert.Equal(0f, ScopeFlare.AngleDelta(scope, scope + new Vector3(10f, 0f, 0f), 0f, 90f), 2);
        Assert.Equal(90f, ScopeFlare.AngleDelta(scope, scope + new Vector3(0f, 0f, 10f), 0f, 90f), 2);
        float off = MathF.Atan(0.5f / 10f) * 180f / MathF.PI;
        Assert.Equal(off, ScopeFlare.AngleDelta(scope, scope + new Vector3(10f, 0f, 0.5f), 0f, 90f), 2);
    }

    private string BundleDir => Path.Combine(TempDir, "bundles");

    // A "scopes" bundle with one picture and one note, and the manifest listing it.
    private AssetManager Bundles()
    {
        Directory.CreateDirectory(BundleDir);
        var texture = new Texture2D(4, 4);
        byte[] png = ImageConversion.EncodeToPNG(texture);
        File.WriteAllBytes(Path.Combine(BundleDir, "scopes"), new BundleWriter("scopes")
            .Add("scope_mildot", AssetKind.Texture, png, ".png")
            .Add("note", AssetKind.Text, Encoding.UTF8.GetBytes("not a picture"), ".txt").ToArray());
        File.WriteAllBytes(Path.Combine(BundleDir, "elsewhere"), new BundleWriter("elsewhere")
            .Add("scope_mildot", AssetKind.Texture, png, ".png").ToArray());
        var manifest = new AssetBundleManifest([("scopes", (IReadOnlyList<string>)[], "")]);
        File.WriteAllBytes(Path.Combine(BundleDir, AssetManager.ManifestBundleName),
            new BundleWriter(AssetManager.ManifestBundleName).Add(AssetBundleManifest.AssetName, AssetKind.Json, manifest.ToJson(), ".json").ToArray());
        return AssetManager.Create(BundleDir);
    }

    private static Sprite? Load(AssetManager assets, string bundle, string asset)
    {
        var request = new ScopeSprites.Request();
        var routine = new SceneObject("loader").AddComponent<LoaderHost>();
        bool done = false;
        routine.StartCoroutine(Wrap(ScopeSprites.Load(assets, bundle, asset, request), () => done = true));
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done)
        {
            Assert.True(DateTime.UtcNow < deadline, "the scope picture did not load");
            Frame();
            Thread.Sleep(1);
        }
        return request.Sprite;
    }

    private static System.Collections.IEnumerator Wrap(System.Collections.IEnumerator inner, Action done)
    {
        yield return inner;
        done();
    }

    private sealed class LoaderHost : Behaviour
    {
    }

    [Fact]
    public void A_scope_picture_loads_by_bundle_and_asset_name_and_any_other_name_gives_none_and_is_logged()
    {
        AssetManager assets = Bundles();
        Assert.NotNull(Load(assets, "scopes", "scope_mildot"));
        Assert.Empty(Errors);

        Assert.Null(Load(assets, "scopes", "")); // no name, no picture, nothing to report
        Assert.Empty(Errors);

        // Neither a path nor a file beside the bundles that the bundle list does not hold is ever read.
        foreach (var (bundle, asset) in new[] { ("../bundles/scopes", "scope_mildot"), ("elsewhere", "scope_mildot"), ("scopes", "scope_reddot"), ("scopes", "note") })
        {
            Log.Clear();
            Assert.Null(Load(assets, bundle, asset));
            Assert.Contains(Errors, e => e.Contains("Could not load scope " + asset + " from bundle " + bundle, StringComparison.Ordinal));
        }
        Assert.False(assets.IsBundleLoaded("elsewhere"));
    }
}

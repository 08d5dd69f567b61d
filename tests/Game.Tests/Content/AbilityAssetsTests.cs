/*
 * Packs real model and sound files into a small bundle on disk and loads them back through
 * AbilityAssets. The constructor must write the bundle and the manifest that lists it before the
 * AssetManager is created over that directory. Load then runs the loading coroutine to its
 * callback, and the tests inspect the resulting object or the errors recorded along the way.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.Audio;
using Ostrelan.Platform.Bundles;
using VeskCo.Osk.Loading;

namespace Ostrelan.Game.Tests.Content;

/// <summary>The abilities' models out of a bundle built from the repository's barrier and spy-plane content.</summary>
public sealed class AbilityAssetsTests : GameTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own manager
    /// and its own freshly written bundle.
    /// </summary>
    private readonly AssetManager _manager;

    public AbilityAssetsTests()
    {
        string dir = Path.Combine(TempDir, "bundles");
        Directory.CreateDirectory(dir);
        var writer = new BundleWriter("abilities")
            .Add("barrier", AssetKind.Model, File.ReadAllBytes(Path.Combine(RepositoryContent.Root, "models/abilities/barrier.glb")), ".glb")
            .Add("spyplane", AssetKind.Model, File.ReadAllBytes(Path.Combine(RepositoryContent.Root, "models/abilities/spyplane.glb")), ".glb")
            .Add("barrier_place", AssetKind.Audio, File.ReadAllBytes(Path.Combine(RepositoryContent.Root, "sounds/abilities/barrier_place.wav")), ".wav");
        File.WriteAllBytes(Path.Combine(dir, "abilities"), writer.ToArray());
        var manifest = new AssetBundleManifest([("abilities", (IReadOnlyList<string>)[], "")]);
        File.WriteAllBytes(Path.Combine(dir, AssetManager.ManifestBundleName),
            new BundleWriter(AssetManager.ManifestBundleName).Add(AssetBundleManifest.AssetName, AssetKind.Json, manifest.ToJson(), ".json").ToArray());
        _manager = AssetManager.Create(dir);
    }

    /// <summary>
    /// Returns null when the loader reports no model. The separate done flag is needed because null
    /// is a valid answer, not a sign of still waiting.
    /// </summary>
    private SceneObject? Load(string bundle, string asset)
    {
        SceneObject? model = null;
        bool done = false;
        _manager.StartCoroutine(new AbilityAssets(_manager).LoadModel(bundle, asset, m => (model, done) = (m, true)));
        // The limit is wall-clock time, not game time, so a load that never calls back fails the
        // test after ten seconds however many frames have run.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done)
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out");
            Frame();
            Thread.Sleep(1);
        }
        return model;
    }

    [Fact]
    public void The_barrier_comes_with_its_box_tag_and_sound_and_the_plane_bare()
    {
        SceneObject barrier = Load("abilities", "barrier")!;

        Assert.False(barrier.ActiveSelf);
        // The model is delivered inactive, so the search has to include inactive objects or it
        // would find nothing.
        BoxCollider box = Assert.Single(barrier.GetComponentsInChildren<BoxCollider>(true));
        Assert.Equal("Barrier", box.SceneObject.Tag);
        Assert.InRange(box.Size.Z, 1.9f, 2.1f);
        Assert.InRange(box.Size.Y, 1.2f, 1.3f);
        // The centre is half the height, 0.6 to 0.65 for a box 1.2 to 1.3 high, so the box stands
        // on the model's origin instead of straddling it.
        Assert.InRange(box.Center.Y, 0.6f, 0.65f);
        AudioSource source = Assert.Single(barrier.GetComponentsInChildren<AudioSource>(true));
        Assert.NotNull(source.Clip);
        Assert.Empty(Load("abilities", "spyplane")!.GetComponentsInChildren<BoxCollider>(true));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The first two names are turned down before any asset is looked up. The last two reach the
    /// real bundle, where one asset is absent and the other is a sound, and both give the same
    /// error.
    /// </summary>
    [Theory]
    [InlineData("elsewhere", "barrier", "is not in the bundle list")]
    [InlineData("../abilities", "barrier", "is not a bundle name")]
    [InlineData("abilities", "nothing", "holds no model")]
    [InlineData("abilities", "barrier_place", "holds no model")]
    public void A_name_not_in_the_bundle_list_or_manifest_makes_nothing_and_says_so(string bundle, string asset, string error)
    {
        Assert.Null(Load(bundle, asset));
        Assert.Contains(Errors, e => e.Contains(error, StringComparison.Ordinal));
    }
}

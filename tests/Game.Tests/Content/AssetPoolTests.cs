/*
 * Tests AssetPool on a real model packed into a bundle named "abilities". The constructor writes
 * that bundle and its manifest and creates the manager; Ready then builds a pool and steps frames
 * until its model has loaded or failed to load. Tests take, release and clear instances, and read
 * the log for the errors expected when none can be given.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.Bundles;
using VeskCo.Osk.Loading;

namespace Ostrelan.Game.Tests.Content;

/// <summary>The pool of one bundle model's instances: bounded, reusing released ones, and cleared safely.</summary>
public sealed class AssetPoolTests : GameTest
{
    private readonly AssetManager _manager;

    /// <summary>
    /// xUnit constructs the class anew for each test, so each starts with its own bundle directory
    /// and manager setup.
    /// </summary>
    public AssetPoolTests()
    {
        string dir = Path.Combine(TempDir, "bundles");
        Directory.CreateDirectory(dir);
        var writer = new BundleWriter("abilities")
            .Add("spyplane", AssetKind.Model, File.ReadAllBytes(Path.Combine(RepositoryContent.Root, "models/abilities/spyplane.glb")), ".glb");
        File.WriteAllBytes(Path.Combine(dir, "abilities"), writer.ToArray());
        var manifest = new AssetBundleManifest([("abilities", (IReadOnlyList<string>)[], "")]);
        File.WriteAllBytes(Path.Combine(dir, AssetManager.ManifestBundleName),
            new BundleWriter(AssetManager.ManifestBundleName).Add(AssetBundleManifest.AssetName, AssetKind.Json, manifest.ToJson(), ".json").ToArray());
        _manager = AssetManager.Create(dir);
    }

    private AssetPool Ready(string asset, int size)
    {
        var pool = new AssetPool(asset, "abilities", size, _manager);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // A logged load failure also ends the wait; otherwise the test with a missing model would
        // run into the deadline.
        while (!pool.IsReady && !Log.Lines.Any(l => l.Message.Contains("could not load asset")))
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out");
            Frame();
            Thread.Sleep(1);
        }
        return pool;
    }

    [Fact]
    public void A_full_pool_gives_none_and_a_released_instance_is_given_again()
    {
        var pool = Ready("spyplane", 2);
        Assert.True(pool.IsReady);
        SceneObject first = pool.GetAsset(true)!, second = pool.GetAsset(true)!;
        Assert.NotSame(first, second);
        Assert.True(first.ActiveSelf && second.ActiveSelf);

        // Both of the two allowed instances are out, so the third request gives null and an error
        // instead of growing the pool.
        Assert.Null(pool.GetAsset(true));
        Assert.Contains(Log.Lines, l => l.Type == LogType.Error && l.Message == "max pool size reached for asset: spyplane");

        pool.ReleaseAsset(second);
        Assert.False(second.ActiveSelf);
        // The argument decides whether the instance comes back active: the same object is
        // returned, and with false it stays inactive.
        Assert.Same(second, pool.GetAsset(false));
        Assert.False(second.ActiveSelf);
    }

    [Fact]
    public void Clear_copes_with_instances_destroyed_elsewhere_and_empties_the_pool()
    {
        var pool = Ready("spyplane", 3);
        SceneObject kept = pool.GetAsset(true)!, gone = pool.GetAsset(true)!;
        // Destroyed behind the pool's back. The frame after it lets the destruction take effect,
        // so Clear meets an instance that is already gone.
        EngineObject.Destroy(gone);
        Frame();

        pool.Clear(trim: false);
        Frame();
        Assert.True(kept.IsDestroyed);
        Assert.Empty(pool.Instances);
        // Clearing drops the instances but not the loaded model, so the pool can still give a new
        // one.
        Assert.NotNull(pool.GetAsset(true));
    }

    [Fact]
    public void A_model_the_bundle_lacks_leaves_the_pool_unready_and_it_gives_none()
    {
        var pool = Ready("no_such_model", 2);
        Assert.False(pool.IsReady);
        Assert.Null(pool.GetAsset(true));
        Assert.Contains(Log.Lines, l => l.Type == LogType.Error && l.Message == "could not load asset no_such_model from bundle abilities");
        // The second error shows that the pool still tried to add an instance after the load
        // failed, and refused for lack of a model.
        Assert.Contains(Log.Lines, l => l.Type == LogType.Error && l.Message == "cannot add instance to pool, prefab not loaded: no_such_model");
    }
}

/*
 * Follows a bundle from the CDN through AssetDownloader into AssetManager, and through its
 * replacement by a newer commit. Commit builds the files of one published version, and
 * MapsInBackground marks map as a background bundle. The test reads the list, downloads the
 * required bundles, attaches the downloader to the manager, and then requests map while it is
 * still missing from the device.
 */
using System.Text;
using Ostrelan.Platform;
using Ostrelan.Platform.Bundles;
using VeskCo.Osk.Loading;

namespace Ostrelan.Game.Tests.Content.Download;

public sealed class AssetManagerDownloadTests : DownloadTest
{
    private static byte[] Bundle(string name, string note, params string[] dependencies)
    {
        var writer = new BundleWriter(name).Add("note", AssetKind.Text, Encoding.UTF8.GetBytes(note), ".txt");
        foreach (var d in dependencies)
            writer.DependsOn(d);
        return writer.ToArray();
    }

    /// <summary>
    /// Only map's note varies between commits; props is built from the same input each time, so it
    /// should count as unchanged.
    /// </summary>
    private static Dictionary<string, byte[]> Commit(string mapNote) => new()
    {
        [AssetManager.ManifestBundleName] = new BundleWriter(AssetManager.ManifestBundleName)
            .Add(AssetBundleManifest.AssetName, AssetKind.Json,
                new AssetBundleManifest([("map", (IReadOnlyList<string>)["props"], ""), ("props", (IReadOnlyList<string>)[], "")]).ToJson(), ".json")
            .ToArray(),
        ["props"] = Bundle("props", "props"),
        ["map"] = Bundle("map", mapNote, "props"),
        ["map.manifest"] = [1],
    };

    /// <summary>
    /// The tag row takes map out of the required download, which is why the manager lacks it after
    /// Required has run.
    /// </summary>
    private static BundleReqs MapsInBackground()
    {
        var tags = new BundleReqs();
        tags.Load(new List<object?> { new Dictionary<string, object?> { ["tag"] = "maps", ["bundle"] = "map" } });
        return tags;
    }

    [Fact]
    public void A_bundle_still_waiting_is_fetched_first_then_loaded_and_a_replaced_one_is_dropped()
    {
        Cdn.Publish("c1", Commit("first"));
        var downloader = NewDownloader("c1", MapsInBackground());
        ReadList(downloader);
        Required(downloader);
        // This directory is never created, so the bundles can come only from the downloader.
        var manager = AssetManager.Create(Path.Combine(TempDir, "no-build"));
        manager.Downloader = downloader;
        manager.Init(Signal);
        Assert.False(manager.HasBundle("map"));
        Assert.False(manager.HasBundleTag("maps"));
        Assert.Empty(manager.GetAvailableBundles("maps"));

        PersistentData.GameInfo.SetGameState(GameInfo.Game.Main);
        // No background download was started, so this request itself has to bring the fetch about,
        // followed by the load of props and map.
        Assert.False(manager.LoadBundle("map"));
        RunUntil(() => manager.IsBundleLoaded("map"));
        Assert.Equal("first", manager.GetAsset<TextAsset>("map", "note")!.Text);
        Assert.True(manager.IsBundleLoaded("props"));
        Assert.True(manager.HasBundleTag("maps"));
        Assert.Equal(["map"], manager.GetAvailableBundles("maps"));

        Cdn.Publish("c2", Commit("second"));
        downloader.Commit = "c2";
        ReadList(downloader);
        Required(downloader);
        // map is not a required bundle, so its new version arrives only through the background
        // queue.
        downloader.StartBackgroundDownload();
        RunUntil(() => !downloader.IsRunning);
        // The loaded map came from the replaced file and has to be dropped; props did not change
        // and stays loaded.
        Assert.False(manager.IsBundleLoaded("map"));
        Assert.True(manager.IsBundleLoaded("props"));

        Assert.False(manager.LoadBundle("map"));
        RunUntil(() => manager.IsBundleLoaded("map"));
        // Reading "second" proves that the new file was opened and no older copy was reused.
        Assert.Equal("second", manager.GetAsset<TextAsset>("map", "note")!.Text);
    }
}

/*
 * Covers the required download from an empty device to later commits by delta, with failures on
 * the way. The usual sequence is to publish a commit, read its list, and run the required
 * download; a move to another commit sets Commit and reads the list again, since that is what
 * decides which bundles are current and which have a delta. The Installed list records what each
 * run put in place, and the tests compare file contents on the device. A failed run must leave the
 * previous file intact.
 */
using Ostrelan.Platform;
using VeskCo.Osk.Loading;

namespace Ostrelan.Game.Tests.Content.Download;

public sealed class BundleDownloadTests : DownloadTest
{
    private readonly byte[] _map = Bytes(40_000, 1);
    private readonly byte[] _soldier = Bytes(30_000, 2);
    private readonly byte[] _sounds = Bytes(5_000, 3);

    private Dictionary<string, byte[]> First => new() { ["map"] = _map, ["soldier"] = _soldier, ["sounds"] = _sounds };

    /// <summary>
    /// Compares as spans and names the bundle, so a failure does not print thousands of bytes.
    /// </summary>
    private void AssertOnDevice(string name, byte[] content) =>
        Assert.True(File.ReadAllBytes(DevicePath(name)).AsSpan().SequenceEqual(content), name + " differs");

    [Fact]
    public void A_fresh_device_gets_every_bundle_a_rerun_fetches_nothing_and_the_next_commit_comes_by_delta()
    {
        Cdn.Publish("c1", First);
        var downloader = NewDownloader("c1");
        ReadList(downloader);
        Required(downloader);

        Assert.False(downloader.HadError, downloader.Status);
        Assert.True(downloader.RequiredBundlesDownloaded);
        Assert.Equal(["map", "soldier", "sounds"], Installed);
        Assert.Equal(1f, downloader.TotalDownloadProgress);
        foreach (var (name, content) in First)
            AssertOnDevice(name, content);

        // Emptied so that the next check sees only what the second run installs.
        Installed.Clear();
        ReadList(downloader);
        Required(downloader);
        Assert.Empty(Installed);
        Assert.Equal(0, downloader.TotalDownloadSize);

        var map2 = Changed(_map);
        // The three bundles take different paths: map changes slightly and gets a delta, soldier
        // stays the same, and sounds is replaced.
        Cdn.Publish("c2", new Dictionary<string, byte[]> { ["map"] = map2, ["soldier"] = _soldier, ["sounds"] = Bytes(5_000, 4) }, previous: "c1");
        downloader.Commit = "c2";
        ReadList(downloader);
        var map = downloader.GetBundle("map")!;
        Assert.True(map.HasPatch);
        // For a file of about 40,000 bytes the limit is about 10,000, so a full download would not
        // pass as a delta.
        Assert.InRange(map.DownloadSize, 1, map2.Length / 4);
        // The unchanged bundle belongs to the new commit as soon as the list is read.
        Assert.Equal("c2", downloader.GetBundle("soldier")!.LocalCommit);

        Required(downloader);
        Assert.False(downloader.HadError, downloader.Status);
        Assert.Equal(["map", "sounds"], Installed);
        AssertOnDevice("map", map2);
        Assert.Equal("c2", map.LocalCommit);
        // Neither the delta nor the temporary file may remain once the bundle is installed.
        Assert.False(File.Exists(DevicePath("map_delta")));
        Assert.False(File.Exists(DevicePath("map_temp")));
    }

    /// <summary>
    /// With true the delta was made from other old bytes, so patching fails. With false patching
    /// succeeds, but the result does not have the listed hash.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_delta_that_does_not_give_the_listed_file_leads_to_a_full_download(bool deltaFailsItsOwnCheck)
    {
        Cdn.Publish("c1", First);
        var downloader = NewDownloader("c1");
        ReadList(downloader);
        Required(downloader);

        var map2 = Changed(_map);
        // Either a delta made for another basis (the patch refuses it) or a sound delta to other bytes than listed.
        Cdn.Publish("c2", new Dictionary<string, byte[]> { ["map"] = map2 }, previous: "c1",
            deltaFor: (_, old) => deltaFailsItsOwnCheck ? LocalCdn.Delta(Changed(old, 0.01), map2) : LocalCdn.Delta(old, Changed(map2)));
        downloader.Commit = "c2";
        ReadList(downloader);
        Required(downloader);

        Assert.True(downloader.HadError);
        Assert.Equal((deltaFailsItsOwnCheck ? "Could not patch bundle " : "Could not verify bundle ") + "map", downloader.Status);
        AssertOnDevice("map", _map);
        var map = downloader.GetBundle("map")!;
        // The failure discards the delta and clears the local commit, which makes the next run
        // choose the full file.
        Assert.False(map.HasPatch);
        Assert.Equal(string.Empty, map.LocalCommit);

        // The list is not read again: the retry works from the record as the failure left it.
        Required(downloader);
        Assert.False(downloader.HadError, downloader.Status);
        AssertOnDevice("map", map2);

        // The next start claims the new commit and has nothing to fetch.
        ReadList(downloader);
        Assert.True(downloader.GetBundle("map")!.IsLatest);
    }

    [Fact]
    public void A_tampered_file_on_the_cdn_is_never_installed_and_the_installed_one_stays()
    {
        Cdn.Publish("c1", First);
        var downloader = NewDownloader("c1");
        ReadList(downloader);
        Required(downloader);

        Cdn.Publish("c2", new Dictionary<string, byte[]> { ["map"] = Changed(_map), ["extra"] = Bytes(2_000, 9) });
        Cdn.Tamper("c2", "map", Changed(_map, 0.02));
        Installed.Clear();
        downloader.Commit = "c2";
        // The second pass starts from what the first left behind, and shows that a failed check is
        // not later taken for an installed bundle.
        for (int run = 0; run < 2; run++)
        {
            ReadList(downloader);
            Required(downloader);
            Assert.True(downloader.HadError);
            Assert.Equal("Could not verify bundle map", downloader.Status);
            AssertOnDevice("map", _map);
            Assert.False(downloader.GetBundle("map")!.IsLatest);
        }

        // The intact bundle "extra" is not installed either while map keeps failing.
        Assert.Empty(Installed);
        Assert.False(File.Exists(DevicePath("extra")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_partial_temporary_file_is_continued_only_towards_the_same_hash(bool sameHash)
    {
        Cdn.Publish("c1", First);
        var storage = Storage;
        // A transfer cut short: the first half present, or leftovers of another target.
        File.WriteAllBytes(DevicePath("map_temp"), sameHash ? _map[..20_000] : Bytes(20_000, 7));
        // The stored hash says which target the partial file belongs to. For map it holds the
        // first 20,000 of 40,000 bytes and can be continued; with another hash, appending to it
        // would spoil the result, so it must be started over.
        storage.Preferences.SetString(Bundle.TempHashPrefix + "map", sameHash ? BundleHashes.Xxh32(_map) : "12345");
        var downloader = NewDownloader("c1");
        ReadList(downloader);
        Required(downloader);

        Assert.False(downloader.HadError, downloader.Status);
        AssertOnDevice("map", _map);
    }

    [Fact]
    public void A_failing_list_is_a_clear_error()
    {
        // This commit was never published, so the CDN answers 404. The "broken" list further down
        // does arrive, but as HTML.
        var downloader = NewDownloader("nowhere");
        Run(downloader, downloader.DownloadAndSortMetadata());
        Assert.True(downloader.HadError);
        Assert.StartsWith("Could not download bundle metadata: 404", downloader.Status);

        Cdn.WriteList("broken", "<html>not json</html>");
        downloader.Commit = "broken";
        Run(downloader, downloader.DownloadAndSortMetadata());
        Assert.True(downloader.HadError);
        Assert.StartsWith("Could not download bundle metadata: The bundle list is not JSON", downloader.Status);
    }
}

/*
 * Tests when the background download runs, stops and resumes. Ready publishes a commit, completes
 * the required part and moves the game to the Main state, leaving the tagged bundles in the queue.
 * The tests then start the queue and interrupt it, either through MatchLifecycle events or through
 * a bundle that fails while disk space is reported as short.
 */
using VeskCo.Osk.Loading;
using VeskCo.Utils;
using VeskCo.Utils.FsStats;

namespace Ostrelan.Game.Tests.Content.Download;

/// <summary>The background queue around matches and disk shortages, from a CDN that sends 400 kB a second.</summary>
public sealed class BackgroundDownloadTests : DownloadTest
{
    public BackgroundDownloadTests()
        : base(cdnBytesPerSecond: 400_000)
    {
    }

    /// <summary>
    /// Does nothing itself; the test raises the lifecycle events by hand and needs only an object
    /// to pass along.
    /// </summary>
    private sealed class Match : IMatchManager
    {
        public bool Ended => false;

        public bool Loaded => true;

        public string Map => "outpost";

        public void LoadGame(string map, Tavrin.Network.NetworkConnection connection)
        {
        }

        public void LoadGame(string map)
        {
        }

        public void UnloadGame(float delay)
        {
        }
    }

    /// <summary>
    /// The list describes Listed. Where Served is given, the CDN sends those bytes instead, so the
    /// downloaded file cannot match its listed hash.
    /// </summary>
    private AssetDownloader Ready(params (string Name, byte[] Listed, byte[]? Served)[] background)
    {
        var files = background.ToDictionary(b => b.Name, b => b.Listed);
        // Carries no tag and is therefore required, which gives the required download something to
        // fetch.
        files["base"] = Bytes(1_000, 1);
        Cdn.Publish("c1", files);
        foreach (var (name, _, served) in background)
        {
            if (served is not null)
                Cdn.Tamper("c1", name, served);
        }

        var tags = new BundleReqs();
        tags.Load(background.Select(b => (object?)new Dictionary<string, object?> { ["tag"] = "cosmetic", ["bundle"] = b.Name }).ToList());
        var downloader = NewDownloader("c1", tags);
        ReadList(downloader);
        Required(downloader);
        PersistentData.GameInfo.SetGameState(GameInfo.Game.Main);
        return downloader;
    }

    [Fact]
    public void A_match_stops_the_background_download_and_its_end_resumes_it()
    {
        // Five seconds of download at the CDN's rate, so a loaded machine cannot finish it before the match starts.
        var skin = Bytes(2_000_000, 2);
        var downloader = Ready(("skin", skin, null));
        downloader.StartBackgroundDownload();
        // Waits for the first bytes, so that the match interrupts a transfer that is under way.
        RunUntil(() => downloader.CurrentBundle?.DownloadedSize > 0);

        var match = new Match();
        MatchLifecycle.Created(match);
        // No frame runs in between: the stop has to happen inside the Created call, and the
        // restart inside Unloaded.
        Assert.False(downloader.IsRunning);
        Assert.DoesNotContain("skin", Installed);

        MatchLifecycle.Unloaded(match);
        Assert.True(downloader.IsRunning);
        RunUntil(() => !downloader.IsRunning);
        Assert.Contains("skin", Installed);
        // Comparing the whole file shows that the interruption left no gap or repeated part.
        Assert.True(File.ReadAllBytes(DevicePath("skin")).AsSpan().SequenceEqual(skin));
    }

    [Fact]
    public void A_failed_background_bundle_on_a_full_disk_shows_the_low_space_warning_and_stops()
    {
        var skin = Bytes(10_000, 3);
        var downloader = Ready(("skin", skin, Changed(skin)));
        var warnings = new List<string>();
        downloader.LowSpacePopup = (title, message, _, _) => warnings.Add(title);
        // Registered after the required download is done, so the shortage meets the background
        // bundle alone.
        PlatformFsStatsLocator.Register(() => new MockFsStats(1_000));
        downloader.StartBackgroundDownload();
        RunUntil(() => !downloader.IsRunning);

        Assert.Single(warnings);
        // The failed bundle keeps its place in the queue and nothing of it is installed under its
        // own name.
        Assert.Equal("skin", downloader.BackgroundQueue.Single().Name);
        Assert.False(File.Exists(DevicePath("skin")));
    }
}

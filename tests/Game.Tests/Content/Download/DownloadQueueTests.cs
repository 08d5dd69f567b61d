/*
 * Checks which queue each bundle lands in, the order of the background queue, and when downloads
 * may run. Tests publish small bundles, attach tag rows, read the list to sort it into queues, and
 * only then start or reorder anything. DownloadQueueTests covers the sorting and the conditions
 * for a background run, while MobileDataTests covers the question asked before downloading over
 * mobile data.
 */
using VeskCo.Osk.Loading;

namespace Ostrelan.Game.Tests.Content.Download;

public sealed class DownloadQueueTests : DownloadTest
{
    /// <summary>
    /// Builds the tag table in the form Load takes, one dictionary per row. A bundle may appear
    /// under several tags, and the row order counts for background_priority.
    /// </summary>
    private static BundleReqs Tags(params (string Tag, string Bundle)[] rows)
    {
        var tags = new BundleReqs();
        tags.Load(rows.Select(r => (object?)new Dictionary<string, object?> { ["tag"] = r.Tag, ["bundle"] = r.Bundle }).ToList());
        return tags;
    }

    [Theory]
    [InlineData("untagged", "required")]
    [InlineData("necessary", "required")]
    [InlineData("necessary.manifest", "required")]
    [InlineData("skin", "background")]
    [InlineData("skipped", "excluded")]
    [InlineData("skipped.manifest", "excluded")]
    public void Tags_decide_the_queue(string name, string queue)
    {
        string[] names = ["untagged", "necessary", "necessary.manifest", "skin", "skipped", "skipped.manifest"];
        Cdn.Publish("c1", names.ToDictionary(n => n, n => Bytes(100, n.Length)));
        // "necessary" carries two tags on purpose: game_necessary must win over cosmetic. The
        // manifests have no rows of their own and must follow their bundle, both into the required
        // queue and out of the download.
        var downloader = NewDownloader("c1", Tags(("game_necessary", "necessary"), ("cosmetic", "skin"), ("cosmetic", "necessary"), ("exclude", "skipped")));
        ReadList(downloader);

        // "nowhere" stands for a bundle that is known but in no queue. No case expects it, so such
        // a bundle fails with a readable value.
        string actual = downloader.RequiredBundles.Any(b => b.Name == name) ? "required"
            : downloader.BackgroundQueue.Any(b => b.Name == name) ? "background"
            : downloader.GetBundle(name) is null ? "excluded" : "nowhere";
        Assert.Equal(queue, actual);
    }

    [Fact]
    public void Background_priority_puts_the_last_listed_first_with_its_manifest_ahead_and_a_screen_can_move_one_forward()
    {
        string[] names = ["a", "b", "b.manifest", "c", "d"];
        Cdn.Publish("c1", names.ToDictionary(n => n, n => Bytes(100, n.Length)));
        var downloader = NewDownloader("c1", Tags(("x", "a"), ("x", "b"), ("x", "c"), ("x", "d"), ("background_priority", "a"), ("background_priority", "b")));
        ReadList(downloader);
        // The priority rows name a, then b. Each goes to the front in turn, so b ends up ahead of
        // a, with b.manifest directly before it; c and d keep their list order.
        Assert.Equal(["b.manifest", "b", "a", "c", "d"], downloader.BackgroundQueue.Select(b => b.Name));
        Assert.Empty(downloader.RequiredBundles);

        // Not started: the required run has not completed, so only the order changes.
        downloader.Prioritize("d");
        Assert.Equal(["d", "b.manifest", "b", "a", "c"], downloader.BackgroundQueue.Select(b => b.Name));
        // Moving the bundle that is already first must neither duplicate nor displace it.
        downloader.Prioritize("d");
        Assert.Equal("d", downloader.BackgroundQueue[0].Name);
    }

    [Fact]
    public void The_background_queue_is_fetched_after_the_required_run_and_refused_during_a_match()
    {
        Cdn.Publish("c1", new Dictionary<string, byte[]> { ["base"] = Bytes(500, 1), ["extra"] = Bytes(500, 2) });
        var downloader = NewDownloader("c1", Tags(("cosmetic", "extra")));
        ReadList(downloader);
        // Too early: the list is read, but the required run has not completed, so the call has no
        // effect.
        downloader.StartBackgroundDownload();
        Assert.False(downloader.IsRunning);
        Required(downloader);
        Assert.Equal(["base"], Installed);

        PersistentData.GameInfo.SetGameState(GameInfo.Game.Main);
        PersistentData.GameInfo.SetGameState(GameInfo.Game.ConnectingToGame);
        // The required run is complete now, so only the game state can be what refuses this start.
        downloader.StartBackgroundDownload();
        Assert.False(downloader.IsRunning);

        PersistentData.GameInfo.SetGameState(GameInfo.Game.Main);
        downloader.StartBackgroundDownload();
        RunUntil(() => !downloader.IsRunning);
        Assert.Equal(["base", "extra"], Installed);
        Assert.Empty(downloader.BackgroundQueue);
    }
}

/// <summary>
/// Uses untagged bundles, so both are required and the question comes up in the very first run.
/// </summary>
public sealed class MobileDataTests : DownloadTest
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void On_mobile_data_the_first_download_asks_once_and_follows_the_answer(bool wifiOnly, bool installs)
    {
        Cdn.Publish("c1", new Dictionary<string, byte[]> { ["a"] = Bytes(1_000, 1), ["b"] = Bytes(1_000, 2) });
        var downloader = NewDownloader("c1");
        downloader.Reachability = () => Ostrelan.Platform.NetworkReachability.ReachableViaCarrierDataNetwork;
        var asked = new List<bool>();
        // Stands in for the popup and records the modal flag of each request. Nothing answers
        // until the test stores a choice, which holds the run.
        downloader.CreateConfirmConnectionPopupAction = modal => asked.Add(modal);
        ReadList(downloader);
        downloader.StartRequiredDownload();
        // The question waits on the bundle list's answer, which a loaded machine can take a while to give; then
        // a few more frames show it is asked only once.
        RunUntil(() => asked.Count > 0);
        for (int i = 0; i < 30; i++)
            Frame();
        Assert.Equal([true], asked);
        Assert.Empty(Installed);

        // Storing the choice is the answer the waiting run looks for: false lets it download both
        // bundles, true ends it with an error and nothing installed.
        downloader.SetDownloadConfiguration(wifiOnly);
        RunUntil(() => !downloader.IsRunning);
        Assert.Equal([true], asked);
        Assert.Equal(installs, !downloader.HadError);
        Assert.Equal(installs ? ["a", "b"] : [], Installed);
        // The setting is kept as a number: 1 for Wi-Fi only, 0 for Wi-Fi and mobile data.
        Assert.Equal(wifiOnly ? 1 : 0, downloader.GetDownloadConfiguration());
    }
}

/*
 * Checks how CdnService picks a download host and how AssetDownloader behaves when no host can be
 * found. The service fetches a region list from a URL it is given, pings the hosts and settles a
 * pending answer with an error flag and a text. Choose steps frames until that answer settles, and
 * ServiceListing makes the local server serve a list of the test's own hosts.
 */
using VeskCo.Osk.Loading;

namespace Ostrelan.Game.Tests.Content.Download;

public sealed class CdnServiceTests : DownloadTest
{
    // A loopback port nothing listens on: its pings fail at once.
    private const string DeadHost = "127.0.0.1:9";

    private (bool Error, string Text) Choose(CdnService cdn)
    {
        // HasValue must still be false right after the call: the search may only settle during
        // later frames.
        var answer = cdn.GetHost();
        Assert.False(cdn.HasValue);
        RunUntil(() => !answer.IsPending);
        return answer.Value;
    }

    /// <summary>
    /// Writes the list under the local server's content root before the service asks for it.
    /// Regions are named by position, so the second host is "r1".
    /// </summary>
    private CdnService ServiceListing(params string[] hosts)
    {
        string rows = string.Join(",", hosts.Select((h, i) => $$"""{"region":"r{{i}}","host":"{{h}}"}"""));
        string dataDir = Path.Combine(TempDir, "cdn", "content", "data");
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "regions.json"), "[" + rows + "]");
        return new CdnService(() => Cdn.BaseAddress + "/v3/data/regions");
    }

    [Fact]
    public void The_first_host_to_answer_is_chosen_even_after_a_failing_one()
    {
        var cdn = ServiceListing(DeadHost, Cdn.Regions[1].Host);
        Assert.Equal((false, Cdn.Regions[1].Host), Choose(cdn));
        Assert.True(cdn.HasValue);
        Assert.Equal("r1", cdn.Region);

        // The services' own list names both of their regions; one of them answers first.
        var own = new CdnService(() => Cdn.BaseAddress + "/v3/data/cdn");
        var (error, host) = Choose(own);
        Assert.False(error);
        Assert.Contains(host, Cdn.Regions.Select(r => r.Host));
    }

    [Theory]
    [InlineData("every host fails", "No CDN host answered")]
    [InlineData("no list", "404 Not Found")]
    [InlineData("not a list", "The CDN region list is not valid")]
    [InlineData("only unsafe hosts", "The CDN region list names no host")]
    public void A_search_that_finds_no_host_is_an_error(string what, string expected)
    {
        var cdn = what switch
        {
            "every host fails" => ServiceListing(DeadHost, "127.0.0.1:19"),
            "only unsafe hosts" => ServiceListing("evil.example/path", "user@host", "host:port"),
            "no list" => new CdnService(() => Cdn.BaseAddress + "/v3/data/none"),
            _ => new CdnService(() => Cdn.BaseAddress + "/bundles/x.json"),
        };
        // A JSON object where an array of regions is expected: the request succeeds, but reading
        // its answer fails.
        if (what == "not a list")
            Cdn.WriteList("x", "{}");
        var (error, text) = Choose(cdn);
        Assert.True(error);
        Assert.StartsWith(expected, text);
        Assert.False(cdn.HasValue);
    }

    [Fact]
    public void The_downloader_asks_again_after_a_growing_pause()
    {
        Cdn.Publish("c1", new Dictionary<string, byte[]> { ["a"] = Bytes(100, 1) });
        int searches = 0;
        var downloader = NewDownloader("c1");
        // Replaces the service set by NewDownloader with one that counts its searches and gets a
        // 404 each time. The bundle list is still readable, since the base address stays valid.
        downloader.Init(new CdnService(() =>
        {
            searches++;
            return Cdn.BaseAddress + "/v3/data/none";
        }), Storage, Signal, () => Cdn.BaseAddress);
        ReadList(downloader);
        downloader.StartRequiredDownload();
        // 3.5 s of game time: searches at 0, after 1 s and after 2 s more.
        for (int frame = 0; frame < 210; frame++)
        {
            Frame();
            Thread.Sleep(2);
        }

        // The third search is due at 3 s of the 3.5 s played, but each answer also takes real time
        // to arrive, so two searches are accepted as well.
        Assert.InRange(searches, 2, 3);
        // Failed searches do not end the run, so the test has to stop it itself.
        Assert.True(downloader.IsRunning);
        downloader.StopCurrentDownloadProcess();
    }
}

/*
 * Starts the services in-process on free ports over a small content build in a temporary
 * directory, then checks over real HTTP what the data service's port and the two region ports
 * serve. xUnit makes a new instance for each test, so InitializeAsync builds the files and starts
 * the app beforehand, and DisposeAsync stops it and removes the directory afterwards. Region gives
 * the base address of a region by index and works only once the app has started. Index 1 is the
 * region slowed to SlowRate.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;

namespace Ostrelan.Services.Tests;

/// <summary>The services with two CDN regions on free ports over a small content build; the second is slowed to 1 kB a second.</summary>
public sealed class CdnTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-cdn-").FullName;
    private readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(10) };
    /// <summary>
    /// The cast wraps at 256, so byte 256 is 0 again and byte 999 is 231. The length matters more:
    /// range cases and the timing test count on exactly 1000 bytes.
    /// </summary>
    private readonly byte[] _bundle = Enumerable.Range(0, 1000).Select(i => (byte)i).ToArray();
    private WebApplication _app = null!;
    private const long SlowRate = 1000;

    /// <summary>
    /// Read from the running app at each call, because the ports are requested as 0 and get their
    /// numbers when the app starts.
    /// </summary>
    private string Region(int i) => "http://" + _app.CdnHosts()[i].Host;

    public async Task InitializeAsync()
    {
        // No option names the build directory, so the layout matters: "build" has to sit beside
        // the content root.
        Directory.CreateDirectory(Path.Combine(_dir, "content"));
        Write(Path.Combine(_dir, "build", "content", "bundles", "c1.json"), """{"hashes":[],"patches":[]}""");
        Directory.CreateDirectory(Path.Combine(_dir, "build", "content", "Android", "c1", "c0"));
        File.WriteAllBytes(Path.Combine(_dir, "build", "content", "Android", "c1", "map"), _bundle);
        File.WriteAllBytes(Path.Combine(_dir, "build", "content", "Android", "c1", "c0", "map_delta"), [7, 7]);
        // Lies three levels above build/content/Android, where the path with three encoded parent
        // steps would land if a region followed it.
        Write(Path.Combine(_dir, "secret.txt"), "secret");
        _app = ServicesApp.Create(new ServicesOptions
        {
            Port = 0,
            ContentRoot = Path.Combine(_dir, "content"),
            DataDir = Path.Combine(_dir, "installation"),
            CdnPorts = [0, 0],
            CdnRegionBytesPerSecond = new Dictionary<string, long> { ["local-west"] = SlowRate },
        });
        await _app.StartAsync();
    }

    public async Task DisposeAsync()
    {
        // The app goes first, so that it no longer has files open in the directory when that is
        // deleted.
        await _app.StopAsync();
        await _app.DisposeAsync();
        _client.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public async Task The_data_service_lists_both_regions_and_the_static_host_serves_the_bundle_lists()
    {
        var regions = JsonSerializer.Deserialize<List<Dictionary<string, string>>>(await _client.GetStringAsync(_app.BaseAddress() + "/v3/data/cdn"))!;
        Assert.Equal(ServicesApp.CdnRegionNames, regions.Select(r => r["region"]));
        Assert.Equal(_app.CdnHosts().Select(h => h.Host), regions.Select(r => r["host"]));
        Assert.NotEqual(regions[0]["host"], regions[1]["host"]);

        Assert.Contains("hashes", await _client.GetStringAsync(_app.BaseAddress() + "/bundles/c1.json"));
    }

    /// <summary>
    /// A suffix range counts from the end: "bytes=-300" of 1000 bytes is 700 to 999. A suffix
    /// longer than the file, "bytes=-5000", gives the whole file but still as 206.
    /// </summary>
    [Theory]
    [InlineData(null, 200, 0, 999)]
    [InlineData("bytes=-300", 206, 700, 999)]
    [InlineData("bytes=100-199", 206, 100, 199)]
    [InlineData("bytes=-5000", 206, 0, 999)]
    public async Task A_region_answers_ranges_of_a_file(string? range, int status, int from, int to)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Region(1) + "/Android/c1/map");
        if (range is not null)
            request.Headers.Range = RangeHeaderValue.Parse(range);
        using var response = await _client.SendAsync(request);
        Assert.Equal(status, (int)response.StatusCode);
        // Both ends of an HTTP range are inclusive while a C# range leaves out its end, hence the
        // + 1.
        Assert.Equal(_bundle[from..(to + 1)], await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_region_answers_head_with_the_length_and_serves_deltas()
    {
        using var head = await _client.SendAsync(new HttpRequestMessage(HttpMethod.Head, Region(0) + "/Android/c1/map"));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.Equal(1000, head.Content.Headers.ContentLength);
        // The bare region address has no file behind it, yet must answer HEAD with 200.
        using var ping = await _client.SendAsync(new HttpRequestMessage(HttpMethod.Head, Region(0)));
        Assert.Equal(HttpStatusCode.OK, ping.StatusCode);

        Assert.Equal(new byte[] { 7, 7 }, await _client.GetByteArrayAsync(Region(0) + "/Android/c1/c0/map_delta"));

        using var tooFar = new HttpRequestMessage(HttpMethod.Get, Region(0) + "/Android/c1/map");
        tooFar.Headers.Range = RangeHeaderValue.Parse("bytes=2000-");
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, (await _client.SendAsync(tooFar)).StatusCode);
    }

    /// <summary>
    /// onRegion is true where the region too must answer 404. The slashes are sent as %2F because
    /// plain "../" steps would be collapsed by the client before the request leaves.
    /// </summary>
    [Theory]
    [InlineData("/Android/c1/map", false)]
    [InlineData("/Android/c1/..%2F..%2Fsecret.txt", true)]
    [InlineData("/Android/..%2F..%2F..%2Fsecret.txt", true)]
    [InlineData("/Android/c1/c0/map", true)]
    [InlineData("/Android/c1/missing", true)]
    public async Task Only_built_files_are_served_and_only_on_the_regions_ports(string path, bool onRegion)
    {
        // The data service's own port serves no bundle files; a region serves nothing outside the build.
        Assert.Equal(HttpStatusCode.NotFound, (await _client.GetAsync(_app.BaseAddress() + path)).StatusCode);
        var status = (await _client.GetAsync(Region(0) + path)).StatusCode;
        Assert.Equal(onRegion ? HttpStatusCode.NotFound : HttpStatusCode.OK, status);
    }

    [Fact]
    public async Task A_slowed_region_sends_at_its_rate()
    {
        // GetByteArrayAsync returns after the last byte, so the clock covers the whole body. Three
        // quarter-second pauses make 0.75 seconds, and the bound of 0.6 leaves room for timers
        // that fire early.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal(_bundle, await _client.GetByteArrayAsync(Region(1) + "/Android/c1/map"));

        // 1000 bytes at 1000 a second in quarter-second pieces: the last piece comes after three pauses.
        Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(0.6), $"the slowed region took {clock.Elapsed}");
    }
}

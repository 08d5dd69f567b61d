/*
 * Runs ClientOptions.Parse on whole command lines and checks both of its results: the options, or
 * null with an error text that gives the reason. A match to join ends up in Connect, a bundle
 * download in Launch.DownloadBundles, and window settings in Window. A second class gives backend
 * addresses to ClientRoot.LocalAnalyticsEndpoint and expects an analytics address or null. The
 * tests share only a constant, so their order does not matter.
 */
namespace Ostrelan.Client.Tests;

/// <summary>The client's command line: the match it joins and what it refuses.</summary>
public sealed class ClientOptionsTests
{
    /// <summary>
    /// The bytes 0 to 31 in Base64, 44 characters long; it forms the part of a ticket after the
    /// colon.
    /// </summary>
    private static readonly string Code = Convert.ToBase64String(Enumerable.Range(0, 32).Select(i => (byte)i).ToArray());

    [Fact]
    public void The_parts_of_a_match_name_the_server_the_player_and_its_ticket()
    {
        var options = ClientOptions.Parse(
            ["--headless", "--server", "10.0.0.5:25010", "--game", "g-1", "--user", "U1", "--ticket", "1798646937:" + Code, "--session", "s", "--services", "http://127.0.0.1:24030"],
            out string error)!;

        // Checked before the options are touched: a refused line gives null options, and this
        // assertion then shows the parser's reason instead of a null reference.
        Assert.Equal(string.Empty, error);
        Assert.True(options.Headless);
        var connect = options.Connect!;
        Assert.Equal(("10.0.0.5", 25010, "g-1", "U1", "s", "http://127.0.0.1:24030"), (connect.Host, connect.Port, connect.GameId, connect.UserId, connect.Session, connect.Services));
        Assert.Equal(1798646937, connect.Ticket!.ExpiresAt);
    }

    [Fact]
    public void A_bundle_download_names_its_services_and_commit()
    {
        var options = ClientOptions.Parse(["--headless", "--download-bundles", "--services", "http://127.0.0.1:24030", "--commit", "b1"], out string error)!;
        Assert.Equal(string.Empty, error);
        // The expected object is a new one, so this compares by value, and a property not named
        // here must keep its default.
        Assert.Equal(new VeskCo.Osk.Loading.BundleDownloadOptions { Services = "http://127.0.0.1:24030", Commit = "b1" }, options.Launch.DownloadBundles);
        Assert.Null(options.Connect);
    }

    [Fact]
    public void Without_a_match_the_client_opens_its_window_as_before()
    {
        var options = ClientOptions.Parse(["--frames", "3", "--width", "640"], out _)!;
        Assert.Null(options.Connect);
        Assert.False(options.Headless);
        Assert.Equal((3, 640), (options.Window.FrameLimit, options.Window.Width));
    }

    [Theory]
    [InlineData("--server 127.0.0.1 --game g --user u", "not HOST:PORT")]
    [InlineData("--server 127.0.0.1:0 --game g --user u", "port")]
    [InlineData("--server 127.0.0.1:25006 --user u", "no game id")]
    [InlineData("--server 127.0.0.1:25006 --game g --user u --ticket 12", "--ticket must be")]
    [InlineData("--game g --user u", "--server HOST:PORT")]
    [InlineData("--match", "incomplete option \"--match\"")]
    [InlineData("--match m.json", "--match needs --player")]
    [InlineData("--match /nonexistent/m.json --player alice", "cannot read")]
    [InlineData("--colour red", "unknown or incomplete option \"--colour\"")]
    [InlineData("--download-bundles --commit ../x", "not a bundle commit name")]
    [InlineData("--download-bundles --services http://cdn.example.com", "not an https:// address")]
    [InlineData("--download-bundles --practice", "--download-bundles takes only")]
    [InlineData("--commit b1", "--commit needs --download-bundles")]
    public void A_command_line_that_cannot_name_a_match_is_refused_with_the_reason(string args, string reason)
    {
        // Splitting at each space means that no argument in a row can contain one.
        Assert.Null(ClientOptions.Parse(args.Split(' '), out string error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }
}

/// <summary>Analytics go to the local services only when the backend is theirs on this machine.</summary>
public sealed class AnalyticsEndpointTests
{
    [Theory]
    [InlineData("http://127.0.0.1:24030/backend", "http://127.0.0.1:24030/analytics/events")]
    [InlineData("http://127.0.0.1:5000/backend/", "http://127.0.0.1:5000/analytics/events")]
    [InlineData("http://localhost:24030/backend", "http://localhost:24030/analytics/events")]
    [InlineData("https://backend.euwest.example/backend", null)]
    [InlineData("http://10.0.0.5:24030/backend", null)]
    [InlineData("http://127.0.0.1:24030/other", null)]
    [InlineData("not a url", null)]
    public void Only_the_local_services_take_analytics(string backend, string? expected) =>
        Assert.Equal(expected, Ostrelan.Client.ClientRoot.LocalAnalyticsEndpoint(backend)?.ToString());
}

/*
 * Runs a real services host and posts a Loggly client's batches to it over HTTP, covering the path
 * from a logged error through the client's cache to the stored entries. Components builds the
 * client and the log capture, engine steps advance the send delay, AwaitPost waits for the post to
 * end, and Stored reads what the host kept. Other tests post to the endpoint directly with
 * HttpClient or check BuildBody alone. Each test has its own host, started in the constructor and
 * stopped in Dispose.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Ostrelan.Platform;
using Ostrelan.Services;
using Ostrelan.Services.Http;
using Tavrin.Log;

namespace Ostrelan.Game.Tests.Core;

/// <summary>The game server's error lines shipped in bulk to the local services' log collection, which checks the token.</summary>
public sealed class LogShippingTests : GameTest
{
    /// <summary>
    /// Twenty characters long. The batching test logs this length, not the token, and so expects
    /// the text "first 20".
    /// </summary>
    private const string Token = "log-token-5f2c9a7e1b";
    private readonly WebApplication _services;
    private readonly string _base;
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public LogShippingTests()
    {
        _services = ServicesApp.Create(new ServicesOptions
        {
            Port = 0, ContentRoot = TempDir, DataDir = Path.Combine(TempDir, "services"), LogToken = Token,
        });
        _services.StartAsync().Wait(TimeSpan.FromSeconds(10));
        // Port 0 lets the system pick a free port, so the address can be read only after the host
        // has started.
        _base = _services.BaseAddress();
    }

    /// <summary>
    /// Asks the host's own service container on each read, so it sees the current entries without
    /// going through HTTP.
    /// </summary>
    private IReadOnlyList<(string Tags, string Event)> Stored =>
        _services.Services.GetRequiredService<Installation>().Logs.Latest(100);

    private (Loggly Client, LogHandlers Capture) Components(string token, string? endpoint = null)
    {
        var so = new SceneObject("logging");
        var client = so.AddComponent<Loggly>();
        var capture = so.AddComponent<LogHandlers>();
        // The timings in the tests rest on these 5 seconds: a run of 1 second must send nothing,
        // and a run of 5.5 seconds must send a batch.
        client.Delay = 5f;
        client.TOKEN = token;
        client.Endpoint = endpoint ?? _base;
        // The send loop starts with the first frame, and its first pass finds nothing to send.
        Frame();
        return (client, capture);
    }

    // The post's end is seen on the main thread at a frame start, so frames go on while it runs.
    private static void AwaitPost(Loggly client)
    {
        // The post runs in real time, while each step moves the engine clock by only a
        // millisecond. With 5 ms sleeps, 20 seconds allow at most 4000 steps, or 4 engine seconds,
        // which is less than the send delay, so waiting alone does not bring on another batch.
        var giveUp = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!client.LastPost.IsCompleted && DateTime.UtcNow < giveUp)
        {
            Thread.Sleep(5);
            EngineLoop.Step(0.001f);
        }

        Assert.True(client.LastPost.IsCompleted, "the post did not end");
    }

    private void AssertTokenNeverLogged()
    {
        foreach (var line in Log.Lines)
        {
            Assert.DoesNotContain(Token, line.Message, StringComparison.Ordinal);
            Assert.DoesNotContain(Token, line.StackTrace, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Errors_are_batched_once_per_delay_and_stored_by_the_collection()
    {
        var (client, _) = Components(Token);
        // Attaches the remote logger. Without it the facade's error would reach the client only
        // through the capture, and the counts below would be one lower.
        Tavrin.Log.Log.EnableGameServerLogging();
        Tavrin.Log.Log.SetGamePort(25006);

        Tavrin.Log.Log.Error("first " + Token.Length);
        PlatformLog.LogException(new InvalidOperationException("boom"));
        PlatformLog.LogWarning("dropped warning");
        Tavrin.Log.Log.Warning("dropped by the facade");
        // The facade's error reaches the client twice: from the remote logger, then from the capture.
        Assert.Equal(3, client.CachedCount);

        EngineLoop.RunFor(1f, 0.1f);
        Assert.Equal(3, client.CachedCount);
        // Brings the total to 5.5 engine seconds, just past the 5 second delay, so one batch goes
        // out.
        EngineLoop.RunFor(4.5f, 0.1f);
        AwaitPost(client);
        Assert.Equal(0, client.CachedCount);

        var stored = Stored;
        Assert.Equal(3, stored.Count);
        Assert.All(stored, s => Assert.Equal("game_server," + Config.SERVER_ENV, s.Tags));
        var events = stored.Select(s => JsonNode.Parse(s.Event)!.AsObject()).ToList();
        // The error gives level 50 twice and the exception gives 70. Sorting keeps the check
        // independent of the order in which entries are stored.
        Assert.Equal([50, 50, 70], events.Select(e => (int)e["level"]!).Order());

        // Only the remote logger's entry has a game_port field, which is how it is told from the
        // captured copy of the same error.
        var fromLogger = events.Single(e => e["game_port"] is not null);
        Assert.Equal("first 20", (string)fromLogger["content"]!);
        Assert.Equal(25006, (int)fromLogger["game_port"]!);
        var captured = events.Single(e => (int)e["level"]! == 50 && e["name"] is not null);
        Assert.StartsWith("[", (string)captured["content"]!);
        // The captured copy holds the console logger's finished text, with the time in front and
        // the context behind, so the port appears inside the content and not as a field.
        Assert.EndsWith("first 20\n(GameId:; GameIp:; GamePort:25006)", (string)captured["content"]!);
        var exception = events.Single(e => (int)e["level"]! == 70);
        Assert.Equal("InvalidOperationException: boom", (string)exception["content"]!);
        Assert.All(events, e => Assert.NotNull(e["timestamp"]));

        Assert.Contains(Log.Lines, l => l.Type == LogType.Log && l.Message.StartsWith("Loggly post success ", StringComparison.Ordinal));
        // The result line is not captured again, and an idle pass sends nothing.
        EngineLoop.RunFor(5.5f, 0.1f);
        Assert.Equal(0, client.CachedCount);
        Assert.Equal(3, Stored.Count);
        AssertTokenNeverLogged();
    }

    [Theory]
    [InlineData("wrong-token", "Loggly post error 403 Forbidden")]
    [InlineData("", "Loggly post error 404 Not Found")]
    public void A_refused_shipment_is_lost_and_told_without_the_address(string token, string expected)
    {
        var (client, _) = Components(token);
        Tavrin.Log.Log.Error("lost");
        // Posts at once, so the test need not run the engine through the send delay.
        client.SendAndClearCache();
        AwaitPost(client);

        // The cache was emptied for the post and nothing puts the entry back, so a refused batch
        // is gone.
        Assert.Empty(Stored);
        var line = Log.Lines.Single(l => l.Message.StartsWith("Loggly post", StringComparison.Ordinal));
        Assert.Equal(expected, line.Message);
        // The type matters: the capture picks up error lines, so a failure told as an error would
        // itself become an entry to ship.
        Assert.Equal(LogType.Log, line.Type);
    }

    [Fact]
    public void An_unreachable_collection_is_told_without_the_address_or_token()
    {
        // Binding to port 0 and stopping again yields a port number on which nothing listens any
        // more, so the post fails to connect instead of getting an HTTP status.
        var closed = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var (client, _) = Components(Token, "http://127.0.0.1:" + port);
        Tavrin.Log.Log.Error("lost");
        client.SendAndClearCache();
        AwaitPost(client);

        var line = Log.Lines.Single(l => l.Message.StartsWith("Loggly post", StringComparison.Ordinal)).Message;
        // Only the prefix is compared, as the rest describes a connection failure and not a fixed
        // status.
        Assert.StartsWith("Loggly post error ", line, StringComparison.Ordinal);
        Assert.DoesNotContain("127.0.0.1", line, StringComparison.Ordinal);
        Assert.DoesNotContain(port.ToString(System.Globalization.CultureInfo.InvariantCulture), line, StringComparison.Ordinal);
        AssertTokenNeverLogged();
    }

    [Fact]
    public void A_second_client_stays_inert_and_the_first_keeps_sending()
    {
        var (first, _) = Components(Token);
        // Components has already made the first client, so this one arrives while the instance is
        // taken.
        var second = new SceneObject("later scene").AddComponent<Loggly>();
        Assert.Same(first, Loggly.instance);
        second.AddEventError(new Dictionary<string, object> { ["content"] = "ignored" });
        Assert.Equal(0, second.CachedCount);

        Tavrin.Log.Log.Error("kept");
        EngineLoop.RunFor(5.5f, 0.1f);
        AwaitPost(first);
        // The remote logger is not enabled here, so the error arrives only through the capture and
        // one entry is stored, not two.
        Assert.Single(Stored);
    }

    [Fact]
    public void The_body_is_one_json_object_per_line_each_ending_in_a_line_feed()
    {
        var body = Encoding.UTF8.GetString(Loggly.BuildBody(
        [
            new() { ["content"] = "a \"quoted\"\nline", ["level"] = 50 },
            new() { ["content"] = "b", ["game_port"] = 25006 },
            new() { ["content"] = "c" },
        ]));
        Assert.EndsWith("\n", body, StringComparison.Ordinal);
        // The last line feed is cut off first, as Split would otherwise return a fourth, empty
        // element.
        var lines = body[..^1].Split('\n');
        Assert.Equal(3, lines.Length);
        // The line feed inside the content is escaped in the JSON, so it does not break the
        // one-object-per-line form, and parsing gives it back.
        Assert.Equal("a \"quoted\"\nline", (string)JsonNode.Parse(lines[0])!["content"]!);
        Assert.Equal(50, (int)JsonNode.Parse(lines[0])!["level"]!);
        Assert.Equal(25006, (int)JsonNode.Parse(lines[1])!["game_port"]!);
    }

    /// <summary>
    /// Attribute arguments must be constants, so null stands for the oversized body, which the test
    /// builds itself.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1}\nnot json\n", HttpStatusCode.BadRequest)]
    [InlineData("[1,2]\n", HttpStatusCode.BadRequest)]
    [InlineData(null, HttpStatusCode.RequestEntityTooLarge)]
    public async Task The_collection_refuses_bad_bodies_and_stores_nothing(string? body, HttpStatusCode expected)
    {
        // Each line is 12 + 1000 + 3 = 1015 bytes, and 600 of them make 609,000. Every line is a
        // valid object, so only the size can cause the refusal.
        body ??= string.Concat(Enumerable.Repeat("{\"content\":\"" + new string('x', 1000) + "\"}\n", 600));
        using var content = new StringContent(body, Encoding.UTF8, "text/plain");
        using var response = await _http.PostAsync($"{_base}/bulk/{Token}/tag/game_server/", content);
        Assert.Equal(expected, response.StatusCode);
        Assert.DoesNotContain(Token, await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // The first case opens with a valid line, so an empty store shows that a bad body is
        // refused whole and not line by line.
        Assert.Empty(Stored);
    }

    [Fact]
    public async Task Without_a_configured_token_every_shipment_is_refused()
    {
        // A data directory of its own keeps this host's store apart from that of the host made in
        // the constructor.
        var dir = Path.Combine(TempDir, "untokened");
        await using var services = ServicesApp.Create(new ServicesOptions { Port = 0, ContentRoot = TempDir, DataDir = dir });
        await services.StartAsync();
        // The second token is the one the other host accepts; with LogToken left unset it is
        // refused like any other.
        foreach (var token in new[] { "x", Token })
        {
            using var content = new StringContent("{\"content\":\"a\"}\n");
            using var response = await _http.PostAsync($"{services.BaseAddress()}/bulk/{token}/tag/game_server/", content);
            Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
        }

        Assert.Empty(services.Services.GetRequiredService<Installation>().Logs.Latest(10));
        await services.StopAsync();
    }

    /// <summary>
    /// The order matters: the host is stopped and disposed first, then the pooled SQLite
    /// connections are closed, since they can keep database files open, and only then does the base
    /// class clean up the test's directory.
    /// </summary>
    public override void Dispose()
    {
        _services.StopAsync().Wait(TimeSpan.FromSeconds(10));
        _services.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        _http.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        base.Dispose();
    }
}

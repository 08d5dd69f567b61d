/*
 * Sends one text post through API.PostStringUTF8 to services started on a free port and follows it
 * until it can be read back from the stored logs. The other calls are checked without running a
 * frame, because their null answer and logged error must be there when the call returns. The
 * Requests table feeds them all to a single test as delegates.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Ostrelan.Platform;
using Ostrelan.Platform.Web;
using Ostrelan.Services;
using Ostrelan.Services.Http;
using Tavrin.API;

namespace Ostrelan.Game.Tests.Core.Web;

/// <summary>The older REST client: its text post reaches the local log collection; every other request is refused at once.</summary>
public sealed class LegacyApiTests : GameTest
{
    /// <summary>
    /// Used both as the services' LogToken and in the posted address, so the two have to match.
    /// </summary>
    private const string Token = "legacy-api-token-7d1e";

    private static void RunUntilDone(WebRequest request)
    {
        // The post needs frames as well as real time, so the loop sleeps briefly and runs a frame.
        // The limit turns a hanging request into a failed assertion.
        var giveUp = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!request.IsDone && DateTime.UtcNow < giveUp)
        {
            Thread.Sleep(2);
            Frame();
        }

        Assert.True(request.IsDone, "the post did not end");
    }

    [Fact]
    public async Task A_text_post_delivers_its_utf8_bytes_and_hands_over_the_running_request()
    {
        // Port 0 takes any free port, so the address can be read only after StartAsync.
        await using var services = ServicesApp.Create(new ServicesOptions
        {
            Port = 0, ContentRoot = TempDir, DataDir = Path.Combine(TempDir, "services"), LogToken = Token,
        });
        await services.StartAsync();
        var handed = new List<WebRequest>();
        // Starts as true, so only a callback that sees an unfinished request can make the
        // assertion pass.
        bool doneWhenHanded = true;

        API.PostStringUTF8($"{services.BaseAddress()}/bulk/{Token}/tag/legacy/", "{\"content\":\"Grüße, 戦場 ✓\"}\n", request =>
        {
            handed.Add(request);
            doneWhenHanded = request.IsDone;
        });

        var post = Assert.Single(handed);
        Assert.False(doneWhenHanded);
        Assert.Equal("POST", post.Method);
        RunUntilDone(post);
        Assert.True(post.IsSuccess, post.StatusMessage);
        var stored = Assert.Single(services.Services.GetRequiredService<Installation>().Logs.Latest(10));
        // The tag comes from the address's segment after "tag".
        Assert.Equal("legacy", stored.Tags);
        Assert.Equal("Grüße, 戦場 ✓", (string)JsonNode.Parse(stored.Event)!["content"]!);
        await services.StopAsync();
    }

    /// <summary>
    /// Pairs the expected verb with a call that takes the answer handler, covering static and
    /// instance methods alike.
    /// </summary>
    public static TheoryData<string, Func<API.ResponseHandler, API.Request>> Requests => new()
    {
        { "get", h => API.Get("user/me", h) },
        { "post", h => API.Post("x", new Dictionary<string, object?> { ["a"] = 1 }, h) },
        { "put", h => API.Put("x", null, h) },
        { "delete", h => API.Delete("x", null, h) },
        { "get", h => new API().GetCurrentUserData(h) },
        { "post", h => new API().LeaderboardPostScore("weekly", 120, h) },
        { "get", h => new API().GetLeaderboardAroundPosition("weekly", 3, 10, h) },
        { "get", h => new API().GetLeaderboardAroundItem("weekly", "U1", 10, h) },
        { "post", h => new API().PurchaseSoftCurrency(500, h) },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Every_request_logs_the_deprecation_and_is_answered_with_none_at_once(string verb, Func<API.ResponseHandler, API.Request> send)
    {
        var answers = new List<API.Response?>();
        var request = send(answers.Add);

        Assert.Equal(verb, request.Verb);
        Assert.Equal(string.Empty, request.Url);
        Assert.Equal(["API CLASS IS DEPRECATED, USE SERVER CLASS INSTEAD"], Errors);
        // Exactly one answer, and it is null: handlers must cope with having no response object.
        Assert.Null(Assert.Single(answers));
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message.StartsWith("Request Error: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bare_request_and_a_session_post_send_nothing()
    {
        // Without a handler no "Request Error" warning is logged, unlike in the test above.
        API.Get("user/me");
        Assert.DoesNotContain(Log.Lines, l => l.Type == LogType.Warning);

        // Returns the body it built instead of a request, and the handler fails the test if it is
        // ever called.
        var body = API.PostSession("s-1", _ => Assert.Fail("no answer comes"));
        Assert.Equal("s-1", body["session"]);
        Assert.Equal(["API CLASS IS DEPRECATED, USE SERVER CLASS INSTEAD"], Errors);
    }
}

/*
 * Posts newline-separated JSON events to the analytics endpoint and then reads the store directly
 * to see what was kept. `Post` sends the body with an optional session header, and `Stored`
 * fetches the latest events from the running services. Status and store are checked together,
 * since a refused body must leave nothing behind.
 */
using System.Net;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Ostrelan.Contracts;

namespace Ostrelan.Services.Tests;

/// <summary>The clients' analytics endpoint: a logged-in player's events kept whole, or refused whole.</summary>
public sealed class AnalyticsCollectionTests : ServicesFixture
{
    /// <summary>
    /// Null leaves the session header out, while an empty string sends it with no value, so the two
    /// are separate cases.
    /// </summary>
    private async Task<HttpStatusCode> Post(string body, string? session)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, AnalyticsCollection.EventsRoute) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (session is not null)
            request.Headers.Add(AnalyticsCollection.SessionHeader, session);
        using var response = await Http.SendAsync(request);
        return response.StatusCode;
    }

    private IReadOnlyList<(string AccountId, string Name, string Event)> Stored => Services.GetRequiredService<Installation>().Analytics.Latest(10);

    /// <summary>
    /// The refused bodies all begin with a valid event, so storing line by line would leave "a"
    /// behind and fail the check. The accepted one has a `\r\n` ending and a blank line, and still
    /// yields exactly two events.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"a\"}\n[1]\n", HttpStatusCode.BadRequest)]
    [InlineData("{\"name\":\"a\"}\n{\"value\":1}\n", HttpStatusCode.BadRequest)]
    [InlineData("{\"name\":\"a\"}\n{\"name\":\"\"}\n", HttpStatusCode.BadRequest)]
    [InlineData("{\"name\":\"a\"}\nnot json\n", HttpStatusCode.BadRequest)]
    [InlineData("{\"name\":\"a\"}\r\n\n{\"name\":\"b\",\"parameters\":{}}\n", HttpStatusCode.OK)]
    public async Task A_body_is_kept_whole_or_refused_whole(string body, HttpStatusCode expected)
    {
        var (account, session) = await LogIn("phone");
        Assert.Equal(expected, await Post(body, session));
        // Compares in order, so the events must come back as they were sent, under the account of
        // the session and not one named in the body.
        if (expected == HttpStatusCode.OK)
            Assert.Equal([(account, "a"), (account, "b")], Stored.Select(s => (s.AccountId, s.Name)));
        else
            Assert.Empty(Stored);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not-a-live-ticket")]
    public async Task Only_a_live_player_session_may_post(string? session)
    {
        // The body is valid here, so the session alone decides the refusal.
        Assert.Equal(HttpStatusCode.Unauthorized, await Post("{\"name\":\"a\"}\n", session));
        Assert.Empty(Stored);
    }
}

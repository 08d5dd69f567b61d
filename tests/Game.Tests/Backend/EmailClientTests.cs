/*
 * Drives EmailServiceClient with scripted HTTP answers and checks both what its promises give and
 * what it sends. A test calls Compose to install a ScriptedTransport as Server.Transport and get a
 * client, sends a request, and passes the promise to Settle, which pumps _main until it ends.
 * Compose replaces the shared transport, so a test that needs several answers settles one client
 * before it composes the next.
 */
using Ostrelan.Platform.Promises;
using Tavrin.API;
using VeskCo.Osk.Backend;
using VeskCo.Web;

namespace Ostrelan.Game.Tests.Backend;

/// <summary>The e-mail site's client: what it makes of answers, and where it may send passwords.</summary>
public sealed class EmailClientTests : GameTest
{
    private readonly ManualDispatcher _main = new();

    private (EmailServiceClient Client, ScriptedTransport Transport) Compose(Func<HttpCall, HttpAnswer> answer, string url = "https://ferrowick.example")
    {
        var transport = new ScriptedTransport(_main, answer);
        Server.Transport = transport;
        return (new EmailServiceClient(() => url), transport);
    }

    private T Settle<T>(IPromise<T> promise)
    {
        // A promise can stay pending until the dispatcher runs, so the value is read only once the
        // state has changed. A rejection ends the loop too.
        _main.PumpUntil(() => promise.State != PromiseState.Pending);
        return promise.Value;
    }

    /// <summary>
    /// An error member holding null comes through as null, while a missing member, an array or HTML
    /// gives the fixed text. A request that got no answer has a text of its own.
    /// </summary>
    public static TheoryData<HttpAnswer, string?> Failures => new()
    {
        { HttpAnswer.Answer(400, """{"error":"That address is taken."}""", "Bad Request"), "That address is taken." },
        { HttpAnswer.Answer(500, "<html>oops</html>", "Internal Server Error"), "Unknown server error" },
        { HttpAnswer.Answer(409, """["error"]"""), "Unknown server error" },
        { HttpAnswer.Answer(409, """{"message":"no error member"}"""), "Unknown server error" },
        { HttpAnswer.Answer(403, """{"error":null}"""), null },
        { HttpAnswer.Failed("refused"), "No response" },
        { HttpAnswer.TimeOut(), "No response" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_request_gives_the_services_text_or_a_fixed_one(HttpAnswer answer, string? text)
    {
        var (client, _) = Compose(_ => answer);
        Assert.Equal((false, text), Settle(client.SendSetEmailRequest("a@example.com", "secret pass", "P1", "T1")));
        Assert.Equal((false, text), Settle(client.SendChangeEmailRequest("a@example.com", "b@example.com", "T1")));
        // The error log is expected only when the server answered: the 400 row must log it, and
        // the timed-out row must not.
        bool answered = answer.Outcome == HttpOutcome.Answered;
        Assert.Equal(answered, Errors.Any(e => e.Contains("Set e-mail request failed", StringComparison.Ordinal)));
        // Searches the whole log, not just the errors, so the password may not appear at any
        // level.
        Assert.DoesNotContain(Log.Lines, l => l.Message.Contains("secret pass", StringComparison.Ordinal));
    }

    [Fact]
    public void A_log_in_without_any_answer_cannot_connect_and_a_refused_one_gives_the_services_text()
    {
        var (offline, _) = Compose(_ => HttpAnswer.Failed("refused"));
        Assert.Equal((null, false, "Cannot connect to the server."), Settle(offline.SendLoginWithEmailRequest("a@example.com", "pw")));
        var (refused, _) = Compose(_ => HttpAnswer.Answer(401, """{"error":"Wrong e-mail address or password.","code":1142}"""));
        Assert.Equal((null, false, "Wrong e-mail address or password."), Settle(refused.SendLoginWithEmailRequest("a@example.com", "pw")));
        // The JSON is cut off after the member's name. A log-in needs its body, so status 200
        // alone does not make it a success.
        var (garbled, _) = Compose(_ => HttpAnswer.Answer(200, "{\"PlayFabId\":"));
        Assert.False(Settle(garbled.SendLoginWithEmailRequest("a@example.com", "pw")).Success);
    }

    [Fact]
    public void The_requests_carry_their_bodies_to_their_paths_and_a_success_body_is_ignored()
    {
        // An empty body is not JSON, so the successes below rest on the status alone.
        var (client, transport) = Compose(_ => HttpAnswer.Answer(200, ""));
        Assert.True(Settle(client.SendSetEmailRequest("a@example.com", "pw123456", "P1", "T1")).Success);
        Assert.True(Settle(client.TriggerResendVerificationEmail("P1")).Success);
        Assert.True(Settle(client.SendChangeEmailRequest("a@example.com", "b@example.com", "T1")).Success);
        Assert.Equal(
            ["https://ferrowick.example/login/register", "https://ferrowick.example/login/resend_verification", "https://ferrowick.example/login/change_email"],
            transport.Calls.Select(c => c.Url));
        Assert.All(transport.Calls, c => Assert.Equal("POST", c.Method));
        Assert.Contains("\"sessionTicket\":\"T1\"", transport.Calls[0].Body, StringComparison.Ordinal);
        Assert.Contains("\"playfabId\":\"P1\"", transport.Calls[1].Body, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("https://ferrowick.example", true)]
    [InlineData("https://10.0.0.5:8443", true)]
    [InlineData("http://127.0.0.1:24030", true)]
    [InlineData("http://localhost:24030", true)]
    [InlineData("http://[::1]:24030", true)]
    [InlineData("http://127.0.0.2", true)]
    [InlineData("http://ferrowick.example", false)]
    [InlineData("http://10.0.0.5", false)]
    [InlineData("http://127.0.0.1.evil.example", false)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("not a url", false)]
    public void Passwords_go_over_https_or_to_this_machine_only(string url, bool allowed)
    {
        Assert.Equal(allowed, EmailServiceClient.IsAllowedAddress(url + "/login/"));
        var (client, transport) = Compose(_ => HttpAnswer.Answer(200, ""), url);
        var outcome = Settle(client.SendSetEmailRequest("a@example.com", "pw123456", "P1", "T1"));
        Assert.Equal(allowed, outcome.Success);
        // A count of 0 shows that a refused address stops the request before the transport sees
        // it, not after a failed send.
        Assert.Equal(allowed ? 1 : 0, transport.Calls.Count);
    }
}

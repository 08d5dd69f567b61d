/*
 * Tests OrlunClient by stepping frames on a manual clock against a transport that answers within
 * the call or, on a null reply, leaves the request open. Start builds the client and answers its
 * connects, while each test scripts the heartbeats and lets time pass with RunFor. Results are
 * read from the handler's events, the transport's recorded calls and the client's state. The
 * server settings are static, so the constructor sets them before a client can start.
 */
using Ostrelan.Platform;
using Tavrin.API;
using VeskCo.DI;
using VeskCo.Osk.Managers;
using VeskCo.Web;

namespace Ostrelan.Game.Tests.Backend;

/// <summary>The presence connection on a manual clock: heartbeats, silence, message ids, failures and the log-out by another device.</summary>
public sealed class OrlunClientTests : GameTest
{
    private readonly HeldTransport _http = new();
    private readonly RecordingHandler _handler = new();
    private readonly SetPhase _phase = new();
    private readonly (IAccountManagementService Service, AccountStub Stub) _account = AccountStub.Create();
    private readonly AccountLoggedoutByOrlunSignal _loggedOut = new();
    private int _restarts;
    /// <summary>
    /// Numbers the connections c1, c2 and so on as connects are answered, so a test can tell a
    /// reconnect from the first connection.
    /// </summary>
    private int _connections;

    public OrlunClientTests()
    {
        Config.SERVER_ENV = "localhost";
        Server.Transport = _http;
    }

    public override void Dispose()
    {
        base.Dispose();
    }

    private OrlunClient Start(Func<HttpCall, HttpAnswer?> heartbeat)
    {
        // PUT opens a connection, POST is a heartbeat and the rest, such as the closing DELETE,
        // gets an empty object. A null from the heartbeat delegate leaves that request unanswered.
        _http.Answer = call => call.Method switch
        {
            "PUT" => HeldTransport.Json($$"""{"connection":"c{{++_connections}}"}"""),
            "POST" => heartbeat(call),
            _ => HeldTransport.Json("{}"),
        };
        var so = new SceneObject("Orlun");
        // Kept inactive until Init has run, so the client becomes active with its dependencies
        // already set.
        so.SetActive(false);
        var client = so.AddComponent<OrlunClient>();
        client.Init(_handler, _account.Service, _loggedOut, _phase, () => _restarts++);
        so.SetActive(true);
        return client;
    }

    /// <summary>
    /// Advances in steps of dt, so 2 seconds are about 40 frames. The float sum can add or drop a
    /// frame, which is one reason the tests check ranges rather than exact times.
    /// </summary>
    private static void RunFor(float seconds, float dt = 0.05f)
    {
        for (float t = 0; t < seconds; t += dt)
            Frame(dt);
    }

    /// <summary>
    /// Evaluated anew on each use, so a later Count includes the heartbeats sent since.
    /// </summary>
    private IEnumerable<HttpCall> Heartbeats => _http.Of("POST");

    [Fact]
    public void Silence_disconnects_about_five_seconds_after_the_last_answer_and_connects_again()
    {
        float? lastAnswer = null;
        bool silent = false;
        OrlunClient client = Start(_ =>
        {
            if (silent)
                return null;
            // Set only for answered beats, so it stays at the last answer once silence begins.
            lastAnswer = Time.UnscaledTime;
            return HeldTransport.Messages();
        });
        RunFor(4f);
        Assert.Equal(OrlunClient.State.Ready, client.CurrentState);
        silent = true;
        float silentFrom = lastAnswer!.Value;

        float? disconnectedAt = null;
        // At most 400 frames, or 20 seconds, so a client that never disconnects fails the
        // assertion below instead of hanging the test.
        for (int i = 0; i < 400 && disconnectedAt is null; i++)
        {
            Frame(0.05f);
            if (_handler.Events.Contains("disconnected"))
                disconnectedAt = Time.UnscaledTime;
        }

        Assert.NotNull(disconnectedAt);
        // The upper bound allows for one unanswered request running to its own time-out, plus half
        // a second for frame steps.
        Assert.InRange(disconnectedAt!.Value - silentFrom, OrlunClient.ConnectionTimeout, OrlunClient.ConnectionTimeout + OrlunClient.RequestTimeout + 0.5f);
        RunFor(0.5f);
        // Only heartbeats are silent; the PUT is still answered, so the client can connect again.
        Assert.Equal(2, _http.Of("PUT").Count());
        Assert.Equal(["connected", "disconnected", "connected"], _handler.Events);
        // The new connection's heartbeats name it.
        RunFor(2f);
        Assert.Equal("c2", HeldTransport.Body(Heartbeats.Last())["id"]);
    }

    [Fact]
    public void Heartbeats_go_every_second_and_every_three_seconds_in_a_match()
    {
        Start(_ => HeldTransport.Messages());
        RunFor(2f);
        int before = Heartbeats.Count();
        RunFor(6f);
        // Six seconds at one beat a second give 6, and nine seconds at one beat in three give 3;
        // each range allows one beat either way for where the window falls.
        Assert.InRange(Heartbeats.Count() - before, 5, 7);

        _phase.IsPastMain = true;
        // Lets a beat already due at the old rate go out before counting starts.
        RunFor(1f);
        before = Heartbeats.Count();
        RunFor(9f);
        Assert.InRange(Heartbeats.Count() - before, 2, 4);
    }

    [Fact]
    public void Only_messages_newer_than_the_last_handled_are_handled_and_the_next_beat_acknowledges_them()
    {
        int beat = 0;
        // Beat 2 repeats 4, brings 5 twice and ends with the older 3, so only the first 5 is
        // handled. Beat 1 has nothing to acknowledge, beat 2 sends 4 and beat 3 sends 5.
        Start(_ => ++beat switch
        {
            1 => HeldTransport.Messages(("pushMessage", 4)),
            2 => HeldTransport.Messages(("pushMessage", 4), ("matchCreated", 5), ("matchCreated", 5), ("matchReady", 3)),
            _ => HeldTransport.Messages(),
        });
        RunFor(5f);

        Assert.Equal(["connected", "message pushMessage", "message matchCreated"], _handler.Events);
        var bodies = Heartbeats.Select(HeldTransport.Body).ToList();
        Assert.False(bodies[0].ContainsKey("ack"));
        Assert.Equal(4, bodies[1]["ack"]);
        Assert.Equal(5, bodies[2]["ack"]);
    }

    [Fact]
    public void A_reconnect_clears_the_acknowledgement_and_accepts_any_id_again()
    {
        int beat = 0;
        // A single "no connection" error is enough to reconnect. The third arm answers only a c2
        // beat without an acknowledgement, and its id 1 is below the 7 handled before, so the
        // message arrives only if both the acknowledgement and the last handled id were reset.
        Start(call => ++beat switch
        {
            1 => HeldTransport.Messages(("pushMessage", 7)),
            2 => HeldTransport.Error("no connection"),
            _ when (string?)HeldTransport.Body(call)["id"] == "c2" && !HeldTransport.Body(call).ContainsKey("ack") => HeldTransport.Messages(("matchCreated", 1)),
            _ => HeldTransport.Messages(),
        });
        RunFor(8f);

        Assert.Equal(2, _http.Of("PUT").Count());
        Assert.Single(_http.Of("DELETE"));
        Assert.Contains("message matchCreated", _handler.Events);
        var first = Heartbeats.Select(HeldTransport.Body).First(b => (string?)b["id"] == "c2");
        Assert.False(first.ContainsKey("ack"));
    }

    /// <summary>
    /// A JSON error, a body that is not JSON and a request without any answer must all count alike.
    /// </summary>
    [Theory]
    [InlineData("""{"error":"boom","code":9}""")]
    [InlineData("<html>bad gateway</html>")]
    [InlineData(null)]
    public void The_eleventh_failure_in_a_row_disconnects_for_good(string? failure)
    {
        OrlunClient client = Start(_ => failure is null ? HttpAnswer.Failed("refused") : HttpAnswer.Answer(500, failure, "Internal Server Error"));
        RunFor(40f);

        Assert.True(client.HasStopped);
        Assert.Equal(OrlunClient.State.Disconnected, client.CurrentState);
        Assert.Single(_http.Of("DELETE"));
        // MaxFailedRequests failures are tolerated and the next one stops the client; the further
        // ten seconds prove that it sends nothing more.
        Assert.Equal(OrlunClient.MaxFailedRequests + 1, Heartbeats.Count());
        RunFor(10f);
        Assert.Equal(OrlunClient.MaxFailedRequests + 1, Heartbeats.Count());
    }

    [Fact]
    public void A_heartbeat_answer_without_messages_or_with_a_broken_one_is_logged_and_skipped()
    {
        int beat = 0;
        // Beat 2 holds text that is not JSON, a number and one good message. The good one must
        // still be handled, so a broken entry may not discard the rest of its answer.
        Start(_ => ++beat switch
        {
            1 => HeldTransport.Json("{}"),
            2 => HeldTransport.Json("""{"m":["not json", 5, "{\"t\":\"pushMessage\",\"id\":2,\"p\":{}}"]}"""),
            _ => HeldTransport.Messages(),
        });
        RunFor(4f);

        Assert.Equal(["connected", "message pushMessage"], _handler.Events);
        Assert.Contains(Log.Lines, l => l.Message.Contains("without \"m\"", StringComparison.Ordinal));
        Assert.Contains(Log.Lines, l => l.Message.Contains("does not decode", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Logged_out_elsewhere_counts_a_failure_on_a_device_account_and_restarts_a_linked_one(bool linked)
    {
        _account.Stub.Linked = linked;
        int fired = 0;
        _loggedOut.Listen(() => fired++);
        int beat = 0;
        // Only the second beat is refused, so a client that keeps running has normal answers again
        // from the third.
        OrlunClient client = Start(_ => ++beat == 2 ? HeldTransport.Error("logged out") : HeldTransport.Messages());
        RunFor(6f);

        if (linked)
        {
            Assert.True(client.HasStopped);
            Assert.Single(_http.Of("DELETE"));
            // The log-out does not preserve the social session but does unlink, and it happens
            // once.
            Assert.Equal([(false, true)], _account.Stub.Logouts);
            Assert.Equal((1, 1), (_restarts, fired));
            Assert.Equal(Localisation._(OrlunClient.DualLoginToastKey), PersistentData.DelayedToastMessage);
            Assert.Equal(2, Heartbeats.Count());
        }
        else
        {
            Assert.False(client.HasStopped);
            Assert.Empty(_account.Stub.Logouts);
            Assert.Equal((0, 0), (_restarts, fired));
            Assert.True(Heartbeats.Count() > 3);
        }
    }

    [Fact]
    public void Connect_errors_are_retried_with_growing_pauses()
    {
        int puts = 0;
        // Set directly rather than through Start, because here the PUT has to fail.
        _http.Answer = call => call.Method == "PUT"
            ? (++puts <= 4 ? HeldTransport.Error("busy") : HeldTransport.Json("""{"connection":"c1"}"""))
            : HeldTransport.Messages();
        var so = new SceneObject("Orlun");
        so.SetActive(false);
        var client = so.AddComponent<OrlunClient>();
        client.Init(_handler, _account.Service, _loggedOut, _phase, null);
        so.SetActive(true);

        // Pauses of 0.5, 1, 2 and 4 s: connected after about 7.5 s, not before.
        RunFor(7f);
        // Connects go out at about 0, 0.5, 1.5 and 3.5 seconds, so four have failed by now and the
        // fifth is due at 7.5.
        Assert.Equal(OrlunClient.State.Disconnected, client.CurrentState);
        Assert.Equal(4, puts);
        RunFor(2f);
        Assert.NotEqual(OrlunClient.State.Disconnected, client.CurrentState);
    }

    [Fact]
    public void A_second_client_removes_itself()
    {
        OrlunClient first = Start(_ => HeldTransport.Messages());
        var so = new SceneObject("Orlun 2");
        // Added to an active object without Init, so the client has to notice the existing
        // instance by itself.
        so.AddComponent<OrlunClient>();
        Frame();

        Assert.Same(first, OrlunClient.Instance);
        // A scene object converts to false once destroyed, so the whole object must go and not
        // just the component; the frame above gives the removal time to take effect.
        Assert.False(so);
    }
}

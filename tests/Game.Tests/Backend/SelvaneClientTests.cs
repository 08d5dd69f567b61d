/*
 * Tests how SelvaneClient joins and leaves the matchmaking queue beside a real OrlunClient, with
 * both on one manual clock and one recording transport. The transport answers presence calls
 * itself and passes the others to _queue, which a test replaces to script the queue service. Tests
 * that need a connection call StartReady first, then request or cancel a match, let time pass with
 * RunFor and compare _events, where outcomes are listed in the order they happened.
 */
using Ostrelan.Platform;
using Tavrin.API;
using VeskCo.DI;
using VeskCo.Models;
using VeskCo.Osk.Managers;
using VeskCo.Playfab.Service;
using VeskCo.Web;

namespace Ostrelan.Game.Tests.Backend;

/// <summary>The matchmaking queue's join and leave on a manual clock, against a ready presence connection.</summary>
public sealed class SelvaneClientTests : GameTest
{
    private readonly HeldTransport _http = new();
    private readonly SetPhase _phase = new();
    private readonly (IAccountManagementService Service, AccountStub Stub) _account = AccountStub.Create();
    private readonly MatchmakingJoinQueueFailedSignal _joinFailed = new();
    private readonly List<string> _events = new();
    /// <summary>
    /// Looked up at each call, so a test can replace it after the clients have started.
    /// </summary>
    private Func<HttpCall, HttpAnswer?> _queue = _ => HeldTransport.Json("""{"status":"success"}""");
    private SelvaneClient _client = null!;

    public SelvaneClientTests()
    {
        Config.SERVER_ENV = "localhost";
        Server.Transport = _http;
        // The port in the address tells presence calls from queue calls, since both use POST and
        // DELETE.
        _http.Answer = call => call.Url.Contains(":" + Server.OrlunPort + "/", StringComparison.Ordinal)
            ? call.Method == "PUT" ? HeldTransport.Json("""{"connection":"c1"}""") : HeldTransport.Messages()
            : _queue(call);
        _joinFailed.Listen((error, text) => _events.Add($"failed {error}: {text}"));
        SelvaneClient.JoinedQueue += Joined;
        SelvaneClient.LeftQueue += Left;
        SelvaneClient.LeavingQueueFailed += LeaveFailed;
    }

    public override void Dispose()
    {
        // These events are static and would otherwise keep this finished test alive and go on
        // writing to its list.
        SelvaneClient.JoinedQueue -= Joined;
        SelvaneClient.LeftQueue -= Left;
        SelvaneClient.LeavingQueueFailed -= LeaveFailed;
        base.Dispose();
    }

    private void Joined() => _events.Add("joined");

    private void Left() => _events.Add("left");

    private void LeaveFailed(LeaveQueueError error, string text) => _events.Add($"leave failed {error}");

    /// <summary>
    /// Filtering by path is needed because presence heartbeats are POST calls too.
    /// </summary>
    private IEnumerable<HttpCall> Joins => _http.Calls.Where(c => c.Method == "POST" && c.Url.Contains("/v2/inputs/", StringComparison.Ordinal));

    private IEnumerable<HttpCall> Leaves => _http.Calls.Where(c => c.Method == "DELETE" && c.Url.Contains("/v2/inputs/", StringComparison.Ordinal));

    /// <summary>
    /// Brings the presence client to Ready before a test acts, because a join depends on its
    /// connection. The assertion at the end makes a failed set-up show here and not as a puzzling
    /// queue error.
    /// </summary>
    private void StartReady()
    {
        var presence = new SceneObject("Orlun");
        presence.SetActive(false);
        presence.AddComponent<OrlunClient>().Init(new RecordingHandler(), _account.Service, null, _phase, null);
        presence.SetActive(true);
        _client = new SceneObject("Selvane").AddComponent<SelvaneClient>();
        _client.Init(new MatchmakingJoinQueueSignal(), _joinFailed, new Soldier(), _account.Service, _phase);
        RunFor(2.5f);
        Assert.Equal(OrlunClient.State.Ready, OrlunClient.Instance!.CurrentState);
    }

    private static void RunFor(float seconds, float dt = 0.05f)
    {
        for (float t = 0; t < seconds; t += dt)
            Frame(dt);
    }

    [Fact]
    public void A_join_sends_the_soldier_the_connection_and_the_version_once_for_two_requests()
    {
        StartReady();
        Action<HttpAnswer>? answerJoin = null;
        // Holds the join open so that the second request arrives while the first is still pending.
        // If it sent another POST, Joins.Single() would throw.
        Server.Transport = new Intercept(_http, (call, done) =>
        {
            if (call.Method != "POST" || !call.Url.Contains("/v2/inputs/", StringComparison.Ordinal))
                return false;
            answerJoin = done;
            return true;
        });
        _client.RequestMatch();
        RunFor(0.5f);
        _client.RequestMatch();
        RunFor(0.5f);
        // A join needs no status in its answer to succeed, whereas a leave answered with an empty
        // object fails.
        answerJoin!(HeldTransport.Json("{}"));
        RunFor(0.5f);

        var body = HeldTransport.Body(Joins.Single());
        Assert.EndsWith("/v2/inputs/44.0/player", Joins.Single().Url, StringComparison.Ordinal);
        // The unit comes from Soldier, the connection from the presence client's PUT answer, and
        // the version appears both here and in the path.
        Assert.Equal(("CHARACTER1", "c1", "44.0"), ((string?)body["unit"], (string?)body["conn"], (string?)body["game_version"]));
        Assert.False(body.ContainsKey("maps"));
        Assert.Equal(["joined"], _events);
        // Joining also changes the body of the presence client's requests.
        Assert.Equal("queue", OrlunClient.Instance!.RequestBody["s"]);
    }

    [Fact]
    public void A_cancel_during_a_join_waits_for_it_and_then_leaves()
    {
        StartReady();
        HttpCall? held = null;
        Action<HttpAnswer>? answerJoin = null;
        _queue = call => call.Method == "POST" ? null : HeldTransport.Json("""{"status":"success"}""");
        // Only the join is held back; the leave reaches _queue and succeeds at once.
        Server.Transport = new Intercept(_http, (call, done) =>
        {
            if (call.Method == "POST" && call.Url.Contains("/v2/inputs/", StringComparison.Ordinal))
            {
                held = call;
                answerJoin = done;
                return true;
            }

            return false;
        });
        _client.RequestMatch();
        RunFor(0.5f);
        _client.CancelRequest();
        RunFor(1f);
        Assert.NotNull(held);
        // A whole second after the cancel nothing has been sent, because a leave may go out only
        // once the join has been answered. The player is thus reported as joined before being
        // reported as left.
        Assert.Empty(Leaves);
        Assert.True(_client.IsJoining);

        answerJoin!(HeldTransport.Json("{}"));
        RunFor(1f);
        Assert.Single(Leaves);
        Assert.EndsWith("/v2/inputs/44.0/ACCOUNT1", Leaves.Single().Url, StringComparison.Ordinal);
        Assert.Equal(["joined", "left"], _events);
        Assert.False(_client.IsLeaving);
    }

    [Fact]
    public void A_leave_answered_retry_repeats_a_second_later_until_success()
    {
        StartReady();
        int deletes = 0;
        var times = new List<float>();
        _queue = call =>
        {
            // No join is made here, so the only queue calls timed are leaves.
            times.Add(Time.GameTime);
            return HeldTransport.Json(++deletes <= 3 ? """{"status":"retry"}""" : """{"status":"success"}""");
        };
        _client.CancelRequest();
        RunFor(1.5f);
        Assert.True(_client.IsLeaving);
        // Cancelling again while a leave is under way must not start a second series; the count of
        // 4 below is three retries and one success.
        _client.CancelRequest();
        RunFor(4f);

        Assert.Equal(4, Leaves.Count());
        // The retry pause is one second, and the range leaves room for frames of 0.05 seconds.
        Assert.All(times.Zip(times.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 0.95f, 1.2f));
        Assert.Equal(["left"], _events);
        Assert.False(_client.IsLeaving);
    }

    /// <summary>
    /// Only "fail" counts as a rejection; an unknown or missing status is a failed request. Unlike
    /// "retry", none of them is repeated within the three seconds.
    /// </summary>
    [Theory]
    [InlineData("""{"status":"fail"}""", "leave failed Rejected")]
    [InlineData("""{"status":"later"}""", "leave failed RequestFailed")]
    [InlineData("""{}""", "leave failed RequestFailed")]
    public void A_leave_that_is_not_done_is_a_failure_and_clears_leaving(string answer, string expected)
    {
        StartReady();
        _queue = _ => HeldTransport.Json(answer);
        _client.CancelRequest();
        RunFor(3f);

        Assert.Single(Leaves);
        Assert.Equal([expected], _events);
        Assert.False(_client.IsLeaving);
    }

    [Fact]
    public void The_sixth_failed_join_signals_a_lost_connection_with_the_last_error()
    {
        StartReady();
        _queue = _ => HeldTransport.Error("queue is down", 5);
        _client.RequestMatch();
        RunFor(14f);
        // Five joins have failed by now without an event: failures stay silent until the retries
        // are used up, and only the last error is reported.
        Assert.Equal(5, Joins.Count());
        Assert.Empty(_events);
        RunFor(4f);

        Assert.Equal(SelvaneClient.MaxRequestMatchRetries + 1, Joins.Count());
        Assert.Equal(["failed Disconnected: queue is down"], _events);
        Assert.False(_client.IsJoining);
    }

    [Fact]
    public void A_join_fails_at_once_in_a_match_and_for_a_banned_player()
    {
        StartReady();
        _phase.IsConnectingOrPlaying = true;
        _client.RequestMatch();
        RunFor(0.5f);
        // Cleared before the ban is set, so each request meets exactly one reason to fail.
        _phase.IsConnectingOrPlaying = false;
        _account.Stub.Banned = true;
        _client.RequestMatch();
        RunFor(0.5f);

        Assert.Empty(Joins);
        Assert.Equal(["failed AlreadyInGame: Connecting", "failed BannedUser: Invalid unit"], _events);
    }

    [Fact]
    public void A_join_without_a_ready_presence_connection_fails_after_ten_seconds()
    {
        // StartReady is skipped on purpose, so there is no presence client to wait for. The
        // request is still pending at 9.5 seconds and has given up by 10.5, without sending a
        // join.
        _client = new SceneObject("Selvane").AddComponent<SelvaneClient>();
        _client.Init(new MatchmakingJoinQueueSignal(), _joinFailed, new Soldier(), _account.Service, _phase);
        _client.RequestMatch();
        RunFor(9.5f);
        Assert.Empty(_events);
        RunFor(1f);

        Assert.Equal(["failed Disconnected: Timeout"], _events);
        Assert.Empty(Joins);
    }

    private sealed class Soldier : IPlayerService
    {
        public PlayerCharacterData? GetCurrentCharacter() => new(1, "ACCOUNT1", "CHARACTER1", "Rifleman", "usa_1960_rifle");

        public void CreateOfflineUser()
        {
        }
    }

    /// <summary>Holds the calls <c>take</c> claims; the rest go on to the inner transport.</summary>
    private sealed class Intercept(IHttpTransport inner, Func<HttpCall, Action<HttpAnswer>, bool> take) : IHttpTransport
    {
        /// <summary>
        /// A claimed call is added to the inner transport's list here, since it skips the Send that
        /// would record it; otherwise Joins would miss the held calls.
        /// </summary>
        public void Send(HttpCall call, Action<HttpAnswer> done)
        {
            if (!take(call, done))
                inner.Send(call, done);
            else if (inner is HeldTransport held)
                held.Calls.Add(call);
        }
    }
}

/*
 * Drives ServerRequest and the Server address rules without a network. A ScriptedTransport, put
 * into Server.Transport before a request is made, answers each call from a lambda and records it
 * in Calls. Run then steps the request's coroutine, pumping Main for answers and moving _now
 * across the retry pauses, so requests whose Clock reads _now wait no real time. Config and Server
 * are static, so a test sets the environment it depends on before it asks for an address.
 */
using System.Collections;
using Ostrelan.Platform;
using Tavrin.API;
using VeskCo.Web;

namespace Ostrelan.Game.Tests.Backend;

/// <summary>The makers' service requests: attempts, pauses, outcomes, headers and URLs.</summary>
public sealed class ServerRequestTests : AccountTest
{
    /// <summary>
    /// Manual clock in seconds. Run moves it forward by the length of each pause, and a request
    /// sees it when its Clock is set to read it.
    /// </summary>
    private double _now;

    /// <summary>
    /// The fixed date lets the attempts test check that ResponseDate is taken from the answer that
    /// ended the request.
    /// </summary>
    private static HttpAnswer Ok(string body = """{"ok":true}""") => HttpAnswer.Answer(200, body, "OK", "Wed, 30 Dec 2026 12:00:00 GMT");

    /// <summary>
    /// The three 500 answers differ in their body, and the body decides what happens. JSON with an
    /// error text is the service speaking and ends the request, with its code or 0 if it gives
    /// none; the HTML page counts as a failed attempt and is retried.
    /// </summary>
    private static readonly HttpAnswer ServiceError = HttpAnswer.Answer(500, """{"error":"No such game","code":7}""", "Internal Server Error");
    private static readonly HttpAnswer ErrorWithoutCode = HttpAnswer.Answer(500, """{"error":"x"}""", "Internal Server Error");
    private static readonly HttpAnswer ProxyPage = HttpAnswer.Answer(500, "<html>bad gateway</html>", "Internal Server Error");
    private static readonly HttpAnswer NotFound = HttpAnswer.Answer(404, "", "Not Found");
    private static readonly HttpAnswer Dead = HttpAnswer.Failed("Connection refused");
    private static readonly HttpAnswer Silence = HttpAnswer.TimeOut();

    /// <summary>
    /// Columns: reason, scripted answers, MaxRetries, expected calls, HadError, Error, ErrorCode
    /// and the pauses in seconds. MaxRetries doesn't count the first attempt, so 2 allows three
    /// calls with pauses of 0.5 and 1 between them. The pause doubles each time until the cap:
    /// after 8 would come 16, which becomes 10. ErrorCode stays -1 when no service error was
    /// received.
    /// </summary>
    public static TheoryData<string, HttpAnswer[], int, int, bool, string?, int, double[]> Cases => new()
    {
        { "answered at once", [Ok()], 0, 1, false, null, -1, [] },
        { "service error ends at once", [ServiceError, Ok()], 5, 1, true, "No such game", 7, [] },
        { "service error without code", [ErrorWithoutCode], 0, 1, true, "x", 0, [] },
        { "dead host, two retries", [Dead, Dead, Dead, Ok()], 2, 3, true, "The HTTP request failed with Connection refused to http://127.0.0.1:24030/v3/currentGame.", -1, [0.5, 1] },
        { "404 is retried and then answered", [NotFound, Ok()], 3, 2, false, null, -1, [0.5] },
        { "silence then answer", [Silence, Silence, Ok()], 3, 3, false, null, -1, [0.5, 1] },
        { "a 500 that is not the service's is retried", [ProxyPage, Ok()], 1, 2, false, null, -1, [0.5] },
        { "a 200 that is not JSON is retried", [Ok("<html/>"), Ok()], 1, 2, false, null, -1, [0.5] },
        { "no retries", [Dead, Ok()], 0, 1, true, "The HTTP request failed with Connection refused to http://127.0.0.1:24030/v3/currentGame.", -1, [] },
        { "pauses double up to ten seconds", [NotFound, NotFound, NotFound, NotFound, NotFound, NotFound, NotFound, Ok()], 10, 8, false, null, -1, [0.5, 1, 2, 4, 8, 10, 10] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_request_makes_paced_bounded_attempts(string why, HttpAnswer[] answers, int maxRetries, int attempts, bool hadError, string? error, int errorCode, double[] pauses)
    {
        // The expected error texts contain the local address and port, so the environment must be
        // set before the request is built.
        Config.SERVER_ENV = "localhost";
        int next = 0;
        // The last answer repeats once the script is used up. A request that tries too often then
        // fails on the call count and not on an array index.
        var transport = new ScriptedTransport(Main, _ => answers[Math.Min(next++, answers.Length - 1)]);
        Server.Transport = transport;
        var request = Server.Brantor._Get("currentGame");
        request.MaxRetries = maxRetries;
        request.Clock = () => _now;

        var seen = Run(request.Send());

        Assert.True(request.IsDone, why);
        Assert.Equal(attempts, transport.Calls.Count);
        Assert.Equal(hadError, request.HadError);
        Assert.Equal(error, request.Error);
        Assert.Equal(errorCode, request.ErrorCode);
        // Exact comparison of doubles works here because 0.5 and its doublings have no rounding
        // error.
        Assert.Equal(pauses, seen);
        // An error with code -1 means that no usable answer came, so there must be no Text either.
        // For a service error, Text is left unchecked.
        if (hadError && errorCode == -1)
            Assert.Null(request.Text);
        if (!hadError)
            Assert.Equal("Wed, 30 Dec 2026 12:00:00 GMT", request.ResponseDate);
    }

    [Fact]
    public void Endless_retries_are_paced_and_end()
    {
        var transport = new ScriptedTransport(Main, _ => HttpAnswer.Failed("down"));
        Server.Transport = transport;
        var request = ServerRequest.Get("http://127.0.0.1:1/x");
        // Even the infinite setting is bounded: InfiniteRetryLimit counts the retries, and the
        // first attempt comes on top, hence the + 1 below.
        request.MaxRetries = ServerRequest.MAX_RETRIES_INFINITE;
        request.Clock = () => _now;

        var pauses = Run(request.Send());

        Assert.True(request.HadError);
        Assert.Equal(ServerRequest.InfiniteRetryLimit + 1, transport.Calls.Count);
        // The first five pauses are still growing (0.5, 1, 2, 4, 8), so the check for the longest
        // pause starts at the sixth.
        Assert.All(pauses.Skip(5), p => Assert.Equal(ServerRequest.LongestPause, p));
    }

    [Fact]
    public void A_request_carries_the_device_and_the_session_of_the_moment_it_is_sent()
    {
        var transport = new ScriptedTransport(Main, _ => Ok());
        Server.Transport = transport;
        // The ticket source reads this captured variable on every call, so assigning it between
        // two requests acts as a log-in.
        string? ticket = null;
        TestRoot.Bind<ISessionTicketSource>(new TicketOfTheMoment(() => ticket));
        // Taken before a ticket exists, to show that the same server object picks up the later
        // ticket on its next request.
        var brantor = Server.Brantor;

        Run(brantor._Get("currentGame").Send());
        ticket = "ticket-after-log-in";
        Run(brantor._Post("game/g1/ready", new Dictionary<string, object?> { ["players"] = 2 }).Send());
        // The callback form needs no Run: its call is in transport.Calls as soon as Get returns.
        brantor.Get("currentGame", null, handleErrors: false);

        var device = VeskCo.Device.DeviceIdentificationSystem.GetIdentifier();
        // Without a ticket the header is still sent, with an empty value. Header would return null
        // if it were missing.
        Assert.Equal([string.Empty, "ticket-after-log-in", "ticket-after-log-in"], transport.Calls.Select(c => Header(c, "x-session-id")));
        Assert.All(transport.Calls, c => Assert.Equal(device, Header(c, "x-device-id")));
        Assert.Null(transport.Calls[0].Body);
        Assert.Equal("""{"players":2}""", transport.Calls[1].Body);
        Assert.Equal("application/json", transport.Calls[1].ContentType);
        Assert.Equal(TimeSpan.FromSeconds(20), transport.Calls[2].Timeout);
        Assert.Null(brantor.SessionTicketAtCreation);
    }

    [Fact]
    public void An_unknown_verb_is_logged_and_sent_as_get()
    {
        var transport = new ScriptedTransport(Main, _ => Ok());
        Server.Transport = transport;
        // No Clock is needed, because the first answer succeeds and no pause follows.
        Run(new ServerRequest("FETCH", "http://127.0.0.1:1/x", null).Send());
        Assert.Equal("GET", transport.Calls.Single().Method);
        Assert.Contains(Log.Lines, l => l.Message.Contains("We found Method FETCH that is not handled thus far.", StringComparison.Ordinal));
    }

    [Fact]
    public void Callback_requests_send_nothing_offline_and_hand_a_service_error_to_the_popup()
    {
        var transport = new ScriptedTransport(Main, _ => HttpAnswer.Answer(500, """{"error":"You are banned.","code":1002}"""));
        Server.Transport = transport;
        var popups = new List<(string, string)>();
        TestRoot.Bind<IServiceErrorPopup>(new RecordedPopups(popups));
        TestRoot.Bind<ITextLocaliser>(new GermanErrorTitle());

        // Offline, Get returns null and the transport is not called. The same call made in the
        // live environment below returns a request.
        Config.ENV = Config.Environment.Offline;
        Assert.Null(Server.Orlun.Get("stats/44.0", _ => { }, handleErrors: true));
        Assert.Empty(transport.Calls);

        Config.ENV = Config.Environment.Live;
        var answers = new List<HttpAnswer?>();
        Assert.NotNull(Server.Orlun.Get("stats/44.0", answers.Add, handleErrors: true));
        // The answer is delivered when Main is pumped. The service error then goes to the popup,
        // under the localised title, while the callback still runs once, with null, so a caller
        // learns that the request is over.
        Main.Pump();
        Assert.Equal([(HttpAnswer?)null], answers);
        Assert.Equal([("Fehler", "You are banned.")], popups);
    }

    /// <summary>
    /// Columns: environment, service, path and expected URL. The path is joined with a slash and
    /// not tidied, so "/spectate" gives "v3//spectate", and a query is kept as it is. The version
    /// part differs by service: v3, v2, or none for pellivar.
    /// </summary>
    public static TheoryData<string, string, string, string> Urls => new()
    {
        { "localhost", "orlun", "ping", "http://127.0.0.1:24130/v3/ping" },
        { "localhost", "pellivar", "ping", "http://127.0.0.1:24090/ping" },
        { "localhost", "selvane", "queue", "http://127.0.0.1:24140/v2/queue" },
        { "localhost", "brantor", "/spectate", "http://127.0.0.1:24030/v3//spectate" },
        { "euwest", "orlun", "ping", "https://orlun.euwest.ostrelan.invalid/v3/ping" },
        { "euwest", "pellivar", "ping?r=5", "https://pellivar.euwest.ostrelan.invalid/ping?r=5" },
    };

    [Theory]
    [MemberData(nameof(Urls))]
    public void Urls_follow_the_environment(string environment, string service, string path, string url)
    {
        Config.SERVER_ENV = environment;
        var server = service switch
        {
            "orlun" => Server.Orlun,
            "pellivar" => Server.Pellivar,
            "selvane" => Server.Selvane,
            _ => Server.Brantor,
        };
        Assert.Equal(url, server.URL(path));
    }

    public static TheoryData<string, string, string?, string?, string> ServiceBases => new()
    {
        { "nothing set: the local default port", "localhost", null, null, "http://127.0.0.1:24130" },
        { "other services: presence follows the backend's root", "localhost", "http://127.0.0.1:41234/backend", null, "http://127.0.0.1:41234" },
        { "a trailing slash and a sub-path are kept apart", "localhost", "https://dev.example.test/game/backend/", null, "https://dev.example.test/game" },
        { "the domain environment follows a set backend too", "euwest", "https://dev.example.test/backend", null, "https://dev.example.test" },
        { "the service's own setting comes first", "localhost", "http://127.0.0.1:41234/backend", "http://127.0.0.1:5555/", "http://127.0.0.1:5555" },
        { "a backend not under /backend names no root", "localhost", "http://127.0.0.1:41234/api", null, "http://127.0.0.1:24130" },
        { "a malformed backend setting is ignored", "euwest", "not a url/backend", null, "https://orlun.euwest.ostrelan.invalid" },
        { "an empty service setting is no setting", "localhost", "http://127.0.0.1:41234/backend", "", "http://127.0.0.1:41234" },
    };

    [Theory]
    [MemberData(nameof(ServiceBases))]
    public void A_service_follows_the_services_the_client_is_pointed_at(string why, string environment, string? backend, string? own, string expected)
    {
        Config.SERVER_ENV = environment;
        var settings = new Dictionary<string, string?>
        {
            [PlayFab.PlayFabSettings.BackendUrlVariable] = backend,
            [Server.AddressVariable("orlun")] = own,
        };
        _ = why;
        // Settings reach BaseAddress through a lookup delegate, so each case supplies its own; a
        // name that is not in the dictionary gives null.
        Assert.Equal(expected, Server.BaseAddress("orlun", Server.OrlunPort, name => settings.GetValueOrDefault(name)));
    }

    [Fact]
    public void The_e_mail_site_has_no_port_version_or_trailing_slash()
    {
        Config.SERVER_ENV = "euwest";
        Config.ENV = Config.Environment.Dev;
        Assert.Equal("https://ferrowick.euwest.ostrelan.invalid", Server.GetFerrowickURL());
        // SERVER_ENV is still euwest here, which shows that the live address doesn't depend on it.
        Config.ENV = Config.Environment.Live;
        Assert.Equal(Server.LiveFerrowickUrl, Server.GetFerrowickURL());
    }

    /// <summary>
    /// Returns null when the header is absent. SingleOrDefault throws if the name occurs twice, so
    /// these checks also catch a doubled header.
    /// </summary>
    private static string? Header(HttpCall call, string name) =>
        call.Headers.Where(h => h.Key == name).Select(h => h.Value).SingleOrDefault();

    /// <summary>Runs the request's task to its end: answers are pumped, pauses skipped on the manual clock and recorded.</summary>
    private List<double> Run(IEnumerator routine)
    {
        var pauses = new List<double>();
        // The step limit stops a coroutine that never ends, so the test fails on its assertions
        // and doesn't hang.
        for (int step = 0; step < 10_000 && routine.MoveNext(); step++)
        {
            if (routine.Current is RetryPause pause)
            {
                pauses.Add(pause.Seconds);
                // Checked on both sides of the jump: the pause must still hold before the clock
                // moves and be over once exactly its own length has passed.
                Assert.True(pause.KeepWaiting);
                _now += pause.Seconds;
                Assert.False(pause.KeepWaiting);
            }
            else if (routine.Current is CustomYieldInstruction wait)
            {
                // Each round must find something to pump. Otherwise the assertion ends the test,
                // where the loop would spin for ever.
                while (wait.KeepWaiting)
                    Assert.True(Main.Pump(), "The request waits for an answer that never comes.");
            }
        }

        return pauses;
    }

    private sealed class TicketOfTheMoment(Func<string?> ticket) : ISessionTicketSource
    {
        public string? GetSessionTicket() => ticket();
    }

    private sealed class RecordedPopups(List<(string, string)> popups) : IServiceErrorPopup
    {
        public void Show(string title, string message) => popups.Add((title, message));
    }

    private sealed class GermanErrorTitle : ITextLocaliser
    {
        public string Text(string key, string fallback) => key == "Error" ? "Fehler" : fallback;
    }
}

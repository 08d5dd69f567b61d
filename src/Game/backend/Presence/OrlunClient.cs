using System.Collections;
using System.Globalization;
using Ostrelan.Platform;
using Tavrin.API;
using VeskCo.Core;
using VeskCo.DI;
using VeskCo.Utils;

namespace VeskCo.Osk.Managers;

/// <summary>
/// The presence connection with the Orlun service over HTTP polling: opens a connection, then beats about
/// once a second (every 3 s in a match) with the player's status and the last message id handled, and hands
/// each new push message of the answers to its <see cref="Handler"/>. One per client process, kept across
/// scene loads; none on the dedicated server or offline. Main thread, in its own coroutines; times are the
/// engine's unscaled seconds.
/// </summary>
public sealed class OrlunClient : Behaviour
{
    public enum State
    {
        Connected = 0,
        Disconnected = 1,
        Ready = 2,
    }

    /// <summary>No answered heartbeat for longer than this means disconnected.</summary>
    public const float ConnectionTimeout = 5f;

    /// <summary>A heartbeat unanswered this long counts as failed.</summary>
    public const float RequestTimeout = 3f;

    public const float HeartbeatInterval = 1f;

    public const float MatchHeartbeatInterval = 3f;

    /// <summary>Failures without a success after which the client disconnects for good.</summary>
    public const int MaxFailedRequests = 10;

    public const string DualLoginToastKey = "toast_message_dual_login";

    private float _lastRequest;
    private float _lastResponse;
    private int _failedRequests;
    private bool _awaitingResponse;
    private int? _lastReceivedMessage;
    private bool _restarting;
    private bool _live;
    private Coroutine? _loop;
    private IAccountManagementService? _account;
    private AccountLoggedoutByOrlunSignal? _loggedOut;
    private IMatchPhase? _phase;
    private Action? _restart;

    /// <summary>The live instance, or none.</summary>
    public static OrlunClient? Instance => GameSession.Of<PresenceState>().Orlun;

    /// <summary>The player's status sent as "s" ("queue", "waiting", "game" or empty); ignored without an instance.</summary>
    public static string PlayerStatus
    {
        set
        {
            if (Instance is { } client)
                client.RequestBody["s"] = value ?? string.Empty;
        }
    }

    public string? ConnectionId { get; private set; }

    public State CurrentState { get; internal set; } = State.Disconnected;

    public IOrlunHandler? Handler { get; set; }

    /// <summary>The heartbeat's and the disconnect's body: "id", "s", "ack".</summary>
    public Dictionary<string, object?> RequestBody { get; } = new();

    /// <summary>The connect body: "game_version".</summary>
    public Dictionary<string, object?> ConnectBody { get; } = new();

    public int FailedRequests => _failedRequests;

    /// <summary>The loop has given up after too many failures, or for a restart; it stays so for the process.</summary>
    public bool HasStopped { get; private set; }

    /// <summary>The service and the collaborators; the handler may also be set alone.</summary>
    public void Init(IOrlunHandler handler, IAccountManagementService? account, AccountLoggedoutByOrlunSignal? loggedOut, IMatchPhase? phase, Action? restart)
    {
        Handler = handler;
        _account = account;
        _loggedOut = loggedOut;
        _phase = phase;
        _restart = restart;
    }

    protected override void Awake()
    {
        var state = GameSession.Of<PresenceState>();
        if (Config.ENV == Config.Environment.Offline || Config.SERVER || (state.Orlun is { } other && other && !ReferenceEquals(other, this)))
        {
            Destroy(SceneObject);
            return;
        }

        _live = true;
        state.Orlun = this;
        DontDestroyOnLoad(SceneObject);
        _restarting = false;
    }

    protected override void OnEnable()
    {
        if (!_live)
            return;
        CurrentState = State.Disconnected;
        _loop = StartCoroutine(Run());
    }

    protected override void OnDisable()
    {
        if (!_live)
            return;
        ConnectionId = null;
        CurrentState = State.Disconnected;
        RequestBody.Remove("id");
        if (_loop is not null)
            StopCoroutine(_loop);
        _loop = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && _live)
            StartCoroutine(DisconnectTask());
    }

    protected override void OnApplicationQuit()
    {
        if (_live)
            StartCoroutine(DisconnectTask());
    }

    protected override void OnDestroy()
    {
        var state = GameSession.Of<PresenceState>();
        if (ReferenceEquals(state.Orlun, this))
            state.Orlun = null;
    }

    /// <summary>Closes the connection with the service, when one is open.</summary>
    public Coroutine Disconnect() => StartCoroutine(DisconnectTask());

    private static float Now => Time.UnscaledTime;

    private static string ConnectionPath() =>
        "connection?r=" + Random.Shared.NextDouble().ToString(CultureInfo.InvariantCulture);

    private IEnumerator Run()
    {
        if (Handler is null)
        {
            Tavrin.Log.Log.Error("Orlun handler is not set");
            yield break;
        }

        ConnectBody["game_version"] = string.Format(CultureInfo.InvariantCulture, "{0}.{1}", Config.MAJOR, Config.MINOR);
        while (IsActiveAndEnabled && !_restarting)
        {
            if (CurrentState != State.Disconnected && Now - _lastResponse > ConnectionTimeout)
            {
                CurrentState = State.Disconnected;
                Handler.OnDisconnected();
            }

            if (CurrentState == State.Disconnected)
                yield return ConnectTask();
            if (_restarting)
                break;

            StartCoroutine(HeartbeatTask());
            while (_awaitingResponse)
                yield return null;

            if (_failedRequests > MaxFailedRequests)
            {
                Tavrin.Log.Log.Error($"Orlun: {_failedRequests} failed heartbeats in a row; presence stops until the game restarts");
                HasStopped = true;
                yield return DisconnectTask();
                yield break;
            }

            float interval = _phase?.IsPastMain == true ? MatchHeartbeatInterval : HeartbeatInterval;
            float since = Now - _lastRequest;
            if (interval > since)
                yield return new WaitForSeconds(MathF.Round(interval - since, 1));
        }

        HasStopped = true;
    }

    private IEnumerator ConnectTask()
    {
        int failures = 0;
        while (CurrentState == State.Disconnected && !_restarting)
        {
            _lastReceivedMessage = null;
            RequestBody.Remove("ack");
            var request = Tavrin.API.Server.Orlun._Put(ConnectionPath(), ConnectBody);
            request.MaxRetries = ServerRequest.MAX_RETRIES_INFINITE;
            request.Timeout = 3f;
            yield return request.Send();
            string connection = CastUtils.CastToString(request.Object?.GetValueOrDefault("connection"), string.Empty);
            if (!request.HadError && connection.Length > 0)
            {
                ConnectionId = connection;
                RequestBody["id"] = connection;
                CurrentState = State.Connected;
                // The 5-second rule counts from the connection, not from an answer of an older one.
                _lastResponse = Now;
                Handler?.OnConnected();
                break;
            }

            // A refused or unanswered connect is paced like every other retried request, so a service that is
            // down or refusing is not hammered.
            failures++;
            Tavrin.Log.Log.Error($"Orlun: could not connect ({request.Error ?? "no connection id"}); trying again");
            yield return new WaitForSecondsRealtime((float)ServerRequest.PauseAfter(failures));
        }

        // The failure count goes on across reconnects: only an answered heartbeat clears it, or a service that
        // takes connections but fails every heartbeat would be polled for good.
        yield return new WaitForSeconds(1f);
    }

    private IEnumerator HeartbeatTask()
    {
        _lastRequest = Now;
        _awaitingResponse = true;
        string? connection = ConnectionId;
        if (_lastReceivedMessage is { } ack)
            RequestBody["ack"] = ack;
        float start = Now;
        bool timedOut = false;

        var request = ServerRequest.Post(Tavrin.API.Server.Orlun.URL(ConnectionPath()), new Dictionary<string, object?>(RequestBody));
        request.MaxRetries = ServerRequest.MAX_RETRIES_NONE;
        request.Timeout = 30f;
        StartCoroutine(request.Send());
        while (!request.IsDone)
        {
            if (!timedOut && Now - start > RequestTimeout)
            {
                _awaitingResponse = false;
                timedOut = true;
                _failedRequests++;
            }

            yield return null;
        }

        if (!timedOut)
            _awaitingResponse = false;

        if (request.HadError)
        {
            if (ConnectionId != connection)
                yield break;
            yield return ErrorReaction(request.ErrorCode >= 0 ? request.Object : null);
            yield break;
        }

        if (ConnectionId != connection)
            yield break;
        if (!timedOut)
        {
            _lastResponse = Now;
            _failedRequests = 0;
        }

        CurrentState = State.Ready;
        if (request.Object?.GetValueOrDefault("m") is not List<object?> messages)
        {
            Tavrin.Log.Log.Error("Orlun: a heartbeat answer without \"m\"; skipped");
            yield break;
        }

        foreach (object? element in messages)
            HandleElement(element);
    }

    private void HandleElement(object? element)
    {
        if (element is not string text || !PlainJson.TryDecode(text, out object? decoded) || decoded is not Dictionary<string, object?> message)
        {
            Tavrin.Log.Log.Error("Orlun: a push message that does not decode; skipped");
            return;
        }

        int id = CastUtils.CastToInt(message.GetValueOrDefault("id"), 0);
        if (_lastReceivedMessage is { } last && last >= id)
            return;
        // Recorded first: a message whose handling fails is not handled again.
        _lastReceivedMessage = id;
        string type = CastUtils.CastToString(message.GetValueOrDefault("t"), string.Empty);
        var payload = message.GetValueOrDefault("p") as Dictionary<string, object?> ?? new Dictionary<string, object?>();
        try
        {
            Handler?.HandleMessage(type, payload);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or KeyNotFoundException or ArgumentException or InvalidOperationException)
        {
            Tavrin.Log.Log.Error($"Orlun: handling a \"{type}\" message failed: {e.Message}");
        }
    }

    private IEnumerator ErrorReaction(Dictionary<string, object?>? answer)
    {
        string? error = answer?.GetValueOrDefault("error") as string;
        switch (error)
        {
            case null:
                _failedRequests++;
                break;
            case "no connection" or "invalid connection":
                yield return DisconnectTask();
                break;
            case "logged out" when _account?.IsAnyAccountLinked(true) == true:
                _restarting = true;
                HasStopped = true;
                yield return DisconnectTask();
                PersistentData.DelayedToastMessage = Localisation._(DualLoginToastKey);
                var logout = _account.Logout(preserveCurrentSocialSession: false, unlinkDevice: true);
                logout.Finally(() => _restart?.Invoke());
                _loggedOut?.Fire();
                break;
            default:
                _failedRequests++;
                break;
        }
    }

    private IEnumerator DisconnectTask()
    {
        if (CurrentState == State.Disconnected)
            yield break;
        var request = ServerRequest.Delete(Tavrin.API.Server.Orlun.URL(ConnectionPath()), new Dictionary<string, object?>(RequestBody));
        request.MaxRetries = 3;
        request.Timeout = 30f;
        yield return request.Send();
        CurrentState = State.Disconnected;
        ConnectionId = null;
        RequestBody.Remove("id");
    }
}

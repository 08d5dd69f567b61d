using System.Collections;
using System.Globalization;
using Ostrelan.Platform;
using Tavrin.API;
using VeskCo.Core;
using VeskCo.DI;
using VeskCo.Playfab.Service;
using VeskCo.Utils;

namespace VeskCo.Osk.Managers;

/// <summary>Why leaving the matchmaking queue failed.</summary>
public enum LeaveQueueError
{
    RequestFailed = 0,
    Rejected = 1,
}

/// <summary>
/// Puts the player into the Selvane matchmaking queue with the current soldier and the presence connection
/// (so the match-ready push finds it), and takes it out again. A join waits for a running leave and a leave for
/// a running join; the later of the two calls wins. One per client process, kept across scene loads; none on
/// the dedicated server. Main thread, in its own coroutines.
/// </summary>
public sealed class SelvaneClient : Behaviour, ISelvaneClient
{
    /// <summary>Longest wait for a ready presence connection, in seconds.</summary>
    public const float OrlunTimeout = 10f;

    public const float TimeBetweenJoinQueueRetries = 3f;
    public const string MapsTag = "maps";

    /// <summary>Retries after the first join attempt: six attempts in all.</summary>
    public const int MaxRequestMatchRetries = 5;

    /// <summary>Wait before repeating a leave the service asked to retry.</summary>
    public const float SecondsUntilRetry = 1f;

    public const float CancellationTimeout = 10f;

    private int _requestMatchRetries;
    // The order of the last request and cancel: the later one wins. A counter, not the frame's time, so two
    // calls in one frame are still ordered.
    private long _order;
    private long _requestedMatch;
    private long _cancelRequest;
    private bool _live;
    private IPlayerService? _playerService;
    private IAccountManagementService? _account;
    private IMatchPhase? _phase;
    private Func<IReadOnlyList<string>?>? _localMaps;

    public static SelvaneClient? Instance => GameSession.Of<PresenceState>().Selvane;

    public static MatchmakingJoinQueueSignal? JoiningQueue => GameSession.Of<PresenceState>().JoiningQueue;

    public static MatchmakingJoinQueueFailedSignal? JoiningQueueFailed => GameSession.Of<PresenceState>().JoiningQueueFailed;

    public static event Action? JoinedQueue
    {
        add => GameSession.Of<PresenceState>().JoinedQueue += value;
        remove => GameSession.Of<PresenceState>().JoinedQueue -= value;
    }

    public static event Action? LeftQueue
    {
        add => GameSession.Of<PresenceState>().LeftQueue += value;
        remove => GameSession.Of<PresenceState>().LeftQueue -= value;
    }

    public static event Action<LeaveQueueError, string>? LeavingQueueFailed
    {
        add => GameSession.Of<PresenceState>().LeavingQueueFailed += value;
        remove => GameSession.Of<PresenceState>().LeavingQueueFailed -= value;
    }

    public bool IsJoining { get; private set; }

    public bool IsLeaving { get; private set; }

    /// <param name="localMaps">The map bundles held here while some are still to download; none when all are here.</param>
    public void Init(MatchmakingJoinQueueSignal? joinQueueSignal, MatchmakingJoinQueueFailedSignal? joinQueueFailedSignal,
        IPlayerService? playerService, IAccountManagementService? accountManagementService, IMatchPhase? phase = null,
        Func<IReadOnlyList<string>?>? localMaps = null)
    {
        var state = GameSession.Of<PresenceState>();
        state.JoiningQueue = joinQueueSignal;
        state.JoiningQueueFailed = joinQueueFailedSignal;
        _playerService = playerService;
        _account = accountManagementService;
        _phase = phase;
        _localMaps = localMaps;
    }

    protected override void Awake()
    {
        var state = GameSession.Of<PresenceState>();
        if (Config.SERVER || (state.Selvane is { } other && other && !ReferenceEquals(other, this)))
        {
            Destroy(SceneObject);
            return;
        }

        _live = true;
        state.Selvane = this;
        DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        var state = GameSession.Of<PresenceState>();
        if (ReferenceEquals(state.Selvane, this))
            state.Selvane = null;
    }

    /// <summary>Joins the queue; a join already running goes on.</summary>
    public void RequestMatch()
    {
        if (!_live)
            return;
        _requestedMatch = ++_order;
        if (IsJoining)
            return;
        _requestMatchRetries = 0;
        StartCoroutine(JoinTask());
        JoiningQueue?.Fire();
    }

    /// <summary>Leaves the queue; a leave already running goes on.</summary>
    public void CancelRequest()
    {
        if (!_live)
            return;
        _cancelRequest = ++_order;
        if (!IsLeaving)
            StartCoroutine(LeaveTask());
    }

    private static string Version => string.Format(CultureInfo.InvariantCulture, "{0}.{1}", Config.MAJOR, Config.MINOR);

    private void Failed(JoinQueueError error, string text)
    {
        IsJoining = false;
        JoiningQueueFailed?.Fire(error, text);
    }

    private IEnumerator JoinTask()
    {
        while (IsLeaving)
            yield return null;
        if (_requestedMatch < _cancelRequest)
        {
            IsJoining = false;
            yield break;
        }

        IsJoining = true;
        float elapsed = 0f;
        while (OrlunClient.Instance is not { CurrentState: OrlunClient.State.Ready })
        {
            elapsed += Time.DeltaTime;
            if (elapsed > OrlunTimeout)
            {
                Failed(JoinQueueError.Disconnected, "Timeout");
                yield break;
            }

            yield return null;
        }

        if (_phase?.IsConnectingOrPlaying == true)
        {
            Failed(JoinQueueError.AlreadyInGame, "Connecting");
            yield break;
        }

        if (_account is not null)
        {
            var ban = _account.CheckForUserBan(refreshFromServer: true);
            while (ban.State == Ostrelan.Platform.Promises.PromiseState.Pending)
                yield return null;
            if (ban.State == Ostrelan.Platform.Promises.PromiseState.Resolved && ban.Value)
            {
                Tavrin.Log.Log.Error($"Banned player trying to start game. User ID [{_account.GetAccountId()}]");
                Failed(JoinQueueError.BannedUser, "Invalid unit");
                yield break;
            }
        }

        var body = new Dictionary<string, object?>
        {
            ["unit"] = _playerService?.GetCurrentCharacter()?.CharacterId ?? string.Empty,
            ["conn"] = OrlunClient.Instance?.ConnectionId ?? string.Empty,
            ["game_version"] = Version,
        };
        if (_localMaps?.Invoke() is { } maps)
        {
            if (maps.Count == 0)
            {
                const string noMaps = "No maps available. Unable to request match.";
                Tavrin.Log.Log.Error(noMaps);
                Failed(JoinQueueError.NoMaps, noMaps);
                yield break;
            }

            body[MapsTag] = maps.Cast<object?>().ToList();
        }

        var request = Tavrin.API.Server.Selvane._Post(string.Format(CultureInfo.InvariantCulture, "inputs/{0}.{1}/player", Config.MAJOR, Config.MINOR), body);
        request.MaxRetries = 2;
        request.Timeout = 20f;
        yield return request.Send();

        if (request.HadError)
        {
            Tavrin.Log.Log.Error("could not request match, err:" + request.Error);
            _requestMatchRetries++;
            if (_requestMatchRetries <= MaxRequestMatchRetries)
            {
                yield return new WaitForSeconds(TimeBetweenJoinQueueRetries);
                StartCoroutine(JoinTask());
                yield break;
            }

            // The last attempt failed: say so, or the queue screen would wait for good.
            Failed(JoinQueueError.Disconnected, request.Error ?? "The queue did not answer.");
            yield break;
        }

        OrlunClient.PlayerStatus = "queue";
        IsJoining = false;
        GameSession.Of<PresenceState>().JoinedQueue?.Invoke();
    }

    private IEnumerator LeaveTask()
    {
        while (IsJoining)
            yield return null;
        if (_cancelRequest < _requestedMatch)
        {
            // A newer request won; a leave repeated after "retry" must not keep the join waiting.
            IsLeaving = false;
            yield break;
        }

        IsLeaving = true;
        OrlunClient.PlayerStatus = string.Empty;
        var state = GameSession.Of<PresenceState>();
        string? path = ServerPath.Format(string.Format(CultureInfo.InvariantCulture, "inputs/{0}.{1}/", Config.MAJOR, Config.MINOR) + "{0}", _account?.GetAccountId());
        if (path is null)
        {
            IsLeaving = false;
            state.LeavingQueueFailed?.Invoke(LeaveQueueError.RequestFailed, "Not logged in.");
            yield break;
        }

        var request = ServerRequest.Delete(Tavrin.API.Server.Selvane.URL(path), null);
        request.MaxRetries = 1;
        request.Timeout = 10f;
        yield return request.Send();

        if (request.HadError)
        {
            IsLeaving = false;
            state.LeavingQueueFailed?.Invoke(LeaveQueueError.RequestFailed, request.Error ?? string.Empty);
            Tavrin.Log.Log.Error("could not cancel match, err:" + request.Error);
            yield break;
        }

        switch (CastUtils.CastToString(request.Object?.GetValueOrDefault("status"), string.Empty))
        {
            case "success":
                IsLeaving = false;
                state.LeftQueue?.Invoke();
                break;
            case "fail":
                IsLeaving = false;
                state.LeavingQueueFailed?.Invoke(LeaveQueueError.Rejected, "Cannot leave the queue right now.");
                break;
            case "retry":
                yield return new WaitForSeconds(SecondsUntilRetry);
                StartCoroutine(LeaveTask());
                break;
            case var other:
                // An answer the client does not know would otherwise keep the leave running for good.
                IsLeaving = false;
                Tavrin.Log.Log.Error($"could not cancel match, the queue answered the status \"{other}\"");
                state.LeavingQueueFailed?.Invoke(LeaveQueueError.RequestFailed, $"Unknown leave status \"{other}\".");
                break;
        }
    }
}

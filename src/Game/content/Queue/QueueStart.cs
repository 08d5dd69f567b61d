using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Promises;
using VeskCo.Core;
using VeskCo.DI;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI.Views;
using VeskCo.Playfab.Service;

namespace VeskCo.Osk.Loading;

/// <summary>
/// The way into an online match until the menus carry it (--queue): logs the device in (making the account),
/// readies its soldiers, opens the presence connection, joins the matchmaking queue with the current soldier
/// once presence is ready, and on "matchReady" opens the game scene on that match. A failed join is tried
/// again after a pause. Lives in the client's loading scene.
/// </summary>
public sealed class QueueStart : Behaviour
{
    public const string LogPrefix = "queue: ";

    /// <summary>Seconds before a failed join is tried again.</summary>
    public const float RejoinPause = 3f;

    private SelvaneClient? _queue;
    private MatchmakingJoinQueueFailedSignal? _failed;
    private bool _matchReady;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        var setup = new HeadlessClientSetup();
        yield return setup.Prepare();
        if (setup.Container is not { } container)
        {
            Fail(setup.Failure!);
            yield break;
        }

        var account = container.Resolve<IAccountManagementService>();
        var player = container.Resolve<IPlayerService>();
        var login = account.LogInAndFetchUser(true, true, false, null);
        yield return Wait(login);
        if (login.Value.Result != Enums.LogInResultType.Success)
        {
            Fail("log-in: " + login.Value.Error);
            yield break;
        }

        var catalog = ((ClientGameDataService)container.Resolve<GameDataService>()).FetchStartupGameData();
        yield return Wait(catalog);
        var ready = account.CheckAccountDataReady(10);
        yield return Wait(ready);
        var grant = container.Resolve<ClientCharacterService>().CheckUserCharacterData();
        yield return Wait(grant);
        yield return Wait(player.SetInitialCharacter());
        if (player.GetCurrentCharacter() is not { } soldier)
        {
            Fail("the account has no soldier to bring");
            yield break;
        }

        PlatformLog.Log($"{LogPrefix}logged in as {account.GetAccountId()} with {soldier.CharacterId}");
        var started = PresenceAndQueue.Start(container, account, player, push => Join(push, account));
        _queue = started.Queue;
        _failed = container.TryResolve<MatchmakingJoinQueueFailedSignal>();
        _failed?.Listen(OnJoinFailed);
        SelvaneClient.JoinedQueue += OnJoined;

        while (OrlunClient.Instance is not { CurrentState: OrlunClient.State.Ready })
            yield return null;
        PlatformLog.Log(LogPrefix + "presence ready; joining the queue");
        _queue.RequestMatch();
    }

    protected override void OnDestroy()
    {
        SelvaneClient.JoinedQueue -= OnJoined;
        _failed?.UnlistenTry(OnJoinFailed);
    }

    private void OnJoined() => PlatformLog.Log(LogPrefix + "in the queue");

    private void OnJoinFailed(JoinQueueError error, string text)
    {
        if (_matchReady)
            return;
        PlatformLog.LogWarning($"{LogPrefix}joining failed ({error}: {text}); trying again");
        if (error is JoinQueueError.BannedUser or JoinQueueError.NoMaps)
        {
            Fail("the queue refused this player: " + text);
            return;
        }

        StartCoroutine(Rejoin());
    }

    private IEnumerator Rejoin()
    {
        yield return new WaitForSecondsRealtime(RejoinPause);
        if (!_matchReady)
            _queue?.RequestMatch();
    }

    // The game scene joins the match from the session's queued match, with the account's session.
    private void Join(MatchReadyPush push, IAccountManagementService account)
    {
        if (_matchReady)
            return;
        _matchReady = true;
        GameSession.Of<QueuedMatch>().Connect = PresenceAndQueue.Connect(push, account, LaunchOptions.Current.Services);
        SceneManager.LoadScene(Config.MainScene);
    }

    private static WaitUntil Wait(IPromise promise) => new(() => promise.State != PromiseState.Pending);

    private static void Fail(string why)
    {
        PlatformLog.LogError(LogPrefix + "failed " + why);
        Application.Quit(1);
    }
}

/// <summary>The match the queue found, which the game scene joins when the command line names none.</summary>
public sealed class QueuedMatch
{
    public ClientConnectSettings? Connect { get; set; }

    /// <summary>The match was joined from the menu (its battle button or its reconnect): the client restarts into the menu after it.</summary>
    public bool FromMenu { get; set; }

    /// <summary>The menu found this match still running: the game scene gives up on it after the reconnect's limit.</summary>
    public bool Reconnecting { get; set; }
}

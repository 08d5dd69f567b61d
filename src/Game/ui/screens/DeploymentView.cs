using System.Collections;
using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;
using Tavrin.API;
using Enums;
using Tavrin.Util;
using VeskCo.DI;
using VeskCo.Models;
using VeskCo.Osk.Managers;
using VeskCo.Playfab.Service;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The queue side of the prematch view: the current soldier, a banner, the time spent waiting, the players
/// online and queued (asked of the presence service each second while waiting), the map-download box when
/// bundles are missing, and the back button that leaves the queue. Main thread.
/// </summary>
public class DeploymentView : View
{
    public const float QueueUpdateIntervalSeconds = 1f;
    public const float StatsTimeoutSeconds = 10f;
    public const string StatsErrorLog = "Could not get orlun stats";
    public const string QueueWaitEvent = "wait_in_queue";
    public const string ClosedLog = "Deployment view closed: back in the menu";
    public const string AwaitingKey = "beforematch_deployment_awaiting";
    public const string ConnectingKey = "beforematch_deployment_connecting";
    public const string CancelingKey = "beforematch_deployment_canceling";

    public Label? BannerText;
    public Label? UnitRole;
    public Label? UnitName;
    public View? NationFlag;
    public View? UnitIcon;
    public TextureImage? SoldierImage;
    public SoldierPreview? SoldierPreview;
    public View? BackButton;
    public Label? ElapsedTime;
    public Label? OnlineCountText;
    public Label? QueueCountText;
    public View? QueueBox;
    public View? LoadingIndicator;
    public DownloadMapBox? DownloadMapBox;

    public readonly ViewField<bool> IsWaiting = new(false);
    public readonly ViewField<bool> IsClosing = new(false);
    public readonly ViewField<int> OnlineCount = new(0);
    public readonly ViewField<int> QueueCount = new(0);
    public readonly ViewField<bool> IsDownloadMapBoxActive = new(false);

    private float _startedMatchingTime;
    private float _timeUntilNextPoll;
    private ServerRequest? _statsRequest;
    private IPlayerService? _playerService;
    private StartGame? _startGame;
    private ISelvaneClient? _queue;
    private UISounds? _uiSounds;
    private AccountLoggedoutByOrlunSignal? _loggedOut;
    private bool _subscribedLoggedOut;

    /// <summary>The onboarding still queues this player by itself; none counts as finished onboarding.</summary>
    public Func<bool>? NeedsAutoQueue { get; set; }

    /// <summary>The account's own word that onboarding is complete, asked only while <see cref="NeedsAutoQueue"/> holds.</summary>
    public Func<bool>? OnboardingCompleted { get; set; }

    /// <summary>Makes each statistics request; the presence service's statistics path of this version unless set.</summary>
    public Func<ServerRequest>? StatsRequestFactory { get; set; }

    /// <summary>Where the match launch comes from when none was injected (the menu makes it on first use).</summary>
    public Func<StartGame?>? GameStarter { get; set; }

    /// <summary>The queue client, when none was injected.</summary>
    public Func<ISelvaneClient?>? QueueSource { get; set; }

    /// <summary>The elapsed time on display, in seconds.</summary>
    public float StartedMatchingTime => _startedMatchingTime;

    /// <summary>A statistics request is out and not yet answered.</summary>
    public bool IsPollPending => _statsRequest is { IsDone: false };

    private StartGame? Launch => _startGame is { IsDestroyed: false } launch ? launch : GameStarter?.Invoke();

    private ISelvaneClient? Queue => _queue ?? QueueSource?.Invoke();

    private bool GameFoundByLaunch => Launch is { GameFound: true };

    [Inject]
    public void Init([InjectOptional] IPlayerService? playerService, [InjectOptional] StartGame? startGame, [InjectOptional] ISelvaneClient? queue,
        [InjectOptional] UISounds? uiSounds, [InjectOptional] AccountLoggedoutByOrlunSignal? loggedOut)
    {
        _playerService = playerService;
        _startGame = startGame;
        _queue = queue;
        _uiSounds = uiSounds;
        UnsubscribeLoggedOut();
        _loggedOut = loggedOut;
        if (IsActive.Value && SceneObject.ActiveInHierarchy)
            SubscribeLoggedOut();
    }

    public override void Initialize()
    {
        base.Initialize();
        if (SoldierImage is not null && SoldierPreview is not null)
            SoldierImage.DrawTexture(SoldierPreview.GetRenderTexture());
        ShowElapsed();
        ShowCounts();
        IsDownloadMapBoxActive.Value = DownloadMapBox is { IsActive.Value: true };
        if (DownloadMapBox is not null)
            DownloadMapBox.Shown += DownloadMapActivated;
    }

    /// <summary>Onboarding counts as finished unless it still queues this player and the account does not say it is complete.</summary>
    public bool IsOnboardingFinished() => NeedsAutoQueue?.Invoke() != true || OnboardingCompleted?.Invoke() == true;

    protected override void OnEnable()
    {
        base.OnEnable();
        BackButton?.IsActive.Value = IsOnboardingFinished();
        UpdateUnitInfo(_playerService?.GetCurrentCharacter());
        BannerText?.Text.Value = MenuResources.Text(AwaitingKey);
        _startedMatchingTime = 0f;
        ShowElapsed();
        SubscribeLoggedOut();
    }

    protected override void OnDisable()
    {
        UnsubscribeLoggedOut();
        // What is pending is dropped with the closed view; the next showing polls anew.
        _statsRequest = null;
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        UnsubscribeLoggedOut();
        // A pending poll is dropped: its answer would land on a view that is gone.
        _statsRequest = null;
        if (DownloadMapBox is not null)
            DownloadMapBox.Shown -= DownloadMapActivated;
        base.OnDestroy();
    }

    private void SubscribeLoggedOut()
    {
        if (_subscribedLoggedOut || _loggedOut is null)
            return;
        _loggedOut.Listen(CancelFromLogout);
        _subscribedLoggedOut = true;
    }

    private void UnsubscribeLoggedOut()
    {
        if (!_subscribedLoggedOut)
            return;
        _loggedOut?.UnlistenTry(CancelFromLogout);
        _subscribedLoggedOut = false;
    }

    private void CancelFromLogout() => Launch?.CancelOnlineGame();

    /// <summary>The soldier's name, flag, role icon and preview.</summary>
    public void UpdateUnitInfo(PlayerCharacterData? character)
    {
        if (character is null)
            return;
        UnitName?.Text.Value = character.CharacterName;
        IUnitData unit = character.Data;
        UnitRole?.Text.Value = EnumsHelper.RoleToString(unit.Role, capitalized: true) ?? string.Empty;
        NationFlag?.SetState(EnumsHelper.NationToString(unit.Nation) ?? string.Empty);
        UnitIcon?.SetState(EnumsHelper.RoleToString(unit.Role) ?? string.Empty);
        SoldierPreview?.ShowUnit(unit);
    }

    public void DragSoldierImage(Ostrelan.Platform.UI.PointerEventData eventData) => SoldierPreview?.DragSoldier(eventData);

    protected override void Update()
    {
        if (!SceneObject.ActiveInHierarchy || IsDownloadMapBoxActive.Value)
            return;
        Tick(Time.DeltaTime);
    }

    /// <summary>One frame of waiting: the elapsed time, a poll when one is due and none is pending, the answer of a finished one.</summary>
    public void Tick(float deltaTime)
    {
        _startedMatchingTime += deltaTime;
        ShowElapsed();
        if (IsWaiting.Value)
        {
            _timeUntilNextPoll -= deltaTime;
            if (_timeUntilNextPoll <= 0f)
            {
                // A poll that falls due while the last one is unanswered is skipped: a service that is down
                // must not collect a queue of requests.
                if (!IsPollPending)
                    SendPoll();
                _timeUntilNextPoll = QueueUpdateIntervalSeconds;
            }
        }

        CollectPoll();
    }

    /// <summary>"mm:ss" of whole seconds, the minutes uncapped.</summary>
    public static string FormatElapsed(float seconds)
    {
        int s = (int)MathF.Max(0f, seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", s / 60, s % 60);
    }

    private void ShowElapsed() => ElapsedTime?.Text.Value = FormatElapsed(_startedMatchingTime);

    private void ShowCounts()
    {
        OnlineCountText?.Text.Value = OnlineCount.Value.ToString(CultureInfo.InvariantCulture);
        QueueCountText?.Text.Value = QueueCount.Value.ToString(CultureInfo.InvariantCulture);
    }

    private void SendPoll()
    {
        ServerRequest request = StatsRequestFactory?.Invoke() ?? Tavrin.API.Server.Orlun._Get(StatsPath());
        request.Timeout = StatsTimeoutSeconds;
        request.MaxRetries = ServerRequest.MAX_RETRIES_NONE;
        _statsRequest = request;
        CoroutineRunner.Run(request.Send());
    }

    /// <summary>The presence service's statistics path of this version.</summary>
    public static string StatsPath() => string.Format(CultureInfo.InvariantCulture, "stats/{0}.{1}", Config.MAJOR, Config.MINOR);

    private void CollectPoll()
    {
        if (_statsRequest is not { IsDone: true } done)
            return;
        _statsRequest = null;
        if (done.HadError)
        {
            PlatformLog.LogWarning($"{StatsErrorLog}: {done.Error}");
            return;
        }

        // An answer without both counts keeps the last ones: a half answer is no evidence of an empty queue.
        if (done.Object is not { } body || !TryCount(body, "online", out int online) || !TryCount(body, "queued", out int queued))
        {
            PlatformLog.LogWarning($"{StatsErrorLog}: the answer has no \"online\" and \"queued\" counts");
            return;
        }

        OnlineCount.Value = online;
        QueueCount.Value = queued;
        ShowCounts();
    }

    private static bool TryCount(Dictionary<string, object?> body, string key, out int count)
    {
        count = 0;
        switch (body.GetValueOrDefault(key))
        {
            case long l when l is >= 0 and <= int.MaxValue:
                count = (int)l;
                return true;
            case int i when i >= 0:
                count = i;
                return true;
            case double d when d is >= 0 and <= int.MaxValue:
                count = (int)d;
                return true;
            default:
                return false;
        }
    }

    /// <summary>The queue took the request.</summary>
    public void EnteredQueue() => IsWaiting.Value = true;

    /// <summary>A game was found: the wait is recorded, and the view shows that it connects.</summary>
    public void GameFound()
    {
        SendCloseQueueEvent("game_found");
        BannerText?.Text.Value = MenuResources.Text(ConnectingKey);
        BackButton?.IsActive.Value = false;
        IsWaiting.Value = false;
        LoadingIndicator?.IsActive.Value = true;
        QueueBox?.IsActive.Value = false;
    }

    /// <summary>The game or the queue refused the player: the view closes without a second cancel.</summary>
    public void GameRejected()
    {
        if (IsClosing.Value || GameFoundByLaunch || !SceneObject.ActiveInHierarchy)
            return;
        IsClosing.Value = true;
        IsWaiting.Value = false;
        BackButton?.IsActive.Value = false;
        StartCoroutine(Closing(initiateCancel: false));
    }

    /// <summary>The back key, forwarded by the prematch view; nothing while onboarding queues the player.</summary>
    public void HandleBackEvent()
    {
        if (IsOnboardingFinished())
            LeaveQueueAndClose(fromPause: false);
    }

    public void ClickBackButton()
    {
        if (!IsClosing.Value && !GameFoundByLaunch)
            _uiSounds?.PlayBattleSound();
        LeaveQueueAndClose(fromPause: false);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && SceneObject.ActiveInHierarchy && IsOnboardingFinished())
            LeaveQueueAndClose(fromPause: true);
    }

    public void LeaveQueueAndClose(bool fromPause)
    {
        if (IsClosing.Value || GameFoundByLaunch)
            return;
        SendCloseQueueEvent(fromPause ? "paused" : "cancel");
        IsClosing.Value = true;
        IsWaiting.Value = false;
        BackButton?.IsActive.Value = false;
        StartCoroutine(Closing(initiateCancel: true));
    }

    /// <summary>The map-download box showed or hid: the queue box takes its place again when it is gone.</summary>
    public void DownloadMapActivated()
    {
        IsDownloadMapBoxActive.Value = DownloadMapBox is { IsActive.Value: true };
        if (!IsClosing.Value)
            QueueBox?.IsActive.Value = !IsDownloadMapBoxActive.Value;
    }

    private IEnumerator Closing(bool initiateCancel)
    {
        BannerText?.Text.Value = MenuResources.Text(CancelingKey);
        if (initiateCancel)
            Launch?.CancelOnlineGame();
        DownloadMapBox?.Hide();
        yield return null;
        bool first = true;
        while (Queue?.IsLeaving == true && (first || !GameFoundByLaunch))
        {
            first = false;
            yield return Yield.Seconds(1f);
        }

        IsClosing.Value = false;
        BackButton?.IsActive.Value = true;
        if (!GameFoundByLaunch)
        {
            // The prematch view is popped when it is on top; under a popup it only hides, so the popup stays.
            View? prematch = Prematch();
            if (prematch is null || ReferenceEquals(ViewStackManager.Peek(), prematch))
                ViewStackManager.PopView(true);
            else
                prematch.IsActive.Value = false;
            PlatformLog.Log(ClosedLog);
        }
    }

    private PrematchView? Prematch()
    {
        for (View? v = LayoutParent; v is not null; v = v.LayoutParent)
        {
            if (v is PrematchView prematch)
                return prematch;
        }

        return null;
    }

    private void SendCloseQueueEvent(string method)
    {
        if (!IsWaiting.Value)
            return;
        float duration = _startedMatchingTime * 1000f;
        CustomAnalytics.Instance?.SendEvent(new AnalyticsEvent(QueueWaitEvent) { EventValueToSum = duration }
            .Add("duration", duration).Add("method", method));
    }
}

/*
 * Takes the client from the loading scene into the main scene as a chain of coroutines. Init
 * resolves the services and starts Run once; Run then waits for a handler from
 * SetStatusHandlerAndInit and chooses the online or the offline chain. The online chain ends in
 * LoginAndPrepareUser, which also serves the way back from the tutorial and the retry after a
 * log-in problem. HandleAsyncMainSceneLoad runs beside the chain and holds the loaded scene back
 * until LoadingComplete sets _isLoadingSceneDone. Outcomes that end the boot call StopAll, and
 * after a log-in issue RestartLoginProcess starts the last part again.
 */
using System.Collections;
using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Promises;
using Tavrin.API;
using Tavrin.Log;
using VeskCo.DI;
using VeskCo.Osk;
using VeskCo.Osk.Loading;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI.Interfaces;
using VeskCo.Playfab.Service;
using VeskCo.Shop.Core;
using VeskCo.Utils;

/// <summary>
/// The client's boot sequence in its loading scene: the settings file (maintenance, versions), the data versions
/// and tables, the disk, the soldiers' bundles, the background load of "Main", the language, the bundle commit and
/// bundles, the log-in through the account service (the sign-in panel for a device without an account), the user
/// checks, pending purchases, the preview model, the display name, the reconnect check, and finally the activation
/// of "Main". It draws nothing: every status and popup goes to the loading screen's handler. Main thread.
/// </summary>
public sealed class ParametersUpdate : Behaviour
{
    public const string MainSceneName = Config.MainScene;
    /// <summary>
    /// 10 MiB (10 * 1024 * 1024), the least free space with which the boot goes on past
    /// CheckDiskSpaceNotFull.
    /// </summary>
    public const long MinimumFreeBytes = 10_485_760;
    /// <summary>
    /// Seconds of unscaled time that VerifyUserIsReady allows for a display name that is still
    /// being set.
    /// </summary>
    public const float DisplayNameWait = 20f;
    /// <summary>
    /// InstantiateCurrentUnit holds the soldier's id under this key, and a later pass through
    /// PreloadSoldierBundles reads it back to load just that bundle.
    /// </summary>
    public const string CachedUnitIdKey = "cachedUnitId";
    public const string PreloadLog = "Preloading the current soldier: unit ";
    public const string FinishLoadingCounterKey = "finish_loading_event_counter";
    public const string LoginIssueText = "Problem occurred connecting to server.";

    private ILoadingUIHandler? _uiHandler;
    private DiContainer? _container;
    private IPlayerService? _playerService;
    private IAccountManagementService? _account;
    private ClientCharacterService? _characterService;
    /// <summary>
    /// Starts as a plain instance, so Downloads and Steps work before Init; Init replaces it when
    /// the container has its own.
    /// </summary>
    private LoadingSteps _loadingSteps = new();
    private ISocialService? _socialService;
    private SettingDisplayNameStateSignal? _settingDisplayNameStateSignal;
    private LoginIssueSignal? _loginIssueSignal;
    private IShopService? _shopService;
    /// <summary>
    /// Kept in a field so that a restarted log-in goes on with the same scene load instead of
    /// beginning a second one.
    /// </summary>
    private SceneLoadOperation? _asyncMainLoad;
    /// <summary>
    /// A copy made when the screen hands itself in, because HandleAsyncMainSceneLoad clears
    /// PersistentData.RunningTutorial long before the last use of this value.
    /// </summary>
    private bool _isLoadingAfterTutorial;
    /// <summary>
    /// Set by LoadingComplete and polled by HandleAsyncMainSceneLoad; it is the only link between
    /// the chain and the scene's activation.
    /// </summary>
    private bool _isLoadingSceneDone;
    private bool _userIsSwitchingAccount;
    private bool _settingDisplayNameState;
    private bool _retryingLogin;
    private bool _running;
    private float _startTime;

    /// <summary>The statuses shown, in order, for tests and the log.</summary>
    public event Action<string>? StatusShown;

    /// <summary>
    /// Read from the current steps on each call. LoadingUI keeps the result from its Start, so Init
    /// has to have put the container's LoadingSteps in place by then.
    /// </summary>
    public IBundleDownloads Downloads => _loadingSteps.Bundles;

    public LoadingSteps Steps => _loadingSteps;

    public bool IsLoggedIn => _account?.IsLoggedIn() ?? false;

    /// <summary>Whether the chain has released the main scene's activation.</summary>
    public bool IsLoadingSceneDone => _isLoadingSceneDone;

    /// <summary>
    /// TryResolve lets a service be absent; the steps that use one check for null. The container's
    /// steps win over the default instance.
    /// </summary>
    [Inject]
    public void Init(DiContainer container)
    {
        _container = container;
        _playerService = container.TryResolve<IPlayerService>();
        _account = container.TryResolve<IAccountManagementService>();
        _characterService = container.TryResolve<ClientCharacterService>();
        _loadingSteps = container.TryResolve<LoadingSteps>() ?? _loadingSteps;
        _socialService = container.TryResolve<ISocialService>();
        _settingDisplayNameStateSignal = container.TryResolve<SettingDisplayNameStateSignal>();
        _loginIssueSignal = container.TryResolve<LoginIssueSignal>();
        _shopService = container.TryResolve<IShopService>();
        _loginIssueSignal?.ListenTry(LoginIssueOccurred);
        _settingDisplayNameStateSignal?.ListenTry(SettingDisplayNameStateChanged);
        // A second injection refreshes the services but must not start a second chain beside the
        // first.
        if (!_running)
        {
            _running = true;
            StartCoroutine(Run());
        }
    }

    /// <summary>Called by the loading screen when it wakes.</summary>
    public void SetStatusHandlerAndInit(ILoadingUIHandler uiHandler)
    {
        // Setting the handler ends the wait in Run. The lines after it still take effect first,
        // because coroutines go on only after this call has returned.
        _uiHandler = uiHandler ?? throw new ArgumentNullException(nameof(uiHandler));
        _loadingSteps.SetEnvironment();
        _startTime = Time.UnscaledTime;
        _uiHandler.SetProgressBarVisible(false);
        PersistentData.MetagameHash = 0;
        // Both values are read now, before the chain can change them: they decide later which
        // downloads are skipped and whether user data is fetched again.
        _isLoadingAfterTutorial = PersistentData.RunningTutorial;
        _userIsSwitchingAccount = AccountPlayerPrefs.PlayerPrefsLoggedOut;
    }

    protected override void Start() => AssetManager.Instance?.UnloadAllBundles(true);

    protected override void OnEnable() => _settingDisplayNameStateSignal?.ListenTry(SettingDisplayNameStateChanged);

    /// <summary>
    /// Both signals are dropped, so a disabled component neither stops its coroutines nor opens a
    /// popup on a late log-in issue.
    /// </summary>
    protected override void OnDisable()
    {
        _settingDisplayNameStateSignal?.UnlistenTry(SettingDisplayNameStateChanged);
        _loginIssueSignal?.UnlistenTry(LoginIssueOccurred);
    }

    protected override void OnApplicationPause(bool pause)
    {
        // Leaving the app during loading is recorded as an unfinished load; the finished one is
        // recorded when the main scene is released.
        if (pause)
            SendFinishLoadingEvent(false);
    }

    public const string StatusLogPrefix = "Loading: ";

    /// <summary>
    /// The steps report through here. The handler and the event get each call, repeated or not,
    /// while the log gets a text only when it differs from the last one logged and is not empty.
    /// </summary>
    private void SetStatus(string status)
    {
        _uiHandler?.SetStatus(status);
        // Each new status once in the log, so a headless start can be followed.
        if (status != _lastStatus && status.Length > 0)
        {
            _lastStatus = status;
            PlatformLog.Log(StatusLogPrefix + status);
        }

        StatusShown?.Invoke(status);
    }

    private string _lastStatus = string.Empty;

    private IEnumerator Run()
    {
        // Waits a frame before anything else, then keeps waiting until the screen has handed
        // itself in, since the steps below need somewhere to report.
        yield return null;
        // The screen hands itself in when it starts.
        while (_uiHandler is null)
            yield return null;
        // Boot's graphics: the screen at the display's own size, 60 frames a second, then the stored preset.
        VeskCo.Osk.Setting.ScreenResolutionScaler.Reset();
        Application.TargetFrameRate = 60;
        VeskCo.Osk.Setting.GraphicsSettings.QualitySettingInitialisation();
        // The choice below depends on the environment, so nothing is loaded while it is still
        // None.
        while (Config.ENV == Config.Environment.None)
            yield return null;
        yield return Resources.UnloadUnusedAssets();
        if (Config.ENV == Config.Environment.Offline)
            yield return OfflineLoading(LoadingComplete);
        else
            yield return OnlineLoading(LoadingComplete);
    }

    /// <summary>
    /// The order matters: settings and versions come before the tables, and the unit tables before
    /// the soldiers' bundles, whose names they hold. A step that fails for good calls StopAll,
    /// which ends this coroutine too, so no result is checked between the steps.
    /// </summary>
    private IEnumerator OnlineLoading(Action callbackOnComplete)
    {
        yield return CheckSystem();
        yield return _loadingSteps.DownloadDataVersions(attempt => SetStatus("CHECKING FOR DOWNLOADS... (" + attempt.ToString(CultureInfo.InvariantCulture) + ")"), DownloadIssueOccurred);
        foreach (var table in UnitsData)
            yield return DownloadData(table);
        yield return CheckDiskSpaceNotFull();
        yield return PreloadSoldierBundles();
        // Started without waiting for it, so the scene loads in the background while tables and
        // bundles are still being fetched.
        StartCoroutine(HandleAsyncMainSceneLoad());
        // Coming back from the tutorial, the remaining tables, the language and the bundles are
        // passed over and the log-in starts at once.
        if (_isLoadingAfterTutorial)
        {
            StartCoroutine(LoginAndPrepareUser(callbackOnComplete));
            yield break;
        }

        foreach (var table in StartupData)
            yield return DownloadData(table);
        foreach (var table in TolerantData)
            yield return _loadingSteps.DownloadTolerantData(table, status => SetStatus(status.ToUpperInvariant()), DownloadIssueOccurred);
        yield return SetLanguage(SystemLanguageName());
        SetStatus("CHECKING BUNDLE COMMIT...");
        // Runs before DownloadBundles so that the commit is settled by the time the bundle
        // metadata is fetched.
        _loadingSteps.CheckCommit();
        yield return DownloadBundles();
        StartCoroutine(LoginAndPrepareUser(callbackOnComplete));
    }

    private IEnumerator OfflineLoading(Action callbackOnComplete)
    {
        SetStatus("LOADING DATA...");
        yield return null;
        foreach (var table in OfflineData)
        {
            try
            {
                table.Load();
            }
            catch (InvalidDataException e)
            {
                // A table with invalid data is logged and the next one is tried, so one bad table
                // does not end an offline start. Other exceptions are not caught here.
                Log.Error("Could not load data `" + table.Key + "`: " + e.Message);
            }
        }

        yield return SetLanguage(SystemLanguageName());
        yield return GetUser();
        StartCoroutine(HandleAsyncMainSceneLoad());
        // May be called right after the scene load has started: that coroutine polls the flag each
        // frame and releases the scene on a later pass.
        callbackOnComplete();
    }

    private IEnumerator LoginAndPrepareUser(Action callbackOnComplete)
    {
        // The log-in comes first because the later steps ask the account service for the user.
        // CheckUserData must precede InstantiateCurrentUnit, as it sets the initial character that
        // the latter reads.
        yield return GetUser();
        SetStatus("CHECKING USER DATA...");
        yield return _loadingSteps.CheckGameData();
        // Runs beside the chain, so a slow shop does not hold up the start.
        StartCoroutine(CheckPendingPurchase());
        yield return CheckUserData();
        yield return InstantiateCurrentUnit();
        yield return VerifyUserIsReady();
        SetStatus("CHECKING CURRENT GAME...");
        yield return CheckReconnect();
        callbackOnComplete();
    }

    /// <summary>Weapons, units and their parameters: what the soldiers' bundles and the disk check need.</summary>
    public static IReadOnlyList<VorlaData> UnitsData => [Weapons.Instance, Units.Instance, UnitParameters.Instance];

    /// <summary>The start-up tables after the soldiers' bundles, in download order.</summary>
    public static IReadOnlyList<VorlaData> StartupData =>
    [
        WeaponParameters.Instance, Roles.Instance, BundleReqs.Instance, NewsFeed.Instance, QueueMessageFeed.Instance, Rewards.Instance,
        SceneMaterials.Instance, VeskCo.Osk.Ability.Abilities.Instance, ForbiddenWords.Instance,
    ];

    /// <summary>Tables the menu runs without: data of theirs that does not load is logged and skipped.</summary>
    public static IReadOnlyList<VorlaData> TolerantData =>
        [ABTestingRepo.Instance, VeskCo.Osk.Tutorial.OnboardingConfig.Instance, VeskCo.Osk.Tutorial.Tutor.Instance];

    /// <summary>
    /// The online tables except Roles and Abilities, read with Load and no download. A table added
    /// to the online lists does not reach an offline start unless it is named here as well.
    /// </summary>
    private static IReadOnlyList<VorlaData> OfflineData =>
    [
        Weapons.Instance, WeaponParameters.Instance, Units.Instance, UnitParameters.Instance, BundleReqs.Instance, NewsFeed.Instance,
        QueueMessageFeed.Instance, Rewards.Instance, SceneMaterials.Instance, ABTestingRepo.Instance, ForbiddenWords.Instance,
        VeskCo.Osk.Tutorial.OnboardingConfig.Instance, VeskCo.Osk.Tutorial.Tutor.Instance,
    ];

    // ---- steps ----

    private IEnumerator CheckSystem()
    {
        yield return _loadingSteps.DownloadSettings(
            attempt => SetStatus(string.Format(CultureInfo.InvariantCulture, "CHECKING GAME VERSION... ({0})", attempt)), DownloadIssueOccurred);
        // Maintenance is checked before the versions, so a player is not asked to update while the
        // game is closed. MaintenanceMode stops the coroutines; the yield break only leaves this
        // step.
        if (SystemParameters.IsMaintenance)
        {
            MaintenanceMode();
            yield break;
        }

        yield return CheckGameVersion();
    }

    private IEnumerator CheckGameVersion()
    {
        Log.Info("Game version: " + SystemParameters.MajorVersion + "." + SystemParameters.MinorVersion);
        Log.Info("Client version: " + Config.MAJOR + "." + Config.MINOR);
        switch (SystemParameters.CompareVersions(SystemParameters.MajorVersion, SystemParameters.MinorVersion, Config.MAJOR, Config.MINOR))
        {
            case SystemParameters.UpdateKind.Mandatory:
                // The prompt outlives StopAll, and its button starts a new coroutine afterwards,
                // so the store can still be opened from it.
                ShowHardPrompt();
                StopAll();
                yield break;
            case SystemParameters.UpdateKind.Optional:
                // Makes this pass fetch the bundles again even if an earlier load in the same
                // session had finished.
                PersistentData.SkipDownloads = false;
                bool chosen = false;
                // Either answer sets chosen and the boot goes on: accepting only opens the store
                // in addition. The loop below waits without a time limit for one of the two
                // actions.
                _uiHandler!.HandleOptionalUpdate(() =>
                {
                    StartCoroutine(Redirect());
                    chosen = true;
                }, () => chosen = true);
                while (!chosen)
                    yield return null;
                break;
        }
    }

    private IEnumerator DownloadData(VorlaData table) =>
        _loadingSteps.DownloadData(table, status => SetStatus(status.ToUpperInvariant()), DownloadIssueOccurred);

    private IEnumerator CheckDiskSpaceNotFull()
    {
        var check = new SufficientDiskSpaceCheck(MinimumFreeBytes);
        if (check.Pass)
            yield break;
        _uiHandler!.HandleNoDiskSpace();
        StopAll();
        // Gives up control after StopAll, so that the stop takes hold before OnlineLoading could
        // move on to the next step.
        yield return null;
    }

    private IEnumerator PreloadSoldierBundles()
    {
        var assets = AssetManager.Instance ?? AssetManager.Create(LocalContentBuild.FindBundleDirectory(DataVersions.BundleCommit));
        // An asset manager that exists but has no directory gets the local one; a directory
        // already set is kept.
        if (assets.BundleDirectory is null && LocalContentBuild.FindBundleDirectory(DataVersions.BundleCommit) is { } directory)
            assets.BundleDirectory = directory;
        // The short way for a repeated load by the same account: only the held soldier's bundle is
        // loaded. With no id held, id is -1, and if no unit has that key nothing is loaded. A
        // switched account or the return from the tutorial takes the full loop below.
        if (PersistentData.SkipDownloads && !_userIsSwitchingAccount && !_isLoadingAfterTutorial)
        {
            int id = PersistentData.GetHeld(CachedUnitIdKey, -1, keepHold: true) is int held ? held : -1;
            if (Units.Instance.AllUnits.TryGetValue(id, out var unit))
                yield return assets.LoadBundleCoroutine(unit.BundleName);
            yield break;
        }

        foreach (var unit in Units.Instance.AllUnits.Values)
        {
            // Hidden units and units without a bundle name are passed over, so no load is tried
            // for an empty name.
            if (!unit.Hide && unit.BundleName.Length > 0)
                yield return assets.LoadBundleCoroutine(unit.BundleName);
        }
    }

    private IEnumerator SetLanguage(string language)
    {
        SetStatus("SETTING LANGUAGE...");
        yield return null;
        var localisation = Localisation.Instance;
        var download = localisation.DownloadLanguage(language);
        // Stepped by hand instead of yielded whole, so the status line can follow
        // localisation.Status at each step of the download.
        while (download.MoveNext())
        {
            SetStatus(localisation.Status.ToUpperInvariant());
            yield return download.Current;
        }

        if (!localisation.HadError)
        {
            Log.Info("Language set to " + language);
            yield break;
        }

        // Falls back to English once. If "german" fails, the method calls itself with English; if
        // that fails as well, the comparison ends it and the boot goes on with the fallback texts.
        if (language != Localisation.English)
            yield return SetLanguage(Localisation.English);
    }

    private static string SystemLanguageName() => Application.SystemLanguage.ToLowerInvariant();

    private IEnumerator DownloadBundles()
    {
        // True after an earlier complete load, unless maintenance or an optional update has
        // cleared it.
        if (PersistentData.SkipDownloads)
            yield break;
        yield return _loadingSteps.DownloadBundleMetadata(status => SetStatus(status.ToUpperInvariant()), DownloadIssueOccurred);
        // The callback runs only when space is short, so true is the starting value. The popup is
        // then up, and StopAll ends the chain.
        bool enough = true;
        yield return _loadingSteps.CheckSufficientDiskSpace((required, available) =>
        {
            enough = false;
            _uiHandler!.HandleLowDiskSpace(required, available);
        });
        if (!enough)
        {
            StopAll();
            yield break;
        }

        // The bar covers the required bundles only. It is hidden again before the background
        // download starts, so that one runs without showing progress.
        _uiHandler!.SetProgressBarVisible(true);
        yield return _loadingSteps.DownloadRequiredBundles(status => SetStatus(status.ToUpperInvariant()), DownloadIssueOccurred);
        _uiHandler.SetProgressBarVisible(false);
        Downloads.StartBackgroundDownload();
    }

    private IEnumerator GetUser()
    {
        if (_account is null)
        {
            Log.Error("No account service: the loading cannot log in");
            yield break;
        }

        bool fetchUserData = !_isLoadingAfterTutorial;
        // User data is loaded again after an account switch even when downloads are skipped,
        // because what is in memory may belong to the previous account.
        bool skipReload = PersistentData.SkipDownloads && !_userIsSwitchingAccount;
        var login = _account.LogInAndFetchUser(_retryingLogin, fetchUserData, skipReload, SetStatus);
        // Only the failures need an answer here, since success shows in the IsLoggedIn loop below.
        // When no user is found the loop goes on, and a log-in from the sign-in panel ends it; a
        // ban stops the coroutines and so the loop.
        login.Then(result =>
        {
            if (result.Result == Enums.LogInResultType.PlayfabLogInFailed)
                UserNotFoundOnLogin(result.Error ?? string.Empty);
            else if (result.Result == Enums.LogInResultType.UserBanned)
                HandleBannedUser();
        });
        while (!_account.IsLoggedIn())
            yield return null;
        Log.Info("Logged in as user " + _account.GetAccountId());
        StartSocialPlatform();
        // Events sent before the analytics are ready or know the user could not be assigned, so
        // the wait and SetUserId come before the sends below.
        while (CustomAnalytics.Instance is not null && !CustomAnalytics.IsReady)
            yield return null;
        CustomAnalytics.Instance?.SetUserId(_account.GetAccountId() ?? string.Empty);
        _account.SendUserLoginEvent();
        if (_account is AccountManagementService { LastLoginEventMethod: { } method })
            CustomAnalytics.Instance?.SendEvent(new AnalyticsEvent("user_login").Add("method", method));
        CustomAnalytics.Instance?.SendHardwareInformationEvent();
    }

    /// <summary>
    /// The sign-in panel's new game: a log-in that makes an account for this device. The caller reports a ban or
    /// a failure; a failure the account service signals as a log-in issue also brings the connection popup.
    /// </summary>
    public IPromise<(Enums.LogInResultType Result, string? Error)> LogInAsNewPlayer()
    {
        if (_account is null)
            return Promise<(Enums.LogInResultType Result, string? Error)>.Resolved((Enums.LogInResultType.Unknown, "No account service"));
        // Already logged in counts as success, so a second press does not start another log-in.
        if (_account.IsLoggedIn())
            return Promise<(Enums.LogInResultType Result, string? Error)>.Resolved((Enums.LogInResultType.Success, null));
        // Stays set, so a later GetUser also passes the retry flag to the account service.
        _retryingLogin = true;
        return _account.LogInAndFetchUser(true, !_isLoadingAfterTutorial, false, SetStatus);
    }

    private void StartSocialPlatform()
    {
        if (_socialService is null || _account is null)
            return;
        // Brings the social connection in line with the account: linked but not connected
        // connects, not linked but connected disconnects, and when the two agree nothing happens.
        bool linked = _account.IsSocialAccountLinked();
        if (linked && !_socialService.IsConnected())
            _socialService.Connect(null, true);
        else if (!linked && _socialService.IsConnected())
            _socialService.Disconnect();
    }

    private IEnumerator CheckUserData()
    {
        if (_account is null)
            yield break;
        // Set only where the nested promises succeed. A failure goes to LoginIssueOccurred, whose
        // StopAll ends the waiting loop below, and the retry runs the whole step again.
        bool finished = false;
        _account.CheckAccountDataReady(10).Then(ready =>
        {
            if (!ready.Success)
            {
                LoginIssueOccurred(ready.Error ?? LoginIssueText);
                return;
            }

            if (_characterService is null)
            {
                finished = true;
                return;
            }

            _characterService.CheckUserCharacterData().Then(characters =>
            {
                if (!characters.Success)
                {
                    LoginIssueOccurred(characters.Error ?? LoginIssueText);
                    return;
                }

                if (_playerService is null)
                    finished = true;
                else
                    _playerService.SetInitialCharacter().Then(() => finished = true);
            });
        });
        while (!finished)
            yield return null;
    }

    private IEnumerator CheckPendingPurchase()
    {
        if (_shopService is null)
            yield break;
        var refresh = _shopService.Refresh();
        // The purchase check waits until the shop has refreshed. A failed refresh is only logged,
        // as the boot does not depend on it.
        while (refresh.State == PromiseState.Pending)
            yield return null;
        if (refresh.State == PromiseState.Resolved)
            _shopService.CheckPendingPurchase();
        else
            refresh.Catch(e => PlatformLog.LogError(e.Message));
    }

    private IEnumerator InstantiateCurrentUnit()
    {
        SetStatus("LOADING MODELS...");
        if (_account is null || !_account.IsLoggedIn())
        {
            PlatformLog.LogError("No user instance found");
            yield break;
        }

        if (_playerService?.GetCurrentCharacter() is not { } character)
            yield break;
        // Held for the next pass through the loading scene, where PreloadSoldierBundles can then
        // load this one bundle alone.
        PersistentData.Hold(CachedUnitIdKey, character.UnitDataId);
        string bundle = character.Data.BundleName, asset = character.Data.AssetName;
        PlatformLog.Log(PreloadLog + character.UnitDataId + " (" + bundle + ")");
        // Nothing is placed in the scene: the asset is only fetched to see that its bundle is
        // loaded. If it is missing, that is logged and the boot goes on.
        if (AssetManager.Instance?.GetAsset<Ostrelan.Platform.SceneObject>(bundle, asset) is null)
            PlatformLog.LogError("Bundle is not loaded : " + bundle);
    }

    private IEnumerator VerifyUserIsReady()
    {
        // Waits only while the name is empty and a name is being set. The budget falls by each
        // frame's unscaled time, so after 20 s, about 1200 frames at 60 a second, the boot goes on
        // without a name.
        for (float budget = DisplayNameWait; ; )
        {
            if (!string.IsNullOrEmpty(_account?.GetDisplayName()) || !_settingDisplayNameState)
                yield break;
            budget -= Time.UnscaledDeltaTime;
            if (budget < 0f)
                yield break;
            yield return null;
        }
    }

    private IEnumerator CheckReconnect()
    {
        Log.Info("Checking current game...");
        var info = PersistentData.GameInfo;
        // Cleared before the first request, so each early exit below leaves no game to rejoin.
        info.GameID = string.Empty;
        var current = ServerRequest.Get(Server.Brantor.URL("currentGame"));
        current.MaxRetries = 2;
        current.Timeout = 10f;
        yield return current.Send();
        if (current.HadError)
            yield break;
        // The first answer gives the id of a running game, the second that game's server. An empty
        // id means there is none, and an id that does not fit the path ends the check.
        if (ReconnectAnswer.GameId(current.Object, current.Text ?? string.Empty) is not { Length: > 0 } id)
            yield break;
        if (ServerPath.Format("game/{0}", id) is not { } path)
            yield break;
        var game = ServerRequest.Get(Server.Brantor.URL(path));
        game.MaxRetries = 4;
        game.Timeout = 20f;
        yield return game.Send();
        if (game.HadError)
            yield break;
        if (!ReconnectAnswer.TryServer(game.Object, game.Text ?? string.Empty, out string host, out int port))
        {
            info.GameID = string.Empty;
            yield break;
        }

        Log.Info("Reconnecting to " + id + " at " + host + ":" + port);
        // Id, address and port are written together, and only after the server was read
        // successfully, so GameID is not set beside an old address.
        info.GameID = id;
        info.GameIP = host;
        info.GamePort = port;
    }

    private IEnumerator Redirect()
    {
        // Waits one frame, so the popup's click is finished before the app loses focus to the
        // store.
        yield return null;
        Application.OpenURL(Config.ANDROID_STORE_LINK);
    }

    private IEnumerator HandleAsyncMainSceneLoad()
    {
        PersistentData.RunningTutorial = false;
        // After a log-in issue StopAll has ended this coroutine but not the scene load itself. The
        // new run picks the same operation up again.
        if (_asyncMainLoad is null)
        {
            _asyncMainLoad = SceneManager.LoadSceneAsync(MainSceneName);
            // Keeps the scene from activating once loaded. IsDone stays false until activation is
            // allowed, which keeps the loop below running.
            _asyncMainLoad.AllowSceneActivation = false;
        }

        bool released = false;
        while (!_asyncMainLoad.IsDone)
        {
            // released makes this happen once, although the loop goes on until activation has
            // finished. The view stack is cleared first, so the main scene does not start with the
            // loading screen's views on it.
            if (_isLoadingSceneDone && !released)
            {
                released = true;
                ViewStackManager.Clear();
                SetStatus("STARTING...");
                SendFinishLoadingEvent(true);
                _asyncMainLoad.AllowSceneActivation = true;
            }

            yield return null;
        }
    }

    // ---- outcomes ----

    public void DownloadIssueOccurred(string errorType, Action retryCallback) => _uiHandler?.HandleConnectionIssue(errorType, retryCallback);

    public void RedirectToStore() => StartCoroutine(Redirect());

    private void LoadingComplete()
    {
        _isLoadingSceneDone = true;
        Log.Info("Loading complete; starting " + MainSceneName);
        // The way back from the tutorial passed over tables and bundles, so only a full load may
        // let later ones skip their downloads.
        if (!_isLoadingAfterTutorial)
            PersistentData.SkipDownloads = true;
    }

    public const string SignInLog = "No account for this device yet: showing the sign-in panel";

    private void UserNotFoundOnLogin(string messageFromServer)
    {
        PlatformLog.Log(SignInLog);
        // The coroutines are not stopped here: GetUser has to keep polling so that it notices the
        // log-in made from the panel.
        _uiHandler?.HandleUserNotFound(messageFromServer);
    }

    private void MaintenanceMode()
    {
        // Cleared so that the next start fetches everything again, since the game's data may
        // change during maintenance.
        PersistentData.SkipDownloads = false;
        _uiHandler?.HandleMaintenance();
        StopAll();
    }

    /// <summary>
    /// Shows itself again after each confirmation, so a player who comes back from the store
    /// without updating still meets the prompt.
    /// </summary>
    private void ShowHardPrompt() => _uiHandler?.HandleMandatoryUpdate(() =>
    {
        StartCoroutine(Redirect());
        ShowHardPrompt();
    });

    public const string BannedLog = "The account is banned";

    private void HandleBannedUser()
    {
        PlatformLog.Log(BannedLog);
        _uiHandler?.HandleBannedUser(_account?.GetDisplayName() ?? string.Empty, () => Application.Quit());
        // Ends the loop in GetUser, which would otherwise go on waiting behind the ban popup.
        StopAll();
    }

    private void SettingDisplayNameStateChanged(bool state) => _settingDisplayNameState = state;

    private void LoginIssueOccurred(string errorMessage)
    {
        // Dropped first, so that further signals do not open more popups; RestartLoginProcess
        // listens again. The detailed message goes to the log, and the player sees the general
        // text.
        _loginIssueSignal?.UnlistenTry(LoginIssueOccurred);
        StopAll();
        PlatformLog.LogError(errorMessage);
        _uiHandler?.HandleConnectionIssue(LoginIssueText, RestartLoginProcess);
    }

    private void RestartLoginProcess()
    {
        _uiHandler?.HandleLoginRestarted();
        _retryingLogin = true;
        // The old session is dropped before the new chain starts, because GetUser stops waiting as
        // soon as IsLoggedIn is true.
        _account?.Logout(true, false);
        _loginIssueSignal?.ListenTry(LoginIssueOccurred);
        // A name dialog from the failed attempt must not make VerifyUserIsReady wait in the new
        // one.
        _settingDisplayNameState = false;
        // StopAll also ended the coroutine that releases the main scene, so it has to be started
        // again beside the log-in.
        StartCoroutine(HandleAsyncMainSceneLoad());
        StartCoroutine(LoginAndPrepareUser(LoadingComplete));
    }

    /// <summary>
    /// Ends the coroutines running on this component. Open popups and pending promises are not
    /// touched, and coroutines started afterwards run normally.
    /// </summary>
    private void StopAll() => StopAllCoroutines();

    private void SendFinishLoadingEvent(bool isDone)
    {
        if (Config.ENV == Config.Environment.Offline)
            return;
        // The line logs the count before this event, then stores one more: a stored 4 gives
        // counter=4 and leaves 5. Unfinished loads count as well. The duration runs from the
        // moment the screen handed itself in.
        int counter = Preferences.GetInt(FinishLoadingCounterKey);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "finish_loading duration={0:0.0} counter={1} done={2}",
            Time.UnscaledTime - _startTime, counter, isDone));
        Preferences.SetInt(FinishLoadingCounterKey, counter + 1);
    }
}

using System.Collections;
using System.Diagnostics;
using Ostrelan.Platform;
using Ostrelan.Platform.Web;
using Tavrin.Log;
using VeskCo.Core;
using VeskCo.DI;
using VeskCo.Utils;

namespace VeskCo.Osk.Loading;

/// <summary>
/// Turns the bundle list of the current commit into files on the device: fetches the list, drops excluded bundles,
/// splits the rest into a required queue (fetched while the loading scene waits) and a background queue (fetched
/// between matches), downloads one bundle at a time through its <see cref="Bundle"/> record from the chosen CDN
/// host, asks before using mobile data, keeps byte totals for the progress displays, moves bundles forward when a
/// screen needs them, and pauses around matches. Main thread; the transfers run on workers it only polls.
/// </summary>
public sealed class AssetDownloader : Behaviour
{
    public const string DownloadSettingsKey = "DownloadBundleOnlyWifi";
    public const string PlatformFolder = "Android";
    public const float ListTimeout = 10f;

    /// <summary>The pause after the first failed CDN search; it doubles up to <see cref="LongestCdnPause"/>.</summary>
    public const float FirstCdnPause = 1f;
    public const float LongestCdnPause = 30f;

    private CdnService _cdn = new();
    private BundleStorage? _storage;
    private AssetBundleDownloadedSignal? _downloaded;
    private Func<string> _staticHost = () => DataSettings.StaticHost;
    private Coroutine? _run;
    private Coroutine? _bundleTask;
    private bool _runActive;

    public static AssetDownloader? Instance => GameSession.Of<ContentDeliveryState>().Downloader is { IsDestroyed: false } d ? d : null;

    public bool IsDone { get; private set; }

    public bool HadError { get; private set; }

    public string Error { get; private set; } = string.Empty;

    public string Status { get; private set; } = string.Empty;

    /// <summary>The bundle commit whose list is used.</summary>
    public string Commit { get; set; } = string.Empty;

    /// <summary>Shows the mobile-data question (true: modal); screens may install their own.</summary>
    public Action<bool> CreateConfirmConnectionPopupAction { get; set; }

    /// <summary>Opens the not-enough-disk-space warning; the update popup unless set.</summary>
    public PopupTemplates.PopupOpenFunction? LowSpacePopup { get; set; }

    /// <summary>The device's reachability; the platform's unless a test sets one.</summary>
    public Func<NetworkReachability> Reachability { get; set; } = () => Application.InternetReachability;

    public Dictionary<string, Bundle> Bundles { get; private set; } = new(StringComparer.Ordinal);

    public List<Bundle> RequiredBundles { get; } = new();

    public List<Bundle> BackgroundQueue { get; } = new();

    public long TotalDownloadSize { get; private set; }

    public long TotalDownloadedSize { get; private set; }

    public float TotalDownloadProgress { get; private set; }

    public bool RequiredBundlesDownloaded { get; private set; }

    public Bundle? CurrentBundle { get; private set; }

    public bool IsRunning => _runActive;

    /// <summary>The bundle tags the queues are built from; the shared table unless one is set.</summary>
    public BundleReqs Tags
    {
        get => _tags ?? BundleReqs.Instance;
        set => _tags = value;
    }

    private BundleReqs? _tags;

    public CdnService Cdn => _cdn;

    public BundleStorage Storage => _storage ??= BundleStorage.ForApplication();

    public AssetDownloader() => CreateConfirmConnectionPopupAction = CreateConfirmConnectionPopup;

    /// <summary>Makes the session's downloader on its own object kept across scene loads, or gives the existing one.</summary>
    public static AssetDownloader Create()
    {
        if (Instance is { } existing)
            return existing;
        var so = new SceneObject(nameof(AssetDownloader));
        return so.AddComponent<AssetDownloader>();
    }

    /// <param name="staticHost">The static file host's base address; the configured one when none.</param>
    public void Init(CdnService cdn, BundleStorage storage, AssetBundleDownloadedSignal? downloaded, Func<string>? staticHost = null)
    {
        _cdn = cdn ?? throw new ArgumentNullException(nameof(cdn));
        _storage = storage ?? throw new ArgumentNullException(nameof(storage));
        _downloaded = downloaded;
        if (staticHost is not null)
            _staticHost = staticHost;
    }

    public Bundle? GetBundle(string name) => Bundles.GetValueOrDefault(name);

    /// <summary>A name without a record counts as latest.</summary>
    public bool IsLatest(string name) => !Bundles.TryGetValue(name, out var bundle) || bundle.IsLatest;

    /// <summary>Fetches the list and builds both queues; ends with <see cref="IsDone"/>, and <see cref="HadError"/> with <see cref="Status"/> saying why.</summary>
    public IEnumerator DownloadAndSortMetadata()
    {
        IsDone = false;
        HadError = false;
        Status = "Downloading bundle metadata...";
        string url = _staticHost().TrimEnd('/') + "/bundles/" + Uri.EscapeDataString(Commit) + ".json";
        var request = WebRequest.Get(url, ListTimeout, ListTimeout).Send();
        while (!request.IsDone)
            yield return null;

        string? failure = null;
        if (request.IsSuccess)
        {
        }
        else if (request.Result == WebRequestResult.Finished)
            failure = request.StatusMessage;
        else if (request.Result is WebRequestResult.TimedOut or WebRequestResult.ConnectTimedOut)
            failure = "Timed out";
        else if (request.Exception is { } e)
        {
            Log.Error($"HTTP request to {url} failed: {e.Message}");
            failure = e.Message;
        }
        else
            failure = "Unexpected error";

        if (failure is null)
        {
            try
            {
                Bundles = BundleListDocument.Read(request.Text, Commit, Storage);
            }
            catch (BundleListException e)
            {
                Log.Error(e.Message);
                failure = e.Message;
            }
        }

        if (failure is not null)
        {
            HadError = true;
            Error = failure;
            Status = "Could not download bundle metadata: " + failure;
            IsDone = true;
            yield break;
        }

        RemoveExcludedBundleData();
        PopulateDownloadQueues();
        IsDone = true;
    }

    /// <summary>A disk check for bringing every record up to date.</summary>
    public SufficientDiskSpaceCheck CheckSufficientDiskSpace() =>
        new(BundleSizeUtils.GetRequiredBytesForDownload(Bundles.Values));

    public void StartRequiredDownload()
    {
        if (_runActive)
        {
            PlatformLog.Log("Could not start required download, a download process is already running");
            return;
        }

        Begin(DownloadRequiredBundles());
    }

    public void StartBackgroundDownload()
    {
        if (!RequiredBundlesDownloaded)
        {
            Log.Info("Could not start background download, not all required bundles downloaded");
            return;
        }

        if (_runActive)
        {
            Log.Info("Could not start background download, a download process is already running");
            return;
        }

        var state = PersistentData.GameInfo.GameState;
        if (state is GameInfo.Game.ConnectingToGame or GameInfo.Game.GameStarted && !GameNetwork.IsSinglePlayer)
        {
            Log.Info($"Could not start background download due to game state: {state}");
            return;
        }

        Begin(DownloadBackgroundBundles());
    }

    public void StopBackgroundDownload()
    {
        if (!_runActive)
        {
            PlatformLog.Log("Failed to stop background download, no download process currently running");
            return;
        }

        if (!RequiredBundlesDownloaded)
        {
            PlatformLog.Log("Failed to stop background download, currently downloading required bundles");
            return;
        }

        StopCurrentBundle();
        EndRun();
    }

    public void StopCurrentDownloadProcess()
    {
        StopCurrentBundle();
        EndRun();
    }

    public void StopCurrentBundle() => CurrentBundle?.Stop();

    /// <summary>Moves a bundle (and its manifest) to the front of the background queue and fetches it next.</summary>
    public void Prioritize(string bundleName)
    {
        if (BackgroundQueue.Count > 0)
        {
            string first = BackgroundQueue[0].Name;
            if (first == bundleName || first == BundleNameUtils.AddManifestExtension(bundleName))
            {
                // Already next; a queue nobody is fetching would leave the caller waiting.
                if (!_runActive)
                    StartBackgroundDownload();
                return;
            }
        }

        if (!Bundles.TryGetValue(bundleName, out var bundle))
            return;
        PrioritizeBundleAndManifest(bundle);
        StopCurrentBundle();
        StartBackgroundDownload();
    }

    public void PrioritizeTag(string tag)
    {
        foreach (var name in Tags.GetBundlesAndManifestsForTag(tag))
        {
            if (Bundles.TryGetValue(name, out var bundle) && !bundle.IsLatest)
                PrioritizeBundle(bundle);
        }

        StopCurrentBundle();
        StartBackgroundDownload();
    }

    /// <summary>True on the dedicated server and on a local network; on mobile data as the player chose (never asked: false).</summary>
    public bool CanDownload()
    {
        if (Storage.IsServer || Config.SERVER)
            return true;
        if (Reachability() == NetworkReachability.ReachableViaLocalAreaNetwork)
            return true;
        return GetDownloadConfiguration() == 0;
    }

    public int GetDownloadConfiguration(int defaultValue = -1) => Settings.GetInt(DownloadSettingsKey, defaultValue);

    /// <summary>Stores the player's choice (local only) and restarts or stops the transfer accordingly.</summary>
    public void SetDownloadConfiguration(bool wifiOnly)
    {
        Settings.SetInt(DownloadSettingsKey, wifiOnly ? 1 : 0, localOnly: true);
        if (CanDownload())
            StartCoroutine(RestartWhenAllowed());
        else
            StopCurrentBundle();
    }

    public void ConfirmConnectionType() => CreateConfirmConnectionPopupAction(false);

    /// <summary>Builds the queues from <see cref="Bundles"/> and the tag table.</summary>
    internal void PopulateDownloadQueues()
    {
        RequiredBundles.Clear();
        BackgroundQueue.Clear();
        var tags = Tags;
        var tagged = new HashSet<string>(tags.GetAllTaggedBundlesAndManifests(), StringComparer.Ordinal);
        var necessary = new HashSet<string>(tags.GetBundlesAndManifestsForTag("game_necessary"), StringComparer.Ordinal);
        bool server = Storage.IsServer || Config.SERVER;
        foreach (var bundle in Bundles.Values)
        {
            if (server || necessary.Contains(bundle.Name) || !tagged.Contains(bundle.Name))
                RequiredBundles.Add(bundle);
            else if (!BackgroundQueue.Contains(bundle))
                BackgroundQueue.Add(bundle);
        }

        foreach (var name in tags.GetBundlesAndManifestsForTag("background_priority"))
        {
            if (Bundles.TryGetValue(name, out var bundle))
                PrioritizeBundle(bundle);
        }
    }

    internal void RemoveExcludedBundleData()
    {
        foreach (var name in Tags.GetBundlesAndManifestsForTag("exclude"))
            Bundles.Remove(name);
    }

    private void PrioritizeBundle(Bundle bundle)
    {
        int index = BackgroundQueue.IndexOf(bundle);
        if (index <= 0)
            return;
        BackgroundQueue.RemoveAt(index);
        BackgroundQueue.Insert(0, bundle);
    }

    private void PrioritizeBundleAndManifest(Bundle bundle)
    {
        PrioritizeBundle(bundle);
        if (Bundles.TryGetValue(BundleNameUtils.AddManifestExtension(bundle.Name), out var manifest))
            PrioritizeBundle(manifest);
    }

    private void SetDownloadSize(IEnumerable<Bundle> bundles)
    {
        TotalDownloadSize = BundleSizeUtils.GetDownloadSize(bundles);
        Log.Info("Bundle download size: " + TotalDownloadSize);
    }

    private void Begin(IEnumerator run)
    {
        _runActive = true;
        _run = StartCoroutine(run);
    }

    private void EndRun()
    {
        if (_run is not null)
            StopCoroutine(_run);
        // The record's own task goes too, so a later run never shares the record with it.
        if (_bundleTask is not null)
            StopCoroutine(_bundleTask);
        _run = null;
        _bundleTask = null;
        _runActive = false;
    }

    private IEnumerator DownloadRequiredBundles()
    {
        IsDone = false;
        HadError = false;
        RequiredBundlesDownloaded = false;
        TotalDownloadedSize = 0;
        SetDownloadSize(RequiredBundles);
        foreach (var bundle in RequiredBundles.ToArray())
        {
            yield return DownloadBundle(bundle);
            if (HadError)
            {
                IsDone = true;
                _runActive = false;
                _run = null;
                yield break;
            }
        }

        IsDone = true;
        RequiredBundlesDownloaded = true;
        _runActive = false;
        _run = null;
    }

    private IEnumerator DownloadBackgroundBundles()
    {
        IsDone = false;
        HadError = false;
        TotalDownloadedSize = 0;
        SetDownloadSize(BackgroundQueue);
        while (BackgroundQueue.Count > 0)
        {
            var bundle = BackgroundQueue[0];
            yield return DownloadBundle(bundle);
            if (!HadError)
            {
                BackgroundQueue.Remove(bundle);
                continue;
            }

            while (PersistentData.GameInfo.GameState != GameInfo.Game.Main && !Config.SERVER)
                yield return null;
            var check = CheckSufficientDiskSpace();
            if (!check.Pass)
            {
                ShowLowSpace(check);
                StopCurrentDownloadProcess();
                StopAllCoroutines();
                yield break;
            }

            // The same bundle again, after a pause, so a failing host is not hammered.
            yield return new WaitForSecondsRealtime(FirstCdnPause);
        }

        IsDone = true;
        _runActive = false;
        _run = null;
    }

    private void ShowLowSpace(SufficientDiskSpaceCheck check)
    {
        PopupTemplates.PopupOpenFunction open = LowSpacePopup ?? ((title, message, confirm, button) =>
        {
            Log.Error($"{title}: {message}");
            new VeskCo.Osk.UI.Views.UpdatePopupController().Show(title, message, button, confirm);
        });
        PopupTemplates.ShowNotEnoughDiskSpaceWarning(check.RequiredBytes, check.AvailableBytes, open);
    }

    /// <summary>One record: asks before mobile data, finds a host, retries a broken transfer, and reports installation.</summary>
    private IEnumerator DownloadBundle(Bundle bundle)
    {
        if (bundle.IsLatest)
        {
            Log.Info($"Bundle {bundle.Name} already up to date");
            yield break;
        }

        HadError = false;
        CurrentBundle = bundle;
        int permission = GetDownloadConfiguration();
        if (!CanDownload() && permission == -1)
        {
            ConfirmConnection();
            while (GetDownloadConfiguration() == -1)
                yield return null;
        }

        // "Wifi only" on mobile data: no transfer starts at all, not even for the frame it would take to stop it.
        if (!CanDownload())
        {
            HadError = true;
            Status = "Could not download bundle " + bundle.Name;
            Log.Error(Status);
            yield break;
        }

        Status = $"Downloading bundle {bundle.Name}";
        Log.Info(Status);
        var clock = Stopwatch.StartNew();
        bool success = false;
        long snapshot = TotalDownloadedSize;
        if (!_cdn.HasValue)
            yield return FindCdnHost();
        string prefix = CdnService.SchemeFor(_cdn.Host) + "://" + _cdn.Host + "/" + PlatformFolder + "/";
        var task = _bundleTask = StartCoroutine(bundle.DownloadBundle(prefix));
        while (!bundle.IsDone)
        {
            if (CanDownload())
            {
                TotalDownloadedSize = snapshot + bundle.DownloadedSize;
                UpdateProgress();
                Status = bundle.Status;
                yield return null;
                continue;
            }

            // The player's choice forbids this connection: stop the transfer and report the bundle failed.
            yield return null;
            bundle.Stop();
            yield return new WaitForSecondsRealtime(1f);
            StopCoroutine(task);
            break;
        }

        if (bundle.IsDone && !bundle.HadError)
        {
            TotalDownloadedSize = snapshot + bundle.DownloadSize;
            success = true;
        }
        else
            TotalDownloadedSize = snapshot;

        UpdateProgress();
        if (success)
        {
            if (TotalDownloadProgress > 0.999f || TotalDownloadedSize == TotalDownloadSize)
                TotalDownloadProgress = 1f;
            Log.Info($"Downloaded {bundle.Name} in {clock.Elapsed.TotalSeconds:0.###} seconds");
            _downloaded?.Fire(bundle);
            CurrentBundle = null;
            yield break;
        }

        HadError = true;
        // A transfer stopped for the connection ends without a record outcome of its own.
        Status = bundle.IsDone ? bundle.Status : "Could not download bundle " + bundle.Name;
        Log.Error(Status);
    }

    private IEnumerator FindCdnHost()
    {
        float pause = FirstCdnPause;
        while (true)
        {
            var answer = _cdn.GetHost();
            while (answer.IsPending)
                yield return null;
            if (!answer.Value.Error)
                yield break;
            string why = answer.Value.Text;
            Log.Warning($"Could not choose a CDN host: {why}; asking again in {pause:0} s");
            yield return new WaitForSecondsRealtime(pause);
            pause = Math.Min(pause * 2f, LongestCdnPause);
        }
    }

    private void UpdateProgress() =>
        TotalDownloadProgress = TotalDownloadSize > 0 ? (float)TotalDownloadedSize / TotalDownloadSize : 1f;

    private void ConfirmConnection()
    {
        if (PersistentData.GameInfo.GameState != GameInfo.Game.Loading)
            CreateConfirmConnectionPopupAction(false);
        else
            CreateConfirmConnectionPopupAction(true);
    }

    private void CreateConfirmConnectionPopup(bool modal)
    {
        const string title = "DOWNLOAD SETTINGS";
        const string text = "No WiFi connection detected. You may allow downloads via your data carrier, however you may incur additional charges from your provider.";
        if (modal)
            ModalPopup.Show(title, text, () => SetDownloadConfiguration(false), () => SetDownloadConfiguration(true), "Wifi & Data", "Wifi only");
        else
            ConfirmPopup.Show(title, text, allowData => SetDownloadConfiguration(!allowData), "Wifi & Data", "Wifi only");
    }

    private IEnumerator RestartWhenAllowed()
    {
        while (!CanDownload())
            yield return null;
        if (RequiredBundlesDownloaded)
        {
            PlatformLog.Log("Restarting background download");
            StartBackgroundDownload();
        }
    }

    protected override void Awake()
    {
        var state = GameSession.Of<ContentDeliveryState>();
        if (state.Downloader is { IsDestroyed: false } existing && !ReferenceEquals(existing, this))
        {
            Destroy(SceneObject);
            return;
        }

        state.Downloader = this;
        DontDestroyOnLoad(SceneObject);
    }

    protected override void OnEnable()
    {
        MatchLifecycle.OnCreateGame += OnCreateGame;
        MatchLifecycle.OnUnloadGame += OnUnloadGame;
    }

    protected override void OnDisable()
    {
        MatchLifecycle.OnCreateGame -= OnCreateGame;
        MatchLifecycle.OnUnloadGame -= OnUnloadGame;
        StopCurrentDownloadProcess();
    }

    // Transfers read this from their workers: sampled here, on the main thread, once a frame.
    protected override void Update() => Storage.GameNetworkRunning = GameNetwork.IsStarted;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || !_runActive)
            return;
        var check = CheckSufficientDiskSpace();
        if (check.Pass)
            return;
        ShowLowSpace(check);
        StopCurrentDownloadProcess();
        StopAllCoroutines();
    }

    private void OnCreateGame(IMatchManager manager)
    {
        if (!GameNetwork.IsSinglePlayer)
            StopBackgroundDownload();
    }

    private void OnUnloadGame(IMatchManager manager) => StartBackgroundDownload();

    protected override void OnDestroy()
    {
        var state = GameSession.Of<ContentDeliveryState>();
        if (ReferenceEquals(state.Downloader, this))
            state.Downloader = null;
    }
}

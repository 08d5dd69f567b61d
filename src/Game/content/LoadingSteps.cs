using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.Promises;
using Tavrin.Log;
using VeskCo.Osk.Loading;
using VeskCo.Osk.Managers;

/// <summary>
/// The steps of the loading sequence that the client's loading scene and the dedicated server's start-up share:
/// the environment, the settings file, the data versions, each static table, the bundle commit, list and
/// required bundles, the disk check and the backend's start-up game data. A download that fails is tried again
/// after a pause of 1 s doubling to 30 s, never given up; each kind of failure is logged once per 30 s with what
/// and where. A retry callback (the client's connection-issue popup) is asked after every fifth failure, and the
/// next round starts when its action runs. Main thread.
/// </summary>
public sealed class LoadingSteps
{
    private readonly GameDataService? _gameData;
    private Func<float> _clock = static () => Time.UnscaledTime;
    private FailureLog? _failures;

    /// <param name="gameData">The backend game data; none (as on the dedicated server) leaves nothing to check.</param>
    /// <param name="bundles">The bundle downloader; none uses the bundles of the local content build.</param>
    public LoadingSteps(GameDataService? gameData = null, IBundleDownloads? bundles = null)
    {
        _gameData = gameData;
        Bundles = bundles ?? new LocalBundleDownloads();
    }

    public IBundleDownloads Bundles { get; }

    /// <summary>Seconds for the pauses and the log's intervals: the game's unscaled time unless a test sets its own.</summary>
    public Func<float> Clock
    {
        get => _clock;
        set
        {
            _clock = value ?? throw new ArgumentNullException(nameof(value));
            _failures = null;
        }
    }

    /// <summary>Where repeated failures are reported; the error log unless a test listens.</summary>
    public Action<string>? FailureSink { get; set; }

    /// <summary>What the steps wait for now, for a server's refusals ("the data versions from http://…").</summary>
    public string WaitingFor
    {
        get => _waitingFor;
        private set
        {
            _waitingFor = value;
            WaitingForChanged?.Invoke(value);
        }
    }

    private string _waitingFor = "its start-up";

    /// <summary>Hears each new <see cref="WaitingFor"/>.</summary>
    public Action<string>? WaitingForChanged { get; set; }

    private FailureLog Failures => _failures ??= new FailureLog(_clock, FailureSink);

    /// <summary>Reads the server environment, resets the game record and takes the game server's address and port.</summary>
    public void SetEnvironment()
    {
        // Only the dedicated server reads its environment: a desktop client on the server's platform is no server.
        if (Config.SERVER)
            ServerEnvironment.SetEnvironmentVariables();
        Log.Info("Environment is " + Config.ENV);
        Log.Info("Server Environment is " + Config.SERVER_ENV);
        Log.Info("Version is " + Config.MAJOR + "." + Config.MINOR);
        GameInfo info = PersistentData.GameInfo;
        info.Init();
        GameServerAddress.Apply(info);
        Log.SetGameIp(info.GameIP);
        Log.SetGamePort(info.GamePort);
    }

    /// <summary>The environment settings file, until it is read (see <see cref="SystemParameters"/>).</summary>
    public IEnumerator DownloadSettings(Action<int>? attempt = null, Action<string, Action>? retry = null) =>
        Paced("settings", "the settings file from " + SystemParameters.Url, attempt,
            () => SystemParameters.Download(null), () => SystemParameters.IsDone, () => SystemParameters.HadError ? SystemParameters.Error : null,
            () => SystemParameters.Error, null, retry);

    /// <summary>The data versions, until they are read; <paramref name="attempt"/> hears each attempt's number from 1.</summary>
    public IEnumerator DownloadDataVersions(Action<int>? attempt = null, Action<string, Action>? retry = null) =>
        Paced("data versions", "the data versions from " + DataSettings.StaticHost, attempt,
            () => DataVersions.Download(null), () => DataVersions.IsDone, () => DataVersions.HadError ? DataVersions.Error : null,
            () => DataVersions.Error, null, retry);

    /// <summary>Downloads a static table and loads it ("Loaded {key}"); the status callback hears its status each frame.</summary>
    public IEnumerator DownloadData(VorlaData table, Action<string>? status = null, Action<string, Action>? retry = null)
    {
        ArgumentNullException.ThrowIfNull(table);
        string? loadError = null;
        IEnumerator Start()
        {
            loadError = null;
            yield return table.Download();
            while (!table.IsDone)
            {
                status?.Invoke(table.Status);
                yield return null;
            }

            status?.Invoke(table.Status);
            if (!table.HadError)
                loadError = Load(table);
        }

        string key = table.Key;
        yield return Paced("data " + key, "data `" + key + "` from " + DataSettings.StaticHost, null,
            Start, () => true, () => table.HadError ? table.Error : loadError, () => table.Status, null, retry);
        Log.Info("Loaded " + key);
    }

    /// <summary>
    /// As <see cref="DownloadData"/> for a table the game runs without: a download is retried the same way, but
    /// data that does not load is logged and the loading goes on with what was read.
    /// </summary>
    public IEnumerator DownloadTolerantData(VorlaData table, Action<string>? status = null, Action<string, Action>? retry = null)
    {
        ArgumentNullException.ThrowIfNull(table);
        IEnumerator Start()
        {
            yield return table.Download();
            while (!table.IsDone)
            {
                status?.Invoke(table.Status);
                yield return null;
            }

            status?.Invoke(table.Status);
        }

        string key = table.Key;
        yield return Paced("data " + key, "data `" + key + "` from " + DataSettings.StaticHost, null,
            Start, () => true, () => table.HadError ? table.Error : null, () => table.Status, null, retry);
        if (Load(table) is { } error)
            Log.Error("Could not load data `" + key + "`: " + error);
        else
            Log.Info("Loaded " + key);
    }

    private static string? Load(VorlaData table)
    {
        try
        {
            table.Load();
            return null;
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
    }

    /// <summary>Fetches the backend's start-up game data once, unless it was fetched already; a failure is logged and the loading goes on.</summary>
    public IEnumerator CheckGameData()
    {
        if (_gameData is not ClientGameDataService client || client.StartupGameDataFetched)
            yield break;
        IPromise<(bool Success, string? Error)> fetch = client.FetchStartupGameData();
        while (fetch.State == PromiseState.Pending)
            yield return null;
        fetch.Then(result =>
        {
            if (!result.Success)
                Log.Error("Could not fetch game data from game data service: " + result.Error);
        }).Catch(e => Log.Error("Could not fetch game data from game data service: " + e.Message));
    }

    /// <summary>Adopts the data versions' bundle commit; a new commit makes this visit's bundle steps run.</summary>
    public void CheckCommit()
    {
        string commit = DataVersions.BundleCommit;
        Log.Info("Bundle commit: " + commit);
        if (commit != Bundles.Commit)
        {
            Bundles.Commit = commit;
            PersistentData.SkipDownloads = false;
        }
    }

    /// <summary>The bundle list of the commit, unless this visit skips the downloads.</summary>
    public IEnumerator DownloadBundleMetadata(Action<string>? status = null, Action<string, Action>? retry = null)
    {
        if (PersistentData.SkipDownloads)
            yield break;
        IBundleDownloads bundles = Bundles;
        yield return Paced("bundle list", "the bundle list of " + bundles.Commit, null,
            bundles.DownloadAndSortMetadata, () => bundles.IsDone, () => bundles.HadError ? bundles.Status : null, () => bundles.Status, status, retry);
    }

    /// <summary>Checks the free space against the pending bundle downloads; the fail callback hears required and available bytes.</summary>
    public IEnumerator CheckSufficientDiskSpace(Action<long, long>? fail = null)
    {
        var check = Bundles.CheckSufficientDiskSpace();
        check.SendToAnalytics();
        if (!check.Pass)
            fail?.Invoke(check.RequiredBytes, check.AvailableBytes);
        yield break;
    }

    /// <summary>The required bundles, unless this visit skips the downloads.</summary>
    public IEnumerator DownloadRequiredBundles(Action<string>? status = null, Action<string, Action>? retry = null)
    {
        if (PersistentData.SkipDownloads)
            yield break;
        IBundleDownloads bundles = Bundles;
        IEnumerator Start()
        {
            bundles.StopCurrentDownloadProcess();
            bundles.StartRequiredDownload();
            yield break;
        }

        yield return Paced("bundles", "the required bundles of " + bundles.Commit, null,
            Start, () => bundles.IsDone, () => bundles.HadError ? bundles.Status : null, () => bundles.Status, status, retry);
    }

    /// <summary>
    /// Runs a download until it succeeds: after a failure the pause grows (1 s doubling to 30 s); after every fifth
    /// the retry callback, if any, is asked and the next round waits for its action.
    /// </summary>
    private IEnumerator Paced(string kind, string what, Action<int>? attempt, Func<IEnumerator> start, Func<bool> done,
        Func<string?> error, Func<string> statusText, Action<string>? status, Action<string, Action>? retry)
    {
        for (int failures = 0; ; )
        {
            attempt?.Invoke(failures + 1);
            WaitingFor = what;
            yield return start();
            while (!done())
            {
                status?.Invoke(statusText());
                yield return null;
            }

            if (error() is not { } failure)
            {
                Failures.Recovered(kind);
                yield break;
            }

            failures++;
            bool ask = retry is not null && RetryPacing.EndsRound(failures);
            // A player who asked for the next round starts it from the short pauses again.
            float pause = RetryPacing.PauseAfter(retry is null ? failures : (failures - 1) % RetryPacing.AttemptsPerRound + 1);
            Failures.Failed(kind, ask
                ? $"Could not download {what}: {failure} ({failures} attempts); asking the player"
                : $"Could not download {what}: {failure} (attempt {failures}); waiting {pause:0} s before the next");
            if (ask)
            {
                bool retried = false;
                retry!(statusText(), () => retried = true);
                while (!retried)
                    yield return null;
                continue;
            }

            for (float until = _clock() + pause; _clock() < until; )
                yield return null;
        }
    }
}

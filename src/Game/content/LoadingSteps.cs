using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.Promises;
using Tavrin.Log;
using VeskCo.Osk.Loading;
using VeskCo.Osk.Managers;

/// <summary>
/// The steps of the loading sequence that the dedicated server's start-up runs too: the environment, the data
/// versions, each static table, the backend's start-up game data and the bundle commit. Bundles come from the
/// local content build, so the bundle download steps have nothing to fetch. Main thread.
/// </summary>
public sealed class LoadingSteps
{
    private readonly GameDataService? _gameData;

    /// <param name="gameData">The backend game data; none (as on the dedicated server) leaves nothing to check.</param>
    public LoadingSteps(GameDataService? gameData = null) => _gameData = gameData;

    /// <summary>Reads the server environment, resets the game record and takes the game server's address and port.</summary>
    public void SetEnvironment()
    {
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

    /// <summary>Downloads the data versions again, at once and without limit, while the download fails.</summary>
    public IEnumerator DownloadDataVersions(Action<int>? retry = null)
    {
        for (int attempt = 1; ; attempt++)
        {
            retry?.Invoke(attempt);
            yield return DataVersions.Download(null);
            while (!DataVersions.IsDone)
                yield return null;
            if (!DataVersions.HadError)
                yield break;
            Log.Error("Could not download the data versions: " + DataVersions.Error);
        }
    }

    /// <summary>
    /// Downloads a static table and loads it ("Loaded {key}"); a failure is logged and the download starts
    /// again at once, without limit (the retry callback hears each new attempt's number).
    /// </summary>
    public IEnumerator DownloadData(VorlaData table, Action<string>? status = null, Action<int>? retry = null)
    {
        string key = table.Key;
        for (int attempt = 1; ; attempt++)
        {
            if (attempt > 1)
                retry?.Invoke(attempt);
            yield return table.Download();
            while (!table.IsDone)
                yield return null;
            status?.Invoke(table.Status);
            string? error = table.HadError ? table.Error : Load(table);
            if (error is null)
            {
                Log.Info("Loaded " + key);
                yield break;
            }
            Log.Error("Could not download data `" + key + "`: " + error);
            // Not in the same frame: a host that refuses at once would otherwise hold the loop.
            yield return null;
        }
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

    /// <summary>Names the bundle commit of the data versions; the local content build serves that commit.</summary>
    public void CheckCommit() => Log.Info("Bundle commit: " + DataVersions.BundleCommit);

    /// <summary>Nothing to fetch: the bundles come from the local content build.</summary>
    public IEnumerator DownloadBundleMetadata(Action<string>? status = null, Action<int>? retry = null)
    {
        yield break;
    }

    /// <summary>Nothing to fetch: the bundles come from the local content build.</summary>
    public IEnumerator DownloadRequiredBundles(Action<string>? status = null, Action<int>? retry = null)
    {
        yield break;
    }
}

/*
 * Downloads bundles unattended in a scene of its own: Build puts the component into the scene with
 * the launch options, and Start runs one coroutine through the steps in order. The commit and the
 * CDN service are settled before the downloader is set up, and its metadata is fetched before the
 * disk check and the two download stages. Pause spaces the retries, and the coroutine leaves
 * through Finish on success and failure alike.
 */
using System.Collections;
using Ostrelan.Platform;
using Tavrin.Log;
using VeskCo.DI;

namespace VeskCo.Osk.Loading;

/// <summary>
/// The client's download of its bundles without the loading sequence: it reads the commit from the data versions
/// (unless one is named) and the bundle tags, fetches the bundle list, checks the disk, brings every required and
/// then every background bundle up to date from the chosen CDN region, logs the outcome and ends the process:
/// status 0 when every bundle is current, 1 otherwise. Each failing step is tried again after a growing pause.
/// </summary>
public sealed class BundleDownloadScene : Behaviour
{
    public const string SceneName = "DownloadBundles";

    private BundleDownloadOptions _options = new();
    /// <summary>
    /// Raised by the signal listener in Run and not reset between attempts, so the final count
    /// includes bundles that arrived before a retry.
    /// </summary>
    private int _installed;

    public static void Register() => SceneManager.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var so = new SceneObject(nameof(BundleDownloadScene));
        // The options arrive only after AddComponent returns, so code that runs while the
        // component is being added would still see the defaults.
        so.AddComponent<BundleDownloadScene>()._options = LaunchOptions.Current.DownloadBundles ?? new BundleDownloadOptions();
    }

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        CdnService cdn;
        if (_options.Services is { } services)
        {
            // Trimming the slash keeps the joined paths clean: a base ending in "/" still gives
            // one slash before "v3".
            string root = services.TrimEnd('/');
            DataSettings.StaticHost = root;
            DataSettings.DataService = root + "/v3";
            cdn = new CdnService(() => root + "/v3/data/cdn");
        }
        else
            cdn = new CdnService();

        // A missing and an empty commit are treated alike: both take the one the data versions
        // name.
        string commit = _options.Commit ?? string.Empty;
        if (commit.Length == 0)
        {
            for (int attempt = 1; ; attempt++)
            {
                yield return DataVersions.Download(this);
                if (!DataVersions.HadError)
                    break;
                // The limit is tested after a try, so even a setting of 0 makes one. With 3, the
                // first two failures pause for 1 s and 2 s and the third ends the run.
                if (attempt >= _options.Attempts)
                {
                    Finish(1, "Could not read the data versions: " + DataVersions.Error);
                    yield break;
                }

                yield return Pause(attempt, "the data versions: " + DataVersions.Error);
            }

            commit = DataVersions.BundleCommit;
        }

        var tags = BundleReqs.Instance;
        yield return tags.Download();
        while (!tags.IsDone)
            yield return null;
        // Failed tags are not fatal and are not retried: Load runs either way.
        if (tags.HadError)
            Log.Warning("Could not download the bundle tags (" + tags.Error + "); using the stored ones");
        tags.Load();

        var signal = new AssetBundleDownloadedSignal();
        // The listener is attached before the downloader receives the signal, so no install goes
        // uncounted.
        signal.Listen(_ => _installed++);
        var downloader = AssetDownloader.Create();
        downloader.Init(cdn, BundleStorage.ForApplication(), signal);
        downloader.Commit = commit;
        PlatformLog.Log($"Downloading the bundles of commit {commit} into {downloader.Storage.Directory}");

        for (int attempt = 1; ; attempt++)
        {
            yield return downloader.DownloadAndSortMetadata();
            if (!downloader.HadError)
                break;
            if (attempt >= _options.Attempts)
            {
                Finish(1, downloader.Status);
                yield break;
            }

            yield return Pause(attempt, downloader.Status);
        }

        var disk = downloader.CheckSufficientDiskSpace();
        if (!disk.Pass)
        {
            Finish(1, $"Not enough disk space: {disk.RequiredBytes} bytes needed, {disk.AvailableBytes} available");
            yield break;
        }

        for (int attempt = 1; ; attempt++)
        {
            // Stopping comes before each start, so a retry does not begin on top of the previous
            // run.
            downloader.StopCurrentDownloadProcess();
            downloader.StartRequiredDownload();
            while (downloader.IsRunning)
                yield return null;
            if (!downloader.HadError)
                break;
            // A disk that filled up stops here, with nothing half-installed.
            var after = downloader.CheckSufficientDiskSpace();
            // A full disk ends the run even with attempts left, since waiting would not free
            // space.
            if (!after.Pass || attempt >= _options.Attempts)
            {
                Finish(1, after.Pass ? downloader.Status : $"{downloader.Status}; not enough disk space: {after.RequiredBytes} bytes needed, {after.AvailableBytes} available");
                yield break;
            }

            yield return Pause(attempt, downloader.Status);
        }

        downloader.StartBackgroundDownload();
        // The background stage gets a single try. The loop can end on an error while the
        // downloader is still running, hence the stop before Finish.
        while (downloader.IsRunning && !downloader.HadError)
            yield return null;
        if (downloader.HadError)
        {
            downloader.StopCurrentDownloadProcess();
            Finish(1, downloader.Status);
            yield break;
        }

        Finish(0, $"Bundles up to date for commit {commit}: {downloader.Bundles.Count} bundles, {_installed} downloaded");
    }

    private static WaitForSecondsRealtime Pause(int attempt, string why)
    {
        // The pause doubles from 1 s: attempts 1 to 5 wait 1, 2, 4, 8 and 16 s, and from the sixth
        // on the 30 s cap holds.
        float seconds = Math.Min(30f, MathF.Pow(2f, attempt - 1));
        Log.Warning($"{why}; trying again in {seconds:0} s");
        return new WaitForSecondsRealtime(seconds);
    }

    /// <summary>
    /// Control returns to the caller after the quit request, so a failing step must follow this
    /// call with yield break. The log is flushed before quitting so that the outcome is written
    /// out.
    /// </summary>
    private static void Finish(int code, string message)
    {
        if (code == 0)
            PlatformLog.Log(message);
        else
            PlatformLog.LogError("Bundle download failed: " + message);
        Log.Flush();
        Application.Quit(code);
    }
}

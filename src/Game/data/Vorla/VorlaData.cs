using System.Collections;
using Ostrelan.Platform.Web;
using Tavrin.Log;
using VeskCo.Utils;

/// <summary>
/// Base of every versioned static table. A table is named by its key; its content is one JSON document
/// per data version, fetched from the static file host (or, for the dynamic keys, the data service),
/// kept in the local cache and handed decoded to the subclass's <see cref="Load(object)"/>. Main thread.
/// </summary>
public abstract class VorlaData
{
    public const float ConnectTimeoutSeconds = 10f;
    public const float RequestTimeoutSeconds = 10f;

    /// <summary>Keys fetched from the data service on every download instead of the static file host.</summary>
    public static readonly IReadOnlyList<string> DynamicTypes = ["forbidden_words", "news_feed"];

    // Counts downloads, so that the answer of a request overtaken by a newer download is ignored.
    private int _download;

    public bool IsDone { get; protected set; }

    public bool HadError { get; protected set; }

    public string Error { get; protected set; } = string.Empty;

    public string Status { get; protected set; } = string.Empty;

    public virtual string Key => string.Empty;

    public static bool IsDynamic(string key) => DynamicTypes.Contains(key);

    public IEnumerator Download() => Download(Key);

    /// <summary>
    /// Starts the download of <paramref name="key"/>: the task runs one step; the outcome arrives later
    /// through <see cref="IsDone"/>, <see cref="HadError"/>, <see cref="Error"/> and <see cref="Status"/>.
    /// </summary>
    public virtual IEnumerator Download(string key)
    {
        StartDownload(key);
        yield break;
    }

    public void Load() => Load(Key);

    /// <summary>Fills the table from the cache, whatever version the cache holds.</summary>
    public void Load(string key)
    {
        var data = VersionedData.Load(key);
        if (data is null)
        {
            Log.Error("Missing data for `" + key + "`");
            return;
        }

        Load(data);
    }

    /// <summary>
    /// Replaces the table with a decoded document's rows once all of them have loaded; a bad row throws
    /// <see cref="InvalidDataException"/> naming it and leaves the table as it was.
    /// </summary>
    public virtual void Load(object data)
    {
    }

    private void StartDownload(string key)
    {
        int download = ++_download;
        IsDone = false;
        HadError = false;
        Status = "Checking " + key;
        var version = DataVersions.Version;
        bool dynamic = IsDynamic(key);

        if (!dynamic && VersionedData.Load(key, version) is not null)
        {
            Log.Info($"Static data `{key}` already latest version {version}");
            IsDone = true;
            return;
        }

        if (!dynamic && string.IsNullOrEmpty(version))
        {
            // Without a data version there is no file to ask for.
            Fail(key, "no data version", "No data version");
            return;
        }

        Status = $"Downloading {key}";
        var url = dynamic
            ? DataSettings.DataService.TrimEnd('/') + "/data/" + Uri.EscapeDataString(key)
            : DataSettings.StaticHost.TrimEnd('/') + "/json/" + Uri.EscapeDataString(version) + "/" + Uri.EscapeDataString(key) + ".json";
        var request = WebRequest.Get(url, ConnectTimeoutSeconds, RequestTimeoutSeconds);
        request.Completed += r =>
        {
            if (download != _download)
                return;
            try
            {
                Complete(key, version, r);
            }
            catch (Exception e)
            {
                // Whatever went wrong, the download ends: a caller waits for IsDone.
                Log.Error($"Could not complete the download of `{key}`: {e}");
                Fail(key, "unexpected error", e.Message);
            }
        };
        request.Send();
    }

    private void Complete(string key, string version, WebRequest request)
    {
        switch (request.Result)
        {
            case WebRequestResult.Finished when request.IsSuccess:
                var text = request.Text;
                if (!PlainJson.TryDecode(text, out var decoded) || decoded is null)
                {
                    Fail(key, "could not read data", "Could not decode JSON");
                    return;
                }

                try
                {
                    VersionedData.Save(key, text, version);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
                {
                    // Load reads the cache, so a table that was not stored has not arrived.
                    Log.Error($"Could not store `{key}`: {e.Message}");
                    Fail(key, "could not store data", e.Message);
                    return;
                }

                Log.Info($"Updated vorla data `{key}` to version {version}");
                IsDone = true;
                break;
            case WebRequestResult.Finished:
                Fail(key, request.StatusMessage, request.StatusMessage);
                break;
            case WebRequestResult.ConnectTimedOut or WebRequestResult.TimedOut:
                Fail(key, "connection timed out", "Timed out");
                break;
            case WebRequestResult.Aborted:
                Fail(key, "aborted", "Aborted");
                break;
            default:
                Fail(key, "unexpected error", WebRequestFailures.Unexpected(request));
                break;
        }
    }

    private void Fail(string key, string status, string error)
    {
        IsDone = true;
        HadError = true;
        Status = $"Could not download `{key}`: {status}";
        Error = error;
    }
}

using System.Collections;
using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.Web;
using Tavrin.Log;
using VeskCo.Core;
using VeskCo.Utils;

/// <summary>
/// The data version and asset-bundle commit of this client build, read from the environment's
/// data-version file on the static file host. Process-wide, main thread.
/// </summary>
public static class DataVersions
{
    public const string NotFoundError = "Game version not found on backend";

    private sealed class State
    {
        public int Download;
        public bool IsDone;
        public bool HadError;
        public string Error = string.Empty;
        public string Version = string.Empty;
        public string BundleCommit = string.Empty;
    }

    private static State S => GameSession.Of<State>();

    public static bool IsDone
    {
        get => S.IsDone;
        private set => S.IsDone = value;
    }

    public static bool HadError
    {
        get => S.HadError;
        private set => S.HadError = value;
    }

    public static string Error
    {
        get => S.Error;
        private set => S.Error = value;
    }

    /// <summary>The data version of this build; empty until a data-version file named it.</summary>
    public static string Version
    {
        get => S.Version;
        private set => S.Version = value;
    }

    public static string BundleCommit
    {
        get => S.BundleCommit;
        private set => S.BundleCommit = value;
    }

    /// <summary>This build as the data-version file names it: major (with its offset) and minor, "44.0".</summary>
    public static string ClientVersion => string.Format(CultureInfo.InvariantCulture, "{0}.{1}", Config.MAJOR, Config.MINOR);

    /// <summary>
    /// Fetches the data-version file; the task ends when the request has ended and the outcome is in
    /// <see cref="IsDone"/>, <see cref="HadError"/>, <see cref="Error"/>, <see cref="Version"/> and
    /// <see cref="BundleCommit"/>. The outcome is recorded even if the task is stopped early.
    /// </summary>
    public static IEnumerator Download(Behaviour? context)
    {
        int download = ++S.Download;
        IsDone = false;
        HadError = false;
        var request = WebRequest.Get(
            DataSettings.StaticHost.TrimEnd('/') + "/env/" + Uri.EscapeDataString(Config.SERVER_ENV) + "/data.json",
            VorlaData.ConnectTimeoutSeconds,
            VorlaData.RequestTimeoutSeconds);
        request.Completed += r =>
        {
            if (download != S.Download)
                return;
            try
            {
                Complete(r);
            }
            catch (Exception e)
            {
                // Whatever went wrong, the download ends: a caller waits for IsDone.
                Log.Error($"Could not complete the download of the data versions: {e}");
                SetError(e.Message);
                IsDone = true;
            }
        };
        request.Send();
        yield return request;
    }

    private static void Complete(WebRequest request)
    {
        switch (request.Result)
        {
            case WebRequestResult.Finished when request.IsSuccess:
                ReadDocument(request.Text);
                break;
            case WebRequestResult.Finished:
                SetError(request.StatusMessage);
                break;
            case WebRequestResult.ConnectTimedOut or WebRequestResult.TimedOut:
                SetError("Timed out");
                break;
            case WebRequestResult.Aborted:
                SetError("Aborted");
                break;
            default:
                SetError(WebRequestFailures.Unexpected(request));
                break;
        }

        IsDone = true;
    }

    private static void ReadDocument(string text)
    {
        if (!PlainJson.TryDecode(text, out var document))
        {
            SetError("Could not decode JSON");
            return;
        }

        if (document is not List<object?> entries)
        {
            SetError("Data versions are not a list");
            return;
        }

        var client = ClientVersion;
        foreach (var entry in entries)
        {
            if (entry is not Dictionary<string, object?> row || CastUtils.CastToString(row.GetValueOrDefault("client")) != client)
                continue;
            var version = CastUtils.CastToString(row.GetValueOrDefault("data"));
            if (string.IsNullOrEmpty(version))
                break;
            Version = version;
            BundleCommit = CastUtils.CastToString(row.GetValueOrDefault("bundles"));
            Log.Info($"Data version: {Version}");
            return;
        }

        // A build the file does not list (or lists without a data version) has no data to load: an
        // error, not a success with an empty version. A version found earlier stays.
        Log.Error(NotFoundError);
        SetError(NotFoundError);
    }

    private static void SetError(string error)
    {
        HadError = true;
        Error = error;
    }
}

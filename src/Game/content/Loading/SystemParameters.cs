using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.Web;
using Tavrin.Log;
using VeskCo.Core;
using VeskCo.Utils;

/// <summary>
/// The environment settings file "env/{env}/settings.json" of the static file host: the newest game version and
/// the maintenance announcements, each for one client version or for "all". A failed download leaves the last
/// good values in place. Process-wide, main thread.
/// </summary>
public static class SystemParameters
{
    public const string AllTarget = "all";
    public const string PathFormat = "env/{0}/settings.json";
    public const float TimeoutSeconds = 10f;

    private sealed class State
    {
        public int Download;
        public bool IsDone;
        public bool HadError;
        public string Error = string.Empty;
        public int MajorVersion;
        public int MinorVersion;
        public bool IsMaintenance;
        public string MaintenanceTitle = string.Empty;
        public string MaintenanceBody = string.Empty;
        public string MaintenanceButton = string.Empty;
    }

    private static State S => GameSession.Of<State>();

    public static bool IsDone => S.IsDone;

    public static bool HadError => S.HadError;

    public static string Error => S.Error;

    public static int MajorVersion => S.MajorVersion;

    public static int MinorVersion => S.MinorVersion;

    public static bool IsMaintenance => S.IsMaintenance;

    public static string MaintenanceTitle => S.MaintenanceTitle;

    /// <summary>May hold the two characters backslash and n, which the popup shows as a line break.</summary>
    public static string MaintenanceBody => S.MaintenanceBody;

    /// <summary>Empty: the popup's own button text.</summary>
    public static string MaintenanceButton => S.MaintenanceButton;

    /// <summary>The file's address on the static host for this backend environment.</summary>
    public static string Url => DataSettings.StaticHost.TrimEnd('/') + "/env/" + Uri.EscapeDataString(Config.SERVER_ENV) + "/settings.json";

    /// <summary>Fetches and reads the file; the task ends when the request has ended (see <see cref="IsDone"/>).</summary>
    public static IEnumerator Download(Behaviour? context)
    {
        int download = ++S.Download;
        S.IsDone = false;
        S.HadError = false;
        var request = WebRequest.Get(Url, TimeoutSeconds, TimeoutSeconds);
        request.Completed += r =>
        {
            if (download != S.Download)
                return;
            Complete(r);
        };
        request.Send();
        yield return request;
    }

    private static void Complete(WebRequest request)
    {
        switch (request.Result)
        {
            case WebRequestResult.Finished when request.IsSuccess:
                if (!PlainJson.TryDecode(request.Text, out var document))
                    SetError("Could not decode JSON");
                else if (HandleResponse(document) is { } problem)
                    SetError(problem);
                break;
            case WebRequestResult.Finished:
                SetError(request.StatusMessage);
                break;
            case WebRequestResult.ConnectTimedOut or WebRequestResult.TimedOut:
                SetError("Timed out");
                break;
            case WebRequestResult.Aborted:
                break;
            default:
                SetError(WebRequestFailures.Unexpected(request));
                break;
        }

        S.IsDone = true;
    }

    /// <summary>
    /// Reads a decoded document into the properties; a document that is not an object with a "version" object
    /// and a "maintenance" list changes nothing and gives the reason (it fails like a download).
    /// </summary>
    public static string? HandleResponse(object? document)
    {
        if (document is not Dictionary<string, object?> root)
            return "The settings file is not an object";
        if (!root.TryGetValue("version", out var versionValue) || versionValue is not Dictionary<string, object?> version)
            return "The settings file has no \"version\" object";
        List<object?> maintenance;
        if (!root.TryGetValue("maintenance", out var list) || list is null)
            maintenance = [];
        else if (list is List<object?> entries)
            maintenance = entries;
        else
            return "The settings file's \"maintenance\" is not a list";

        S.MajorVersion = CastUtils.CastToInt(version.GetValueOrDefault("major"));
        S.MinorVersion = CastUtils.CastToInt(version.GetValueOrDefault("minor"));
        S.IsMaintenance = false;
        if (Config.IGNORE_MAINTENANCE || maintenance.Count == 0)
            return null;

        var byTarget = new Dictionary<string, Dictionary<string, object?>>(StringComparer.Ordinal);
        foreach (var item in maintenance)
        {
            if (item is Dictionary<string, object?> entry)
                byTarget.TryAdd(CastUtils.CastToString(entry.GetValueOrDefault("target")), entry);
        }

        if (!byTarget.TryGetValue(DataVersions.ClientVersion, out var chosen) && !byTarget.TryGetValue(AllTarget, out chosen))
            return null;
        S.IsMaintenance = chosen.GetValueOrDefault("mode") is true;
        S.MaintenanceTitle = CastUtils.CastToString(chosen.GetValueOrDefault("title"));
        S.MaintenanceBody = CastUtils.CastToString(chosen.GetValueOrDefault("body"));
        S.MaintenanceButton = CastUtils.CastToString(chosen.GetValueOrDefault("button"));
        return null;
    }

    /// <summary>What the versions ask of this client.</summary>
    public static UpdateKind CompareVersions(int serverMajor, int serverMinor, int clientMajor, int clientMinor)
    {
        if (clientMajor < serverMajor)
            return UpdateKind.Mandatory;
        if (clientMajor == serverMajor && clientMinor < serverMinor)
            return UpdateKind.Optional;
        return UpdateKind.None;
    }

    private static void SetError(string error)
    {
        S.HadError = true;
        S.Error = error;
    }

    public enum UpdateKind
    {
        None = 0,
        Optional = 1,
        Mandatory = 2,
    }
}

using System.Text.Json;
using Ostrelan.Platform;
using Ostrelan.Platform.Promises;
using Ostrelan.Platform.Web;
using Tavrin.Log;

namespace VeskCo.Osk.Loading;

/// <summary>
/// Chooses the CDN host bundles come from: reads the regions ("region", "host") from the data service's
/// "data/cdn", sends a HEAD to every host at once and takes the first to answer successfully. A host that fails
/// or stays silent for 3 s can never be chosen; when every host fails the choice is an error. Main thread.
/// </summary>
public sealed class CdnService
{
    public const float RegionsTimeout = 10f;
    public const float PingTimeout = 3f;
    public const float NoAnswer = float.MaxValue;

    private readonly Func<string> _regionsUrl;
    private int _search;

    /// <param name="regionsUrl">The URL of the region list; the data service's "data/cdn" when none.</param>
    public CdnService(Func<string>? regionsUrl = null) =>
        _regionsUrl = regionsUrl ?? (() => Tavrin.API.Server.Brantor.URL("data/cdn"));

    public string Host { get; private set; } = string.Empty;

    public string Region { get; private set; } = string.Empty;

    public bool HasValue { get; private set; }

    /// <summary>The scheme a host is reached with: plain HTTP only on this machine.</summary>
    public static string SchemeFor(string host) =>
        Uri.TryCreate("http://" + host + "/", UriKind.Absolute, out var uri) && uri.IsLoopback ? "http" : "https";

    /// <summary>A host as the region list may give it: a host name or address with an optional port, nothing else.</summary>
    public static bool IsValidHost(string? host) =>
        !string.IsNullOrEmpty(host) && host.Length <= 255
        && Uri.TryCreate("https://" + host + "/", UriKind.Absolute, out var uri)
        && string.Equals(uri.Authority, host, StringComparison.OrdinalIgnoreCase)
        && uri.AbsolutePath == "/" && uri.UserInfo.Length == 0;

    /// <summary>(error, chosen host or failure text); on success <see cref="Host"/> and <see cref="Region"/> are set first.</summary>
    public Promise<(bool Error, string Text)> GetHost()
    {
        HasValue = false;
        int search = ++_search;
        var result = new Promise<(bool, string)>();
        GetRegions().Then(regions =>
        {
            if (regions.Error)
            {
                result.Resolve((true, regions.Text));
                return;
            }

            List<(string Region, string Host)> list;
            try
            {
                list = ParseRegions(regions.Text);
            }
            catch (JsonException e)
            {
                result.Resolve((true, "The CDN region list is not valid: " + e.Message));
                return;
            }

            if (list.Count == 0)
            {
                result.Resolve((true, "The CDN region list names no host"));
                return;
            }

            int pending = list.Count;
            bool chosen = false;
            foreach (var (region, host) in list)
            {
                PingHost(host).Then(ping =>
                {
                    pending--;
                    if (chosen || search != _search)
                        return;
                    if (ping < NoAnswer)
                    {
                        chosen = true;
                        Region = region;
                        Host = host;
                        HasValue = true;
                        Log.Info($"CDN region {region} ({host}) answered in {ping:0.000} s");
                        result.Resolve((false, host));
                    }
                    else if (pending == 0)
                    {
                        result.Resolve((true, "No CDN host answered"));
                    }
                });
            }
        });
        return result;
    }

    /// <summary>(error, body or failure text) of the region list request.</summary>
    internal IPromise<(bool Error, string Text)> GetRegions()
    {
        var result = new Promise<(bool, string)>();
        string url = _regionsUrl();
        WebRequest.Get(url, RegionsTimeout, RegionsTimeout).Send().Completed += r =>
        {
            if (r.IsSuccess)
                result.Resolve((false, r.Text));
            else if (r.Result == WebRequestResult.Finished)
                result.Resolve((true, r.StatusMessage));
            else if (r.Result is WebRequestResult.TimedOut or WebRequestResult.ConnectTimedOut)
                result.Resolve((true, "Timed out"));
            else if (r.Exception is { } e)
            {
                Log.Error($"HTTP request to {url} failed: {e.Message}");
                result.Resolve((true, e.Message));
            }
            else
                result.Resolve((true, "Unexpected error"));
        };
        return result;
    }

    /// <summary>Seconds until the host answered a HEAD successfully, or <see cref="NoAnswer"/>; never fails.</summary>
    internal IPromise<float> PingHost(string host)
    {
        var result = new Promise<float>();
        double start = Time.RealtimeSinceStartupAsDouble;
        WebRequest.Head(SchemeFor(host) + "://" + host, PingTimeout, PingTimeout).Send().Completed += r =>
            result.Resolve(r.IsSuccess ? (float)(Time.RealtimeSinceStartupAsDouble - start) : NoAnswer);
        return result;
    }

    /// <summary>The regions in list order; entries whose host is not a plain host (and port) are left out, logged.</summary>
    internal static List<(string Region, string Host)> ParseRegions(string body)
    {
        using var doc = JsonDocument.Parse(body);
        if (doc.RootElement.ValueKind != JsonValueKind.Array)
            throw new JsonException("not an array of regions");
        var list = new List<(string, string)>();
        foreach (var row in doc.RootElement.EnumerateArray())
        {
            if (row.ValueKind != JsonValueKind.Object)
                throw new JsonException("a region is not an object");
            string region = row.TryGetProperty("region", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString()! : string.Empty;
            string host = row.TryGetProperty("host", out var h) && h.ValueKind == JsonValueKind.String ? h.GetString()! : string.Empty;
            if (!IsValidHost(host))
            {
                Log.Error($"The CDN region \"{region}\" names the host \"{host}\", which is not a host name");
                continue;
            }

            list.Add((region, host));
        }

        return list;
    }
}

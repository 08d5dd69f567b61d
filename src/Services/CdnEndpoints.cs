/*
 * Maps the routes through which the game downloads its built content, and serves the files with
 * byte ranges and an optional speed limit. The bundle lists and the region list answer on whatever
 * port the app listens on, while the root and the platform routes answer 404 unless the connection
 * came in on a region's port. Find turns route segments into a path below the bundle root or null,
 * and ServeFile takes that result and writes the body itself, so it returns an empty result after
 * a transfer.
 */
using System.Net.Http.Headers;
using System.Text.Json;

namespace Ostrelan.Services;

/// <summary>
/// The bundle lists on the static file host ("bundles/{commit}.json"), the data service's region list
/// ("data/cdn", "v3/data/cdn"), and on each CDN region's own port the built files: HEAD and GET, whole or one byte
/// range (a suffix "bytes=-N" too), of "Android/{commit}/{name}" and "Android/{commit}/{old}/{name}_delta", read
/// from the content build's output. Every path segment must be a plain name, so no request leaves that folder.
/// </summary>
public static class CdnEndpoints
{
    public const string Platform = "Android";

    /// <summary>
    /// Largest number of bytes read and sent in one step, and the file stream's buffer size.
    /// </summary>
    private const int Piece = 64 * 1024;

    public static void MapCdn(this WebApplication app, string bundleRoot, CdnRegions regions)
    {
        app.MapGet("/bundles/{file}", (string file) =>
            file.EndsWith(".json", StringComparison.Ordinal) && Find(bundleRoot, "bundles", file) is { } path
                ? Results.File(path, "application/json")
                : Results.NotFound());

        IResult RegionList()
        {
            // Dictionary keys are serialized as written, so the JSON names stay "region" and
            // "host".
            var list = regions.Hosts.Select(r => new Dictionary<string, string> { ["region"] = r.Region, ["host"] = r.Host });
            return Results.Text(JsonSerializer.Serialize(list), "application/json");
        }

        app.MapGet("/v3/data/cdn", RegionList);
        app.MapGet("/data/cdn", RegionList);

        string[] methods = ["GET", "HEAD"];
        // A bare 200 on a region's port shows that the region is up; other ports give 404.
        app.MapMethods("/", methods, (HttpContext http) =>
            regions.IsRegionPort(http.Connection.LocalPort) ? Results.Ok() : Results.NotFound());
        // The one platform the game downloads for; a literal, so the routes take no other service's paths.
        app.MapMethods("/" + Platform + "/{commit}/{name}", methods, (HttpContext http, string commit, string name) =>
            ServeFile(http, regions, Find(bundleRoot, Platform, commit, name)));
        // Three segments are taken only for deltas: ".../c2/c1/a_delta" is looked up,
        // ".../c2/c1/a" is a 404 without touching the disk.
        app.MapMethods("/" + Platform + "/{commit}/{old}/{name}", methods, (HttpContext http, string commit, string old, string name) =>
            name.EndsWith("_delta", StringComparison.Ordinal)
                ? ServeFile(http, regions, Find(bundleRoot, Platform, commit, old, name))
                : Task.FromResult(Results.NotFound()));
    }

    private static async Task<IResult> ServeFile(HttpContext http, CdnRegions regions, string? path)
    {
        if (!regions.IsRegionPort(http.Connection.LocalPort) || path is null)
            return Results.NotFound();
        long length = new FileInfo(path).Length;
        // Both ends are inclusive. An empty file gives to = -1, hence a content length of 0 and no
        // pass through the send loop.
        long from = 0, to = length - 1;
        var response = http.Response;
        var range = http.Request.Headers.Range.ToString();
        if (range.Length > 0)
        {
            if (!RangeHeaderValue.TryParse(range, out var parsed) || parsed.Unit != "bytes" || parsed.Ranges.Count != 1)
                return Results.StatusCode(StatusCodes.Status416RangeNotSatisfiable);
            var r = parsed.Ranges.First();
            // A suffix counts from the end: "bytes=-200" of 1000 bytes gives 800-999, and one
            // longer than the file gives all of it.
            if (r.From is null && r.To is { } suffix)
                from = Math.Max(0, length - suffix);
            else if (r.From is { } start)
            {
                from = start;
                // An end past the file is cut: "bytes=900-5000" of 1000 bytes gives 900-999, as
                // does "bytes=900-".
                to = Math.Min(r.To ?? length - 1, length - 1);
            }

            // Reached by "bytes=1000-" of 1000 bytes, by "bytes=-0" and by a range of an empty
            // file. The header then tells the client the real length.
            if (from >= length || from > to)
            {
                response.Headers.ContentRange = $"bytes */{length}";
                return Results.StatusCode(StatusCodes.Status416RangeNotSatisfiable);
            }

            response.StatusCode = StatusCodes.Status206PartialContent;
            response.Headers.ContentRange = $"bytes {from}-{to}/{length}";
        }

        response.ContentType = "application/octet-stream";
        response.Headers.AcceptRanges = "bytes";
        response.ContentLength = to - from + 1;
        // HEAD leaves here with the same status and headers as GET, before the file is opened.
        if (HttpMethods.IsHead(http.Request.Method))
            return Results.Empty;

        long rate = regions.BytesPerSecondAt(http.Connection.LocalPort);
        // A slowed region sends a quarter second's worth at a time, so progress moves smoothly.
        int piece = rate > 0 ? (int)Math.Clamp(rate / 4, 256, Piece) : Piece;
        await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, Piece, useAsync: true);
        file.Position = from;
        var buffer = new byte[piece];
        long left = to - from + 1;
        while (left > 0)
        {
            // Never reads past the range's end, even when the buffer is larger than what is left.
            int read = await file.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, left)), http.RequestAborted);
            // The file ended before its measured length; without this the loop would spin forever.
            if (read == 0)
                break;
            await response.Body.WriteAsync(buffer.AsMemory(0, read), http.RequestAborted);
            await response.Body.FlushAsync(http.RequestAborted);
            left -= read;
            // Waits as long as the piece should take: at 100000 bytes per second, 25000 bytes wait
            // 0.25 s.
            if (rate > 0)
                await Task.Delay(TimeSpan.FromSeconds((double)read / rate), http.RequestAborted);
        }

        return Results.Empty;
    }

    private static string? Find(string root, params string[] segments)
    {
        foreach (var segment in segments)
        {
            if (!ContentStore.IsPlainName(segment))
                return null;
        }

        // The separator after the root matters: without it a sibling such as "out-old" would pass
        // as lying inside "out".
        string full = Path.GetFullPath(root);
        string path = Path.GetFullPath(Path.Combine([full, .. segments]));
        return path.StartsWith(full + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(path) ? path : null;
    }
}

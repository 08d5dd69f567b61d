using System.Text;
using System.Text.Json;
using Ostrelan.Platform;
using Ostrelan.Platform.Web;

namespace Tavrin.API;

/// <summary>
/// The older REST client. Its address building is retired: <see cref="URL"/> gives the empty address, so the
/// request operations (<see cref="Get"/>, <see cref="Post"/>, <see cref="Put"/>, <see cref="Delete"/> and those
/// built on them) send nothing and answer their handler with none at once. Only <see cref="PostString"/> and
/// <see cref="PostStringUTF8"/> reach a real, full address; the remote log shipping posts through them. Its lines
/// go to the console log. Main thread.
/// </summary>
public sealed class API
{
    public const string DeprecatedError = "API CLASS IS DEPRECATED, USE SERVER CLASS INSTEAD";
    public const string RequestErrorPrefix = "Request Error: ";
    public const string EmptyAddressError = "the request has no address";

    public static readonly string apiUserMePath = "user/me";
    public static readonly string LeaderboardsPath = "leaderboards";
    public static readonly string ShopPath = "user/shop";

    /// <summary>Receives a request's response, or none.</summary>
    public delegate void ResponseHandler(Response? response);

    /// <summary>Receives the web request of a text post, still running.</summary>
    public delegate void WWWResponseHandler(WebRequest request);

    /// <summary>An answer: its status and body text.</summary>
    public sealed record Response(int StatusCode, string Text);

    /// <summary>A request built by the retired operations: verb, address and JSON body.</summary>
    public sealed record Request(string Verb, string Url, string? Body);

    public static string URL(string path)
    {
        PlatformLog.LogError(DeprecatedError);
        return string.Empty;
    }

    public static Request Get(string path, ResponseHandler? handler = null) => Build("get", path, null, handler);

    public static Request Post(string path, Dictionary<string, object?>? data, ResponseHandler? handler = null) => Build("post", path, data, handler);

    public static Request Put(string path, Dictionary<string, object?>? data, ResponseHandler? handler = null) => Build("put", path, data, handler);

    public static Request Delete(string path, Dictionary<string, object?>? data, ResponseHandler? handler = null) => Build("delete", path, data, handler);

    /// <summary>
    /// Sends the request. Only a full http(s) address could be reached, and the retired operations never build
    /// one, so such a request ends at once without a response: the warning is logged and the handler gets none.
    /// </summary>
    public static void SendRequest(Request request, ResponseHandler? handler)
    {
        ArgumentNullException.ThrowIfNull(request);
        PlatformLog.LogWarning(RequestErrorPrefix + EmptyAddressError);
        handler?.Invoke(null);
    }

    /// <summary>Posts <paramref name="text"/>, encoded with <paramref name="encoding"/>, to the full address; the handler gets the running request at once.</summary>
    public static void PostString(string url, string text, Encoding encoding, WWWResponseHandler? handler)
    {
        ArgumentNullException.ThrowIfNull(encoding);
        var request = WebRequest.Post(url ?? string.Empty, encoding.GetBytes(text ?? string.Empty), "text/plain; charset=" + encoding.WebName);
        request.Send();
        handler?.Invoke(request);
    }

    public static void PostStringUTF8(string url, string text, WWWResponseHandler? handler) => PostString(url, text, Encoding.UTF8, handler);

    /// <summary>Builds {"session": session}; sends nothing (the service it was for is retired).</summary>
    public static Dictionary<string, object?> PostSession(string session, ResponseHandler? handler = null) =>
        new() { ["session"] = session };

    public Request LeaderboardPostScore(string leaderboardName, int userScore, ResponseHandler? handler)
    {
        PlatformLog.Log("adding single player score inside api leaderboard name: " + leaderboardName + " score " + userScore);
        return Post(LeaderboardsPath + "/addscore", new Dictionary<string, object?> { ["leaderboardName"] = leaderboardName, ["score"] = userScore }, handler);
    }

    public Request GetLeaderboardAroundPosition(string leaderboardName, int position, int totalRecords, ResponseHandler? handler) =>
        Get($"{LeaderboardsPath}/getitemsaroundaposition/{leaderboardName}/{position}/{totalRecords}", handler);

    public Request GetLeaderboardAroundItem(string leaderboardName, string userId, int totalRecords, ResponseHandler? handler) =>
        Get($"{LeaderboardsPath}/getitemsaroundanitem/{leaderboardName}/{userId}/{totalRecords}", handler);

    public Request GetCurrentUserData(ResponseHandler? handler) => Get(apiUserMePath, handler);

    public Request PurchaseSoftCurrency(int totalAmount, ResponseHandler? handler) =>
        Post(ShopPath + "/purchasesoftcurrency", new Dictionary<string, object?> { ["totalAmount"] = totalAmount }, handler);

    private static Request Build(string verb, string path, Dictionary<string, object?>? data, ResponseHandler? handler)
    {
        var request = new Request(verb, URL(path), data is null ? null : JsonSerializer.Serialize(data));
        // Without a handler the request goes out bare; with an empty address there is nothing to send either way.
        if (handler is not null)
            SendRequest(request, handler);
        return request;
    }
}

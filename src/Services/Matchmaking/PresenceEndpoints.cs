/*
 * Turns HTTP calls on the presence and queue routes into calls on PresenceStore and QueueStore,
 * keeping no state of its own. MapPresence sends each route through Run, which resolves the
 * caller, awaits the handler and turns its JsonObject, or a failure it recognises, into the reply.
 * A handler refuses a caller that is not a player before it touches a store. A client connects
 * first, beats with the id it was given, and joins the queue with that id, since Join accepts only
 * an open connection.
 */
using System.Text.Json.Nodes;
using Ostrelan.Services.Http;
using Ostrelan.Services.Storage;

namespace Ostrelan.Services.Matchmaking;

/// <summary>
/// The Orlun presence service and the Selvane queue, each call made by a player with its live session and
/// bound to that account: a connection, a queue entry, a soldier or a user id of another account is refused.
/// Errors answer status 500 with "error" and "code", as the game's clients read them; the presence errors the
/// client acts on are "no connection", "invalid connection" and "logged out".
/// </summary>
public static class PresenceEndpoints
{
    public const string NoConnection = "no connection";
    public const string InvalidConnection = "invalid connection";
    public const string LoggedOut = "logged out";

    /// <summary>Longest list of maps a join may name.</summary>
    public const int MaxMaps = 64;

    public static void MapPresence(this WebApplication app)
    {
        // The cast to Delegate picks the overload that writes the returned IResult. A lambda
        // taking only an HttpContext also fits RequestDelegate, which ignores the result, so
        // without the cast the reply would be lost. The lambdas that also take route values do not
        // fit it and need no cast.
        app.MapPut("/v3/connection", (Delegate)((HttpContext http) => Run(http, caller => Connect(caller, http))));
        app.MapPost("/v3/connection", (Delegate)((HttpContext http) => Run(http, caller => Beat(caller, http))));
        app.MapDelete("/v3/connection", (Delegate)((HttpContext http) => Run(http, caller => Disconnect(caller, http))));
        app.MapGet("/v3/stats/{version}", (HttpContext http, string version) => Run(http, caller => Task.FromResult(Stats(caller, http, version))));
        app.MapPost("/v2/inputs/{version}/player", (HttpContext http, string version) => Run(http, caller => Join(caller, http, version)));
        app.MapDelete("/v2/inputs/{version}/{userId}", (HttpContext http, string version, string userId) => Run(http, caller => Task.FromResult(Leave(caller, http, userId))));
    }

    private static async Task<IResult> Run(HttpContext http, Func<Caller, Task<JsonObject>> handle)
    {
        try
        {
            // Resolved inside the try, so a ServiceException thrown here is answered in the same
            // form as one from the handler.
            var caller = http.RequestServices.GetRequiredService<CallerResolver>().Resolve(http, BrantorEndpoints.SessionHeader);
            return JsonBody.Reply(await handle(caller));
        }
        catch (ServiceException e)
        {
            // Only the message and code reach the client; the error's own status gives way to 500,
            // so the 409 passed in Presence(string, int) is not what is sent.
            return JsonBody.Reply(new JsonObject { ["error"] = e.Error.Message, ["code"] = e.Error.Code }, StatusCodes.Status500InternalServerError);
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException)
        {
            // Not 500: the game's requests end at a 500 but retry other statuses, and this one may pass.
            http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Ostrelan.Services.Presence").LogError("Presence call {Path} failed: {Error}", http.Request.Path.Value, e.Message);
            var error = ServiceError.Unavailable();
            return JsonBody.Reply(new JsonObject { ["error"] = error.Message, ["code"] = error.Code }, error.Status);
        }
    }

    /// <summary>
    /// Having an AccountId is what makes a caller a player; without one, a server and an
    /// unauthenticated caller get different errors.
    /// </summary>
    private static string RequirePlayer(Caller caller) => caller.AccountId ?? throw (caller.IsServer
        ? ServiceError.NotAuthorized("This call is a player's.")
        : ServiceError.NotAuthenticated("Present a live session in x-session-id.")).ToException();

    private static PresenceStore Presence(HttpContext http) => http.RequestServices.GetRequiredService<PresenceStore>();

    private static ServiceException Presence(string error, int code) => new ServiceError(code, "Presence", error, 409).ToException();

    /// <summary>
    /// Returns the text unchanged or throws, so "1.02" and "1.2" stay different versions. "1.12"
    /// passes; "1.12.3" splits into three parts and fails the two-part pattern. The length checks
    /// are needed because All is true for an empty string, which would let "1." through.
    /// </summary>
    private static string Version(string? text) =>
        text is { Length: > 0 and <= 16 } && text.Split('.') is [var major, var minor] && major.All(char.IsAsciiDigit) && minor.All(char.IsAsciiDigit)
            && major.Length > 0 && minor.Length > 0
            ? text
            : throw ServiceError.InvalidParams("The game version must be MAJOR.MINOR.").ToException();

    private static async Task<JsonObject> Connect(Caller caller, HttpContext http)
    {
        var account = RequirePlayer(caller);
        var body = await JsonBody.ReadAsync(http.Request);
        var id = Presence(http).Connect(account, Version(body.Text("game_version")));
        return new JsonObject { ["connection"] = id };
    }

    private static async Task<JsonObject> Beat(Caller caller, HttpContext http)
    {
        var account = RequirePlayer(caller);
        var body = await JsonBody.ReadAsync(http.Request);
        // A missing "id" or "s" goes to the store as an empty string, so the answer still comes
        // from the outcome Beat returns.
        var id = body.Text("id") ?? string.Empty;
        var (outcome, messages) = Presence(http).Beat(id, account, body.Text("s") ?? string.Empty, body.Integer("ack"));
        // Only Answered gives a body; an outcome not named here falls to the last arm and is
        // reported as an invalid connection.
        return outcome switch
        {
            BeatOutcome.Answered => new JsonObject { ["m"] = new JsonArray([.. messages.Select(m => (JsonNode)JsonValue.Create(m.Body))]) },
            BeatOutcome.NoConnection => throw Presence(NoConnection, 2001),
            BeatOutcome.LoggedOut => throw Presence(LoggedOut, 2003),
            _ => throw Presence(InvalidConnection, 2002),
        };
    }

    private static async Task<JsonObject> Disconnect(Caller caller, HttpContext http)
    {
        var account = RequirePlayer(caller);
        var body = await JsonBody.ReadAsync(http.Request);
        if (!Presence(http).Disconnect(body.Text("id") ?? string.Empty, account))
            throw Presence(InvalidConnection, 2002);
        return [];
    }

    private static JsonObject Stats(Caller caller, HttpContext http, string version)
    {
        RequirePlayer(caller);
        version = Version(version);
        // Read once, so both keys below carry the same number.
        int waiting = http.RequestServices.GetRequiredService<QueueStore>().WaitingCount(version);
        // "queued" is what the game's deployment view reads; "queue" stays for older callers.
        return new JsonObject
        {
            ["online"] = Presence(http).OnlineCount(version),
            ["queued"] = waiting,
            ["queue"] = waiting,
        };
    }

    private static async Task<JsonObject> Join(Caller caller, HttpContext http, string version)
    {
        var account = RequirePlayer(caller);
        version = Version(version);
        var body = await JsonBody.ReadAsync(http.Request);
        // The body may leave the version out; when present it must equal the path's as text, so
        // "1.02" against "1.2" is refused.
        if (body.Text("game_version") is { } bodyVersion && bodyVersion != version)
            throw ServiceError.InvalidParams("\"game_version\" is not the version of the path.").ToException();
        var unit = body.RequiredText("unit");
        var connection = body.RequiredText("conn");
        var maps = body.Texts("maps");
        // Null is allowed and is passed on to the queue as it is; 64 names pass, 65 are refused,
        // and one name that is not plain refuses the whole list.
        if (maps is not null && (maps.Count > MaxMaps || maps.Any(m => !ContentStore.IsPlainName(m))))
            throw ServiceError.InvalidParams($"\"maps\" must be at most {MaxMaps} plain map names.").ToException();

        // Only the caller's own soldier and presence connection stand for it in the queue.
        if (!http.RequestServices.GetRequiredService<PlayerDataStore>().Characters(account).Any(c => c.Id == unit))
            throw ServiceError.NotAuthorized("The unit is not one of the player's soldiers.").ToException();
        if (!Presence(http).IsOpen(connection, account))
            throw ServiceError.NotAuthorized("The connection is not the player's open presence connection.").ToException();
        // Runs last because it changes the queue, once the unit and connection are known to be the
        // caller's. False is reported as a player already being placed.
        if (!http.RequestServices.GetRequiredService<QueueStore>().Join(account, unit, connection, version, maps))
            throw ServiceError.InvalidParams("The player is being placed in a match.").ToException();
        return new JsonObject { ["status"] = "success" };
    }

    private static JsonObject Leave(Caller caller, HttpContext http, string userId)
    {
        var account = RequirePlayer(caller);
        // The path's id is only compared; the removal uses the session's account.
        if (userId != account)
            throw ServiceError.NotAuthorized("A player takes only itself out of the queue.").ToException();
        http.RequestServices.GetRequiredService<QueueStore>().Leave(account);
        return new JsonObject { ["status"] = "success" };
    }
}

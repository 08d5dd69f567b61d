/*
 * Resolves who is calling from the request headers, hands that caller to the route's handler and
 * turns the handler's JSON object, or the exception it throws, into the reply. The handlers keep
 * no state of their own; match data lives in MatchStore, fetched from the request's services. Each
 * handler checks the caller before it looks at the match or the body, so a refused caller learns
 * nothing about a game. Ready, Start and End take the server only, CurrentGame, Leave and Spectate
 * a player only, and Game takes either.
 */
using System.Text.Json.Nodes;
using Ostrelan.Services.Storage;

namespace Ostrelan.Services.Http;

/// <summary>
/// The match-record service: the dedicated server posts a match's ready, start and end records (with its
/// server credential only); a player's client (with its live session) asks which game it is in, where that
/// game's server is, leaves it, or finds one to watch. Served under the version segment "v3" and without it.
/// Errors answer status 500 with "error" and "code", as the game's clients read them.
/// </summary>
public static class BrantorEndpoints
{
    public const string SessionHeader = "x-session-id";

    /// <summary>
    /// Compared by exact text in End, so "Capture" with a capital is refused.
    /// </summary>
    private static readonly string[] VictoryTypes = ["elimination", "capture", "time"];

    public static void MapBrantor(this WebApplication app)
    {
        // Maps every route twice: "/game/7/ready" and "/v3/game/7/ready" reach the same handler.
        foreach (var prefix in (ReadOnlySpan<string>)["", "/v3"])
        {
            var group = app.MapGroup(prefix);
            group.MapPost("/game/{id}/ready", (HttpContext http, string id) => Run(http, caller => Ready(caller, http, id)));
            group.MapPost("/game/{id}/start", (HttpContext http, string id) => Run(http, caller => Start(caller, http, id)));
            group.MapPost("/game/{id}/end", (HttpContext http, string id) => Run(http, caller => End(caller, http, id)));
            group.MapGet("/game/{id}", (HttpContext http, string id) => Run(http, caller => Task.FromResult(Game(caller, http, id))));
            // Without the cast to Delegate, a lambda that takes only an HttpContext would bind as
            // a RequestDelegate, and its IResult would be dropped instead of written to the
            // response.
            group.MapGet("/currentGame", (Delegate)((HttpContext http) => Run(http, caller => Task.FromResult(CurrentGame(caller, http)))));
            group.MapDelete("/currentGame", (Delegate)((HttpContext http) => Run(http, caller => Leave(caller, http))));
            group.MapGet("/spectate", (Delegate)((HttpContext http) => Run(http, caller => Task.FromResult(Spectate(caller, http)))));
        }
    }

    /// <summary>
    /// The caller is resolved inside the try, so a wrong credential or dead session gets the same
    /// error shape as a handler's refusal.
    /// </summary>
    private static async Task<IResult> Run(HttpContext http, Func<Caller, Task<JsonObject>> handle)
    {
        try
        {
            var caller = http.RequestServices.GetRequiredService<CallerResolver>().Resolve(http, SessionHeader);
            return JsonBody.Reply(await handle(caller));
        }
        catch (ServiceException e)
        {
            // The error's own status is not used here; a client tells an unknown game from a
            // refused session by "code".
            return JsonBody.Reply(new JsonObject { ["error"] = e.Error.Message, ["code"] = e.Error.Code }, StatusCodes.Status500InternalServerError);
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException)
        {
            // Not 500: the game's requests end at a 500 but retry other statuses, and this one may pass.
            http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Ostrelan.Services.MatchRecords").LogError("Match-record call {Path} failed: {Error}", http.Request.Path.Value, e.Message);
            var error = ServiceError.Unavailable();
            return JsonBody.Reply(new JsonObject { ["error"] = error.Message, ["code"] = error.Code }, error.Status);
        }
    }

    private static MatchStore Matches(HttpContext http) => http.RequestServices.GetRequiredService<MatchStore>();

    /// <summary>
    /// A known player is told it may not do this; an anonymous caller is told to authenticate.
    /// </summary>
    private static void RequireServer(Caller caller)
    {
        if (!caller.IsServer)
        {
            throw (caller.IsPlayer
                ? ServiceError.NotAuthorized("Only the game server posts match records.")
                : ServiceError.NotAuthenticated("Present the server credential.")).ToException();
        }
    }

    /// <summary>
    /// A missing AccountId is what refuses the call; IsServer only picks which error is thrown.
    /// </summary>
    private static string RequirePlayer(Caller caller) => caller.AccountId ?? throw (caller.IsServer
        ? ServiceError.NotAuthorized("This call is a player's.")
        : ServiceError.NotAuthenticated("Present a live session in x-session-id.")).ToException();

    /// <summary>
    /// An id that is not a plain name never reaches the store and ends in the same error as an
    /// unknown one.
    /// </summary>
    private static MatchRecord FindMatch(HttpContext http, string id) =>
        (ContentStore.IsPlainName(id) ? Matches(http).Find(id) : null) ?? throw ServiceError.GameNotFound(id).ToException();

    private static Task<JsonObject> Ready(Caller caller, HttpContext http, string id)
    {
        RequireServer(caller);
        // Called only for its exception: with unknown games ruled out here, a false from MarkReady
        // can be reported as an ended game.
        FindMatch(http, id);
        if (!Matches(http).MarkReady(id))
            throw ServiceError.InvalidParams($"The game \"{id}\" has ended.").ToException();
        return Task.FromResult(new JsonObject());
    }

    private static async Task<JsonObject> Start(Caller caller, HttpContext http, string id)
    {
        RequireServer(caller);
        FindMatch(http, id);
        var body = await JsonBody.ReadAsync(http.Request);
        // The value is dropped; the call only insists that "map" is there. The whole body,
        // unchecked fields included, is what gets stored.
        body.RequiredText("map");
        CheckPlayers(body);
        if (!Matches(http).MarkStarted(id, body.ToJsonString()))
            throw ServiceError.InvalidParams($"The game \"{id}\" has ended.").ToException();
        return [];
    }

    private static async Task<JsonObject> End(Caller caller, HttpContext http, string id)
    {
        RequireServer(caller);
        FindMatch(http, id);
        var body = await JsonBody.ReadAsync(http.Request);
        // A null winner matches none of the three values and is refused too, which is what makes
        // the later .Value and the cast to int sound.
        var winner = body.Integer("winner");
        if (winner is not (0 or 1 or 2))
            throw ServiceError.InvalidParams("\"winner\" must be 0, 1 or 2.").ToException();
        var victoryType = body.Text("victory_type");
        if (victoryType is null || !VictoryTypes.Contains(victoryType))
            throw ServiceError.InvalidParams("\"victory_type\" must be \"elimination\", \"capture\" or \"time\".").ToException();
        CheckPlayers(body);
        // Unlike Ready and Start, nothing here refuses a game that has already ended, so a
        // repeated end record reaches the store.
        Matches(http).MarkEnded(id, body.ToJsonString(), (int)winner.Value, victoryType);
        return [];
    }

    // Each player of a record names its user; the rest of its fields are the game's to define.
    private static void CheckPlayers(JsonObject body)
    {
        // A missing "players", a null element or an empty "user_id" is refused, but an empty array
        // passes, since Any finds nothing wrong in it.
        if (body["players"] is not JsonArray players || players.Any(p => p is not JsonObject o || o.Text("user_id") is not { Length: > 0 }))
            throw ServiceError.InvalidParams("\"players\" must be an array of objects, each with its \"user_id\".").ToException();
    }

    /// <summary>
    /// The server may read any match. A player outside the match gets the same error as for an id
    /// that does not exist, so the reply does not tell the two apart.
    /// </summary>
    private static JsonObject Game(Caller caller, HttpContext http, string id)
    {
        if (!caller.IsServer)
        {
            var account = RequirePlayer(caller);
            // The name is checked here as well because IsPlayer takes the id to the store before
            // FindMatch makes its own check.
            if (!ContentStore.IsPlainName(id) || !Matches(http).IsPlayer(id, account))
                throw ServiceError.GameNotFound(id).ToException();
        }

        var match = FindMatch(http, id);
        return new JsonObject { ["id"] = match.Id, ["host"] = match.Host, ["port"] = match.Port, ["map"] = match.Map, ["state"] = match.State };
    }

    /// <summary>
    /// A player in no game gets an empty text, not null or a missing field.
    /// </summary>
    private static JsonObject CurrentGame(Caller caller, HttpContext http) =>
        new() { ["game"] = Matches(http).CurrentGame(RequirePlayer(caller)) ?? "" };

    private static async Task<JsonObject> Leave(Caller caller, HttpContext http)
    {
        var account = RequirePlayer(caller);
        var body = await JsonBody.ReadAsync(http.Request);
        // "user" is optional and only compared; the account that leaves is the session's.
        if (body.Text("user") is { Length: > 0 } user && user != account)
            throw ServiceError.NotAuthorized("A player leaves only its own game.").ToException();
        // A missing or empty "game" is passed on as null, so the store gets no particular game to
        // leave.
        Matches(http).Leave(account, body.Text("game") is { Length: > 0 } game ? game : null);
        return [];
    }

    private static JsonObject Spectate(Caller caller, HttpContext http)
    {
        // Any live session will do; the account is not used to pick the match.
        RequirePlayer(caller);
        var match = Matches(http).Spectatable() ?? throw ServiceError.NoGameToSpectate().ToException();
        return new JsonObject { ["id"] = match.Id, ["host"] = match.Host, ["port"] = match.Port };
    }
}

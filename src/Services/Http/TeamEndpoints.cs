using System.Text.Json.Nodes;
using Ostrelan.Services.Storage;

namespace Ostrelan.Services.Http;

/// <summary>
/// The squad routes of the makers' older web API, on the match-record service's address (with and without
/// "v3"): "GET team" lists the invitations addressed to the caller, "POST team/{id}" accepts one with the
/// soldier in "unit". The caller is always the account of the session ticket, never a name in the body; an
/// invitation addressed to another account is refused with 403, a used one with 409. Errors carry their own
/// status with "error" and "code".
/// </summary>
public static class TeamEndpoints
{
    public const string SessionHeader = "x-session-id";

    /// <summary>Longest squad id taken, as the client checks it.</summary>
    public const int MaxSquadId = 64;

    public static void MapTeams(this WebApplication app)
    {
        foreach (var prefix in (ReadOnlySpan<string>)["", "/v3"])
        {
            var group = app.MapGroup(prefix);
            group.MapGet("/team", (Delegate)((HttpContext http) => Run(http, caller => Task.FromResult(List(caller, http)))));
            group.MapPost("/team/{id}", (HttpContext http, string id) => Run(http, caller => Accept(caller, http, id)));
        }
    }

    /// <summary>Letters, digits, "-" and "_", 1 to 64 characters.</summary>
    public static bool IsSquadId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= MaxSquadId && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static async Task<IResult> Run(HttpContext http, Func<string, Task<JsonObject>> handle)
    {
        try
        {
            var caller = http.RequestServices.GetRequiredService<CallerResolver>().Resolve(http, SessionHeader);
            var account = caller.AccountId ?? throw ServiceError.NotAuthenticated("Present a live session in x-session-id.").ToException();
            return JsonBody.Reply(await handle(account));
        }
        catch (ServiceException e)
        {
            return JsonBody.Reply(new JsonObject { ["error"] = e.Error.Message, ["code"] = e.Error.Code }, e.Error.Status);
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException)
        {
            http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Ostrelan.Services.Squads").LogError("Squad call {Path} failed: {Error}", http.Request.Path.Value, e.Message);
            var error = ServiceError.Unavailable();
            return JsonBody.Reply(new JsonObject { ["error"] = error.Message, ["code"] = error.Code }, error.Status);
        }
    }

    private static SquadStore Squads(HttpContext http) => http.RequestServices.GetRequiredService<SquadStore>();

    private static JsonObject List(string account, HttpContext http)
    {
        var invites = new JsonArray();
        foreach (var invite in Squads(http).Invites(account))
            invites.Add(new JsonObject { ["team"] = invite.SquadId, ["sender"] = new JsonObject { ["id"] = invite.SenderId, ["username"] = invite.SenderName } });
        return new JsonObject { ["invites"] = invites };
    }

    private static async Task<JsonObject> Accept(string account, HttpContext http, string id)
    {
        if (!IsSquadId(id))
            throw ServiceError.InvalidParams("A squad id is 1 to 64 letters, digits, \"-\" or \"_\".").ToException();
        var body = await JsonBody.ReadAsync(http.Request);
        if (body.Integer("unit") is not { } unit || unit is < 0 or > int.MaxValue)
            throw ServiceError.InvalidParams("\"unit\" must be the soldier's unit id.").ToException();
        var squads = Squads(http);
        switch (squads.Accept(id, account, (int)unit))
        {
            case SquadAcceptance.NotFound:
                throw new ServiceError(1104, "InviteNotFound", $"No invitation to the squad \"{id}\".", StatusCodes.Status404NotFound).ToException();
            case SquadAcceptance.NotAddressed:
                throw ServiceError.NotAuthorized("That invitation is addressed to another account.").ToException();
            case SquadAcceptance.Used:
                throw new ServiceError(1105, "InviteUsed", "That invitation has been used.", StatusCodes.Status409Conflict).ToException();
        }

        return Team(squads.Find(id)!);
    }

    /// <summary>A squad as the client's squad record reads it.</summary>
    public static JsonObject Team(SquadRecord squad)
    {
        var members = new JsonArray();
        foreach (var member in squad.Members)
        {
            members.Add(new JsonObject
            {
                ["player"] = new JsonObject { ["id"] = member.AccountId, ["username"] = member.DisplayName },
                ["trophies"] = 0,
                ["unit"] = member.Unit,
            });
        }

        return new JsonObject
        {
            ["team"] = squad.Id,
            ["leader"] = new JsonObject { ["id"] = squad.LeaderId, ["username"] = squad.LeaderName },
            ["members"] = members,
        };
    }
}

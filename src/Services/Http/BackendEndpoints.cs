using System.Text.Json.Nodes;

namespace Ostrelan.Services.Http;

/// <summary>Who may make a backend operation.</summary>
public enum Access
{
    /// <summary>Anyone: the log-ins, which prove the caller by its device id or a Google sign-in code.</summary>
    Anyone,
    /// <summary>A player with a live session, about its own account only.</summary>
    Player,
    /// <summary>A player about its own account, or the server about any player's.</summary>
    PlayerOrServer,
    /// <summary>The dedicated server only.</summary>
    Server,
}

/// <summary>One backend call: who makes it, its body, and the request's services.</summary>
public sealed record BackendCall(Caller Caller, JsonObject Body, IServiceProvider Services);

/// <summary>
/// The game-backend stand-in: POST "/backend/{operation}" with a JSON object body; a player presents its
/// live session ticket in "X-Authorization", the dedicated server its credential in "x-server-credential".
/// A success answers 200 with {"data": …}; an error answers its status with the error record
/// {"code", "name", "message", "status"}.
/// </summary>
public static class BackendEndpoints
{
    public const string SessionHeader = "X-Authorization";

    private static readonly Dictionary<string, (Access Access, Func<BackendCall, JsonObject> Handle)> Operations = new(StringComparer.Ordinal)
    {
        ["LoginWithCustomID"] = (Access.Anyone, call => AccountOperations.Login(call, DeviceKind.Custom)),
        ["LoginWithAndroidDeviceID"] = (Access.Anyone, call => AccountOperations.Login(call, DeviceKind.Android)),
        ["LoginWithIOSDeviceID"] = (Access.Anyone, call => AccountOperations.Login(call, DeviceKind.Ios)),
        ["LoginWithGoogleAccount"] = (Access.Anyone, GoogleOperations.Login),
        ["LinkGoogleAccount"] = (Access.Player, GoogleOperations.Link),
        ["LinkCustomID"] = (Access.Player, call => AccountOperations.Link(call, DeviceKind.Custom)),
        ["LinkAndroidDeviceID"] = (Access.Player, call => AccountOperations.Link(call, DeviceKind.Android)),
        ["LinkIOSDeviceID"] = (Access.Player, call => AccountOperations.Link(call, DeviceKind.Ios)),
        ["UnlinkCustomID"] = (Access.Player, call => AccountOperations.Unlink(call, DeviceKind.Custom)),
        ["UnlinkAndroidDeviceID"] = (Access.Player, call => AccountOperations.Unlink(call, DeviceKind.Android)),
        ["UnlinkIOSDeviceID"] = (Access.Player, call => AccountOperations.Unlink(call, DeviceKind.Ios)),
        ["UpdateUserTitleDisplayName"] = (Access.Player, AccountOperations.SetDisplayName),
        ["GetPlayerCombinedInfo"] = (Access.PlayerOrServer, PlayerOperations.CombinedInfo),
        ["GetAllUsersCharacters"] = (Access.PlayerOrServer, PlayerOperations.Characters),
        ["GetUserData"] = (Access.PlayerOrServer, PlayerOperations.GetUserData),
        ["UpdateUserData"] = (Access.PlayerOrServer, PlayerOperations.UpdateUserData),
        ["UpdatePlayerStatistics"] = (Access.Server, PlayerOperations.UpdateStatistics),
        ["GetTime"] = (Access.PlayerOrServer, PlayerOperations.Time),
        ["GetLeaderboardAroundPlayer"] = (Access.Player, LeaderboardOperations.AroundPlayer),
        ["GetTitleData"] = (Access.PlayerOrServer, GameDataOperations.TitleData),
        ["GetCatalogItems"] = (Access.PlayerOrServer, GameDataOperations.Catalog),
        ["ExecuteCloudScript"] = (Access.Player, CloudScript.Execute),
        ["StartPurchase"] = (Access.Player, PurchaseOperations.Start),
        ["PayForPurchase"] = (Access.Player, PurchaseOperations.Pay),
        ["ConfirmPurchase"] = (Access.Player, PurchaseOperations.Confirm),
        ["ValidateGooglePlayPurchase"] = (Access.Player, PurchaseOperations.ValidateGooglePlay),
    };

    public static void MapBackend(this WebApplication app) =>
        app.MapPost("/backend/{operation}", async (HttpContext http, string operation) =>
        {
            try
            {
                if (!Operations.TryGetValue(operation, out var entry))
                    throw ServiceError.UnknownOperation(operation).ToException();
                var caller = http.RequestServices.GetRequiredService<CallerResolver>().Resolve(http, SessionHeader);
                Admit(entry.Access, caller);
                var body = await JsonBody.ReadAsync(http.Request);
                return JsonBody.Reply(new JsonObject { ["data"] = entry.Handle(new BackendCall(caller, body, http.RequestServices)) });
            }
            catch (ServiceException e)
            {
                return Reply(e.Error);
            }
            catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException)
            {
                http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Ostrelan.Services.Backend").LogError("Backend operation {Operation} failed: {Error}", operation, e.Message);
                return Reply(ServiceError.Unavailable());
            }
        });

    private static IResult Reply(ServiceError error) =>
        JsonBody.Reply(new JsonObject { ["code"] = error.Code, ["name"] = error.Name, ["message"] = error.Message, ["status"] = error.Status }, error.Status);

    private static void Admit(Access access, Caller caller)
    {
        bool admitted = access switch
        {
            Access.Anyone => true,
            Access.Player => caller.IsPlayer,
            Access.PlayerOrServer => caller.IsPlayer || caller.IsServer,
            _ => caller.IsServer,
        };
        if (admitted)
            return;
        throw (caller.IsPlayer || caller.IsServer
            ? ServiceError.NotAuthorized("This caller may not make that call.")
            : ServiceError.NotAuthenticated("Log in first, and present the session in X-Authorization.")).ToException();
    }
}

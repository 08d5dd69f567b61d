using System.Text.Json.Nodes;
using Ostrelan.Services.Storage;

namespace Ostrelan.Services.Http;

/// <summary>
/// Log-in with a Google account and linking one, each proven by a single-use server auth code. The local
/// services have no Google behind them: their codes come from the sign-in stand-in
/// (<see cref="MapTestSignIn"/>), which only a test installation serves.
/// </summary>
public static class GoogleOperations
{
    /// <summary>The kind of linked id a Google account is kept under.</summary>
    public const string Kind = "google";

    public const string SignInPath = "/test/google/sign-in";

    public const int MaxIdLength = DeviceKind.MaxLength;
    public const int MaxNameLength = 64;

    public static JsonObject Login(BackendCall call) => AccountOperations.LoginLinked(call, Kind, Redeem(call).Id);

    /// <summary>Links the code's Google account to the caller's: 1012 when another account holds it, 1011 when the caller has another.</summary>
    public static JsonObject Link(BackendCall call)
    {
        var player = Redeem(call);
        return AccountOperations.LinkOutcomeReply(call.Services.GetRequiredService<AccountStore>().Link(call.Caller.AccountId!, Kind, player.Id, call.Body.Flag("ForceLink")));
    }

    /// <summary>
    /// The sign-in stand-in: POST {"GoogleId", "GoogleName"} answers {"ServerAuthCode"}, a code for that
    /// player. It proves nothing about the caller, so only an installation set up for tests serves it.
    /// </summary>
    public static void MapTestSignIn(this WebApplication app) =>
        app.MapPost(SignInPath, async (HttpContext http) =>
        {
            try
            {
                var body = await JsonBody.ReadAsync(http.Request);
                var id = body.RequiredText("GoogleId", MaxIdLength);
                var name = body.Text("GoogleName", MaxNameLength) ?? string.Empty;
                var code = http.RequestServices.GetRequiredService<GoogleAuthCodes>().Issue(new GooglePlayer(id, name))
                    ?? throw ServiceError.Unavailable().ToException();
                return JsonBody.Reply(new JsonObject { ["ServerAuthCode"] = code });
            }
            catch (ServiceException e)
            {
                return JsonBody.Reply(new JsonObject { ["code"] = e.Error.Code, ["name"] = e.Error.Name, ["message"] = e.Error.Message, ["status"] = e.Error.Status }, e.Error.Status);
            }
        });

    private static GooglePlayer Redeem(BackendCall call)
    {
        var code = call.Body.RequiredText("ServerAuthCode", maxLength: 256);
        return call.Services.GetRequiredService<GoogleAuthCodes>().Redeem(code) ?? throw ServiceError.InvalidGoogleToken().ToException();
    }
}

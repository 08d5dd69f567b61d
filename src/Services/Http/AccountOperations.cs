using System.Text.Json.Nodes;
using Ostrelan.Services.Storage;

namespace Ostrelan.Services.Http;

/// <summary>Log-in by device id, linking and unlinking device ids, and the display name.</summary>
public static class AccountOperations
{
    /// <summary>The bundle whose items a new account receives.</summary>
    public const string StartBundle = "start_soldiers";

    public static JsonObject Login(BackendCall call, DeviceKind kind) =>
        LoginLinked(call, kind.Name, DeviceId(call.Body, kind, required: true)!);

    /// <summary>
    /// Logs in to the account linked by (<paramref name="kind"/>, <paramref name="value"/>), making it with the
    /// start items when the body's "CreateAccount" asks and none is linked; answers a new session.
    /// </summary>
    public static JsonObject LoginLinked(BackendCall call, string kind, string value)
    {
        bool create = call.Body.Flag("CreateAccount");
        var flags = InfoRequest.From(call.Body.Object("InfoRequestParameters"));
        var accounts = call.Services.GetRequiredService<AccountStore>();
        var players = call.Services.GetRequiredService<PlayerDataStore>();
        var start = StartItems(call.Services.GetRequiredService<GameDataStore>());

        var found = accounts.FindOrCreateByLinkedId(kind, value, create, (connection, accountId) =>
            {
                players.GrantItems(connection, accountId, start.Items);
                players.GrantCurrencies(connection, accountId, start.Currencies);
            })
            ?? throw ServiceError.AccountNotFound().ToException();
        var account = found.Account;
        if (account.Banned)
            throw ServiceError.AccountBanned().ToException();

        var ticket = call.Services.GetRequiredService<SessionStore>().Create(account.Id);
        accounts.RecordLogin(account.Id);
        var reply = new JsonObject
        {
            ["PlayFabId"] = account.Id,
            ["SessionTicket"] = ticket,
            ["NewlyCreated"] = found.Created,
            ["LastLoginTime"] = account.LastLogin is { } last ? Iso(last) : null,
            ["InfoResultPayload"] = CombinedInfo.Build(call.Services, account.Id, flags, ownAccount: true),
        };
        return reply;
    }

    public static JsonObject Link(BackendCall call, DeviceKind kind)
    {
        var deviceId = DeviceId(call.Body, kind, required: true)!;
        return LinkOutcomeReply(call.Services.GetRequiredService<AccountStore>().Link(call.Caller.AccountId!, kind.Name, deviceId, call.Body.Flag("ForceLink")));
    }

    /// <summary>A link's answer: nothing on success, 1012 when another account holds the id, 1011 when this one has another.</summary>
    public static JsonObject LinkOutcomeReply(LinkOutcome outcome) =>
        outcome switch
        {
            LinkOutcome.Linked => [],
            LinkOutcome.HeldByAnother => throw ServiceError.LinkedAccountAlreadyClaimed().ToException(),
            _ => throw ServiceError.AccountAlreadyLinked().ToException(),
        };

    /// <summary>Unlinks the caller's id of that kind: the one named, or whichever it has when none is named.</summary>
    public static JsonObject Unlink(BackendCall call, DeviceKind kind)
    {
        var deviceId = DeviceId(call.Body, kind, required: false);
        if (!call.Services.GetRequiredService<AccountStore>().Unlink(call.Caller.AccountId!, kind.Name, deviceId))
            throw ServiceError.NotLinked().ToException();
        return [];
    }

    public static JsonObject SetDisplayName(BackendCall call)
    {
        var name = call.Body.RequiredText("DisplayName", maxLength: 25);
        if (name.Length < 3 || name.Trim().Length != name.Length)
            throw ServiceError.InvalidParams("\"DisplayName\" must be 3 to 25 characters, without spaces around it.").ToException();
        if (!call.Services.GetRequiredService<AccountStore>().SetDisplayName(call.Caller.AccountId!, name))
            throw ServiceError.NameNotAvailable().ToException();
        return new JsonObject { ["DisplayName"] = name };
    }

    internal static string Iso(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);

    private static string? DeviceId(JsonObject body, DeviceKind kind, bool required)
    {
        var id = body.Text(kind.Field, DeviceKind.MaxLength);
        if (string.IsNullOrEmpty(id))
            return required ? throw ServiceError.InvalidParams($"\"{kind.Field}\" is required.").ToException() : null;
        return id;
    }

    /// <summary>What a new account receives: the start bundle's items and currencies.</summary>
    public static (List<(string ItemId, string ItemClass, string? CustomData)> Items, IReadOnlyDictionary<string, long> Currencies) StartItems(GameDataStore gameData)
    {
        var catalog = gameData.Catalog().ToDictionary(item => item.ItemId, StringComparer.Ordinal);
        if (!catalog.TryGetValue(StartBundle, out var bundle) || bundle.BundledItems is null)
            return ([], new Dictionary<string, long>());
        return (bundle.BundledItems.Select(id => (id, catalog.TryGetValue(id, out var item) ? item.ItemClass : "", (string?)null)).ToList(),
            bundle.BundledVirtualCurrencies);
    }
}

/*
 * Assembles one account's data from the account, player and game data stores into a single JSON
 * object, with a section only for each part the request asks for. Both public entry points end in
 * the private Build, which only reads. There ownAccount admits the linked ids, while publicOnly
 * trims the account and user data sections. BuildPublic also switches off whole parts of the
 * request before passing it on, so what another player sees depends on both steps.
 */
using System.Text.Json.Nodes;
using Ostrelan.Services.Storage;

namespace Ostrelan.Services.Http;

/// <summary>The combined player information: one account's data, in the parts an <see cref="InfoRequest"/> names.</summary>
public static class CombinedInfo
{
    /// <summary>
    /// The payload for the account. The device ids it is linked by are log-in secrets, so only the
    /// account's own call (<paramref name="ownAccount"/>) sees them, never the server reading a player.
    /// </summary>
    public static JsonObject Build(IServiceProvider services, string accountId, InfoRequest request, bool ownAccount) =>
        Build(services, accountId, request, ownAccount, publicOnly: false);

    /// <summary>
    /// What one player may see of another: the display name, the profile, the statistics, the soldiers and
    /// the user data written as public. Never the inventory, currencies, private data or linked ids.
    /// </summary>
    public static JsonObject BuildPublic(IServiceProvider services, string accountId, InfoRequest request) =>
        Build(services, accountId, request with
        {
            Inventory = false, CharacterInventories = false, VirtualCurrency = false, ReadOnlyData = false, TitleData = false,
        }, ownAccount: false, publicOnly: true);

    /// <summary>
    /// Only the AccountInfo and UserData sections look at publicOnly. Inventory, currencies and the
    /// other private parts are kept from other players by the flags BuildPublic clears, so a new
    /// private section must be cleared there or tested here.
    /// </summary>
    private static JsonObject Build(IServiceProvider services, string accountId, InfoRequest request, bool ownAccount, bool publicOnly)
    {
        var accounts = services.GetRequiredService<AccountStore>();
        var data = services.GetRequiredService<PlayerDataStore>();
        // Looked up even when no section needs the account record, so an unknown id is an error
        // and not a payload of empty sections.
        var account = accounts.Find(accountId) ?? throw ServiceError.AccountNotFound("No such player.").ToException();
        var payload = new JsonObject();

        if (request.AccountInfo)
        {
            var info = new JsonObject
            {
                ["PlayFabId"] = account.Id,
                ["Created"] = AccountOperations.Iso(account.Created),
                ["TitleInfo"] = new JsonObject
                {
                    ["DisplayName"] = account.DisplayName,
                    ["Created"] = AccountOperations.Iso(account.Created),
                },
            };
            // The account itself and the server see these two; another player does not. An account
            // with no recorded log-in gets "LastLogin" as null, not a missing field.
            if (!publicOnly)
            {
                var title = info["TitleInfo"]!.AsObject();
                title["LastLogin"] = account.LastLogin is { } last ? AccountOperations.Iso(last) : null;
                title["isBanned"] = account.Banned;
            }

            if (ownAccount)
            {
                // Each kind has its own key, and a kind not listed here is skipped. Were two ids
                // of one kind returned, the later would replace the earlier.
                foreach (var linked in accounts.LinkedIds(accountId))
                {
                    if (linked.Kind == DeviceKind.Custom.Name)
                        info["CustomIdInfo"] = new JsonObject { ["CustomId"] = linked.Value };
                    else if (linked.Kind == DeviceKind.Android.Name)
                        info["AndroidDeviceInfo"] = new JsonObject { ["AndroidDeviceId"] = linked.Value };
                    else if (linked.Kind == DeviceKind.Ios.Name)
                        info["IosDeviceInfo"] = new JsonObject { ["IosDeviceId"] = linked.Value };
                    else if (linked.Kind == GoogleOperations.Kind)
                        info["GoogleInfo"] = new JsonObject { ["GoogleId"] = linked.Value };
                }
            }

            payload["AccountInfo"] = info;
        }

        if (request.Inventory)
            payload["UserInventory"] = Items(data.Inventory(accountId));
        // The cast gives the pairs the JsonNode value type that the JsonObject constructor takes.
        if (request.VirtualCurrency)
            payload["UserVirtualCurrency"] = new JsonObject(data.Currencies(accountId).Select(c => KeyValuePair.Create(c.Code, (JsonNode?)c.Amount)));
        // For another player only entries whose permission is exactly "Public" remain; asking for
        // a private key by name just leaves it out, with no error.
        if (request.UserData)
            payload["UserData"] = UserData(data.UserData(accountId, request.UserDataKeys)
                .Where(pair => !publicOnly || pair.Value.Permission == "Public").ToDictionary(StringComparer.Ordinal));
        // Present but empty whenever it is asked for; no store is read for it.
        if (request.ReadOnlyData)
            payload["UserReadOnlyData"] = new JsonObject();

        // Both soldier sections share this one read, which is skipped when neither is wanted.
        var characters = request.CharacterList || request.CharacterInventories ? data.Characters(accountId) : [];
        if (request.CharacterList)
            payload["CharacterList"] = Characters(characters);
        if (request.CharacterInventories)
        {
            // Reads all the soldiers' items at once and shares them out by CharacterId below. A
            // soldier without items still gets an entry, with an empty "Inventory".
            var items = data.Inventory(accountId, ofCharacters: true);
            payload["CharacterInventories"] = new JsonArray([.. characters.Select(c => new JsonObject
            {
                ["CharacterId"] = c.Id,
                ["Inventory"] = Items(items.Where(i => i.CharacterId == c.Id)),
            })]);
        }

        if (request.Statistics)
        {
            // A null or empty name list means all statistics; otherwise only the named ones stay,
            // and a name the account has no value for is left out.
            payload["PlayerStatistics"] = new JsonArray([.. data.Statistics(accountId)
                .Where(s => request.StatisticNames is not { Count: > 0 } names || names.Contains(s.Name))
                .Select(s => new JsonObject { ["StatisticName"] = s.Name, ["Value"] = s.Value, ["Version"] = 0 })]);
        }

        if (request.TitleData)
        {
            // Comes from the game's data, not the account's, so the account id plays no part.
            payload["TitleData"] = new JsonObject(services.GetRequiredService<GameDataStore>().TitleData(request.TitleDataKeys)
                .Select(pair => KeyValuePair.Create(pair.Key, (JsonNode?)pair.Value)));
        }

        // Holds no display name; that is found in "AccountInfo" under "TitleInfo", so a caller
        // wanting it must ask for that part too.
        if (request.Profile)
            payload["PlayerProfile"] = new JsonObject { ["PlayerId"] = account.Id, ["Created"] = AccountOperations.Iso(account.Created) };
        return payload;
    }

    public static JsonArray Characters(IEnumerable<CharacterRecord> characters) =>
        [.. characters.Select(c => new JsonObject { ["CharacterId"] = c.Id, ["CharacterName"] = c.Name, ["CharacterType"] = c.Type })];

    /// <summary>
    /// Keeps each entry's key and wraps its value with the time and permission; no entries give an
    /// empty object, not null.
    /// </summary>
    public static JsonObject UserData(IReadOnlyDictionary<string, UserDataEntry> entries) =>
        new(entries.Select(pair => KeyValuePair.Create(pair.Key, (JsonNode?)new JsonObject
        {
            ["Value"] = pair.Value.Value,
            ["LastUpdated"] = AccountOperations.Iso(pair.Value.Updated),
            ["Permission"] = pair.Value.Permission,
        })));

    /// <summary>
    /// CustomData is stored as JSON text and parsed here, so it nests as JSON and not as a quoted
    /// string. It must therefore be null or valid JSON: anything else throws and the whole payload
    /// fails.
    /// </summary>
    private static JsonArray Items(IEnumerable<ItemRecord> items) =>
        [.. items.Select(i => new JsonObject
        {
            ["ItemInstanceId"] = i.InstanceId,
            ["ItemId"] = i.ItemId,
            ["ItemClass"] = i.ItemClass,
            ["CustomData"] = i.CustomData is null ? null : JsonNode.Parse(i.CustomData),
        })];
}

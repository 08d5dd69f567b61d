/*
 * Builds an account with public and private data and compares what its owner and another player
 * read back through the backend calls. Owner creates the account, and SeenByAnother fetches it
 * from a second login with the full set of info flags, so a field that is absent was withheld and
 * not simply left unrequested. The other tests follow the default Elo of soldiers, reading and
 * changing the same database as the service, and check the start currencies and catalog prices.
 */
using System.Text.Json.Nodes;
using Ostrelan.Services.Storage;
using static Ostrelan.Services.Tests.ServicesFixture;

namespace Ostrelan.Services.Tests;

/// <summary>What one player sees of another, the soldiers' Elo, and the priced catalog.</summary>
public sealed class PublicProfileTests : ServicesFixture
{
    /// <summary>
    /// Shared by all tests, so each use takes a DeepClone: a JsonNode can have only one parent, and
    /// adding this one to a second request would throw.
    /// </summary>
    private static readonly JsonObject AllInfo = new()
    {
        ["GetUserAccountInfo"] = true, ["GetUserInventory"] = true, ["GetCharacterInventories"] = true, ["GetCharacterList"] = true,
        ["GetUserData"] = true, ["GetPlayerProfile"] = true, ["GetPlayerStatistics"] = true, ["GetTitleData"] = true, ["GetUserVirtualCurrency"] = true,
    };

    /// <summary>
    /// Leaves the account with one public value, two values saved without a permission, one
    /// statistic and one soldier. Other tests assert these exact contents, so an addition here
    /// changes their expected lists and counts.
    /// </summary>
    private async Task<(string Id, string Session)> Owner()
    {
        var (id, session) = await LogIn("owner");
        await Ok("UpdateUserTitleDisplayName", new As(session), new JsonObject { ["DisplayName"] = "OWNER1" });
        await Ok("UpdateUserData", new As(session), new JsonObject { ["Data"] = new JsonObject { ["CurrentUnitId"] = "\"c1\"" }, ["Permission"] = "Public" });
        // No Permission is given, and the tests expect both values to stay hidden from others
        // while the owner still sees them.
        await Ok("UpdateUserData", new As(session), new JsonObject { ["Data"] = new JsonObject { ["HasPurchased"] = "true", ["Settings"] = "{}" } });
        // Sent as the server and not in the player's session, so the account has to be named by
        // its PlayFabId.
        await Ok("UpdatePlayerStatistics", As.Server, new JsonObject { ["PlayFabId"] = id, ["Statistics"] = new JsonArray(new JsonObject { ["StatisticName"] = "Rank", ["Value"] = 4 }) });
        var tokens = (await Ok("GetPlayerCombinedInfo", new As(session), new JsonObject { ["InfoRequestParameters"] = AllInfo.DeepClone() }))["InfoResultPayload"]!["UserInventory"]!.AsArray();
        // The new account's first inventory item pays for the soldier. Its ItemId also decides the
        // type, and a later test expects usa_1960_rifle, so the order of the start items matters.
        var token = tokens[0]!;
        // This function takes its parameter as a string of JSON, hence ToJsonString, whereas the
        // Elo function below is given an array.
        await Ok("ExecuteCloudScript", new As(session), new JsonObject
        {
            ["FunctionName"] = "grantAllCharactersToPlayer",
            ["FunctionParameter"] = new JsonObject { ["characters"] = new JsonArray(new JsonObject { ["itemCatalogId"] = token["ItemId"]!.GetValue<string>(), ["instanceId"] = token["ItemInstanceId"]!.GetValue<string>() }) }.ToJsonString(),
        });
        return (id, session);
    }

    private async Task<JsonObject> SeenByAnother(string id)
    {
        var (_, viewer) = await LogIn("viewer");
        var answer = await Ok("GetPlayerCombinedInfo", new As(viewer), new JsonObject { ["PlayFabId"] = id, ["InfoRequestParameters"] = AllInfo.DeepClone() });
        // Makes sure the payload describes the requested account; if the viewer's own data came
        // back, the checks for hidden fields would prove nothing about the owner.
        Assert.Equal(id, answer["PlayFabId"]!.GetValue<string>());
        return answer["InfoResultPayload"]!.AsObject();
    }

    [Theory]
    [InlineData("UserInventory")]
    [InlineData("UserVirtualCurrency")]
    [InlineData("CharacterInventories")]
    [InlineData("TitleData")]
    [InlineData("UserReadOnlyData")]
    [InlineData("AccountInfo.CustomIdInfo")]
    [InlineData("AccountInfo.TitleInfo.isBanned")]
    [InlineData("AccountInfo.TitleInfo.LastLogin")]
    [InlineData("UserData.HasPurchased")]
    [InlineData("UserData.Settings")]
    [InlineData("PlayerProfile.ContactEmailAddresses")]
    public async Task Another_players_private_data_and_ids_never_appear(string path)
    {
        var (id, _) = await Owner();
        // Follows the dotted path and gives null from the first missing part on, so a missing
        // parent passes as well. The next test covers that by requiring AccountInfo.TitleInfo,
        // UserData and PlayerProfile to be present.
        JsonNode? node = await SeenByAnother(id);
        foreach (var part in path.Split('.'))
            node = node?[part];
        Assert.Null(node);
    }

    [Fact]
    public async Task Another_player_sees_the_name_profile_statistics_soldiers_and_public_data()
    {
        var (id, session) = await Owner();
        var seen = await SeenByAnother(id);
        Assert.Equal("OWNER1", seen["AccountInfo"]!["TitleInfo"]!["DisplayName"]!.GetValue<string>());
        Assert.NotNull(seen["PlayerProfile"]!["Created"]);
        Assert.Equal(4, seen["PlayerStatistics"]!.AsArray().Single()!["Value"]!.GetValue<int>());
        Assert.Equal("usa_1960_rifle", seen["CharacterList"]!.AsArray().Single()!["CharacterType"]!.GetValue<string>());
        Assert.Equal(["CurrentUnitId"], seen["UserData"]!.AsObject().Select(p => p.Key));
        // Reaches the same soldier through a second call, which also accepts another player's id.
        var characters = await Ok("GetAllUsersCharacters", new As((await LogIn("viewer")).Session), new JsonObject { ["PlayFabId"] = id });
        Assert.Single(characters["Characters"]!.AsArray());

        // The owner's own view still holds everything.
        var own = (await Ok("GetPlayerCombinedInfo", new As(session), new JsonObject { ["InfoRequestParameters"] = AllInfo.DeepClone() }))["InfoResultPayload"]!;
        Assert.NotNull(own["AccountInfo"]!["CustomIdInfo"]);
        Assert.Equal(5, own["UserInventory"]!.AsArray().Count);
        // The keys are sorted before comparing, so the order in which the service returns them
        // does not matter.
        Assert.Equal(["CurrentUnitId", "HasPurchased", "Settings"], own["UserData"]!.AsObject().Select(p => p.Key).Order());
    }

    [Fact]
    public async Task An_unknown_other_player_is_not_found()
    {
        var (_, viewer) = await LogIn("viewer");
        var (status, answer) = await Backend("GetPlayerCombinedInfo", new As(viewer), new JsonObject { ["PlayFabId"] = "NO-SUCH", ["InfoRequestParameters"] = AllInfo.DeepClone() });
        Assert.Equal((404, 1001), (status, answer["code"]!.GetValue<int>()));
    }

    [Fact]
    public async Task The_elo_call_gives_the_default_only_to_soldiers_without_one_and_only_the_callers()
    {
        var (_, session) = await Owner();
        var characterId = (await Ok("GetAllUsersCharacters", new As(session)))["Characters"]!.AsArray().Single()!["CharacterId"]!.GetValue<string>();
        // Opens a second store on the service's own data directory, so the test reads the saved
        // Elo directly and not through an answer.
        var store = new PlayerDataStore(ServicesDatabase.Open(DataDir), Clock);
        Assert.Null(store.Elo(characterId));

        // The call itself succeeds even when the script refuses an id; the refusal shows only in
        // the "Error" field of the result, so callers must look there.
        async Task<JsonObject> SetElo(string who, params string[] ids) => await Ok("ExecuteCloudScript", new As(who), new JsonObject
        {
            ["FunctionName"] = "setCharactersELOfromClient",
            ["FunctionParameter"] = new JsonArray([.. ids.Select(i => JsonValue.Create(i))]),
        });

        Assert.Null((await SetElo(session, characterId))["Error"]);
        Assert.Equal(2500, store.Elo(characterId));
        using (var connection = ServicesDatabase.Open(DataDir).Connect())
        {
            // Sets a value other than the default of 2500, so a repeated call that overwrote it
            // would be noticed. The statement has no WHERE clause and changes every soldier in the
            // database.
            using var command = connection.CreateCommand();
            command.CommandText = "UPDATE characters SET elo = 2731;";
            command.ExecuteNonQuery();
        }

        await SetElo(session, characterId);
        Assert.Equal(2731, store.Elo(characterId));
        var (_, other) = await LogIn("other");
        // Another account naming this soldier gets an error, and the check after it shows the
        // stored 2731 is untouched.
        Assert.NotNull((await SetElo(other, characterId))["Error"]);
        Assert.Equal(2731, store.Elo(characterId));
    }

    [Fact]
    public async Task A_new_account_holds_the_start_currencies_and_the_catalog_carries_prices_and_granted_amounts()
    {
        var (_, session) = await LogIn("fresh");
        var payload = (await Ok("GetPlayerCombinedInfo", new As(session), new JsonObject { ["InfoRequestParameters"] = AllInfo.DeepClone() }))["InfoResultPayload"]!;
        Assert.Equal(1000, payload["UserVirtualCurrency"]!["SC"]!.GetValue<int>());
        Assert.Equal(50, payload["UserVirtualCurrency"]!["HC"]!.GetValue<int>());

        // ToDictionary throws on a repeated key, so this also requires every ItemId in the catalog
        // to be unique.
        var catalog = (await Ok("GetCatalogItems", new As(session)))["Catalog"]!.AsArray().ToDictionary(i => i!["ItemId"]!.GetValue<string>());
        Assert.Equal(600, catalog["perk_steady_nerves"]!["VirtualCurrencyPrices"]!["SC"]!.GetValue<int>());
        Assert.Equal(2000, catalog["sc_pack_offer"]!["Bundle"]!["BundledVirtualCurrencies"]!["SC"]!.GetValue<int>());
        // An item without a price has no VirtualCurrencyPrices value at all, not an empty object.
        Assert.Null(catalog["usa_1960_rifle"]!["VirtualCurrencyPrices"]);
    }
}

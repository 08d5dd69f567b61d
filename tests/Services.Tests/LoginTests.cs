/*
 * Exercises accounts through the backend calls: making one from a device id, refusing bad log-ins,
 * moving and removing ids, banning, naming, and turning soldier tokens into characters. Most tests
 * log in for a session ticket and then pass it with later calls, through Ok where success is
 * expected and through Backend where the status and error code are checked. Bans go through the
 * command instead, which works on the same data folder as the running services, so its effect has
 * to show in the next request.
 */
using System.Text.Json.Nodes;
using Ostrelan.Services.Commands;
using static Ostrelan.Services.Tests.ServicesFixture;

namespace Ostrelan.Services.Tests;

/// <summary>Log-in by device id, its errors, linking and unlinking, bans, and what a new account holds.</summary>
public sealed class LoginTests : ServicesFixture
{
    /// <summary>
    /// Shared by several requests. A JSON node can have just one parent, so each use must insert a
    /// DeepClone; inserting this object itself would make the second insertion throw.
    /// </summary>
    private static readonly JsonObject AllInfo = new()
    {
        ["GetUserAccountInfo"] = true, ["GetUserInventory"] = true, ["GetCharacterInventories"] = true, ["GetCharacterList"] = true,
        ["GetUserData"] = true, ["GetPlayerProfile"] = true, ["GetPlayerStatistics"] = true, ["GetTitleData"] = true, ["GetUserVirtualCurrency"] = true,
    };

    /// <summary>
    /// Returns the command's exit status: 0 when the account was banned or freed, 1 when no such
    /// account exists.
    /// </summary>
    private int Ban(string accountId, bool ban = true) =>
        BanCommand.Run([$"--User={accountId}", $"--DataDir={DataDir}", $"--ContentRoot={ContentRoot}"], ban, TextWriter.Null, TextWriter.Null);

    [Theory]
    [InlineData("LoginWithCustomID", "CustomId")]
    [InlineData("LoginWithAndroidDeviceID", "AndroidDeviceId")]
    [InlineData("LoginWithIOSDeviceID", "DeviceId")]
    public async Task A_fresh_device_is_refused_then_made_an_account_holding_the_start_soldiers_then_logs_into_it_again(string operation, string field)
    {
        // With CreateAccount false an unknown id must be refused and leave no account behind, or
        // the next call would not report NewlyCreated.
        var (status, refused) = await Backend(operation, As.Nobody, new JsonObject { [field] = "fresh", ["CreateAccount"] = false });
        Assert.Equal((404, 1001, "AccountNotFound"), (status, refused["code"]!.GetValue<int>(), refused["name"]!.GetValue<string>()));

        var made = await Ok(operation, As.Nobody, new JsonObject { [field] = "fresh", ["CreateAccount"] = true, ["InfoRequestParameters"] = AllInfo.DeepClone() });
        Assert.True(made["NewlyCreated"]!.GetValue<bool>());
        var payload = made["InfoResultPayload"]!;
        // The order counts as well as the content, since the sequences are compared item by item.
        // Three soldiers for each of two nations give six tokens.
        Assert.Equal(
            ["usa_1960_rifle", "usa_1960_rezava", "usa_1960_scout", "china_1960_rifle", "china_1960_rezava", "china_1960_scout"],
            payload["UserInventory"]!.AsArray().Select(i => i!["ItemId"]!.GetValue<string>()));
        Assert.All(payload["UserInventory"]!.AsArray(), i => Assert.Equal("soldier_token", i!["ItemClass"]!.GetValue<string>()));
        Assert.Contains("RankToXP", payload["TitleData"]!.AsObject().Select(p => p.Key));
        // The soldiers start as unspent tokens; a character comes into being when a token is spent
        // through grantAllCharactersToPlayer.
        Assert.Empty(payload["CharacterList"]!.AsArray());

        var again = await Ok(operation, As.Nobody, new JsonObject { [field] = "fresh", ["CreateAccount"] = false });
        Assert.Equal(made["PlayFabId"]!.GetValue<string>(), again["PlayFabId"]!.GetValue<string>());
        Assert.False(again["NewlyCreated"]!.GetValue<bool>());
        // Each log-in gets a ticket of its own, even for the same account and device.
        Assert.NotEqual(made["SessionTicket"]!.GetValue<string>(), again["SessionTicket"]!.GetValue<string>());
    }

    [Fact]
    public async Task The_kinds_of_device_id_are_apart()
    {
        await LogIn("same-text");
        // The same text is already linked as a custom id, so finding an account here would mean
        // the lookup ignores the kind of id.
        var (status, _) = await Backend("LoginWithAndroidDeviceID", As.Nobody, new JsonObject { ["AndroidDeviceId"] = "same-text" });
        Assert.Equal(404, status);
    }

    public static TheoryData<string, int, int> LoginErrors => new()
    {
        { """{"CustomId":"unknown"}""", 404, 1001 },
        { """{"CustomId":"unknown","CreateAccount":false}""", 404, 1001 },
        { """{"CustomId":"banned"}""", 403, 1002 },
        { """{"CustomId":"banned","CreateAccount":true}""", 403, 1002 },
        { """{"CreateAccount":true}""", 400, 1000 },
        { """{"CustomId":"","CreateAccount":true}""", 400, 1000 },
        { """{"CustomId":17,"CreateAccount":true}""", 400, 1000 },
        { """{"CustomId":"ok","CreateAccount":"yes"}""", 400, 1000 },
        { """{"CustomId":"line\nbreak","CreateAccount":true}""", 400, 1000 },
        { """["CustomId"]""", 400, 1000 },
        { """{"CustomId":""", 400, 1000 },
        { """{"CustomId":"a","CustomId":"b","CreateAccount":true}""", 400, 1000 },
        { """{"CustomId":"ok","CreateAccount":true,"InfoRequestParameters":{"GetUserData":true,"GetUserData":false}}""", 400, 1000 },
        { """{"CustomId":"\uD800","CreateAccount":true}""", 400, 1000 },
        { """{"CustomId":"ok\uDC00x","CreateAccount":true}""", 400, 1000 },
        { """{"\uD83D":"ok","CustomId":"ok","CreateAccount":true}""", 400, 1000 },
    };

    [Theory]
    [MemberData(nameof(LoginErrors))]
    public async Task Log_in_errors_carry_their_code_name_message_and_status(string body, int status, int code)
    {
        // Done for each row, though just the two "banned" rows need it. CreateAccount true must
        // not let a banned device start over with a new account.
        var (banned, _) = await LogIn("banned");
        Assert.Equal(0, Ban(banned));
        // Sent as plain text because several bodies are not valid JSON or repeat a key, which a
        // JsonObject could not express.
        using var response = await Http.PostAsync("/backend/LoginWithCustomID", new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        var error = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal(code, error["code"]!.GetValue<int>());
        Assert.Equal(status, error["status"]!.GetValue<int>());
        Assert.False(string.IsNullOrEmpty(error["name"]!.GetValue<string>()));
        Assert.False(string.IsNullOrEmpty(error["message"]!.GetValue<string>()));
    }

    [Fact]
    public async Task A_ban_ends_the_accounts_sessions_and_lifting_it_lets_it_log_in()
    {
        var (account, session) = await LogIn("player");
        Assert.Equal(0, Ban(account));
        // The ticket was issued before the ban, so this shows that sessions already open are cut
        // off too.
        Assert.Equal(401, (await Backend("GetTitleData", new As(session))).Status);
        Assert.Equal(1002, (await Backend("LoginWithCustomID", As.Nobody, new JsonObject { ["CustomId"] = "player" })).Body["code"]!.GetValue<int>());
        Assert.Equal(1, Ban("NO-SUCH-ACCOUNT"));
        // The command needs only the data folder; it leaves the running services' catalog as it is.
        Assert.Equal(0, BanCommand.Run([$"--User={account}", $"--DataDir={DataDir}", "--ContentRoot=/no/such/content"], true, TextWriter.Null, TextWriter.Null));
        Assert.NotEmpty((await Ok("GetCatalogItems", As.Server))["Catalog"]!.AsArray());

        Assert.Equal(0, Ban(account, ban: false));
        // With create off, the log-in can succeed only if the old account still holds its device
        // id.
        Assert.Equal(account, (await LogIn("player", create: false)).AccountId);
    }

    [Fact]
    public async Task A_forced_link_moves_the_id_and_an_unforced_one_is_refused()
    {
        var first = await LogIn("phone");
        var second = await LogIn("tablet");

        var (status, refused) = await Backend("LinkCustomID", new As(second.Session), new JsonObject { ["CustomId"] = "phone", ["ForceLink"] = false });
        Assert.Equal((409, 1012), (status, refused["code"]!.GetValue<int>()));
        // The refused link must leave the id where it was, so "phone" still opens the first
        // account.
        Assert.Equal(first.AccountId, (await LogIn("phone", create: false)).AccountId);

        // Moves "phone" from the first account to the second. An account holds one id of a kind,
        // so the second loses "tablet" by the same call.
        await Ok("LinkCustomID", new As(second.Session), new JsonObject { ["CustomId"] = "phone", ["ForceLink"] = true });
        Assert.Equal(second.AccountId, (await LogIn("phone", create: false)).AccountId);
        // The account's own earlier id of that kind gave way to the new one.
        Assert.Equal(404, (await Backend("LoginWithCustomID", As.Nobody, new JsonObject { ["CustomId"] = "tablet" })).Status);
        // The first account has lost its only id, but its session lives on.
        Assert.Equal(200, (await Backend("GetTitleData", new As(first.Session))).Status);
    }

    [Fact]
    public async Task Unlinking_the_device_makes_the_next_log_in_a_new_player()
    {
        var (account, session) = await LogIn("desktop");
        // An id that is not linked to the caller gives 1013, and the later unlink of "desktop"
        // shows that the refusal left the real link in place.
        var (status, refused) = await Backend("UnlinkCustomID", new As(session), new JsonObject { ["CustomId"] = "not-mine" });
        Assert.Equal((404, 1013), (status, refused["code"]!.GetValue<int>()));

        await Ok("UnlinkCustomID", new As(session), new JsonObject { ["CustomId"] = "desktop" });
        // CreateAccount is left out here, which counts as false, so the freed id is reported as
        // unknown. The LogIn that follows creates an account and must get a different one.
        Assert.Equal(1001, (await Backend("LoginWithCustomID", As.Nobody, new JsonObject { ["CustomId"] = "desktop" })).Body["code"]!.GetValue<int>());
        Assert.NotEqual(account, (await LogIn("desktop")).AccountId);
    }

    [Fact]
    public async Task A_display_name_is_one_players_only()
    {
        var first = new As((await LogIn("first")).Session);
        var second = new As((await LogIn("second")).Session);
        Assert.Equal("RIFLEMAN7", (await Ok("UpdateUserTitleDisplayName", first, new JsonObject { ["DisplayName"] = "RIFLEMAN7" }))["DisplayName"]!.GetValue<string>());
        // Setting the name one already holds must succeed; the check for taken names may not count
        // the caller.
        await Ok("UpdateUserTitleDisplayName", first, new JsonObject { ["DisplayName"] = "RIFLEMAN7" });

        // Differs from the taken name in case alone, so names are compared without regard to case.
        var (status, taken) = await Backend("UpdateUserTitleDisplayName", second, new JsonObject { ["DisplayName"] = "rifleman7" });
        Assert.Equal((409, 1058), (status, taken["code"]!.GetValue<int>()));
        // Two letters are too few for a name. That is a fault in the parameters, code 1000, not a
        // conflict like 1058.
        Assert.Equal(1000, (await Backend("UpdateUserTitleDisplayName", second, new JsonObject { ["DisplayName"] = "AB" })).Body["code"]!.GetValue<int>());
        var info = await Ok("GetPlayerCombinedInfo", first, new JsonObject { ["InfoRequestParameters"] = new JsonObject { ["GetUserAccountInfo"] = true } });
        Assert.Equal("RIFLEMAN7", info["InfoResultPayload"]!["AccountInfo"]!["TitleInfo"]!["DisplayName"]!.GetValue<string>());
    }

    [Fact]
    public async Task The_time_contact_addresses_and_soldier_grants_answer_the_logged_in_player()
    {
        var made = await Ok("LoginWithCustomID", As.Nobody, new JsonObject { ["CustomId"] = "new", ["CreateAccount"] = true, ["InfoRequestParameters"] = AllInfo.DeepClone() });
        var me = new As(made["SessionTicket"]!.GetValue<string>());
        var tokens = made["InfoResultPayload"]!["UserInventory"]!.AsArray();

        var time = DateTimeOffset.Parse((await Ok("GetTime", me))["Time"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture);
        // The expected time is the fixture's clock, not the machine's. The second either way
        // allows for rounding in the text form.
        Assert.InRange(time - Clock.GetUtcNow(), TimeSpan.FromSeconds(-1), TimeSpan.FromSeconds(1));

        var emails = await Ok("ExecuteCloudScript", me, new JsonObject { ["FunctionName"] = "getClientEmailAddresses" });
        Assert.Empty(emails["FunctionResult"]!.AsArray());
        // A script that fails or does not exist still answers the call with success, and the fault
        // is in the Error field of the result. That is why Ok is used for the failing calls below
        // too.
        var unknown = await Ok("ExecuteCloudScript", me, new JsonObject { ["FunctionName"] = "dropEverything" });
        Assert.Equal("CloudScriptNotFound", unknown["Error"]!["Error"]!.GetValue<string>());

        // Spends the first two of the six start tokens. Each is named by its catalog item and by
        // its own instance id, and the whole is passed on as JSON text inside FunctionParameter.
        var grant = new JsonObject
        {
            ["characters"] = new JsonArray([.. tokens.Take(2).Select(t => new JsonObject { ["itemCatalogId"] = t!["ItemId"]!.GetValue<string>(), ["instanceId"] = t["ItemInstanceId"]!.GetValue<string>() })]),
        };
        var granted = await Ok("ExecuteCloudScript", me, new JsonObject { ["FunctionName"] = "grantAllCharactersToPlayer", ["FunctionParameter"] = grant.ToJsonString() });
        var characters = granted["FunctionResult"]!["characters"]!.AsArray();
        Assert.Equal(["usa_1960_rifle", "usa_1960_rezava"], characters.Select(c => c!["type"]!.GetValue<string>()));

        // A spent token grants nothing again, and the whole grant is refused.
        var again = await Ok("ExecuteCloudScript", me, new JsonObject { ["FunctionName"] = "grantAllCharactersToPlayer", ["FunctionParameter"] = grant.ToJsonString() });
        Assert.NotNull(again["Error"]);
        var info = (await Ok("GetPlayerCombinedInfo", me, new JsonObject { ["InfoRequestParameters"] = AllInfo.DeepClone() }))["InfoResultPayload"]!;
        // Six tokens less the two spent leave four; the refused repeat took none.
        Assert.Equal(4, info["UserInventory"]!.AsArray().Count);
        Assert.Equal(characters.Select(c => c!["id"]!.GetValue<string>()), info["CharacterList"]!.AsArray().Select(c => c!["CharacterId"]!.GetValue<string>()));
        Assert.Equal("new", info["AccountInfo"]!["CustomIdInfo"]!["CustomId"]!.GetValue<string>());

        // Names a character the caller does not own, which must give an error.
        var elo = await Ok("ExecuteCloudScript", me, new JsonObject { ["FunctionName"] = "setCharactersELOfromClient", ["FunctionParameter"] = new JsonArray("SOMEONE-ELSES") });
        Assert.NotNull(elo["Error"]);
    }
}

/*
 * Checks the data the services hand to the game and the data players store with them, all through
 * the backend calls. Title data and catalog come from the authored content, and the catalog is
 * compared with units.json under the content root. User data and statistics are written and read
 * back, with refused writes checked for leaving nothing behind. Many values are JSON inside a JSON
 * string, so the tests parse the answer first and then the text in it.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using static Ostrelan.Services.Tests.ServicesFixture;

namespace Ostrelan.Services.Tests;

/// <summary>The title data and catalog the content authors, and a player's own user data.</summary>
public sealed class GameDataTests : ServicesFixture
{
    [Fact]
    public async Task The_title_data_holds_what_the_game_reads_each_as_JSON_text()
    {
        var (_, session) = await LogIn("reader");
        var data = (await Ok("GetTitleData", new As(session)))["Data"]!.AsObject();

        var rankToXp = JsonNode.Parse(data["RankToXP"]!.GetValue<string>())!.AsObject();
        // The ranks must be "1", "2", "3" and so on, in that order and without gaps; comparing the
        // sequences catches a missing rank as well as a misplaced one.
        Assert.Equal(Enumerable.Range(1, rankToXp.Count).Select(r => r.ToString(CultureInfo.InvariantCulture)), rankToXp.Select(p => p.Key));
        Assert.All(rankToXp, p => Assert.True(p.Value!.GetValue<int>() > 0));
        Assert.NotEmpty(JsonNode.Parse(data["DisplayNameDefinition"]!.GetValue<string>())!["definition"]!.GetValue<string>());
        Assert.NotEmpty(JsonNode.Parse(data["Leaderboard90DaysLabel"]!.GetValue<string>())!["label"]!.GetValue<string>());
        Assert.All(JsonNode.Parse(data["SoldierSelect"]!.GetValue<string>())!.AsArray(), entry =>
        {
            Assert.NotEmpty(entry!["character_type"]!.GetValue<string>());
            Assert.True(entry["priority"]!.GetValue<int>() > 0);
        });

        // A key that does not exist is left out of the answer and is no error.
        var some = (await Ok("GetTitleData", As.Server, new JsonObject { ["Keys"] = new JsonArray("RankToXP", "Missing") }))["Data"]!.AsObject();
        Assert.Equal(["RankToXP"], some.Select(p => p.Key));
    }

    [Fact]
    public async Task The_catalog_has_a_token_for_every_unit_and_bundles_of_existing_items()
    {
        var catalog = (await Ok("GetCatalogItems", As.Server))["Catalog"]!.AsArray().Select(i => i!.AsObject()).ToList();
        // ToDictionary throws on a repeated key, so this also checks that ItemId is unique.
        var byId = catalog.ToDictionary(i => i["ItemId"]!.GetValue<string>());
        var units = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentRoot, "json", "1", "units.json")))!.AsArray();

        // soldier_id is a string inside the CustomData text, while the unit's id is a number,
        // hence the parsing.
        var tokenUnits = catalog.Where(i => i["ItemClass"]!.GetValue<string>() == "soldier_token")
            .Select(i => int.Parse(JsonNode.Parse(i["CustomData"]!.GetValue<string>())!["soldier_id"]!.GetValue<string>(), CultureInfo.InvariantCulture));
        // Both sides are sorted but not made distinct, so a unit with two tokens fails just as one
        // with none does.
        Assert.Equal(units.Select(u => u!["id"]!.GetValue<int>()).Order(), tokenUnits.Order());

        Assert.NotEmpty(byId["start_soldiers"]["Bundle"]!["BundledItems"]!.AsArray());
        Assert.Contains("usa_1960_rifle", byId["start_soldiers"]["Bundle"]!["BundledItems"]!.AsArray().Select(n => n!.GetValue<string>()));
        // Two levels deep: the bundle lists further bundles, one per level above 1, and those list
        // soldier tokens. Looking an id up in byId throws if the catalog lacks the item.
        foreach (var level in byId["level_up_unlocks"]["Bundle"]!["BundledItems"]!.AsArray().Select(n => byId[n!.GetValue<string>()]))
        {
            Assert.True(JsonNode.Parse(level["CustomData"]!.GetValue<string>())!["level"]!.GetValue<int>() > 1);
            Assert.All(level["Bundle"]!["BundledItems"]!.AsArray(), id => Assert.Equal("soldier_token", byId[id!.GetValue<string>()]["ItemClass"]!.GetValue<string>()));
        }

        Assert.Empty((await Ok("GetCatalogItems", As.Server, new JsonObject { ["CatalogVersion"] = "other" }))["Catalog"]!.AsArray());
    }

    [Fact]
    public async Task A_players_settings_document_round_trips_and_other_keys_stay()
    {
        var me = new As((await LogIn("settings")).Session);
        // The spaces and line breaks are part of the test: the text must come back character for
        // character, not parsed and written again.
        const string document = "{\n  \"list\": [\n    {\"Key\": \"setting:v2:sound\", \"Type\": \"int\", \"Value\": \"1\"}\n  ]\n}";
        await Ok("UpdateUserData", me, new JsonObject { ["Data"] = new JsonObject { ["Settings"] = document, ["CurrentUnitId"] = "\"ABC\"" }, ["Permission"] = "Private" });
        // Names only Settings, so CurrentUnitId has to survive. The document has a single "1", its
        // Value, so the replacement turns just that into "0".
        await Ok("UpdateUserData", me, new JsonObject { ["Data"] = new JsonObject { ["Settings"] = document.Replace("1", "0", StringComparison.Ordinal) } });

        var data = (await Ok("GetUserData", me, new JsonObject { ["Keys"] = new JsonArray("Settings", "CurrentUnitId") }))["Data"]!;
        Assert.Equal(document.Replace("1", "0", StringComparison.Ordinal), data["Settings"]!["Value"]!.GetValue<string>());
        Assert.Equal("\"ABC\"", data["CurrentUnitId"]!["Value"]!.GetValue<string>());

        // A null value deletes the key instead of storing null.
        await Ok("UpdateUserData", me, new JsonObject { ["Data"] = new JsonObject { ["CurrentUnitId"] = null } });
        Assert.Equal(["Settings"], (await Ok("GetUserData", me))["Data"]!.AsObject().Select(p => p.Key));
    }

    [Fact]
    public async Task The_server_sets_and_adds_to_a_players_statistics()
    {
        var (account, session) = await LogIn("stats");
        // Field is the name of the JSON property that carries the amount: "Value" sets the
        // statistic and "Delta" adds to it.
        JsonObject Update(params (string Name, string Field, long Amount)[] statistics) => new()
        {
            ["PlayFabId"] = account,
            ["Statistics"] = new JsonArray([.. statistics.Select(s => new JsonObject { ["StatisticName"] = s.Name, [s.Field] = s.Amount })]),
        };
        await Ok("UpdatePlayerStatistics", As.Server, Update(("Rank", "Value", 3), ("Kills", "Delta", 2)));
        await Ok("UpdatePlayerStatistics", As.Server, Update(("Kills", "Delta", 2), ("Rank", "Value", 4)));
        // An entry with neither Value nor Delta is refused, and Kills still reads 4 below: 0 + 2 +
        // 2. Rank, set to 3 and then to 4, also reads 4.
        Assert.Equal(400, (await Backend("UpdatePlayerStatistics", As.Server, Update(("Kills", "Score", 1)))).Status);

        var info = await Ok("GetPlayerCombinedInfo", new As(session), new JsonObject { ["InfoRequestParameters"] = new JsonObject { ["GetPlayerStatistics"] = true } });
        var statistics = info["InfoResultPayload"]!["PlayerStatistics"]!.AsArray().ToDictionary(s => s!["StatisticName"]!.GetValue<string>(), s => s!["Value"]!.GetValue<long>());
        Assert.Equal(new Dictionary<string, long> { ["Kills"] = 4, ["Rank"] = 4 }, statistics);

        // Results are held at int.MaxValue: 4 + 2147483647 would pass it, and long.MaxValue is
        // beyond it from the start.
        await Ok("UpdatePlayerStatistics", As.Server, Update(("Kills", "Delta", int.MaxValue), ("Rank", "Value", long.MaxValue)));
        info = await Ok("GetPlayerCombinedInfo", new As(session), new JsonObject { ["InfoRequestParameters"] = new JsonObject { ["GetPlayerStatistics"] = true } });
        Assert.All(info["InfoResultPayload"]!["PlayerStatistics"]!.AsArray(), s => Assert.Equal(int.MaxValue, s!["Value"]!.GetValue<long>()));
    }

    /// <summary>
    /// A value that is no string, an empty key, Data that is no object, an unknown permission, a
    /// key of 65 characters and a value of 100,001 characters.
    /// </summary>
    public static TheoryData<string> BadUserData => new()
    {
        """{"Data":{"Settings":17}}""",
        """{"Data":{"":"x"}}""",
        """{"Data":"Settings"}""",
        """{"Data":{"Settings":"x"},"Permission":"Everyone"}""",
        "{\"Data\":{\"" + new string('k', 65) + "\":\"x\"}}",
        "{\"Data\":{\"Settings\":\"" + new string('v', 100_001) + "\"}}",
    };

    [Theory]
    [MemberData(nameof(BadUserData))]
    public async Task User_data_that_does_not_fit_is_refused_and_nothing_is_written(string body)
    {
        var me = new As((await LogIn("bad-data")).Session);
        // Sent as raw text with the session header set by hand, so the malformed body arrives
        // exactly as written.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/backend/UpdateUserData") { Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json") };
        request.Headers.Add("X-Authorization", me.Session);
        using var response = await Http.SendAsync(request);
        Assert.Equal(400, (int)response.StatusCode);
        // The fourth case has a valid Settings entry beside the bad permission, so this shows that
        // the request is refused as a whole.
        Assert.Empty((await Ok("GetUserData", me))["Data"]!.AsObject());
    }
}

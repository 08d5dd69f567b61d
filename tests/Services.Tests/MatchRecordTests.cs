/*
 * Follows a local match through the calls that clients and the game server make. LocalMatch runs
 * the command and returns its JSON, which holds each player's user id, session, ticket and
 * characters; the tests then call the match service as a player or as the server. A match goes
 * from recorded, through ready and start, to ended, and the stored state is read back with a
 * MatchStore on the same data folder. Other tests cover tickets, leaving a game, refused records
 * and the spectate path.
 */
using System.Text;
using System.Text.Json.Nodes;
using Ostrelan.Contracts;
using Ostrelan.Services.Storage;
using static Ostrelan.Services.Tests.ServicesFixture;

namespace Ostrelan.Services.Tests;

/// <summary>A local match from the command to its end record, with the clients and the server calling as the game does.</summary>
public sealed class MatchRecordTests : ServicesFixture
{
    /// <summary>
    /// Builds the server's start record. The user ids are the part that varies between tests; the
    /// other player fields are fixed filler of the right types.
    /// </summary>
    private static JsonObject StartBody(params string[] users) => new()
    {
        ["map"] = "Village",
        ["players"] = new JsonArray([.. users.Select(u => new JsonObject
        {
            ["user_id"] = u, ["name"] = "n", ["trophies"] = 0, ["unit_id"] = 1, ["nation"] = 1, ["role"] = "Rifle", ["era"] = "1960", ["level"] = 0,
        })]),
    };

    /// <summary>
    /// Builds the server's end record. BadRecords shows the limits: winner 3, an unknown victory
    /// type or a player without user_id is refused.
    /// </summary>
    private static JsonObject EndBody(int winner, string victoryType, params string[] users) => new()
    {
        ["team1_max_health"] = 200, ["team2_max_health"] = 100, ["team1_total_spots"] = 1, ["team2_total_spots"] = 0,
        ["team1_total_players"] = 1, ["team2_total_players"] = 1,
        ["players"] = new JsonArray([.. users.Select(u => new JsonObject { ["user_id"] = u, ["kills"] = 2, ["zone_captured"] = false })]),
        ["winner"] = winner, ["victory_type"] = victoryType,
    };

    [Fact]
    public async Task A_local_match_runs_from_the_command_to_its_end_record()
    {
        // Alice brings two units and bob one. The first unit in a list becomes the player's
        // current soldier, which is checked below through characterId.
        var match = LocalMatch("--Map=Village", "--GameId=g1", "--Host=127.0.0.1", "--GamePort=25010", "--Player=alice:1,3", "--Player=bob:7");
        var players = match["players"]!.AsArray();
        var alice = new As(players[0]!["session"]!.GetValue<string>());
        var bob = new As(players[1]!["session"]!.GetValue<string>());
        var aliceId = players[0]!["userId"]!.GetValue<string>();
        var bobId = players[1]!["userId"]!.GetValue<string>();

        // Each client finds its game and where its server listens.
        var (_, current) = await Brantor(HttpMethod.Get, "currentGame", alice);
        Assert.Equal("g1", current["game"]!.GetValue<string>());
        var (status, game) = await Brantor(HttpMethod.Get, "game/g1", bob);
        Assert.Equal(200, status);
        Assert.Equal("127.0.0.1", game["host"]!.GetValue<string>());
        Assert.Equal(25010, game["port"]!.GetValue<int>());

        // The server loads the lobby's players: their records and the soldiers they brought.
        var info = await Ok("GetPlayerCombinedInfo", As.Server, new JsonObject
        {
            ["PlayFabId"] = aliceId,
            ["InfoRequestParameters"] = new JsonObject { ["GetUserAccountInfo"] = true, ["GetUserData"] = true, ["GetPlayerProfile"] = true, ["GetPlayerStatistics"] = true },
        });
        var payload = info["InfoResultPayload"]!;
        Assert.Equal("alice", payload["AccountInfo"]!["TitleInfo"]!["DisplayName"]!.GetValue<string>());
        // The server learns which soldier to spawn from this user data entry, so it must match the
        // character the command printed.
        Assert.Equal(players[0]!["characterId"]!.GetValue<string>(), payload["UserData"]!["CurrentUnitId"]!["Value"]!.GetValue<string>());
        Assert.NotNull(payload["PlayerProfile"]!["Created"]);
        Assert.Null(payload["AccountInfo"]!["CustomIdInfo"]);
        var characters = (await Ok("GetAllUsersCharacters", As.Server, new JsonObject { ["PlayFabId"] = aliceId }))["Characters"]!.AsArray();
        // Units 1 and 3 give these two soldiers, in the order of the command line.
        Assert.Equal(["usa_1960_rifle", "usa_1960_rezava"], characters.Select(c => c!["CharacterType"]!.GetValue<string>()));
        Assert.Equal(players[0]!["characterId"]!.GetValue<string>(), characters[0]!["CharacterId"]!.GetValue<string>());

        Assert.Equal(200, (await Brantor(HttpMethod.Post, "game/g1/ready", As.Server)).Status);
        Assert.Equal(200, (await Brantor(HttpMethod.Post, "game/g1/start", As.Server, StartBody(aliceId, bobId))).Status);
        // Asked after the start record; once the match has ended, the same request is answered
        // with error 1101.
        var (_, spectate) = await Brantor(HttpMethod.Get, "spectate", bob);
        Assert.Equal("g1", spectate["id"]!.GetValue<string>());
        Assert.Equal(25010, spectate["port"]!.GetValue<int>());

        Assert.Equal(200, (await Brantor(HttpMethod.Post, "game/g1/end", As.Server, EndBody(1, "time", aliceId, bobId))).Status);
        // The end record frees the players, so alice's current game is no longer g1.
        Assert.Equal("", (await Brantor(HttpMethod.Get, "currentGame", alice)).Body["game"]!.GetValue<string>());
        Assert.Equal(1101, (await Brantor(HttpMethod.Get, "spectate", bob)).Body["code"]!.GetValue<int>());

        // A second store over the same folder reads what is on disk and not what the services hold
        // in memory.
        var stored = new MatchStore(ServicesDatabase.Open(DataDir), TimeProvider.System).Find("g1")!;
        Assert.Equal(MatchStore.Ended, stored.State);
        Assert.Equal((1, "time"), (stored.Winner, stored.VictoryType));
        Assert.Contains(aliceId, stored.StartRecord);
        Assert.Contains(bobId, stored.EndRecord);
    }

    [Fact]
    public async Task The_tickets_the_command_prints_admit_their_players_to_their_game_only()
    {
        var match = LocalMatch("--Map=Village", "--GameId=g2", "--Player=alice:1");
        var player = match["players"]![0]!;
        // Rebuilds the ticket from the two printed parts, its expiry and its base64 code, as a
        // client would have to.
        var ticket = MatchTicket.FromParts(player["ticket"]!["expiresAt"]!.GetValue<long>(), Convert.FromBase64String(player["ticket"]!["code"]!.GetValue<string>()));
        // The dedicated server takes the installation's secret through its setting.
        var secret = Encoding.UTF8.GetBytes(File.ReadAllText(Path.Combine(DataDir, MatchSecret.FileName)));
        var user = player["userId"]!.GetValue<string>();

        // A ticket is bound to its game, its user and its expiry. The checks after this one change
        // one of the three at a time and must each fail. No --TicketMinutes was given, so the last
        // one also shows that the default lifetime is under two hours.
        Assert.True(ticket.Verify(secret, "g2", user, DateTimeOffset.UtcNow));
        Assert.False(ticket.Verify(secret, "g3", user, DateTimeOffset.UtcNow));
        Assert.False(ticket.Verify(secret, "g2", "someone", DateTimeOffset.UtcNow));
        Assert.False(ticket.Verify(secret, "g2", user, DateTimeOffset.UtcNow.AddHours(2)));
        Assert.Equal("http://127.0.0.1:24030", match["services"]!.GetValue<string>());
    }

    [Fact]
    public void The_command_takes_the_running_services_catalog()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // The content folder does not exist, so unit 5 can be resolved only from the catalog kept
        // with the running services' data.
        int status = Commands.LocalMatchCommand.Run(["--Map=Village", "--Player=erin:5", $"--DataDir={DataDir}", "--ContentRoot=/no/such/content"], output, errors);
        // Passes the command's error text as the message, so a failure says what went wrong.
        Assert.True(status == 0, errors.ToString());
        Assert.Equal(5, System.Text.Json.Nodes.JsonNode.Parse(output.ToString())!["players"]![0]!["unitId"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_player_leaves_its_game_and_a_later_match_replaces_an_earlier_one()
    {
        // Alice is in both matches and bob in the first alone, so replacing or leaving her game
        // can be checked for side effects on his.
        var first = LocalMatch("--Map=Village", "--GameId=early", "--Player=alice:1", "--Player=bob:7");
        var second = LocalMatch("--Map=Village", "--GameId=late", "--Player=alice:1");
        var alice = new As(second["players"]![0]!["session"]!.GetValue<string>());
        var bob = new As(first["players"]![1]!["session"]!.GetValue<string>());
        var aliceId = second["players"]![0]!["userId"]!.GetValue<string>();

        // One account per local name, across matches.
        Assert.Equal(first["players"]![0]!["userId"]!.GetValue<string>(), aliceId);
        Assert.Equal("late", (await Brantor(HttpMethod.Get, "currentGame", alice)).Body["game"]!.GetValue<string>());
        Assert.Equal("early", (await Brantor(HttpMethod.Get, "currentGame", bob)).Body["game"]!.GetValue<string>());

        // Leaving names the leaver; another player's id is refused.
        var (status, refused) = await Brantor(HttpMethod.Delete, "currentGame", bob, new JsonObject { ["user"] = aliceId, ["unit"] = "1", ["game"] = "late" });
        Assert.Equal((500, 1089), (status, refused["code"]!.GetValue<int>()));
        Assert.Equal("late", (await Brantor(HttpMethod.Get, "currentGame", alice)).Body["game"]!.GetValue<string>());
        Assert.Equal(200, (await Brantor(HttpMethod.Delete, "currentGame", alice, new JsonObject { ["user"] = aliceId, ["unit"] = "1", ["game"] = "late" })).Status);
        Assert.Equal("", (await Brantor(HttpMethod.Get, "currentGame", alice)).Body["game"]!.GetValue<string>());
        Assert.Equal("early", (await Brantor(HttpMethod.Get, "currentGame", bob)).Body["game"]!.GetValue<string>());
    }

    /// <summary>
    /// Each row pairs a path with a body that breaks one rule: a value out of range, a missing or
    /// mistyped field, text that is not JSON, a repeated key, a lone surrogate. The last body is
    /// well formed, but its game does not exist.
    /// </summary>
    public static TheoryData<string, string> BadRecords => new()
    {
        { "game/g4/end", """{"winner":3,"victory_type":"time","players":[]}""" },
        { "game/g4/end", """{"winner":1,"victory_type":"surrender","players":[]}""" },
        { "game/g4/end", """{"winner":1,"victory_type":"time","players":[{"kills":1}]}""" },
        { "game/g4/start", """{"players":[]}""" },
        { "game/g4/start", """{"map":"Village","players":"everyone"}""" },
        { "game/g4/start", """not json""" },
        { "game/g4/start", """{"map":"Village","map":"Harbour","players":[]}""" },
        { "game/g4/start", """{"map":"\uD800","players":[]}""" },
        { "game/nowhere/start", """{"map":"Village","players":[]}""" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public async Task A_malformed_record_or_an_unknown_game_is_refused_and_changes_nothing(string path, string body)
    {
        LocalMatch("--Map=Village", "--GameId=g4", "--Player=alice:1");
        // Built by hand because some bodies are not JSON that a JsonObject could hold. The server
        // credential is added so that the request gets as far as the check of its body.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v3/" + path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Add(LocalServices.ServerCredentialHeader, Credential);
        using var response = await Http.SendAsync(request);
        var answer = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;

        // These paths report refusals with status 500, and the code in the body tells the cause.
        Assert.Equal(500, (int)response.StatusCode);
        Assert.Contains(answer["code"]!.GetValue<int>(), new[] { 1000, 1100 });
        Assert.False(string.IsNullOrEmpty(answer["error"]!.GetValue<string>()));
        // g4 must still be in its first state, as neither a refused start nor a refused end may
        // move it on.
        Assert.Equal(MatchStore.Recorded, new MatchStore(ServicesDatabase.Open(DataDir), TimeProvider.System).Find("g4")!.State);
    }

    [Fact]
    public async Task The_spectate_path_takes_the_double_slash_the_game_sends()
    {
        LocalMatch("--Map=Village", "--GameId=g5", "--Host=10.0.0.5", "--Player=alice:1");
        var alice = await LogIn("device-1");
        // The record names a user "x" and the caller is a fresh device account, so spectating does
        // not require being a player of the match.
        await Brantor(HttpMethod.Post, "game/g5/start", As.Server, StartBody("x"));
        // The path is written out here to keep both slashes; the route must accept it as it does
        // the single slash.
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v3//spectate");
        request.Headers.Add("x-session-id", alice.Session);
        using var response = await Http.SendAsync(request);
        var answer = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        Assert.Equal(("g5", "10.0.0.5"), (answer["id"]!.GetValue<string>(), answer["host"]!.GetValue<string>()));
    }
}

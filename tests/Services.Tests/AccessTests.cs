/*
 * Tables of who may call what, run against the services with several kinds of caller.
 * `InitializeAsync` prepares the callers once per test and stores them in `_who` under the names
 * used in the table rows. A row then picks an operation and a caller, the request is sent, and the
 * status and error code are compared. Backend requests concern Alice's account whoever sends them,
 * so her own session and another player's can be told apart. The backend reports refusals by HTTP
 * status, whereas the match record calls answer 500 and tell the reason only by the code in the
 * body.
 */
using System.Text.Json.Nodes;
using static Ostrelan.Services.Tests.ServicesFixture;

namespace Ostrelan.Services.Tests;

/// <summary>Who may make which call: the server by its credential, a player by its live session about its own account, nobody else.</summary>
public sealed class AccessTests : ServicesFixture
{
    private string _aliceId = "";
    /// <summary>
    /// Keys must match the `who` column of the tables exactly; a misspelt one throws on lookup
    /// before any request is sent.
    /// </summary>
    private readonly Dictionary<string, As> _who = [];

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        // The order matters: Carol logs in before the clock moves 25 hours, Alice and Bob after
        // it. Only Carol's session is therefore old enough to have expired.
        var (_, expired) = await LogIn("carol-device");
        Clock.Advance(TimeSpan.FromHours(25));
        var alice = await LogIn("alice-device");
        var bob = await LogIn("bob-device");
        _aliceId = alice.AccountId;
        // Dave is the only player of match g1, so Alice and Bob are both outsiders to it. That is
        // why Bob's request for the match is refused with 1100 although his session is live.
        LocalMatch("--Map=Village", "--GameId=g1", "--Player=dave:1");
        _who["nobody"] = As.Nobody;
        _who["wrong credential"] = new As(ServerCredential: Credential + "x");
        _who["empty credential"] = new As(ServerCredential: "");
        _who["expired session"] = new As(expired);
        // Account ids are visible to others, so an id sent in place of a session must not count as
        // one.
        _who["an account id as session"] = new As(alice.AccountId);
        _who["another player"] = new As(bob.Session);
        _who["own session"] = new As(alice.Session);
        _who["server"] = As.Server;
        // The session alone would be accepted. The rows expect 401 here, so a wrong credential
        // must not be passed over in favour of a valid session.
        _who["wrong credential with own session"] = new As(alice.Session, Credential + "x");
    }

    /// <summary>
    /// Without `extra` the body names only the account. "data" and "statistics" add the part that
    /// the matching update call writes.
    /// </summary>
    private JsonObject AboutAlice(string? extra = null)
    {
        var body = new JsonObject { ["PlayFabId"] = _aliceId };
        if (extra == "data")
            body["Data"] = new JsonObject { ["Settings"] = "{}" };
        if (extra == "statistics")
            body["Statistics"] = new JsonArray(new JsonObject { ["StatisticName"] = "Rank", ["Value"] = 9 });
        return body;
    }

    /// <summary>
    /// In these rows 401 goes with 1074, for a caller who is not recognised, and 403 with 1089, for
    /// a known caller who may not do this. An expired session asking about Alice gets 401 and not
    /// 403, so the session is judged before the ownership. The code 0 beside a 200 is not compared.
    /// </summary>
    [Theory]
    [InlineData("GetPlayerCombinedInfo", null, "nobody", 401, 1074)]
    [InlineData("GetPlayerCombinedInfo", null, "wrong credential", 401, 1074)]
    [InlineData("GetPlayerCombinedInfo", null, "empty credential", 401, 1074)]
    [InlineData("GetPlayerCombinedInfo", null, "expired session", 401, 1074)]
    [InlineData("GetPlayerCombinedInfo", null, "an account id as session", 401, 1074)]
    // Another player sees the public part of a profile (see the public-profile tests for what it holds).
    [InlineData("GetPlayerCombinedInfo", null, "another player", 200, 0)]
    [InlineData("GetPlayerCombinedInfo", null, "wrong credential with own session", 401, 1074)]
    [InlineData("GetPlayerCombinedInfo", null, "own session", 200, 0)]
    [InlineData("GetPlayerCombinedInfo", null, "server", 200, 0)]
    [InlineData("GetAllUsersCharacters", null, "another player", 200, 0)]
    [InlineData("GetAllUsersCharacters", null, "server", 200, 0)]
    [InlineData("GetUserData", null, "another player", 403, 1089)]
    [InlineData("GetUserData", null, "expired session", 401, 1074)]
    [InlineData("GetUserData", null, "own session", 200, 0)]
    [InlineData("UpdateUserData", "data", "another player", 403, 1089)]
    [InlineData("UpdateUserData", "data", "nobody", 401, 1074)]
    [InlineData("UpdateUserData", "data", "own session", 200, 0)]
    [InlineData("UpdatePlayerStatistics", "statistics", "own session", 403, 1089)]
    [InlineData("UpdatePlayerStatistics", "statistics", "server", 200, 0)]
    [InlineData("GetTitleData", null, "nobody", 401, 1074)]
    [InlineData("GetTitleData", null, "own session", 200, 0)]
    [InlineData("GetTitleData", null, "server", 200, 0)]
    [InlineData("GetCatalogItems", null, "expired session", 401, 1074)]
    [InlineData("ExecuteCloudScript", null, "server", 403, 1089)]
    [InlineData("UnlinkCustomID", null, "nobody", 401, 1074)]
    [InlineData("LinkCustomID", null, "server", 403, 1089)]
    public async Task Backend_calls_are_made_only_by_their_callers(string operation, string? extra, string who, int status, int code)
    {
        var body = AboutAlice(extra);
        // These two operations need a further field, so that a refusal is about the caller and not
        // about an incomplete request.
        if (operation is "ExecuteCloudScript")
            body["FunctionName"] = "getClientEmailAddresses";
        if (operation is "LinkCustomID")
            body["CustomId"] = "new-device";
        var (actual, answer) = await Backend(operation, _who[who], body);
        Assert.Equal(status, actual);
        if (status != 200)
        {
            // The body must repeat the HTTP status and carry a code, a name and a message, so all
            // four are checked on each refusal.
            Assert.Equal(code, answer["code"]!.GetValue<int>());
            Assert.Equal(status, answer["status"]!.GetValue<int>());
            Assert.False(string.IsNullOrEmpty(answer["name"]!.GetValue<string>()));
            Assert.False(string.IsNullOrEmpty(answer["message"]!.GetValue<string>()));
        }
    }

    /// <summary>
    /// There is no status column because it follows from the code: 0 means 200, and any other value
    /// means 500 with that code in the body. The server may mark a match ready but has no current
    /// game of its own, hence 1089 for it on `currentGame`.
    /// </summary>
    [Theory]
    [InlineData("POST", "game/g1/ready", "nobody", 1074)]
    [InlineData("POST", "game/g1/ready", "wrong credential", 1074)]
    [InlineData("POST", "game/g1/ready", "own session", 1089)]
    [InlineData("POST", "game/g1/ready", "expired session", 1074)]
    [InlineData("POST", "game/g1/ready", "server", 0)]
    [InlineData("POST", "game/g1/end", "own session", 1089)]
    [InlineData("POST", "game/g1/end", "an account id as session", 1074)]
    [InlineData("GET", "currentGame", "nobody", 1074)]
    [InlineData("GET", "currentGame", "expired session", 1074)]
    [InlineData("GET", "currentGame", "an account id as session", 1074)]
    [InlineData("GET", "currentGame", "server", 1089)]
    [InlineData("GET", "currentGame", "own session", 0)]
    [InlineData("GET", "game/g1", "another player", 1100)]
    [InlineData("GET", "game/g1", "nobody", 1074)]
    [InlineData("GET", "game/g1", "server", 0)]
    [InlineData("GET", "spectate", "nobody", 1074)]
    [InlineData("DELETE", "currentGame", "expired session", 1074)]
    public async Task Match_record_calls_are_made_only_by_their_callers(string method, string path, string who, int code)
    {
        // Only the end call gets a body, a minimal valid result with no players; the other calls
        // are sent without one.
        var body = path.EndsWith("/end", StringComparison.Ordinal)
            ? JsonNode.Parse("""{"winner":0,"victory_type":"time","players":[]}""")!.AsObject()
            : null;
        var (status, answer) = await Brantor(new HttpMethod(method), path, _who[who], body);
        if (code == 0)
        {
            Assert.Equal(200, status);
        }
        else
        {
            Assert.Equal(500, status);
            Assert.Equal(code, answer["code"]!.GetValue<int>());
        }
    }
}

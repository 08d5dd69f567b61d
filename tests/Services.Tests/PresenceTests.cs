/*
 * Exercises presence connections and the match queue over HTTP with two players. The abstract
 * fixture creates the local match that supplies their sessions, account ids and soldiers, and its
 * helpers build on one another: Connect and Beat both go through Call, which adds the session
 * header. A player has to connect before beating or queueing, since both calls carry the
 * connection id. Messages enter through the presence store or the push commands and are read back
 * with Beat, which returns them until they are acknowledged.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Ostrelan.Services.Storage;

namespace Ostrelan.Services.Tests;

/// <summary>Two local players, alice and bob, each with a soldier and a live session, and the presence and queue calls their clients make.</summary>
public abstract class PresenceFixture : ServicesFixture
{
    /// <summary>
    /// Empty until InitializeAsync has filled it, so Player and Session throw if they are used
    /// earlier, for example in a constructor.
    /// </summary>
    protected JsonObject Match = new();

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        Match = LocalMatch("--Map=outpost", "--Player=alice:1", "--Player=bob:7");
    }

    protected string Session(string name) => (string)Player(name)["session"]!;

    /// <summary>
    /// Single throws when the name is missing or appears twice, so a misspelt player fails here and
    /// not in a later assertion.
    /// </summary>
    protected JsonObject Player(string name) => Match["players"]!.AsArray().Single(p => (string?)p!["name"] == name)!.AsObject();

    protected PresenceStore Presence => Services.GetRequiredService<PresenceStore>();

    /// <summary>A presence or queue call: its status and answer.</summary>
    protected async Task<(int Status, JsonObject Body)> Call(HttpMethod method, string path, string? session, JsonObject? body = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
            request.Content = JsonContent.Create(body);
        // A null session is sent as an empty header and not left out, so "no session" reaches the
        // service as an empty value.
        request.Headers.Add("x-session-id", session ?? "");
        using var response = await Http.SendAsync(request);
        // Errors are parsed like successes, so every answer must be a JSON object; an empty body
        // would throw here. The content is read before the response is disposed.
        return ((int)response.StatusCode, JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject());
    }

    protected async Task<string> Connect(string name)
    {
        var (status, body) = await Call(HttpMethod.Put, "/v3/connection?r=0.5", Session(name), new JsonObject { ["game_version"] = "44.0" });
        Assert.True(status == 200, body.ToJsonString());
        return (string)body["connection"]!;
    }

    /// <summary>
    /// Does not check the status, unlike Connect, because several tests expect a refusal. Without
    /// an ack the field is left out of the body altogether.
    /// </summary>
    protected Task<(int Status, JsonObject Body)> Beat(string name, string connection, long? ack = null)
    {
        var body = new JsonObject { ["id"] = connection, ["s"] = "" };
        if (ack is { } a)
            body["ack"] = a;
        return Call(HttpMethod.Post, "/v3/connection?r=0.25", Session(name), body);
    }

}

/// <summary>
/// The presence service and the queue as the game's clients call them: each call bound to the live session's
/// account, per connection a queue of rising message ids, and the errors the client acts on.
/// </summary>
public sealed class PresenceTests : PresenceFixture
{
    /// <summary>
    /// Reduces an answer to id and type pairs in the order received, so a test can check numbering
    /// and order in one comparison. The entries are JSON inside strings and need a parse of their
    /// own.
    /// </summary>
    private static IReadOnlyList<(long Id, string Type)> Messages(JsonObject answer) =>
        answer["m"]!.AsArray().Select(m => JsonNode.Parse((string)m!)!).Select(m => ((long)m["id"]!, (string)m["t"]!)).ToList();

    [Fact]
    public async Task Messages_come_with_rising_ids_until_acknowledged_and_ids_never_repeat()
    {
        var connection = await Connect("alice");
        Assert.Empty(Messages((await Beat("alice", connection)).Body));

        Presence.Push(connection, "pushMessage", new JsonObject { ["message"] = "one" });
        Presence.Push(connection, "matchCreated", []);
        Assert.Equal([(1L, "pushMessage"), (2L, "matchCreated")], Messages((await Beat("alice", connection)).Body));
        // The beat before this one had no ack, so both messages were still held. Acknowledging 1
        // drops that message and leaves 2.
        Assert.Equal([(2L, "matchCreated")], Messages((await Beat("alice", connection, ack: 1)).Body));
        Assert.Empty(Messages((await Beat("alice", connection, ack: 2)).Body));

        // After every message was acknowledged and dropped, the next still takes a higher id.
        Presence.Push(connection, "pushMessage", new JsonObject { ["message"] = "two" });
        // Repeating ack 2 does no harm: it drops nothing new, and message 3 still arrives.
        Assert.Equal([(3L, "pushMessage")], Messages((await Beat("alice", connection, ack: 2)).Body));
    }

    [Fact]
    public async Task Unknown_foreign_silent_and_replaced_connections_answer_the_errors_the_client_acts_on()
    {
        var alice = await Connect("alice");
        var bob = await Connect("bob");

        // The status is 500 in each case, so the text is what tells them apart: an id that was
        // never issued gives "no connection", another player's id "invalid connection", and a
        // replaced one "logged out".
        Assert.Equal((500, "no connection"), Error(await Beat("alice", "0123456789abcdef")));
        Assert.Equal((500, "invalid connection"), Error(await Beat("alice", bob)));

        // A newer connection of the account logs the older one out.
        var again = await Connect("alice");
        Assert.Equal((500, "logged out"), Error(await Beat("alice", alice)));
        Assert.Equal(200, (await Beat("alice", again)).Status);

        // Silent past the expiry, a connection is closed.
        Clock.Advance(TimeSpan.FromSeconds(31));
        // Bob has not beaten since he connected, and 31 seconds is past the expiry in force here.
        // An expired connection gives the same text as a foreign one.
        Assert.Equal((500, "invalid connection"), Error(await Beat("bob", bob)));
        Assert.Equal((500, "invalid connection"), Error(await Call(HttpMethod.Delete, "/v3/connection?r=1", Session("bob"), new JsonObject { ["id"] = again })));
    }

    [Fact]
    public async Task Presence_and_queue_calls_need_a_live_session()
    {
        Assert.Equal(1074, (int)(await Call(HttpMethod.Put, "/v3/connection?r=1", null, new JsonObject { ["game_version"] = "44.0" })).Body["code"]!);
        // The soldier and connection are made up too, yet the answer is still the session error,
        // so the session is checked before the rest of the body.
        Assert.Equal(1074, (int)(await Call(HttpMethod.Post, "/v2/inputs/44.0/player", "not-a-session", new JsonObject { ["unit"] = "x", ["conn"] = "y" })).Body["code"]!);
    }

    /// <summary>
    /// The first value only labels a failure; the second is a key that the switch in the test
    /// interprets. A key the switch does not know would join with Alice's own soldier and
    /// connection and be accepted, so a new row needs a matching case.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "another player's leave", "leave bob" },
        { "another player's soldier", "join unit-of-bob" },
        { "another player's connection", "join conn-of-bob" },
        { "no soldier at all", "join unit-none" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_player_cannot_join_or_leave_for_another(string why, string call)
    {
        var aliceConnection = await Connect("alice");
        var bobConnection = await Connect("bob");
        // Bob really queues first, so a leave that wrongly succeeded would show as his missing
        // ticket.
        var (status, _) = await Call(HttpMethod.Post, "/v2/inputs/44.0/player", Session("bob"),
            new JsonObject { ["unit"] = (string)Player("bob")["characterId"]!, ["conn"] = bobConnection, ["game_version"] = "44.0" });
        Assert.Equal(200, status);

        // Each case gets one thing wrong. For "join conn-of-bob" the unit falls through to Alice's
        // own soldier, and only the connection is Bob's.
        var answer = call switch
        {
            "leave bob" => await Call(HttpMethod.Delete, "/v2/inputs/44.0/" + (string)Player("bob")["userId"]!, Session("alice")),
            _ => await Call(HttpMethod.Post, "/v2/inputs/44.0/player", Session("alice"), new JsonObject
            {
                ["unit"] = call switch
                {
                    "join unit-of-bob" => (string)Player("bob")["characterId"]!,
                    "join unit-none" => "NOSUCHSOLDIER",
                    _ => (string)Player("alice")["characterId"]!,
                },
                ["conn"] = call == "join conn-of-bob" ? bobConnection : aliceConnection,
                ["game_version"] = "44.0",
            }),
        };

        Assert.True(answer.Status == 500 && (int)answer.Body["code"]! == 1089, $"{why}: {answer.Body.ToJsonString()}");
        // Bob still waits; Alice is not in the queue.
        var waiting = Services.GetRequiredService<QueueStore>().WaitingTickets();
        Assert.Equal([(string)Player("bob")["userId"]!], waiting.Select(t => t.AccountId));
    }

    [Fact]
    public async Task A_leave_answers_success_and_takes_the_player_out()
    {
        var connection = await Connect("alice");
        // The status is not checked here; a refused join would leave no ticket, and Single below
        // would throw.
        await Call(HttpMethod.Post, "/v2/inputs/44.0/player", Session("alice"),
            new JsonObject { ["unit"] = (string)Player("alice")["characterId"]!, ["conn"] = connection, ["game_version"] = "44.0", ["maps"] = new JsonArray("outpost") });
        Assert.Equal(["outpost"], Services.GetRequiredService<QueueStore>().WaitingTickets().Single().Maps!);

        var (status, body) = await Call(HttpMethod.Delete, "/v2/inputs/44.0/" + (string)Player("alice")["userId"]!, Session("alice"));

        Assert.Equal((200, "success"), (status, (string?)body["status"]));
        Assert.Empty(Services.GetRequiredService<QueueStore>().WaitingTickets());
    }

    [Fact]
    public async Task The_push_and_maintenance_commands_reach_every_open_connection_once()
    {
        var alice = await Connect("alice");
        var bob = await Connect("bob");
        // The commands run with one connection open and one already closed, and must still return
        // 0.
        await Call(HttpMethod.Delete, "/v3/connection?r=1", Session("bob"), new JsonObject { ["id"] = bob });

        // The commands get only the data directory, so they have to reach the connections through
        // what is stored there.
        Assert.Equal(0, Commands.PushCommand.RunPush(["--Message=Restart soon", $"--DataDir={DataDir}"], TextWriter.Null, TextWriter.Null));
        Assert.Equal(0, Commands.PushCommand.RunMaintenance(["--On=true", "--Title=Down", $"--DataDir={DataDir}"], TextWriter.Null, TextWriter.Null));
        // "maybe" is not a valid switch value: the command returns 2 and pushes nothing, which is
        // why exactly two messages are expected below.
        Assert.Equal(2, Commands.PushCommand.RunMaintenance(["--On=maybe", $"--DataDir={DataDir}"], TextWriter.Null, TextWriter.Null));

        var pushes = (await Beat("alice", alice)).Body["m"]!.AsArray().Select(m => JsonNode.Parse((string)m!)!).ToList();
        Assert.Equal(["pushMessage", "maintenanceWindow"], pushes.Select(m => (string)m["t"]!));
        Assert.Equal("Restart soon", (string)pushes[0]["p"]!["message"]!);
        Assert.True((bool)pushes[1]["p"]!["is_maintenance"]!);
    }

    /// <summary>
    /// An answer without an "error" field gives a null text, so an unexpected success fails the
    /// comparison instead of throwing.
    /// </summary>
    private static (int, string) Error((int Status, JsonObject Body) answer) => (answer.Status, (string)answer.Body["error"]!);
}

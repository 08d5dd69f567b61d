/*
 * Checks how a client learns which match to join and whether the tables it needs can be loaded.
 * FromLocalMatch turns the printed JSON and a player's name or user id into settings, or returns
 * null with a reason; Apply and BindSession then pass those settings on to shared game state and
 * the backend calls. The table tests run LoadMatchTables on the repository's content and on
 * damaged directories. These calls change static state, so Dispose resets it after each test.
 */
using Ostrelan.Contracts;
using VeskCo.Osk.Loading;

namespace Ostrelan.Game.Tests.Content;

/// <summary>The match a client joins, as the local services' "local-match" prints it, and the tables it loads from the shipped content.</summary>
public sealed class ClientConnectSettingsTests : GameTest
{
    /// <summary>
    /// Ascending bytes from 1, so a code that is cut or reordered would no longer compare equal.
    /// </summary>
    private static readonly byte[] Code = Enumerable.Range(1, MatchTicket.CodeBytes).Select(i => (byte)i).ToArray();

    /// <summary>
    /// Both players carry the same ticket, so it is the user id and session that prove the right
    /// one was picked.
    /// </summary>
    private static string Printed(string ticketCode) => $$"""
        {"services": "http://127.0.0.1:24531", "gameId": "local-7", "map": "outpost", "host": "127.0.0.1", "port": 25506,
         "players": [
           {"name": "alice", "userId": "A1", "characterId": "C1", "unitId": 1, "ticket": {"expiresAt": 1798646937, "code": "{{ticketCode}}"}, "session": "s-alice"},
           {"name": "bob", "userId": "B2", "characterId": "C2", "unitId": 7, "ticket": {"expiresAt": 1798646937, "code": "{{ticketCode}}"}, "session": "s-bob"}]}
        """;

    public override void Dispose()
    {
        DataSettings.DataService = null!;
        // Loading an empty list leaves no rows of this test for a later one to find.
        foreach (VorlaData table in ShippedTables.MatchTables)
            table.Load(new List<object?>());
        base.Dispose();
    }

    /// <summary>
    /// Both values mean the second player, so code that simply took the first entry would fail.
    /// </summary>
    [Theory]
    [InlineData("bob")]
    [InlineData("B2")]
    public void A_player_of_the_print_out_is_found_by_name_or_user_id_and_applied(string player)
    {
        var settings = ClientConnectSettings.FromLocalMatch(Printed(Convert.ToBase64String(Code)), player, out string error)!;

        Assert.Equal(string.Empty, error);
        Assert.Equal(("127.0.0.1", 25506, "local-7", "B2", "s-bob"), (settings.Host, settings.Port, settings.GameId, settings.UserId, settings.Session));
        Assert.Equal(1798646937, settings.Ticket!.ExpiresAt);
        Assert.Equal(Code, settings.Ticket.Code.ToArray());

        settings.Apply(PersistentData.GameInfo);
        // The player's session reaches the backend calls as the client's root binds it.
        settings.BindSession(TestRoot.Container);
        Assert.Equal(("local-7", "127.0.0.1", 25506), (PersistentData.GameInfo.GameID, PersistentData.GameInfo.GameIP, PersistentData.GameInfo.GamePort));
        Assert.Same(settings.Ticket, PersistentData.GameInfo.Ticket);
        // The address is the printed "services" value with "/v3" appended.
        Assert.Equal("http://127.0.0.1:24531/v3", DataSettings.DataService);
        Assert.Equal("s-bob", Tavrin.API.Server.GetSessionTicket());
    }

    /// <summary>
    /// The last three rows have no ticket either, yet the reason expected is the address, the port
    /// or the user id. 70000 lies above 65535, the highest TCP port.
    /// </summary>
    [Theory]
    [InlineData("{not json", "carol", "not a JSON object")]
    [InlineData("""{"players": 5}""", "alice", "names no players")]
    [InlineData(null, "carol", "no player \"carol\"")]
    [InlineData("short", "alice", "ticket of \"alice\" is damaged")]
    [InlineData("""{"host": "", "port": 1, "gameId": "g", "players": [{"name": "alice", "userId": "A"}]}""", "alice", "no game server address")]
    [InlineData("""{"host": "h", "port": 70000, "gameId": "g", "players": [{"name": "alice", "userId": "A"}]}""", "alice", "port")]
    [InlineData("""{"host": "h", "port": 1, "gameId": "g", "players": [{"name": "alice"}]}""", "alice", "no user id")]
    public void A_print_out_that_cannot_name_the_match_is_refused_with_the_reason(string? json, string player, string reason)
    {
        // With null the print-out is valid, so only the unknown player "carol" can be the cause.
        // "short" keeps everything but the first 8 bytes of the code out of the ticket.
        json = json switch
        {
            null => Printed(Convert.ToBase64String(Code)),
            "short" => Printed(Convert.ToBase64String(Code[..8])),
            _ => json,
        };

        Assert.Null(ClientConnectSettings.FromLocalMatch(json, player, out string error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The form is expiry, colon, Base64 code. The rows fail in turn on an empty code, an empty
    /// expiry, a negative expiry and text that is not Base64; the word CODE is replaced by the full
    /// encoded code.
    /// </summary>
    [Theory]
    [InlineData("123:", false)]
    [InlineData(":AAAA", false)]
    [InlineData("-5:CODE", false)]
    [InlineData("12:not base64!", false)]
    [InlineData("12:CODE", true)]
    public void A_ticket_is_its_expiry_and_its_whole_code(string text, bool valid)
    {
        text = text.Replace("CODE", Convert.ToBase64String(Code), StringComparison.Ordinal);
        Assert.Equal(valid, ClientConnectSettings.TryTicket(text, out MatchTicket? ticket));
        Assert.Equal(valid, ticket is not null);
    }

    [Fact]
    public void The_shipped_tables_name_every_unit_s_model_and_its_parameters()
    {
        Assert.True(ShippedTables.LoadMatchTables(RepositoryContent.Root));

        Assert.NotEmpty(Units.Instance.AllUnits);
        Assert.All(Units.Instance.AllUnits.Values, u => Assert.False(string.IsNullOrEmpty(u.BundleName) || string.IsNullOrEmpty(u.AssetName)));
        var soldier = new VeskCo.Models.PlayerCharacterData(1, "p", "c", "n", "t");
        var parameters = new VeskCo.Osk.Managers.UnitParameterSoldierService();
        // The expected value is read from the table, so retuning the data does not break the test.
        // The -1 is the fallback, returned when the parameter does not exist.
        Assert.Equal(UnitParameters.Instance.Initial[1]["cap_speed"], parameters.GetAdjustedParameterValue(soldier, "cap_speed", -1f));
        Assert.Equal(-1f, parameters.GetAdjustedParameterValue(soldier, "no_such_parameter", -1f));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Missing_or_damaged_tables_are_reported_by_name()
    {
        string content = Path.Combine(TempDir, "content");
        Directory.CreateDirectory(Path.Combine(content, "json", "3"));
        // weapons.json is valid JSON, so the error has to name the other file.
        File.WriteAllText(Path.Combine(content, "json", "3", "weapons.json"), "[]");
        File.WriteAllText(Path.Combine(content, "json", "3", "weapon_parameters.json"), "{oops");

        Assert.False(ShippedTables.LoadMatchTables(content));
        Assert.Contains(Errors, e => e.Contains("weapon_parameters.json is not JSON", StringComparison.Ordinal));

        // A second version directory beside "3" leaves no single one to choose, and loading is
        // refused before any guess between them.
        Directory.CreateDirectory(Path.Combine(content, "json", "4"));
        Assert.False(ShippedTables.LoadMatchTables(content));
        Assert.Contains(Errors, e => e.Contains("no single data version", StringComparison.Ordinal));
    }
}

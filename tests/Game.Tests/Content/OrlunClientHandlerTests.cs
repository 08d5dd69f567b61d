/*
 * Sends presence messages to OrlunClientHandler.HandleMessage by type name and payload, and checks
 * what each sets off. A usable matchReady push is stored in PersistentData.GameInfo, announced
 * through its signal and passed to the join callback, which here only adds it to _joined.
 * Maintenance depends on the phase in _phase, which the test switches between calls on the same
 * handler, because the handler remembers that it has shown the popup. Unusable or unknown messages
 * must end in a logged error.
 */
using VeskCo.DI;
using VeskCo.Osk.Loading;

namespace Ostrelan.Game.Tests.Content;

/// <summary>What the presence pushes do in the game: a ready match is joined with its ticket; maintenance shows once, never in a match.</summary>
public sealed class OrlunClientHandlerTests : GameTest
{
    private readonly List<MatchReadyPush> _joined = new();
    private readonly Ostrelan.Game.Tests.Backend.SetPhase _phase = new();

    /// <summary>
    /// A test passes only the signal that it listens to; the handler has to work with the others
    /// left null.
    /// </summary>
    private OrlunClientHandler Handler(MatchReadySignal? ready = null, ClientMessagingGameFoundSignal? found = null) =>
        new(found, null, null, ready, _phase, _joined.Add, () => { });

    [Fact]
    public void A_ready_match_is_recorded_and_joined_with_the_players_ticket()
    {
        var ready = new MatchReadySignal();
        var reconnects = new List<bool>();
        ready.Listen(reconnects.Add);
        // A real ticket is issued and then taken apart into expiry and base64 code as the push
        // carries it, so the later text comparison shows that the handler put the same ticket
        // together again.
        var ticket = Ostrelan.Contracts.MatchTicket.Issue(new byte[32], "mm-1", "ACCOUNT1", DateTimeOffset.UtcNow.AddHours(1));
        var payload = new Dictionary<string, object?>
        {
            ["host"] = "127.0.0.1",
            ["port"] = 25100,
            ["game_id"] = "mm-1",
            ["ticket"] = new Dictionary<string, object?> { ["expiresAt"] = ticket.ExpiresAt, ["code"] = Convert.ToBase64String(ticket.Code) },
        };

        Handler(ready).HandleMessage("matchReady", payload);

        var push = Assert.Single(_joined);
        Assert.Equal(("127.0.0.1", 25100, "mm-1"), (push.Host, push.Port, push.GameId));
        Assert.Equal(ticket.ToString(), push.Ticket?.ToString());
        Assert.Equal(("mm-1", "127.0.0.1", 25100), (PersistentData.GameInfo.GameID, PersistentData.GameInfo.GameIP, PersistentData.GameInfo.GamePort));
        // The signal must fire exactly once, with false.
        Assert.Equal([false], reconnects);
    }

    /// <summary>
    /// Each row spoils one field: an empty host, port 0, and a game id with path characters.
    /// </summary>
    [Theory]
    [InlineData("", 25100, "mm-1")]
    [InlineData("127.0.0.1", 0, "mm-1")]
    [InlineData("127.0.0.1", 25100, "../x")]
    public void A_ready_match_without_a_usable_address_is_logged_and_skipped(string host, int port, string game)
    {
        Handler().HandleMessage("matchReady", new Dictionary<string, object?> { ["host"] = host, ["port"] = port, ["game_id"] = game });

        Assert.Empty(_joined);
        Assert.Contains(Errors, e => e.Contains("match-ready push", StringComparison.Ordinal));
    }

    [Fact]
    public void Maintenance_shows_once_and_never_in_a_match()
    {
        OrlunClientHandler handler = Handler();
        var on = new Dictionary<string, object?> { ["is_maintenance"] = true, ["popup_title"] = "Down", ["popup_body"] = "a\\nb", ["popup_button"] = "OK" };

        // During a match the popup is held back, but the push still clears SkipDownloads, so the
        // next visit to the loading steps does not skip them.
        _phase.IsPastMain = true;
        PersistentData.SkipDownloads = true;
        handler.HandleMessage("maintenanceWindow", on);
        Assert.False(handler.MaintenancePopupShown);
        Assert.False(PersistentData.SkipDownloads);

        _phase.IsPastMain = false;
        // The push during the match did not count as shown, so the same message now brings up the
        // popup.
        handler.HandleMessage("maintenanceWindow", on);
        Assert.True(handler.MaintenancePopupShown);
        Assert.Single(Log.Lines, l => l.Message.Contains("Maintenance: Down", StringComparison.Ordinal));
        // A repeat must add no second line; the log is checked because MaintenancePopupShown is
        // already true.
        handler.HandleMessage("maintenanceWindow", on);
        Assert.Single(Log.Lines, l => l.Message.Contains("Maintenance: Down", StringComparison.Ordinal));
    }

    [Fact]
    public void A_created_match_fires_game_found_and_an_unknown_type_is_logged()
    {
        var found = new ClientMessagingGameFoundSignal();
        int fired = 0;
        found.Listen(() => fired++);
        OrlunClientHandler handler = Handler(found: found);

        handler.HandleMessage("matchCreated", new Dictionary<string, object?>());
        handler.HandleMessage("surprise", new Dictionary<string, object?>());

        // Two messages were handled but only one was a created match, so the unknown type must not
        // fire the signal.
        Assert.Equal(1, fired);
        Assert.Contains(Errors, e => e.Contains("Received unknown message type: surprise", StringComparison.Ordinal));
    }
}

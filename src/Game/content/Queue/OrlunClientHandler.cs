/*
 * Routes each message by its type string: HandleMessage unpacks the loosely typed payload into
 * plain values and passes them to the public Handle methods, which can also be called directly.
 * The connection events and the game-found signal live in a State object taken from GameSession
 * and reached through static members, while the popup, the other signals and the overrides belong
 * to the instance. A ready match is written to PersistentData.GameInfo before its signal fires and
 * the connection starts. Maintenance asks IMatchPhase first, so that it does not interrupt a
 * match.
 */
using System.Collections;
using System.Globalization;
using Ostrelan.Platform;
using VeskCo.Core;
using VeskCo.DI;
using VeskCo.Osk.Data;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI.Views;
using VeskCo.Utils;

namespace VeskCo.Osk.Loading;

/// <summary>
/// Turns the presence connection's events and push messages into game actions: a created match marks the
/// player waiting, a ready match leaves the queue and joins the game (unless this client was refused by it
/// before), maintenance shows its popup once outside a match, and a push message is logged and signalled.
/// Main thread.
/// </summary>
public sealed class OrlunClientHandler : IOrlunHandler
{
    private readonly UpdatePopupController? _updatePopup;
    private readonly OrlunPushMessageSignal? _pushMessage;
    private readonly MatchReadySignal? _matchReady;
    private readonly IMatchPhase _phase;
    private readonly Action<MatchReadyPush>? _join;
    private readonly Action? _reload;
    /// <summary>
    /// Set when the popup is first requested and not cleared when it is hidden, so a second
    /// maintenance window does not open it again from this handler.
    /// </summary>
    private bool _isPopupDisplayed;

    /// <param name="join">Connects to the ready game; none connects the process's game network.</param>
    /// <param name="reload">Restarts the game from the maintenance popup; none runs the game's restart.</param>
    public OrlunClientHandler(ClientMessagingGameFoundSignal? gameFound, UpdatePopupController? updatePopup, OrlunPushMessageSignal? pushMessage,
        MatchReadySignal? matchReady, IMatchPhase? phase = null, Action<MatchReadyPush>? join = null, Action? reload = null)
    {
        // Stored in the session's state, not in this instance: constructing another handler
        // replaces the signal there, even with null.
        GameSession.Of<State>().OnGameFound = gameFound;
        _updatePopup = updatePopup;
        _pushMessage = pushMessage;
        _matchReady = matchReady;
        _phase = phase ?? new GameInfoMatchPhase();
        _join = join;
        _reload = reload;
    }

    /// <summary>
    /// Custom accessors pass subscribers to the session's state, so they can subscribe before a
    /// handler exists; OnConnected raises the stored delegate.
    /// </summary>
    public static event Action? OnConnect
    {
        add => GameSession.Of<State>().OnConnect += value;
        remove => GameSession.Of<State>().OnConnect -= value;
    }

    public static event Action? OnDisconnect
    {
        add => GameSession.Of<State>().OnDisconnect += value;
        remove => GameSession.Of<State>().OnDisconnect -= value;
    }

    public static ClientMessagingGameFoundSignal? OnGameFound => GameSession.Of<State>().OnGameFound;

    public void OnConnected()
    {
        Tavrin.Log.Log.Info("Connected to orlun");
        GameSession.Of<State>().OnConnect?.Invoke();
    }

    public void OnDisconnected()
    {
        Tavrin.Log.Log.Info("Disconnected from orlun");
        GameSession.Of<State>().OnDisconnect?.Invoke();
    }

    /// <summary>
    /// Missing or mistyped fields do not stop the dispatch here; the defaults given below go on to
    /// the handlers, which decide what is usable. An unknown type is only logged.
    /// </summary>
    public void HandleMessage(string type, IReadOnlyDictionary<string, object?> payload)
    {
        switch (type)
        {
            case "matchReady":
                // A missing port becomes 0, which HandleMatchReady refuses as out of range.
                HandleMatchReady(CastUtils.CastToString(payload.GetValueOrDefault("host"), string.Empty),
                    CastUtils.CastToInt(payload.GetValueOrDefault("port"), 0),
                    CastUtils.CastToString(payload.GetValueOrDefault("game_id"), string.Empty), Ticket(payload), reconnect: false);
                break;
            case "matchCreated":
                HandleMatchCreated();
                break;
            case "maintenanceWindow":
                // Only a boolean true counts as maintenance; a missing flag or the text "true"
                // reads as false and takes the path that hides the popup.
                HandleMaintenanceInterrupt(payload.GetValueOrDefault("is_maintenance") is true,
                    CastUtils.CastToString(payload.GetValueOrDefault("popup_title"), string.Empty),
                    CastUtils.CastToString(payload.GetValueOrDefault("popup_body"), string.Empty),
                    CastUtils.CastToString(payload.GetValueOrDefault("popup_button"), string.Empty));
                break;
            case "pushMessage":
                // A message that is missing or not a string becomes null, and the signal still
                // fires with that null under the key.
                string? message = payload.GetValueOrDefault("message") as string;
                Tavrin.Log.Log.Info($"Received push message: {message}");
                _pushMessage?.Fire(new PushMessage(new Hashtable { ["message"] = message }));
                break;
            default:
                Tavrin.Log.Log.Error("Received unknown message type: " + type);
                break;
        }
    }

    public void HandleMatchReady(string ip, int port, string gameId, Ostrelan.Contracts.MatchTicket? ticket, bool reconnect)
    {
        // Runs before the checks, so the pending request is cancelled even when the game was
        // refused earlier or the push is unusable.
        SelvaneClient.Instance?.CancelRequest();
        if (GameClient.HasGameBeenRejected(gameId))
            return;
        // Ports 1 to 65535 pass, so 0 and 65536 are both skipped. Nothing in the game record has
        // changed by this point.
        if (ip.Length == 0 || port is <= 0 or > 65535 || !Ostrelan.Platform.Bundles.BundlePaths.IsValidBundleName(gameId))
        {
            Tavrin.Log.Log.Error("A match-ready push without a usable host, port or game id; skipped");
            return;
        }

        OrlunClient.PlayerStatus = "game";
        GameInfo info = PersistentData.GameInfo;
        info.GameIP = ip;
        info.GameID = gameId;
        info.GamePort = port;
        // A null ticket is written as well, so a ticket kept from an earlier game cannot remain
        // beside the new game id.
        info.Ticket = ticket;
        info.TicketGameId = gameId;
        // Fired after the address and ticket are stored, so listeners can read the new game from
        // GameInfo.
        _matchReady?.Fire(reconnect);
        PersistentData.IsSpectator = false;
        PlatformLog.Log($"Match ready: game {gameId} at {ip}:{port.ToString(CultureInfo.InvariantCulture)}");
        var push = new MatchReadyPush(ip, port, gameId, ticket);
        if (_join is not null)
            _join(push);
        else
            GameNetwork.Instance?.StartClient(ip, port);
    }

    public void HandleMatchCreated()
    {
        OrlunClient.PlayerStatus = "waiting";
        PlatformLog.Log("Match created; waiting for its server");
        // Fires the signal the session holds, which may have come from a handler built after this
        // one.
        OnGameFound?.Fire();
    }

    public void HandleMaintenanceInterrupt(bool isMaintenance, string title, string body, string button)
    {
        if (isMaintenance && !Config.IGNORE_MAINTENANCE)
        {
            // Cleared before the phase check, so it takes effect even when a running match keeps
            // the popup away.
            PersistentData.SkipDownloads = false;
            // Returns without queueing anything: the popup appears only if another maintenance
            // message arrives once the phase is no longer past main.
            if (_phase.IsPastMain)
                return;
            SelvaneClient.Instance?.CancelRequest();
            if (_isPopupDisplayed)
                return;
            _isPopupDisplayed = true;
            // Turns the two characters backslash and n in the pushed text into a real line break:
            // "Back\nsoon" sent that way shows on two lines.
            body = body.Replace("\\n", "\n", StringComparison.Ordinal);
            PlatformLog.Log($"Maintenance: {title}");
            _updatePopup?.Show(title, body, button, Reload, UpdatePopup.PopupType.Maintenance);
            return;
        }

        // Reached when maintenance is off or ignored by configuration; the type check keeps it
        // from hiding a popup of another kind.
        if (_updatePopup?.IsPopupActive(UpdatePopup.PopupType.Maintenance) == true)
            _updatePopup.Hide();
    }

    /// <summary>The popup has been shown by this handler (it shows at most once).</summary>
    public bool MaintenancePopupShown => _isPopupDisplayed;

    public void Reload()
    {
        if (_reload is not null)
            _reload();
        else
            Restart.BeginRestart();
    }

    // The matchmaker hands the player's match ticket with the address: {"expiresAt", "code"}.
    private static Ostrelan.Contracts.MatchTicket? Ticket(IReadOnlyDictionary<string, object?> payload)
    {
        if (payload.GetValueOrDefault("ticket") is not IReadOnlyDictionary<string, object?> ticket)
            return null;
        // Joins the fields in the one-string form TryTicket parses: expiresAt 120 and code "ab"
        // give "120:ab". The invariant culture keeps the number's text independent of the
        // machine's locale. A ticket that does not parse yields null, and the join goes on without
        // one.
        string text = Convert.ToString(ticket.GetValueOrDefault("expiresAt"), CultureInfo.InvariantCulture) + ":" + (ticket.GetValueOrDefault("code") as string);
        return ClientConnectSettings.TryTicket(text, out var parsed) ? parsed : null;
    }

    /// <summary>The handler's process-wide events and the game-found signal.</summary>
    public sealed class State
    {
        public Action? OnConnect { get; set; }

        public Action? OnDisconnect { get; set; }

        public ClientMessagingGameFoundSignal? OnGameFound { get; set; }
    }
}

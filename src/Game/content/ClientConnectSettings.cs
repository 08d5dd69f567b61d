using System.Globalization;
using Ostrelan.Contracts;
using VeskCo.Utils;

namespace VeskCo.Osk.Loading;

/// <summary>
/// What a client needs to join a match without the matchmaker: the game server's address and port, the game id,
/// the player's user id, its match ticket and the session its backend calls present, and the local services'
/// address. Taken from the client's options or from the JSON the local services' "local-match" command prints.
/// </summary>
public sealed record ClientConnectSettings(string Host, int Port, string GameId, string UserId, MatchTicket? Ticket, string Session, string? Services)
{
    /// <summary>The player <paramref name="player"/> (its name or user id) of a "local-match" print-out; none, with the reason, when it is not there.</summary>
    public static ClientConnectSettings? FromLocalMatch(string json, string player, out string error)
    {
        error = string.Empty;
        if (!PlainJson.TryDecode(json, out object? value) || value is not IReadOnlyDictionary<string, object?> match)
        {
            error = "the match is not a JSON object";
            return null;
        }
        if (match.GetValueOrDefault("players") is not IEnumerable<object?> players)
        {
            error = "the match names no players";
            return null;
        }
        var entry = players.OfType<IReadOnlyDictionary<string, object?>>()
            .FirstOrDefault(p => Text(p, "name") == player || Text(p, "userId") == player);
        if (entry is null)
        {
            error = $"the match has no player \"{player}\"";
            return null;
        }
        MatchTicket? ticket = null;
        if (entry.GetValueOrDefault("ticket") is IReadOnlyDictionary<string, object?> t
            && !TryTicket(Convert.ToString(t.GetValueOrDefault("expiresAt"), CultureInfo.InvariantCulture) + ":" + Text(t, "code"), out ticket))
        {
            error = $"the ticket of \"{player}\" is damaged";
            return null;
        }
        return Check(new ClientConnectSettings(Text(match, "host"), CastUtils.CastToInt(match.GetValueOrDefault("port"), 0),
            Text(match, "gameId"), Text(entry, "userId"), ticket, Text(entry, "session"), Text(match, "services") is { Length: > 0 } s ? s : null), out error);
    }

    /// <summary>"EXPIRES:CODE": the ticket's expiry in seconds since 1970 and its code in Base64.</summary>
    public static bool TryTicket(string text, out MatchTicket? ticket)
    {
        ticket = null;
        int colon = text.IndexOf(':');
        if (colon <= 0 || !long.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out long expires))
            return false;
        byte[] code = new byte[MatchTicket.CodeBytes];
        if (!Convert.TryFromBase64String(text[(colon + 1)..], code, out int length) || length != MatchTicket.CodeBytes)
            return false;
        try
        {
            ticket = MatchTicket.FromParts(expires, code);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The settings when they can name a match to join; none, with the reason, otherwise.</summary>
    public static ClientConnectSettings? Check(ClientConnectSettings settings, out string error)
    {
        error = settings switch
        {
            { Host.Length: 0 } => "no game server address",
            { Port: <= 0 or > 65535 } => "no game server port (1 to 65535)",
            { GameId.Length: 0 } => "no game id",
            { UserId.Length: 0 } => "no user id",
            { Services: { } s } when !Uri.TryCreate(s, UriKind.Absolute, out _) => $"the services address \"{s}\" is not an address",
            _ => string.Empty,
        };
        return error.Length == 0 ? settings : null;
    }

    /// <summary>Puts the match in the game record and points the backend calls at the services.</summary>
    public void Apply(GameInfo info)
    {
        info.GameID = GameId;
        info.GameIP = Host;
        info.GamePort = Port;
        info.Ticket = Ticket;
        info.TicketGameId = Ticket is null ? null : GameId;
        if (Services is { } services)
            DataSettings.DataService = services.TrimEnd('/') + "/v3";
    }

    /// <summary>Binds the player's session, when there is one, as the ticket the backend calls present.</summary>
    public void BindSession(Ostrelan.Platform.DI.DiContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (Session.Length > 0)
            container.Bind<Tavrin.API.ISessionTicketSource>().FromInstance(new Tavrin.API.FixedSessionTicket(Session)).AsSingle();
    }

    private static string Text(IReadOnlyDictionary<string, object?> row, string key) =>
        row.GetValueOrDefault(key) is string text ? text.Trim() : string.Empty;
}

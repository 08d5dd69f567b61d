using Ostrelan.Contracts;
using Tavrin.Network;

/// <summary>
/// The game's part of a handshake request: the game id and the user id as texts, then a flag and, when set,
/// the matchmaker's ticket. Read on the network thread; a malformed token reads as none.
/// </summary>
public readonly record struct ConnectToken(string GameID, string UserID, MatchTicket? Ticket)
{
    public void Write(NetworkData data)
    {
        data.Write(GameID);
        data.Write(UserID);
        data.Write(Ticket is not null);
        Ticket?.Write(data);
    }

    public static ConnectToken? Read(NetworkData data)
    {
        try
        {
            string game = data.ReadString();
            string user = data.ReadString();
            MatchTicket? ticket = null;
            // An older client ends after the two texts: no flag, no ticket.
            if (data.UnreadBits > 0 && data.ReadBool())
            {
                ticket = MatchTicket.Read(data);
                if (ticket is null)
                    return null;
            }
            return new ConnectToken(game, user, ticket);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or InvalidDataException)
        {
            return null;
        }
    }
}

/// <summary>Why a game server refused a connect token; travels as a ranged integer 0 to 2.</summary>
public enum RejectionCode
{
    InvalidGame = 0,
    UserNotInGame = 1,
    NoGame = 2,
}

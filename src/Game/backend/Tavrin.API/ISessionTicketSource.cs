namespace Tavrin.API;

/// <summary>
/// Where the account's session ticket of this moment comes from, bound by the executable's composition: the
/// account service after log-in, or the session a joined match names. Unbound (as on the dedicated server),
/// requests carry no ticket.
/// </summary>
public interface ISessionTicketSource
{
    string? GetSessionTicket();
}

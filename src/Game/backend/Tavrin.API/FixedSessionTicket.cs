namespace Tavrin.API;

/// <summary>A session ticket known at start, as the match a client joins from its command line names it.</summary>
public sealed class FixedSessionTicket(string ticket) : ISessionTicketSource
{
    public string? GetSessionTicket() => ticket;
}

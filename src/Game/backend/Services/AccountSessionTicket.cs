using Tavrin.API;
using VeskCo.Osk.Managers;

namespace VeskCo.Playfab.Service;

/// <summary>The logged-in account's session ticket, read at each request, so a later log-in or log-out counts.</summary>
public sealed class AccountSessionTicket(IAccountManagementService accounts) : ISessionTicketSource
{
    public string? GetSessionTicket() => accounts.GetSessionTicket();
}

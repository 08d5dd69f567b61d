using Ostrelan.Contracts;

namespace VeskCo.Osk.Loading;

/// <summary>The game a "matchReady" push names: its server, its id and the player's match ticket (none when the push carries none).</summary>
public sealed record MatchReadyPush(string Host, int Port, string GameId, MatchTicket? Ticket);

/*
 * Writes a ticket's wire form by hand, a 40-bit expiry and then the code bytes, and checks that it
 * reads back and prints from zero up to the largest expiry that fits.
 */
using Ostrelan.Contracts;
using Tavrin.Network;

namespace Ostrelan.Game.Tests.Match;

public sealed class MatchTicketTests
{
    [Theory]
    [InlineData(0L)]
    [InlineData(1_900_000_000L)]
    [InlineData((1L << 40) - 1)]
    public void A_ticket_read_off_the_wire_prints_whatever_its_expiry(long expiry)
    {
        var data = new NetworkData(512);
        data.WriteBits((ulong)expiry, 40);
        for (int i = 0; i < MatchTicket.CodeBytes; i++)
            data.WriteBits(0xAB, 8);
        var ticket = MatchTicket.Read(data)!;
        Assert.Equal(expiry, ticket.ExpiresAt);
        Assert.StartsWith("MatchTicket (expires", ticket.ToString());
    }
}

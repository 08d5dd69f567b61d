using Ostrelan.Contracts;
using Tavrin.Network;

/// <summary>A match ticket in the game's bit stream: the expiry in 40 bits, then the code's bytes.</summary>
public static class MatchTicketWire
{
    extension(MatchTicket ticket)
    {
        public void Write(NetworkData data)
        {
            if (data.RefuseWrite())
                return;
            data.EnsureRoom(MatchTicket.ExpiryBits + MatchTicket.CodeBytes * 8);
            data.WriteBits((ulong)Math.Clamp(ticket.ExpiresAt, 0, (1L << MatchTicket.ExpiryBits) - 1), MatchTicket.ExpiryBits);
            foreach (byte b in ticket.Code)
                data.WriteBits(b, 8);
        }
    }

    extension(MatchTicket)
    {
        /// <summary>Reads a ticket; none when the stream holds too few bits for one.</summary>
        public static MatchTicket? Read(NetworkData data)
        {
            if (data.UnreadBits < MatchTicket.ExpiryBits + MatchTicket.CodeBytes * 8)
                return null;
            long expiry = (long)data.ReadBits(MatchTicket.ExpiryBits);
            Span<byte> code = stackalloc byte[MatchTicket.CodeBytes];
            for (int i = 0; i < code.Length; i++)
                code[i] = (byte)data.ReadBits(8);
            return MatchTicket.FromParts(expiry, code);
        }
    }
}

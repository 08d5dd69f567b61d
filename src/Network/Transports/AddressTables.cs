using System.Net;

namespace Tavrin.Network.Transports;

/// <summary>What the per-address tables of the transport (rate limits, rejection counts) share.</summary>
internal static class AddressTables
{
    /// <summary>Drops the entry whose <paramref name="lastSeen"/> is oldest: a full table forgets its quietest address.</summary>
    public static void ForgetQuietest<T>(Dictionary<IPAddress, T> table, Func<T, long> lastSeen)
    {
        IPAddress? quietest = null;
        long oldest = long.MaxValue;
        foreach ((IPAddress address, T entry) in table)
        {
            long seen = lastSeen(entry);
            if (seen < oldest)
            {
                oldest = seen;
                quietest = address;
            }
        }
        if (quietest is not null)
            table.Remove(quietest);
    }
}

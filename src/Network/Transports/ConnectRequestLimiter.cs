using System.Net;

namespace Tavrin.Network.Transports;

/// <summary>
/// Bounds what connect requests from one address cost a server: a token bucket per address (a flood is
/// dropped unanswered, counted in the summary of refused handshakes over all addresses, which a sender can
/// forge) in a table of bounded size. Network thread only.
/// </summary>
internal sealed class ConnectRequestLimiter
{
    /// <summary>Addresses tracked at once; beyond it the longest-quiet one is forgotten.</summary>
    public const int MaxAddresses = 1024;

    private readonly Dictionary<IPAddress, Bucket> _buckets = new();
    private readonly double _perSecond;
    private readonly double _burst;
    private readonly RefusalSummary? _refusals;

    public ConnectRequestLimiter(double perSecond, RefusalSummary? refusals = null)
    {
        _refusals = refusals;
        _perSecond = Math.Max(0.1, perSecond);
        _burst = Math.Max(1, perSecond * 2);
    }

    public long Dropped { get; private set; }

    /// <summary>Whether a request from the address may be handled now; takes one token when it may.</summary>
    public bool TryTake(IPAddress address, long now)
    {
        if (!_buckets.TryGetValue(address, out Bucket? bucket))
        {
            if (_buckets.Count >= MaxAddresses)
                AddressTables.ForgetQuietest(_buckets, static b => b.Updated);
            bucket = new Bucket { Tokens = _burst, Updated = now };
            _buckets.Add(address, bucket);
        }
        bucket.Tokens = Math.Min(_burst, bucket.Tokens + (now - bucket.Updated) / (double)TimeSpan.TicksPerSecond * _perSecond);
        bucket.Updated = now;
        if (bucket.Tokens >= 1)
        {
            bucket.Tokens -= 1;
            return true;
        }
        Dropped++;
        _refusals?.Count("too many connect requests from one address");
        return false;
    }

    private sealed class Bucket
    {
        public double Tokens;
        public long Updated;
    }
}

namespace Tavrin.Network.Transports;

/// <summary>
/// The last ten half round trips. The figure is their plain average, so it climbs from 0 over the first ten pongs.
/// </summary>
internal sealed class PingQueue
{
    public const int Samples = 10;

    private readonly long[] _pings = new long[Samples];
    private readonly ushort[] _ids = new ushort[Samples];
    private readonly bool[] _awaiting = new bool[Samples];
    private readonly double[] _pongs = new double[Samples];

    public ushort Counter { get; private set; }

    /// <summary>Average half round trip in milliseconds.</summary>
    public double Ping
    {
        get
        {
            double sum = 0;
            foreach (double pong in _pongs)
                sum += pong;
            return sum / Samples;
        }
    }

    public ushort SendPing(long now)
    {
        ushort id = Counter;
        Counter = unchecked((ushort)(Counter + 1));
        int slot = id % Samples;
        _pings[slot] = now;
        _ids[slot] = id;
        _awaiting[slot] = true;
        return id;
    }

    /// <summary>
    /// Records the answer to ping <paramref name="id"/>. Only the first answer to one of the last ten pings
    /// counts: a duplicated, stale or forged pong would otherwise be timed from the wrong send.
    /// </summary>
    public bool ReceivedPong(ushort id, long now)
    {
        int slot = id % Samples;
        if (!_awaiting[slot] || _ids[slot] != id)
            return false;
        _awaiting[slot] = false;
        _pongs[slot] = (now - _pings[slot]) / (double)TimeSpan.TicksPerMillisecond / 2;
        return true;
    }
}

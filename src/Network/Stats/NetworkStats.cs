using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace Tavrin.Network.Stats;

/// <summary>
/// Developer overlay of the running match's traffic: every frame it asks each connected peer's transport for
/// fresh counters and ping, sums what grew, and once per send interval shows the sums as numbers and as a bar
/// of the send and receive graphs. Hidden until a match is loaded. Main thread.
/// </summary>
/// <remarks>The counters and ping arrive through the manager's queue, so what shows lags by a frame or more.</remarks>
public sealed class NetworkStats : Behaviour
{
    private Canvas? _canvas;

    public NetworkManager? NetworkManager { get; set; }

    internal NetworkStatsUI? StatsUI { get; set; }

    internal SendGraph? SendGraph { get; set; }

    internal ReceiveGraph? ReceiveGraph { get; set; }

    /// <summary>The last connection snapshot read.</summary>
    internal ConnectionStats Stats { get; private set; }

    public long MessagesSent { get; private set; }

    public long PacketsSent { get; private set; }

    public long BytesSent { get; private set; }

    public long MessagesResent { get; private set; }

    public long MessagesReceived { get; private set; }

    public long PacketsReceived { get; private set; }

    public long BytesReceived { get; private set; }

    /// <summary>Seconds between two displays: one send tick of the manager.</summary>
    public float Interval { get; private set; } = 1f / 30;

    public float Timer { get; private set; }

    public bool IsShown => _canvas is not null && _canvas.Enabled;

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        if (_canvas is not null)
            _canvas.Enabled = false;
    }

    protected override void Start()
    {
        if (NetworkManager is null)
            return;
        Timer = 0;
        Interval = 1f / Math.Max(1, NetworkManager.SendRate);
    }

    /// <summary>Shows the overlay (a match was loaded).</summary>
    public void Activate()
    {
        if (_canvas is not null)
            _canvas.Enabled = true;
    }

    /// <summary>Hides the overlay (the match was unloaded).</summary>
    public void Deactivate()
    {
        if (_canvas is not null)
            _canvas.Enabled = false;
    }

    protected override void LateUpdate() => Sample(Time.DeltaTime);

    /// <summary>One frame's reading; <paramref name="deltaTime"/> moves the display timer.</summary>
    public void Sample(float deltaTime)
    {
        NetworkManager? manager = NetworkManager;
        if (manager is null)
            return;
        int count = manager.ConnectionsCount;
        if (count == 0)
        {
            StatsUI?.UpdateStats(this, 0, false);
            return;
        }
        long pingSum = 0;
        foreach (NetworkConnection connection in manager.Connections)
        {
            if (!connection.IsConnected)
                continue;
            connection.UpdatePing();
            connection.GetStats();
            Accumulate(connection.Stats);
            pingSum += connection.Ping;
        }
        Timer += deltaTime;
        int ping = (int)(pingSum / count);
        if (Timer <= Interval)
            return;
        StatsUI?.UpdateStats(this, ping, true);
        SendGraph?.UpdateGraph(unchecked((int)MessagesSent), unchecked((int)PacketsSent), unchecked((int)MessagesResent));
        ReceiveGraph?.UpdateGraph(unchecked((int)MessagesReceived), unchecked((int)PacketsReceived));
        Timer = Math.Clamp(Timer - MathF.Floor(Timer / Interval) * Interval, 0, Interval);
        MessagesSent = PacketsSent = BytesSent = MessagesResent = 0;
        MessagesReceived = PacketsReceived = BytesReceived = 0;
    }

    // One snapshot serves every connection in turn, as the counters were always read: with one peer (a client)
    // the sums grow by that peer's traffic since the last frame.
    private void Accumulate(ConnectionStats current)
    {
        ConnectionStats last = Stats;
        MessagesSent += current.MessagesSent - last.MessagesSent;
        PacketsSent += current.PacketsSent - last.PacketsSent;
        BytesSent += current.BytesSent - last.BytesSent;
        MessagesResent += current.MessagesResent - last.MessagesResent;
        MessagesReceived += current.MessagesReceived - last.MessagesReceived;
        PacketsReceived += current.PacketsReceived - last.PacketsReceived;
        BytesReceived += current.BytesReceived - last.BytesReceived;
        Stats = current;
    }
}

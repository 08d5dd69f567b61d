namespace Tavrin.Network.Transports;

/// <summary>
/// The tick run by the owner's thread right after its sends, and the receive it runs before taking its events,
/// so that a steady peer needs no wake-up of the network thread at all: that thread stands by. Once the owner
/// has not ticked for <see cref="OwnerHoldMs"/> (a long frame, a loading screen), <see cref="Update"/> receives
/// and ticks again, so acknowledgements, resends and pings go on without it. A quiet transport (no data either
/// way for as long) costs the owner next to nothing: its frames skip the receive, which the network thread then
/// does as its datagrams come, and its ticks skip the connections until a ping or silence check is due.
/// </summary>
internal sealed partial class UdpTransport
{
    // When the last tick ran, whoever ran it, and when the owner last asked for one.
    private long _lastTick = long.MinValue / 2;
    private long _lastOwnerTick = long.MinValue / 2;

    /// <summary>
    /// Whether the owner asked for a tick lately: its thread then runs the ticks and receives, and the network
    /// thread only stands by for a lapse.
    /// </summary>
    internal bool OwnerTicks(long now) => now - _lastOwnerTick < (long)(OwnerHoldMs * TimeSpan.TicksPerMillisecond);

    /// <summary>How long a tick may be overdue before the update runs it for the owner: one tick.</summary>
    private double OwnerGraceMs() => TickInterval;

    /// <summary>
    /// How long after the owner's last tick its thread still counts as running the transport, and so how long
    /// the standing-by network thread sleeps at a time: a quarter of a second, well inside the peers' resend
    /// time (0.6 s), so a stalled owner's peers hear acknowledgements before they resend.
    /// </summary>
    internal const double OwnerHoldMs = 250;

    /// <summary>
    /// The owner's receive, on its thread before it takes its events: every datagram waiting on the sockets,
    /// handled as the network thread would, its messages staged for the owner's own queue. A datagram so waits
    /// for the owner's next frame rather than waking the network thread; its messages would wait for that
    /// frame anyway. Pings are answered at that frame too.
    /// </summary>
    public void OwnerReceive()
    {
        if (!IsRunning || ReceivePaused)
            return;
        _holdSends = true;
        try
        {
            Now = Clock.Now;
            // The network thread's last wait says nothing of what came since.
            _readyKnown = false;
            Receive();
            Rejected.ReportDue(Now);
        }
        finally
        {
            FlushSends();
        }
    }

    /// <summary>
    /// The owner's tick: what the owner queued since the last one goes out now, in the same datagrams a tick of
    /// <see cref="Update"/> would have made, and the tick clock follows the owner's sends. Runs when the tick is
    /// at most two thirds of a tick early and a third of one has passed since the last tick (the owner's send
    /// ticks come with its frames, up to a frame early or late); otherwise the queued messages wait for the
    /// next tick, the owner's or the update's. Never two ticks for one tick of the clock: each tick
    /// takes a whole tick off the clock, so the clock keeps the tick rate whoever runs them.
    /// </summary>
    /// <returns>Whether a tick ran.</returns>
    public bool OwnerTick()
    {
        if (!IsRunning && NetworkDiscovery is null)
            return false;
        long now = Now = Clock.Now;
        _lastOwnerTick = now;
        NoteOwnerSends(now);
        AdvanceClock(now);
        double third = TickInterval / 3;
        if (TickCounter < third || now - _lastTick < (long)(third * TimeSpan.TicksPerMillisecond))
            return false;
        if (TickCounter >= TickInterval)
        {
            // Late: as in the update, the clock moves on by every tick that passed and one tick runs.
            int ticks = (int)Math.Floor(TickCounter / TickInterval);
            CurrentTick += ticks;
            TickCounter -= ticks * TickInterval;
        }
        else
        {
            // Early: the tick is taken off the clock ahead, which then counts up to zero first.
            CurrentTick++;
            TickCounter -= TickInterval;
        }
        // A tick with nothing queued, nothing unacknowledged and no ping or silence check due would do nothing:
        // the tick clock moves on without it, as the network thread sleeps past such ticks.
        if (now < _quietUntil && !(IsClient && !IsConnected))
        {
            _lastTick = now;
            return true;
        }
        _holdSends = true;
        try
        {
            Tick();
        }
        finally
        {
            FlushSends();
        }
        return true;
    }

    /// <summary>
    /// Until when a tick would find nothing to do (0: it may have work). Worked out at the end of each tick, while
    /// the connections are at hand, so that the quiet owner's ticks between need not visit them; cleared by
    /// anything that may give a tick work: a send, a datagram other than a ping, an operation on a connection.
    /// Pings need not clear it: they go out at once, and an answer only moves the silence check later.
    /// </summary>
    private long _quietUntil;

    /// <summary>A tick may have work: the next one visits every connection. Under the gate.</summary>
    private void MayHaveWork() => _quietUntil = 0;

    /// <summary>When the quiet spell from now ends: at the first ping or silence check due; 0 when a tick has work.</summary>
    private long QuietUntil()
    {
        if (NetworkDiscovery is not null || !IsQuiet())
            return 0;
        long due = Now + MaxQuietSleepMs * TimeSpan.TicksPerMillisecond;
        foreach (UdpConnection connection in _live)
            due = Math.Min(due, connection.NextDue);
        return due;
    }

    // When data last came or went (not pings): the owner receives only while it does.
    private long _lastTraffic = long.MinValue / 2;

    /// <summary>
    /// Whether data came or the owner sent within the owner's hold. A quiet transport gets nothing the owner must
    /// take at its next frame: the network thread then waits on the sockets itself, as for a resting owner, and
    /// the owner's frames skip the receive; the first datagram of new traffic wakes that thread, and from its
    /// next wait on it stands by again.
    /// </summary>
    internal bool TrafficLately(long now) =>
        _ownerSent || now - Math.Max(_lastTraffic, _lastOwnerSend) < (long)(OwnerHoldMs * TimeSpan.TicksPerMillisecond);

    /// <summary>Milliseconds, rounded up, until the traffic hold ends (a stand-by ends there too, so that the sockets are never left unwatched).</summary>
    private int MillisecondsToTrafficEnd(long now)
    {
        long end = Math.Max(_lastTraffic, _lastOwnerSend) + (long)(OwnerHoldMs * TimeSpan.TicksPerMillisecond);
        return (int)Math.Clamp((end - now + TimeSpan.TicksPerMillisecond - 1) / TimeSpan.TicksPerMillisecond, 0, int.MaxValue);
    }
}

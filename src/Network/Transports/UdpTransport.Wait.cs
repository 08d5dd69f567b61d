using System.Net;
using System.Net.Sockets;
using Ostrelan.Platform;

namespace Tavrin.Network.Transports;

internal sealed partial class UdpTransport
{
    /// <summary>The longest sleep of a quiet transport: the time of a ping, which bounds how late a silent peer is noticed too.</summary>
    private const int MaxQuietSleepMs = 1000;

    private static readonly byte[] WakeByte = [1];

    private readonly List<Socket> _waitList = new(3);
    private readonly SocketWait _wait = new();
    private int _wakerIndex = -1;
    private readonly byte[] _wakeBuffer = new byte[16];
    private CustomUdpClient? _waker;
    private IPEndPoint? _wakerEndPoint;
    private int _sleeping;
    private bool _ownerSent;
    private long _lastOwnerSend = long.MinValue / 2;

    /// <summary>
    /// An owner that sent within the last few ticks is likely to send again by the next one: the thread then
    /// waits for that tick, as it would with work, rather than sleeping past it and being woken by the send,
    /// a wake-up (and a datagram on the wake-up socket) per tick that brings nothing the tick would not.
    /// </summary>
    private bool SendsLately() => Clock.Now - _lastOwnerSend < SendHoldTicks * TickInterval * TimeSpan.TicksPerMillisecond;

    /// <summary>Ticks after the owner's last send during which the thread keeps waking for every tick.</summary>
    private const int SendHoldTicks = 3;

    /// <summary>Notes a send of the owner's (cheap: read by the next wait).</summary>
    private void NoteOwnerSend()
    {
        _ownerSent = true;
        MayHaveWork();
    }

    /// <summary>Dates the owner's sends noted since the last look. Under the gate.</summary>
    private void NoteOwnerSends(long now)
    {
        if (!_ownerSent)
            return;
        _ownerSent = false;
        _lastOwnerSend = now;
    }

    // The sockets the last wait saw readable (bit i for socket i), and whether the update may go by them.
    private int _readyMask;
    private bool _readyKnown;

    /// <summary>
    /// Whether the update may skip the socket at <paramref name="index"/>: the wait just before it saw nothing
    /// there and the socket holds nothing received. A datagram that came after the wait makes the next wait
    /// return at once.
    /// </summary>
    private bool NothingWaits(int index, IUdpSocket socket) =>
        _readyKnown && index < 31 && (_readyMask & (1 << index)) == 0 && !socket.HoldsReceived;

    /// <summary>
    /// Blocks the calling thread until a datagram waits on a socket or the next tick is due, whichever comes
    /// first; with a clock that is not real time, or sockets the system cannot wait on, for a millisecond at most.
    /// Returns false at once when there is no socket to wait on.
    /// </summary>
    /// <remarks>
    /// A transport with nothing to send, nothing unacknowledged and nothing queued by its owner
    /// (<paramref name="hasWork"/>) sleeps past the ticks, which would do nothing, until the next ping or
    /// silence check is due; <see cref="Wake"/> ends such a sleep when the owner queues work, through a
    /// loopback socket of its own that is waited on with the others.
    /// </remarks>
    public bool WaitForData(Func<bool>? hasWork = null)
    {
        int timeout;
        // The owner's thread may be running a tick: what the wait is decided on is read under the gate.
        lock (Gate)
            timeout = PrepareWait(hasWork);
        switch (timeout)
        {
            case NoSockets:
                return false;
            case RunNow:
                return true;
            case SleepBriefly:
                Thread.Sleep(1);
                return true;
        }
        int ready = -1;
        try
        {
            ready = _wait.Wait(_waitList, timeout);
        }
        catch (Exception e) when (e is ObjectDisposedException or SocketException)
        {
            // Closed under us by a shutdown: the loop notices on its next cycle.
        }
        Volatile.Write(ref _sleeping, 0);
        Volatile.Write(ref _standby, 0);
        // The next update receives only from the sockets the wait saw readable (all when it cannot tell, or
        // when it waited on the wake-up socket alone).
        _readyMask = ready;
        _readyKnown = !_standingBy;
        _stoodBy = _standingBy;
        _standingBy = false;
        // The wake-up socket is only read when something came on it.
        if (_wakerIndex >= 0 && (ready & (1 << _wakerIndex)) != 0)
            DrainWaker();
        return true;
    }

    // The last wait left the game sockets out: the owner receives.
    private bool _standingBy;

    // The last wait was a stand-by: the update that follows leaves the sockets to the owner.
    private bool _stoodBy;

    /// <summary>
    /// Whole milliseconds until pings of a live connection are next under way (0 while they are): a standing-by
    /// thread waits on the sockets again then, so that pings and their answers are taken as they come.
    /// </summary>
    private int MillisecondsToPingTraffic()
    {
        long now = Clock.Now;
        long next = long.MaxValue;
        foreach (UdpConnection connection in _live)
            next = Math.Min(next, connection.NextPingTraffic(now));
        if (next == long.MaxValue)
            return int.MaxValue;
        return (int)Math.Clamp((next - now + TimeSpan.TicksPerMillisecond - 1) / TimeSpan.TicksPerMillisecond, 0, int.MaxValue);
    }

    /// <summary>
    /// Whether the owner's thread does the receiving: it ticks (<see cref="OwnerTicks"/>), its loop is not
    /// resting (a resting loop sleeps between frames and a first datagram must wake it), and the clock is real
    /// time: on a test clock the network thread takes its turns between the owner's frames, as ever.
    /// </summary>
    internal bool OwnerReceives => Clock.IsRealTime && Clock.Now is var now && OwnerTicks(now) && TrafficLately(now) && !OwnerRests;

    /// <summary>Whether the owner's loop rests between frames (read on the network thread).</summary>
    internal Func<bool>? OwnerResting { get; set; }

    private bool OwnerRests => OwnerResting?.Invoke() == true;

    private const int NoSockets = -1;
    private const int RunNow = 0;
    private const int SleepBriefly = -2;

    /// <summary>The wait's length in milliseconds, or what to do instead. Under the gate.</summary>
    private int PrepareWait(Func<bool>? hasWork)
    {
        IUdpSocket[]? sockets = _clients;
        if (sockets is null)
            return NoSockets;
        int timeout = MillisecondsToNextTick();
        if (timeout <= 0)
            return RunNow;
        // Paused, the sockets stay readable; on a test clock, time moves without us.
        if (ReceivePaused || !Clock.IsRealTime || !FillWaitList(sockets))
            return SleepBriefly;
        NoteOwnerSends(Clock.Now);
        // While the owner receives, datagrams wait for it until pings are under way: only a wake-up, the end of
        // its hold or of the traffic, or the pings end the wait.
        if (OwnerReceives && _wakerIndex >= 0 && MillisecondsToPingTraffic() is > 0 and var untilPings)
        {
            timeout = Math.Min(timeout, Math.Min(untilPings, MillisecondsToTrafficEnd(Clock.Now)));
            Interlocked.Exchange(ref _standby, 1);
            // An operation queued before the flag was up has no wake-up coming: look for it after raising it.
            if (hasWork?.Invoke() == true)
            {
                Volatile.Write(ref _standby, 0);
                return RunNow;
            }
            _waitList.RemoveRange(0, _wakerIndex);
            _wakerIndex = 0;
            _standingBy = true;
        }
        // A stand-by keeps its bounds: past them the sockets would go unwatched.
        if (!_standingBy && _waker is not null && IsQuiet() && !SendsLately())
        {
            Interlocked.Exchange(ref _sleeping, 1);
            // Work queued before the flag was up has no wake-up coming: look for it after raising the flag.
            if (hasWork?.Invoke() == true)
                Volatile.Write(ref _sleeping, 0);
            else
                timeout = Math.Max(timeout, MillisecondsToNextDue());
        }
        return timeout;
    }

    /// <summary>
    /// Held by whichever thread runs the transport at the moment: the network thread for each of its cycles and
    /// to decide its wait, the owner's thread for its ticks. Never held during the wait itself.
    /// </summary>
    internal object Gate { get; } = new();

    /// <summary>
    /// Ends a quiet sleep of the network thread (any thread; cheap when it does not sleep). A send does not end
    /// a stand-by for the owner: the owner's own tick sends it.
    /// </summary>
    public void Wake()
    {
        // The fence orders the owner's queueing before the read of the flag, against the thread's raise-then-look.
        Interlocked.MemoryBarrier();
        if (Volatile.Read(ref _sleeping) == 0 || Interlocked.Exchange(ref _sleeping, 0) == 0)
            return;
        SendWakeByte();
    }

    /// <summary>Ends any wait of the network thread past its tick, a stand-by for the owner too: an operation for it was queued (any thread).</summary>
    public void WakeForOperation()
    {
        Interlocked.MemoryBarrier();
        bool sleeping = Volatile.Read(ref _sleeping) != 0 && Interlocked.Exchange(ref _sleeping, 0) != 0;
        bool standing = Volatile.Read(ref _standby) != 0 && Interlocked.Exchange(ref _standby, 0) != 0;
        if (sleeping || standing)
            SendWakeByte();
    }

    private int _standby;

    private void SendWakeByte()
    {
        try
        {
            if (_waker is { } waker && _wakerEndPoint is { } endpoint)
                waker.Send(WakeByte, 1, endpoint);
        }
        catch (Exception e) when (e is ObjectDisposedException or SocketException)
        {
            // Shut down meanwhile: nothing to wake.
        }
    }

    private bool FillWaitList(IUdpSocket[] sockets)
    {
        _waitList.Clear();
        foreach (IUdpSocket socket in sockets)
        {
            if (socket.WaitHandle is not { } handle)
                return false;
            _waitList.Add(handle);
        }
        if (_waker is null)
            OpenWaker();
        _wakerIndex = -1;
        if (_waker?.WaitHandle is { } wake)
        {
            _wakerIndex = _waitList.Count;
            _waitList.Add(wake);
        }
        return true;
    }

    private void OpenWaker()
    {
        try
        {
            _waker = new CustomUdpClient(new IPEndPoint(IPAddress.Loopback, 0));
            _wakerEndPoint = _waker.LocalEndPoint;
        }
        catch (SocketException e)
        {
            // Without it the thread only waits until the next tick, as it would with work to do.
            PlatformLog.LogWarning($"No wake-up socket ({e.SocketErrorCode}); the network thread wakes every tick");
        }
    }

    private void DrainWaker()
    {
        CustomUdpClient? waker = _waker;
        if (waker is null)
            return;
        try
        {
            while (waker.TryReceive(_wakeBuffer, out _, out _))
            {
            }
        }
        catch (Exception e) when (e is ObjectDisposedException or SocketException)
        {
        }
    }

    private void CloseWaker()
    {
        _wait.Close();
        _waker?.Dispose();
        _waker = null;
        _wakerEndPoint = null;
    }

    /// <summary>Whether a tick would do nothing: nothing queued, nothing unacknowledged, no handshake under way.</summary>
    private bool IsQuiet()
    {
        if (IsClient && !IsConnected)
            return false;
        foreach (UdpConnection connection in _live)
        {
            if (!connection.IsQuiet)
                return false;
        }
        return true;
    }

    /// <summary>Milliseconds until a live connection's next ping or silence check is due (at most a second).</summary>
    private int MillisecondsToNextDue()
    {
        long now = Clock.Now;
        long due = now + MaxQuietSleepMs * TimeSpan.TicksPerMillisecond;
        foreach (UdpConnection connection in _live)
            due = Math.Min(due, connection.NextDue);
        // One tick's length past the due time, so the tick that acts on it has come when the thread wakes.
        return (int)Math.Clamp((due - now) / TimeSpan.TicksPerMillisecond + (long)Math.Ceiling(TickInterval), 0, MaxQuietSleepMs);
    }
}

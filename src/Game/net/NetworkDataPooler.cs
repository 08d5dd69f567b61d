using Ostrelan.Platform;

namespace Tavrin.Network;

/// <summary>
/// Process-wide pool of 600-byte streams for the send and receive paths of the transport and the game, so a
/// steady state allocates nothing. It creates a stream when empty and keeps at most <see cref="MaxIdle"/>
/// returned ones (the rest are left to the collector after a burst).
/// Thread-safe: the main thread and the network thread take and return streams at the same time.
/// </summary>
public sealed class NetworkDataPooler
{
    /// <summary>The shared pool; streams made by it return to it.</summary>
    public static readonly NetworkDataPooler Main = new();

    /// <summary>
    /// Idle streams kept: above what the main thread's event queue, the send queues and the reliable windows of a
    /// full server hold in a steady state, and a bound (2.4 MB) on what a burst leaves behind.
    /// </summary>
    public const int MaxIdle = 4096;

    private readonly object _lock = new();
    private readonly Queue<NetworkData> _idle = new(512);

    /// <summary>Number of idle streams (for diagnostics and tests).</summary>
    public int IdleCount
    {
        get { lock (_lock) return _idle.Count; }
    }

    /// <summary>A cleared stream bound to this pool; the caller owns it until it disposes it.</summary>
    public NetworkData Get()
    {
        NetworkData? data;
        lock (_lock)
            _idle.TryDequeue(out data);
        data ??= new NetworkData(this);
        // Cleared outside the lock: clearing 600 bytes must not hold up the other thread.
        data.Init();
        return data;
    }

    /// <summary>Returns a stream to the idle queue; a stream already returned is not queued twice.</summary>
    public void Release(NetworkData? data)
    {
        if (data is null)
        {
            PlatformLog.LogError("Trying to add null to pooler");
            return;
        }
        if (data.IsDisposed)
            return;
        data.IsDisposed = true;
        Enqueue(data);
    }

    internal void Enqueue(NetworkData data)
    {
        lock (_lock)
        {
            if (_idle.Count < MaxIdle)
                _idle.Enqueue(data);
        }
    }
}

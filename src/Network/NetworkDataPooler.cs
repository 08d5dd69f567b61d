using Ostrelan.Platform;

namespace Tavrin.Network;

/// <summary>
/// Process-wide pool of 600-byte streams for the send and receive paths of the transport and the game, so a
/// steady state allocates nothing. It creates a stream when empty and keeps at most <see cref="MaxIdle"/>
/// returned ones (the rest are left to the collector after a burst).
/// Thread-safe: the main thread and the network thread take and return streams at the same time.
/// </summary>
/// <remarks>
/// The shared pool keeps a cache per thread in front of its locked queue, and moves streams between the two
/// 32 at a time: a stream goes back to the thread that last used it, and the lock is taken once per 32
/// streams instead of twice per message. A thread cache holds at most 64 streams (38 KB).
/// </remarks>
public sealed class NetworkDataPooler
{
    /// <summary>The shared pool; streams made by it return to it.</summary>
    public static readonly NetworkDataPooler Main = new(threadCaches: true);

    private const int CacheSize = 64;
    private const int Transfer = 32;

    // Static on purpose: one cache per thread, used by the one pool made with thread caches (Main).
    [ThreadStatic]
    private static ThreadCache? t_cache;

    private readonly bool _threadCaches;

    /// <summary>
    /// Idle streams kept: above what the main thread's event queue, the send queues and the reliable windows of a
    /// full server hold in a steady state, and a bound (2.4 MB) on what a burst leaves behind.
    /// </summary>
    public const int MaxIdle = 4096;

    private readonly object _lock = new();
    private readonly Queue<NetworkData> _idle = new(512);

    public NetworkDataPooler()
        : this(threadCaches: false)
    {
    }

    private NetworkDataPooler(bool threadCaches) => _threadCaches = threadCaches;

    /// <summary>Number of idle streams (for diagnostics and tests).</summary>
    public int IdleCount
    {
        get { lock (_lock) return _idle.Count; }
    }

    /// <summary>A cleared stream bound to this pool; the caller owns it until it disposes it.</summary>
    public NetworkData Get()
    {
        NetworkData? data;
        if (_threadCaches)
        {
            ThreadCache cache = t_cache ??= new ThreadCache();
            if (cache.Count == 0)
                Refill(cache);
            data = cache.Count > 0 ? cache.Take() : null;
        }
        else
        {
            lock (_lock)
                _idle.TryDequeue(out data);
        }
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
        if (_threadCaches)
        {
            ThreadCache cache = t_cache ??= new ThreadCache();
            if (cache.Count == CacheSize)
                Spill(cache);
            cache.Put(data);
            return;
        }
        lock (_lock)
        {
            if (_idle.Count < MaxIdle)
                _idle.Enqueue(data);
        }
    }

    private void Refill(ThreadCache cache)
    {
        lock (_lock)
        {
            for (int i = 0; i < Transfer && _idle.TryDequeue(out NetworkData? data); i++)
                cache.Put(data);
        }
    }

    private void Spill(ThreadCache cache)
    {
        lock (_lock)
        {
            for (int i = 0; i < Transfer; i++)
            {
                NetworkData data = cache.Take();
                if (_idle.Count < MaxIdle)
                    _idle.Enqueue(data);
            }
        }
    }

    private sealed class ThreadCache
    {
        private readonly NetworkData?[] _items = new NetworkData?[CacheSize];

        public int Count { get; private set; }

        public void Put(NetworkData data) => _items[Count++] = data;

        public NetworkData Take()
        {
            NetworkData data = _items[--Count]!;
            _items[Count] = null;
            return data;
        }
    }
}

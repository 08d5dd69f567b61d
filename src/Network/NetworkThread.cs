using Ostrelan.Platform;

namespace Tavrin.Network;

/// <summary>
/// The network library's own thread and its two work queues: operations for the network thread (connect,
/// listen, send, disconnect, requests) and events for the main thread (connections, messages, results).
/// Each queue has its own lock, held only to append or to take a batch of at most 100; no code holds both.
/// </summary>
/// <remarks>
/// Between cycles the thread waits in <c>idle</c> (the transport waits on its sockets until the next tick is
/// due) instead of spinning; an operation queued meanwhile is taken at the next wake-up, which is soon enough
/// for sends, since they leave at the transport's tick anyway. Without sockets to wait on, the idle wait ends
/// as soon as an operation is queued.
/// While the owner runs the transport's ticks from its own thread (see <see cref="NetworkTransport.Tick"/>),
/// it receives too, and the thread stands by: it sleeps until woken for an operation or until the owner has
/// not ticked for a while, and then runs the transport itself again.
/// Without an operating-system thread (<c>startThread: false</c>) the owner runs the network side itself with
/// <see cref="RunBackgroundCycle"/>: the transport then runs on the caller's loop alone.
/// </remarks>
internal sealed class NetworkThread
{
    public const int ActionsPerFrame = 100;

    private readonly Queue<NetworkAction> _mainThreadQueue = new();
    private readonly object _mainThreadLock = new();
    private readonly NetworkAction[] _mainThreadActions = new NetworkAction[ActionsPerFrame];
    private readonly Queue<NetworkAction> _backgroundQueue = new();
    private readonly object _backgroundLock = new();
    private readonly NetworkAction[] _backgroundActions = new NetworkAction[ActionsPerFrame];
    private readonly Action _backgroundUpdate;
    private readonly object _gate;
    private readonly Action _idle;
    private readonly Action? _wake;
    private readonly ManualResetEventSlim _queued = new();
    // Each event for the main thread ends a resting loop's wait: a first datagram is handled at once.
    private readonly LoopRest _rest = Engine.State<LoopRest>();
    private readonly Thread? _thread;
    private int _backgroundCount;
    private int _mainThreadCount;
    private volatile bool _isRunning;
    private bool _inMainBatch;
    private bool _inBackgroundBatch;

    /// <param name="idle">Blocks between cycles until there may be work; a millisecond's sleep when none.</param>
    /// <param name="wake">Ends that wait early when an operation is queued (any thread).</param>
    /// <param name="gate">Held through each cycle (not the wait): the owner's thread takes it to run the network side itself.</param>
    public NetworkThread(Action backgroundUpdate, bool startThread = true, Action? idle = null, Action? wake = null, object? gate = null)
    {
        _backgroundUpdate = backgroundUpdate;
        _gate = gate ?? new object();
        _idle = idle ?? SleepBriefly;
        _wake = wake;
        _isRunning = true;
        if (!startThread)
            return;
        _thread = new Thread(Loop) { IsBackground = true, Name = "Tavrin network" };
        _thread.Start();
    }

    /// <summary>
    /// Cleared to end the loop: the cycle in progress finishes and one more full cycle runs. Clearing it ends
    /// an idle wait at once, so a quiet thread stops without sleeping out its wait first.
    /// </summary>
    public bool IsRunning
    {
        get => _isRunning;
        set
        {
            _isRunning = value;
            if (value)
                return;
            _queued.Set();
            _wake?.Invoke();
        }
    }

    /// <summary>Whether the main thread's loop rests between frames (any thread: a hint).</summary>
    public bool OwnerResting() => _rest.Requested;

    /// <summary>Cycles the thread has run (diagnostics: each is one wake-up).</summary>
    public long Cycles { get; private set; }

    /// <summary>Whether an operating-system thread runs the network side.</summary>
    public bool HasThread => _thread is not null;

    /// <summary>Events waiting for the main thread (diagnostics and tests).</summary>
    public int MainThreadPending => Volatile.Read(ref _mainThreadCount);

    /// <summary>Queues an operation for the network thread. Main thread.</summary>
    public void RunBackground(NetworkAction action)
    {
        lock (_backgroundLock)
        {
            _backgroundQueue.Enqueue(action);
            _backgroundCount = _backgroundQueue.Count;
        }
        // Cheap while nobody waits on it: the thread waits on its sockets, not on this, once it has them.
        if (!_queued.IsSet)
            _queued.Set();
        _wake?.Invoke();
    }

    /// <summary>Whether operations wait for the network thread (read without the lock: a hint).</summary>
    internal bool HasOperations => BackgroundPending > 0;

    /// <summary>Waits up to <paramref name="milliseconds"/> for an operation to be queued. Network thread.</summary>
    public void WaitForOperations(int milliseconds)
    {
        if (milliseconds > 0)
            _queued.Wait(milliseconds);
    }

    public void RunBackground(Action action) => RunBackground(NetworkAction.Of(action));

    /// <summary>Queues an event for the main thread. Network thread.</summary>
    public void RunMainThread(NetworkAction action)
    {
        lock (_mainThreadLock)
        {
            _mainThreadQueue.Enqueue(action);
            _mainThreadCount = _mainThreadQueue.Count;
        }
        _rest.Wake();
    }

    public void RunMainThread(Action action) => RunMainThread(NetworkAction.Of(action));

    /// <summary>Queues several events for the main thread at once, in order, under one lock. Network thread.</summary>
    public void RunMainThread(ReadOnlySpan<NetworkAction> actions)
    {
        lock (_mainThreadLock)
        {
            foreach (NetworkAction action in actions)
                _mainThreadQueue.Enqueue(action);
            _mainThreadCount = _mainThreadQueue.Count;
        }
        _rest.Wake();
    }

    /// <summary>Runs one batch (at most 100) of the main thread's events. Main thread, once per physics step.</summary>
    public void Update()
    {
        // Most frames find nothing queued: no lock for them. An event queued just after the read waits a frame.
        if (MainThreadPending == 0)
            return;
        RunBatch(_mainThreadQueue, _mainThreadLock, _mainThreadActions, ref _inMainBatch, ref _mainThreadCount);
    }

    /// <summary>One cycle of the network side: a batch of operations, then the background update. Threadless mode only.</summary>
    public void RunBackgroundCycle()
    {
        RunBatch(_backgroundQueue, _backgroundLock, _backgroundActions, ref _inBackgroundBatch, ref _backgroundCount);
        RunUpdate();
    }

    /// <summary>Waits for the thread to end after <see cref="IsRunning"/> was cleared.</summary>
    public bool Join(TimeSpan timeout) => _thread is null || _thread.Join(timeout);

    private void Loop()
    {
        bool wasRunning = true;
        while (true)
        {
            Cycles++;
            _queued.Reset();
            lock (_gate)
            {
                // Everything queued while the thread waited (sends come in thousands a second), batch by batch,
                // so that it reaches this cycle's tick; bounded, so a flood of operations cannot stall receiving.
                for (int i = 0; i < MaxBatchesPerCycle && BackgroundPending > 0; i++)
                    RunBatch(_backgroundQueue, _backgroundLock, _backgroundActions, ref _inBackgroundBatch, ref _backgroundCount);
                RunUpdate();
            }
            if (!wasRunning)
                break;
            if (_isRunning && BackgroundPending == 0)
                RunIdle();
            wasRunning = _isRunning;
        }
    }

    private const int MaxBatchesPerCycle = 100;

    // Read without the lock: a stale answer only moves an operation to the next cycle (or runs an empty batch).
    private int BackgroundPending => Volatile.Read(ref _backgroundCount);

    private static void SleepBriefly() => Thread.Sleep(1);

    private void RunIdle()
    {
        try
        {
            _idle();
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e);
            Thread.Sleep(1);
        }
    }

    private void RunUpdate()
    {
        try
        {
            _backgroundUpdate();
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e);
        }
    }

    private static void RunBatch(Queue<NetworkAction> queue, object gate, NetworkAction[] batch, ref bool running, ref int left)
    {
        // An action that drains the same queue again (a handler pumping the network) waits for the next batch.
        if (running)
            return;
        running = true;
        try
        {
            RunBatchOnce(queue, gate, batch, ref left);
        }
        finally
        {
            running = false;
        }
    }

    private static void RunBatchOnce(Queue<NetworkAction> queue, object gate, NetworkAction[] batch, ref int left)
    {
        int count;
        lock (gate)
        {
            count = Math.Min(queue.Count, ActionsPerFrame);
            for (int i = 0; i < count; i++)
                batch[i] = queue.Dequeue();
            left = queue.Count;
        }
        for (int i = 0; i < count; i++)
        {
            NetworkAction action = batch[i];
            batch[i] = default;
            try
            {
                action.Invoke();
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e);
            }
        }
    }
}

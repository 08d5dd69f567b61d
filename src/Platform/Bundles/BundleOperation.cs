namespace Ostrelan.Platform.Bundles;

/// <summary>
/// An asynchronous bundle operation: work on a worker thread, then a finishing step the loop runs on the main
/// thread at the start of a frame. Yield it from a coroutine to wait for it, or poll <see cref="IsDone"/>.
/// </summary>
public abstract class BundleOperation : CustomYieldInstruction
{
    private Action<BundleOperation>? _completed;
    private float _progress;
    private ManualResetEventSlim? _workerDone;

    public bool IsDone { get; private set; }

    /// <summary>0 to 1; 1 once done.</summary>
    public float Progress => IsDone ? 1f : Volatile.Read(ref _progress);

    public override bool KeepWaiting => !IsDone;

    /// <summary>Raised on the main thread when the operation finishes; a handler added after that runs at once.</summary>
    public event Action<BundleOperation> Completed
    {
        add
        {
            if (IsDone)
                value(this);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    internal void ReportProgress(float value) => Volatile.Write(ref _progress, Math.Clamp(value, 0f, 0.99f));

    /// <summary>What the worker returned, once it is done.</summary>
    private protected object? WorkerResult { get; private set; }

    /// <summary>What the worker threw, or null.</summary>
    private protected Exception? WorkerError { get; private set; }

    /// <summary>Blocks until the worker is done and finishes now; for callers that need the result in this frame.</summary>
    internal void CompleteNow()
    {
        if (IsDone)
            return;
        WaitForWorker(Timeout.InfiniteTimeSpan);
        Finish();
    }

    /// <summary>The worker part is done (or there is none); the main-thread part may still be waiting for its frame.</summary>
    internal bool IsWorkerDone => IsDone || (_workerDone?.IsSet ?? true);

    /// <summary>Waits for the worker part only; the main-thread part still runs at the next frame. For tests.</summary>
    internal bool WaitForWorker(TimeSpan timeout) => _workerDone?.Wait(timeout) ?? true;

    /// <summary>Runs the main-thread part once.</summary>
    internal void Finish()
    {
        if (IsDone)
            return;
        try
        {
            OnFinish();
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e);
        }

        IsDone = true;
        var handlers = _completed;
        _completed = null;
        try
        {
            handlers?.Invoke(this);
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e);
        }
    }

    protected abstract void OnFinish();

    /// <summary>Runs <paramref name="work"/> on the thread pool; its finish is queued for the main thread of this world.</summary>
    private protected void StartWorker(Func<object?> work)
    {
        var mainThread = MainThreadQueue.Current;
        _workerDone = new ManualResetEventSlim(false);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                WorkerResult = work();
            }
            catch (Exception e)
            {
                WorkerError = e;
            }

            // The result is in place before anyone can see the worker as done, and the finish is queued
            // before that too, so a frame run after a wait for the worker always completes the operation.
            mainThread.Post(Finish);
            _workerDone.Set();
        });
    }
}

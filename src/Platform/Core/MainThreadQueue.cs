using System.Collections.Concurrent;

namespace Ostrelan.Platform;

/// <summary>
/// Hands work finished on other threads back to the main thread: each frame start runs what was posted since,
/// in posting order. One per world, so work of a world thrown away by a reset never reaches the next one.
/// </summary>
internal sealed class MainThreadQueue : IEngineSystem
{
    private readonly ConcurrentQueue<Action> _posted = new();

    // Work posted from another thread ends a resting runner's wait, so it runs at once.
    private readonly LoopRest _rest = Engine.State<LoopRest>();

    // Before input and the other systems: a result is ready for this frame's updates.
    public int Order => -1000;

    /// <summary>The queue of the current world, made on first use. Main thread.</summary>
    public static MainThreadQueue Current
    {
        get
        {
            var queue = Engine.GetSystem<MainThreadQueue>();
            if (queue is null)
            {
                queue = new MainThreadQueue();
                Engine.AddSystem(queue);
            }

            return queue;
        }
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at the next frame start. Any thread.</summary>
    public void Post(Action action)
    {
        _posted.Enqueue(action);
        _rest.Wake();
    }

    public void OnFrameStart()
    {
        while (_posted.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e);
            }
        }
    }
}

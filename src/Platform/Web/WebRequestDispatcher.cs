using System.Collections.Concurrent;

namespace Ostrelan.Platform.Web;

/// <summary>
/// Hands finished web requests back to the main thread: each frame start publishes the requests that
/// ended since. One per world, so requests of a world thrown away by a reset never reach the next one.
/// </summary>
internal sealed class WebRequestDispatcher : IEngineSystem
{
    private readonly ConcurrentQueue<WebRequest> _finished = new();

    // Before input and the other systems: a request's outcome is ready for this frame's updates.
    public int Order => -1000;

    public static WebRequestDispatcher Current
    {
        get
        {
            var dispatcher = Engine.GetSystem<WebRequestDispatcher>();
            if (dispatcher is null)
            {
                dispatcher = new WebRequestDispatcher();
                Engine.AddSystem(dispatcher);
            }

            return dispatcher;
        }
    }

    public void Enqueue(WebRequest request) => _finished.Enqueue(request);

    public void OnFrameStart()
    {
        while (_finished.TryDequeue(out var request))
            request.Publish();
    }
}

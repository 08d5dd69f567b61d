namespace Ostrelan.Platform;

/// <summary>The thread that runs the engine loop; recorded by the loop and by <see cref="Engine.Reset"/>.</summary>
public static class MainThread
{
    private static int _id = Environment.CurrentManagedThreadId;

    public static int Id => Volatile.Read(ref _id);

    public static bool IsCurrent => Environment.CurrentManagedThreadId == Id;

    /// <summary>
    /// Posts work to the current world's main thread, run at a later frame start. Read it on the main
    /// thread; the delegate it gives may then be called from any thread.
    /// </summary>
    public static Action<Action> Dispatcher => MainThreadQueue.Current.Post;

    internal static void Claim() => Volatile.Write(ref _id, Environment.CurrentManagedThreadId);
}

using System.Collections.Concurrent;
using Ostrelan.Platform;

namespace VeskCo.Core;

/// <summary>
/// The game's process-wide state: singletons' instances, static events, persistent and configuration
/// values. One session belongs to one engine world, so a new world (a test, a client restart) starts clean;
/// <see cref="Restart"/> starts a new session in the same world, as the game's restart does between matches.
/// Each subsystem keeps its share in a state class of its own, reached through <see cref="Part{T}"/>, so
/// lower folders never name higher ones. The Parts' static accessors forward here. Written on the main
/// thread; reads from other threads (the network thread's log and admission checks) are safe.
/// </summary>
public sealed class GameSession
{
    /// <summary>
    /// Marks a part that a <see cref="Restart"/> carries over: process settings given at start-up, and the
    /// state of objects that live on across the restart (the task runner, the frame dispatcher, the log).
    /// A new world still drops it.
    /// </summary>
    public interface IOutlivesRestart
    {
    }

    private readonly ConcurrentDictionary<Type, object> _parts = new();

    /// <summary>The current world's session.</summary>
    public static GameSession Current => Engine.State<GameSession>();

    /// <summary>This session's state of one subsystem, made on first use.</summary>
    public T Part<T>() where T : class, new() => (T)_parts.GetOrAdd(typeof(T), static _ => new T());

    /// <summary>Shorthand for <c>Current.Part&lt;T&gt;()</c>.</summary>
    public static T Of<T>() where T : class, new() => Current.Part<T>();

    /// <summary>
    /// Starts a fresh session in the same world: every part is made anew on its next use, except those that
    /// outlive a restart (<see cref="IOutlivesRestart"/>), which the new session takes over as they are.
    /// </summary>
    public static void Restart()
    {
        GameSession old = Current;
        Engine.ClearState<GameSession>();
        GameSession next = Current;
        foreach (KeyValuePair<Type, object> part in old._parts)
        {
            if (part.Value is IOutlivesRestart)
                next._parts.TryAdd(part.Key, part.Value);
        }
    }
}

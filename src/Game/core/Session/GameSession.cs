using Ostrelan.Platform;

namespace VeskCo.Core;

/// <summary>
/// The game's process-wide state: singletons' instances, static events, persistent and configuration
/// values. One session belongs to one engine world, so a new world (a test, a client restart) starts clean;
/// <see cref="Restart"/> drops the session alone, as a dedicated server does between matches.
/// Each subsystem keeps its share in a state class of its own, reached through <see cref="Part{T}"/>, so
/// lower folders never name higher ones. The Parts' static accessors forward here. Main thread only.
/// </summary>
public sealed class GameSession
{
    private readonly Dictionary<Type, object> _parts = new();

    /// <summary>The current world's session.</summary>
    public static GameSession Current => Engine.State<GameSession>();

    /// <summary>This session's state of one subsystem, made on first use.</summary>
    public T Part<T>() where T : class, new()
    {
        if (!_parts.TryGetValue(typeof(T), out var part))
        {
            part = new T();
            _parts[typeof(T)] = part;
        }

        return (T)part;
    }

    /// <summary>Shorthand for <c>Current.Part&lt;T&gt;()</c>.</summary>
    public static T Of<T>() where T : class, new() => Current.Part<T>();

    /// <summary>Throws the whole session away; the next use starts a fresh one in the same world.</summary>
    public static void Restart() => Engine.ClearState<GameSession>();
}

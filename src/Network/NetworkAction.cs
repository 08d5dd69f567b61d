namespace Tavrin.Network;

/// <summary>
/// A unit of work crossing between the main thread and the network thread. A static callback with its
/// arguments (state, a stream, a number) carries everything, so queueing a send allocates nothing.
/// </summary>
internal readonly record struct NetworkAction(Action<object?, NetworkData?, int> Run, object? State = null, NetworkData? Data = null, int Number = 0)
{
    private static readonly Action<object?, NetworkData?, int> RunPlain = static (state, _, _) => ((Action)state!)();

    /// <summary>Wraps a plain callable (for rare operations, where a closure costs nothing that matters).</summary>
    public static NetworkAction Of(Action action) => new(RunPlain, action);

    public void Invoke() => Run(State, Data, Number);
}

namespace Ostrelan.Platform;

/// <summary>
/// Lets the headless runner step only a few frames a second while the game asks it to rest (a dedicated
/// server's match that nobody has joined): game time still passes in full, only in fewer, longer frames.
/// Anything that brings work from another thread (the network library, on each event it queues for the main
/// thread) calls <see cref="Wake"/>, which ends the rest wait at once and holds the full rate for a moment, so
/// a first join is handled as fast as ever. One per world: <c>Engine.State&lt;LoopRest&gt;()</c>.
/// </summary>
public sealed class LoopRest
{
    /// <summary>
    /// Longest wait between two frames at rest. The default is short enough that a frame's fixed steps stay
    /// under their cap (8 of 20 ms), so fixed time keeps pace with real time too.
    /// </summary>
    public TimeSpan Interval { get; set; } = TimeSpan.FromSeconds(0.125);

    /// <summary>How long the full rate holds after a wake, so replies and handshakes that follow are not slowed.</summary>
    public static readonly TimeSpan AwakeAfterWake = TimeSpan.FromSeconds(1);

    // No spinning before the wait blocks: a rest wait lasts up to the interval, and spinning (yielding the core
    // again and again) was most of what a resting server spent while it waited.
    private readonly ManualResetEventSlim _woken = new(initialState: true, spinCount: 0);
    private volatile bool _requested;

    /// <summary>Whether the game asks for rest. Set on the main thread.</summary>
    public bool Requested
    {
        get => _requested;
        set
        {
            _requested = value;
            if (!value)
                Wake();
        }
    }

    /// <summary>Wake-ups seen (diagnostics and tests).</summary>
    public int Wakes { get; private set; }

    /// <summary>Ends a rest wait now. Any thread; next to free while nobody rests.</summary>
    public void Wake()
    {
        if (!_woken.IsSet)
            _woken.Set();
    }

    /// <summary>Arms the wake before a frame at rest, so a wake during that frame ends the wait that follows.</summary>
    internal void Arm() => _woken.Reset();

    /// <summary>Waits until woken, cancelled or <paramref name="timeout"/>; true when woken.</summary>
    internal bool Wait(TimeSpan timeout, CancellationToken cancellation)
    {
        if (timeout <= TimeSpan.Zero)
            return _woken.IsSet;
        try
        {
            if (!_woken.Wait(timeout, cancellation))
                return false;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        Wakes++;
        return true;
    }
}

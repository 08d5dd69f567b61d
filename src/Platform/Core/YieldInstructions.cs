namespace Ostrelan.Platform;

/// <summary>
/// Something a coroutine yields to wait. Instances hold no state of their waiter, so one object can
/// be shared by every coroutine that waits for the same thing. Yielding null waits for the next frame.
/// </summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits the given seconds of game time (scaled).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the frame has been rendered.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}

/// <summary>Waits until after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}

/// <summary>Waits (checked once a frame, after the updates) while <see cref="KeepWaiting"/> is true.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool KeepWaiting => !predicate();
}

public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool KeepWaiting => predicate();
}

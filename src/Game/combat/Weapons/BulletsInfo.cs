using Ostrelan.Platform;

/// <summary>A marker a scene may carry beside its weapons; it holds and does nothing.</summary>
public sealed class BulletsInfo : Behaviour
{
}

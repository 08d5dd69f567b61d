using Ostrelan.Platform;

/// <summary>A marker the older single-player scenes still carry; it does nothing.</summary>
public sealed class FinishSinglePlayer : Behaviour
{
}

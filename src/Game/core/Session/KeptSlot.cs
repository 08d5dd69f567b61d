namespace VeskCo.Core;

/// <summary>As <see cref="SessionSlot{T}"/>, for an instance that lives on across a restart.</summary>
public sealed class KeptSlot<T> : GameSession.IOutlivesRestart
    where T : class
{
    public T? Value { get; set; }
}

namespace VeskCo.Core;

/// <summary>
/// One value of the game session, for a type's single instance: <c>GameSession.Of&lt;SessionSlot&lt;X&gt;&gt;()</c>
/// holds X's. A restart starts it empty.
/// </summary>
public sealed class SessionSlot<T>
    where T : class
{
    public T? Value { get; set; }
}

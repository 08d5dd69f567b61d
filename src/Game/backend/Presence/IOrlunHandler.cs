namespace VeskCo.Osk.Managers;

/// <summary>Turns the presence connection's events and push messages into game actions. Main thread.</summary>
public interface IOrlunHandler
{
    void OnConnected();

    void OnDisconnected();

    /// <summary>One push message: its type ("t") and payload ("p", empty when absent).</summary>
    void HandleMessage(string type, IReadOnlyDictionary<string, object?> payload);
}

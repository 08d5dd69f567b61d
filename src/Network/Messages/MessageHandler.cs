namespace Tavrin.Network;

/// <summary>
/// Handles one message id of the manager's table. The stream's read position stands right after the id;
/// the stream belongs to the manager, which releases it after the call. Main thread.
/// </summary>
internal class MessageHandler
{
    public MessageHandler(NetworkManager networkManager, int messageId)
    {
        NetworkManager = networkManager;
        MessageId = messageId;
    }

    public NetworkManager NetworkManager { get; }

    public int MessageId { get; }

    public virtual void Receive(NetworkData data, NetworkConnection sender)
    {
    }

    public virtual void OnConnect(NetworkConnection connection)
    {
    }

    public virtual void OnDisconnect(NetworkConnection connection)
    {
    }

    public virtual void OnEntityDestroyed(int entityId)
    {
    }

    /// <summary>Writes this handler's message id, the first field of every message.</summary>
    protected void WriteMessageId(NetworkData data) => NetworkManager.WriteMessageId(data, MessageId);
}

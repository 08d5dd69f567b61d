namespace Tavrin.Network;

/// <summary>Operations of a transport. Connection ids are the transport's own numbers, never reused.</summary>
internal interface INetworkTransport
{
    void Listen(int port);

    void Listen(string host, int port);

    void Connect(string host, int port);

    void Update();

    void Shutdown();

    void Disconnect(int connectionId);

    /// <summary>Sends the stream's bits; the caller keeps its stream.</summary>
    void SendUnreliable(int connectionId, NetworkData data);

    /// <summary>Sends the stream's bits reliably (once, in any order); the caller keeps its stream.</summary>
    void SendReliable(int connectionId, NetworkData data);

    /// <summary>Answers through <see cref="INetworkTransportHandler.OnPing"/>.</summary>
    void GetPing(int connectionId);

    /// <summary>Answers through <see cref="INetworkTransportHandler.OnStats"/>.</summary>
    void GetStats(int connectionId);

    /// <summary>Answers LAN discovery announcements with the game port.</summary>
    void StartBroadcastListen(int port);

    /// <summary>Stops answering or announcing.</summary>
    void StopDiscovery();

    /// <summary>Announces on the LAN until a host answers, through <see cref="INetworkTransportHandler.OnDiscoverNetworkDetails"/>.</summary>
    void StartBroadcastSend();
}

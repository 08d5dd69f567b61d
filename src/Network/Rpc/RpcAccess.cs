namespace Tavrin.Network;

/// <summary>Which clients the server accepts a call from.</summary>
public enum RpcAccess
{
    /// <summary>Only the client that controls the entity; anyone else's call is dropped.</summary>
    Controller = 0,

    /// <summary>Every client: calls that peers must make on entities they do not control (joining a lobby, say).</summary>
    AnyClient = 1,

    /// <summary>
    /// Only the server: a client never makes the call, the server never runs or relays one that comes from a
    /// client, and a client takes it only from its server connection.
    /// </summary>
    ServerOnly = 2,

    /// <summary>
    /// Only the controller, like <see cref="Controller"/>, but the server does not pass the call on by
    /// itself: its handler judges the call first and relays only what it accepts (<see cref="NetworkEntity.RelayRPC"/>).
    /// </summary>
    ControllerChecked = 3,

    /// <summary>
    /// Every client, to the server alone: what a client asks of its server (joining a lobby, saying it has
    /// loaded). The server runs the call and never passes it on, even when it comes addressed to everybody;
    /// a client drops one that reaches it.
    /// </summary>
    ToServer = 4,

    /// <summary>
    /// Every client, to the server, which never passes the call on by itself: its handler judges the call and
    /// sends on only what it accepts, to whom it chooses. A client takes it from its server.
    /// </summary>
    AnyClientChecked = 5,
}

namespace Tavrin.Network;

/// <summary>Which clients the server accepts a call from.</summary>
public enum RpcAccess
{
    /// <summary>Only the client that controls the entity; anyone else's call is dropped.</summary>
    Controller = 0,

    /// <summary>Every client: calls that peers must make on entities they do not control (joining a lobby, say).</summary>
    AnyClient = 1,
}

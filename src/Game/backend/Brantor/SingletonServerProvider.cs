using Tavrin.API;

namespace VeskCo.Osk.Context;

/// <summary>The makers' match-record service, Brantor, as the one game-server service.</summary>
public sealed class SingletonServerProvider : IServerProvider
{
    public IServer GetGameServerService() => global::Tavrin.API.Server.Brantor;
}

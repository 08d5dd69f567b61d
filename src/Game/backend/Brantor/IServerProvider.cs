using Tavrin.API;

namespace VeskCo.Osk.Context;

/// <summary>Hands out the match-record service endpoint.</summary>
public interface IServerProvider
{
    IServer GetGameServerService();
}

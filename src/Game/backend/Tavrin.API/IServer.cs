namespace Tavrin.API;

/// <summary>A makers' service as the spectator start and the game-server provider see it.</summary>
public interface IServer
{
    /// <summary>A callback-style GET of the path; the handler receives the answer, or null on failure.</summary>
    ServerCall? Get(string path, ResponseHandler? handler, bool handleErrors);
}

/// <summary>Receives a callback-style request's answer, or null when it failed.</summary>
public delegate void ResponseHandler(VeskCo.Web.HttpAnswer? response);

/// <summary>A callback-style request that was sent: its verb and URL.</summary>
public sealed record ServerCall(string Method, string Url);

using Ostrelan.Contracts;
using Ostrelan.Services.Storage;

namespace Ostrelan.Services.Http;

/// <summary>
/// Finds the caller of a request. The server credential, when a request carries one, must be right; a
/// session header must hold a live ticket, and nothing else (an id, an expired or unknown ticket) stands
/// for a player. Neither value is ever logged.
/// </summary>
public sealed class CallerResolver
{
    private readonly ServerCredential _credential;
    private readonly SessionStore _sessions;
    private readonly ILogger<CallerResolver> _log;

    public CallerResolver(ServerCredential credential, SessionStore sessions, ILogger<CallerResolver> log)
    {
        _credential = credential;
        _sessions = sessions;
        _log = log;
    }

    /// <exception cref="ServiceException">A wrong credential, or a session that is not live.</exception>
    public Caller Resolve(HttpContext http, string sessionHeader)
    {
        var headers = http.Request.Headers;
        if (headers.TryGetValue(LocalServices.ServerCredentialHeader, out var credential) && !string.IsNullOrEmpty(credential.ToString()))
        {
            if (_credential.Matches(credential.ToString()))
                return Caller.Server;
            _log.LogWarning("Refused a wrong server credential on {Path}", http.Request.Path.Value);
            throw ServiceError.NotAuthenticated("The server credential is wrong.").ToException();
        }

        var ticket = headers[sessionHeader].ToString();
        if (ticket.Length == 0)
            return Caller.Anonymous;
        return _sessions.AccountOf(ticket) is { } account
            ? new Caller(false, account)
            : throw ServiceError.NotAuthenticated("The session is not live; log in again.").ToException();
    }
}

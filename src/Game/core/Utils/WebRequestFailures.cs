using Ostrelan.Platform.Web;
using Tavrin.Log;

namespace VeskCo.Utils;

/// <summary>Reasons given for data downloads that ended without an answer.</summary>
public static class WebRequestFailures
{
    /// <summary>
    /// The request's exception message, else "Unexpected error". The exception goes to the debug log only: the
    /// loading steps report a failing host once per 30 s, with this reason.
    /// </summary>
    public static string Unexpected(WebRequest request)
    {
        if (request.Exception is not { } exception)
            return "Unexpected error";
        Log.Debug($"HTTP request to {request.Url} failed: {exception.Message}");
        return exception.Message;
    }
}

namespace Ostrelan.Platform.Web;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress,

    /// <summary>An answer arrived; <see cref="WebRequest.IsSuccess"/> tells whether its status was a success.</summary>
    Finished,

    /// <summary>No answer: the address was bad, the host unreachable or the connection broke.</summary>
    Failed,

    ConnectTimedOut,

    /// <summary>The whole request took longer than its time-out.</summary>
    TimedOut,

    Aborted,
}

namespace VeskCo.Web;

/// <summary>How an HTTP request ended.</summary>
public enum HttpOutcome
{
    /// <summary>The server answered; <see cref="HttpAnswer.Status"/> says how.</summary>
    Answered,

    /// <summary>No answer: the host was unreachable, refused or the connection broke.</summary>
    Failed,

    TimedOut,
}

/// <summary>The end of one HTTP request: an answer with its status, body and "Date" header, or the failure's text.</summary>
public sealed record HttpAnswer(HttpOutcome Outcome, int Status, string Reason, string Body, string? Date, string Failure)
{
    public bool IsSuccess => Outcome == HttpOutcome.Answered && Status is >= 200 and <= 299;

    public static HttpAnswer Answer(int status, string body, string reason = "", string? date = null) =>
        new(HttpOutcome.Answered, status, reason, body, date, string.Empty);

    public static HttpAnswer Failed(string message) => new(HttpOutcome.Failed, 0, string.Empty, string.Empty, null, message);

    public static HttpAnswer TimeOut() => new(HttpOutcome.TimedOut, 0, string.Empty, string.Empty, null, "timed out");
}

using System.Text;

namespace PlayFab;

/// <summary>The backend's error record of one failed call: its code and name, a message for people and the HTTP status.</summary>
public sealed class PlayFabError
{
    /// <summary>The HTTP status of the answer; 0 when none came.</summary>
    public int HttpCode { get; init; }

    public string HttpStatus { get; init; } = string.Empty;

    public PlayFabErrorCode Error { get; init; } = PlayFabErrorCode.Unknown;

    /// <summary>The backend's name of the code, such as "AccountNotFound".</summary>
    public string ErrorName { get; init; } = string.Empty;

    public string ErrorMessage { get; init; } = string.Empty;

    /// <summary>The operation that failed.</summary>
    public string ApiEndpoint { get; init; } = string.Empty;

    /// <summary>The caller's custom data of the call.</summary>
    public object? CustomData { get; init; }

    /// <summary>Everything known of the error on one line each; holds no session ticket.</summary>
    public string GenerateErrorReport()
    {
        var report = new StringBuilder();
        report.Append(ApiEndpoint).Append(": ").Append(ErrorMessage);
        report.Append("\nCode: ").Append((int)Error).Append(' ').Append(ErrorName.Length > 0 ? ErrorName : Error.ToString());
        if (HttpCode != 0)
            report.Append("\nHTTP: ").Append(HttpCode).Append(' ').Append(HttpStatus);
        return report.ToString();
    }

    public override string ToString() => GenerateErrorReport();
}

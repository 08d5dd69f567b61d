using System.Net;
using System.Text.Json;
using Ostrelan.Platform.Promises;
using PlayFab;
using PlayFab.ClientModels;
using Tavrin.API;
using VeskCo.Playfab.Service;
using VeskCo.Utils;
using VeskCo.Web;

namespace VeskCo.Osk.Backend;

/// <summary>
/// The e-mail account site's four requests, each one attempt with the common headers and the requests' 20-second time-out. Every
/// promise resolves, with success or with a text for the player. The site is reached over HTTPS, whose
/// certificates the transport checks the standard way; plain HTTP is refused except to this machine.
/// Passwords and tickets go only into request bodies and are never logged. Main thread.
/// </summary>
public sealed class EmailServiceClient : IEmailServiceClient
{
    public const string RegisterPath = "/login/register";
    public const string LoginPath = "/login/";
    public const string ResendPath = "/login/resend_verification";
    public const string ChangePath = "/login/change_email";

    public const string NoResponse = "No response";
    public const string UnknownServerError = "Unknown server error";
    public const string CannotConnect = "Cannot connect to the server.";
    public const string InsecureAddress = "The e-mail service must be reached over HTTPS.";

    private readonly Func<string> _baseUrl;

    /// <param name="baseUrl">The site's address; the environment's (<see cref="Tavrin.API.Server.GetFerrowickURL"/>) when null.</param>
    public EmailServiceClient(Func<string>? baseUrl = null) => _baseUrl = baseUrl ?? Tavrin.API.Server.GetFerrowickURL;

    public IPromise<(bool Success, string? Error)> SendSetEmailRequest(string emailAddress, string password, string? playFabId, string? sessionTicket) =>
        Simple(RegisterPath, new Dictionary<string, object?>
        {
            ["email"] = emailAddress,
            ["password"] = password,
            ["playfabId"] = playFabId ?? string.Empty,
            ["sessionTicket"] = sessionTicket ?? string.Empty,
        }, "Set e-mail request failed");

    public IPromise<(LoginResult? Result, bool Success, string? Error)> SendLoginWithEmailRequest(string emailAddress, string password)
    {
        var promise = new Promise<(LoginResult? Result, bool Success, string? Error)>();
        if (!TryUrl(LoginPath, out var url))
        {
            promise.Resolve((null, false, InsecureAddress));
            return promise;
        }

        ServerRequest.Post(url, new Dictionary<string, object?> { ["email"] = emailAddress, ["password"] = password }).SendOnceAsync((_, answer) =>
        {
            if (answer.Outcome != HttpOutcome.Answered)
            {
                promise.Resolve((null, false, CannotConnect));
                return;
            }

            if (!answer.IsSuccess)
            {
                promise.Resolve((null, false, ExtractServerErrorMessage("Login with email request failed", answer)));
                return;
            }

            var result = ReadLoginResult(answer.Body);
            promise.Resolve(result is null ? (null, false, UnknownServerError) : (result, true, null));
        });
        return promise;
    }

    public IPromise<(bool Success, string? Error)> TriggerResendVerificationEmail(string? playfabId) =>
        Simple(ResendPath, new Dictionary<string, object?> { ["playfabId"] = playfabId ?? string.Empty }, "Resend verification email request failed");

    public IPromise<(bool Success, string? Error)> SendChangeEmailRequest(string? oldEmailAddress, string newEmailAddress, string? sessionTicket) =>
        Simple(ChangePath, new Dictionary<string, object?>
        {
            ["oldEmailAddress"] = oldEmailAddress ?? string.Empty,
            ["newEmailAddress"] = newEmailAddress,
            ["sessionTicket"] = sessionTicket ?? string.Empty,
        }, "Set email request failed");

    /// <summary>
    /// The text for the player from a failed answer: the body's "error", else "Unknown server error";
    /// "No response" without an answer. An answer is logged with its status and body, which never hold a password.
    /// </summary>
    public static string? ExtractServerErrorMessage(string description, HttpAnswer? response)
    {
        if (response is null || response.Outcome != HttpOutcome.Answered)
            return NoResponse;
        Tavrin.Log.Log.Error($"{description}:\n{$"Message: {response.Status} {response.Reason}".TrimEnd()}\n{$"Response text: {response.Body}"}");
        if (PlainJson.TryDecode(response.Body, out var decoded) && decoded is Dictionary<string, object?> body && body.TryGetValue("error", out var error))
            return error is null ? null : CastUtils.CastToString(error, UnknownServerError);
        return UnknownServerError;
    }

    /// <summary>Whether the site may be reached at this address: HTTPS anywhere, plain HTTP only to a loopback host.</summary>
    public static bool IsAllowedAddress(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return false;
        if (uri.Scheme == Uri.UriSchemeHttps)
            return true;
        return uri.Scheme == Uri.UriSchemeHttp
               && (uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address)));
    }

    private IPromise<(bool Success, string? Error)> Simple(string path, Dictionary<string, object?> body, string description)
    {
        var promise = new Promise<(bool Success, string? Error)>();
        if (!TryUrl(path, out var url))
        {
            promise.Resolve((false, InsecureAddress));
            return promise;
        }

        ServerRequest.Post(url, body).SendOnceAsync((_, answer) =>
            promise.Resolve(answer is { Outcome: HttpOutcome.Answered, IsSuccess: true }
                ? (true, null)
                : (false, ExtractServerErrorMessage(description, answer))));
        return promise;
    }

    private bool TryUrl(string path, out string url)
    {
        url = _baseUrl().TrimEnd('/') + path;
        if (IsAllowedAddress(url))
            return true;
        // Only the scheme and host: the address is a setting, but the path never carries anything worth logging either.
        var where = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.GetLeftPart(UriPartial.Authority) : "an address that is not a URL";
        Tavrin.Log.Log.Error($"{InsecureAddress} Refused: {where}");
        return false;
    }

    private static LoginResult? ReadLoginResult(string body)
    {
        try
        {
            return JsonSerializer.Deserialize<LoginResult>(body, PlayFabClient.Json) is { PlayFabId.Length: > 0, SessionTicket.Length: > 0 } result ? result : null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Tavrin.Log.Log.Error("The e-mail log-in answer could not be read: " + e.Message);
            return null;
        }
    }
}

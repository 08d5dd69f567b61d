using Ostrelan.Platform.Promises;
using PlayFab.ClientModels;

namespace VeskCo.Playfab.Service;

/// <summary>The e-mail account site's requests, as the account service makes them. Every promise resolves; none rejects.</summary>
public interface IEmailServiceClient
{
    IPromise<(bool Success, string? Error)> SendSetEmailRequest(string emailAddress, string password, string? playFabId, string? sessionTicket);

    IPromise<(LoginResult? Result, bool Success, string? Error)> SendLoginWithEmailRequest(string emailAddress, string password);

    IPromise<(bool Success, string? Error)> TriggerResendVerificationEmail(string? playfabId);

    IPromise<(bool Success, string? Error)> SendChangeEmailRequest(string? oldEmailAddress, string newEmailAddress, string? sessionTicket);
}

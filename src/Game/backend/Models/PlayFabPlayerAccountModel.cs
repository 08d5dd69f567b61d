using Ostrelan.Platform;
using PlayFab.ClientModels;

namespace VeskCo.Models;

/// <summary>The logged-in account's identity as the backend last reported it. One shared instance; main thread.</summary>
public class PlayFabPlayerAccountModel
{
    public virtual string? SocialId => OperatingSystem.IsAndroid() ? GoogleId : null;

    public virtual string? PlayFabId { get; set; }

    public virtual string? GoogleId { get; set; }

    public virtual string? SessionTicket { get; set; }

    public virtual string? DisplayName { get; set; }

    public virtual string? EmailAddress { get; set; }

    public virtual bool IsEmailVerified { get; set; }

    /// <summary>The account's creation; <see cref="DateTime.MinValue"/> while unknown.</summary>
    public DateTime CreatedDate { get; set; } = DateTime.MinValue;

    /// <summary>Takes the display name (an empty one keeps the held name), the Google id, the contact address and the creation date.</summary>
    public virtual void UpdateFromResult(GetPlayerCombinedInfoResultPayload? payload)
    {
        if (payload is null)
            return;
        if (!string.IsNullOrEmpty(payload.AccountInfo?.TitleInfo?.DisplayName))
            DisplayName = payload.AccountInfo.TitleInfo.DisplayName;
        GoogleId = payload.AccountInfo?.GoogleInfo?.GoogleId;
        UpdateEmailFromResult(payload);
        if (payload.PlayerProfile?.Created is { } created)
            CreatedDate = created;
    }

    public void UpdateEmailFromResult(GetPlayerCombinedInfoResultPayload? payload)
    {
        var addresses = payload?.PlayerProfile?.ContactEmailAddresses;
        if (addresses is not { Count: > 0 })
            return;
        if (addresses.Count > 1)
            PlatformLog.LogError("Player has more than one contact e-mail address");
        EmailAddress = addresses[0].EmailAddress;
        IsEmailVerified = addresses[0].VerificationStatus == EmailVerificationStatus.Confirmed;
    }

    public void UpdateFromLoginResult(LoginResult loginResult)
    {
        ArgumentNullException.ThrowIfNull(loginResult);
        PlayFabId = loginResult.PlayFabId;
        SessionTicket = loginResult.SessionTicket;
        UpdateFromResult(loginResult.InfoResultPayload);
    }

    public void ChangeDisplayName(string? name) => DisplayName = name;

    public void ChangeGooglePlayId(string? googleId) => GoogleId = googleId;

    public void SetEmailAddress(string? address, bool verified)
    {
        EmailAddress = address;
        IsEmailVerified = verified;
    }

    /// <summary>Forgets the log-in; the e-mail address, its flag, the Google id and the creation date stay.</summary>
    public void LoggedOut()
    {
        PlayFabId = null;
        SessionTicket = null;
        DisplayName = null;
    }
}

using PlayFab.ClientModels;

namespace VeskCo.Utils;

/// <summary>Small helpers of the account code.</summary>
public static class PlayFabAccountUtils
{
    /// <summary>What every log-in and refresh asks of the combined player information; a new record each call.</summary>
    public static GetPlayerCombinedInfoRequestParams GetDefaultPlayerRequestParams() => new()
    {
        GetUserAccountInfo = true,
        GetUserInventory = true,
        GetCharacterInventories = true,
        GetCharacterList = true,
        GetUserData = true,
        GetPlayerProfile = true,
        ProfileConstraints = new PlayerProfileViewConstraints { ShowCreated = true },
        GetPlayerStatistics = true,
        GetTitleData = true,
        GetUserVirtualCurrency = true,
        GetUserReadOnlyData = false,
    };

    /// <summary>A contact record: "EmailAddress", "Name" and "VerificationStatus" (an exact status name).</summary>
    public static ContactEmailInfoModel GetContactEmailModel(IReadOnlyDictionary<string, object?> record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var status = CastUtils.CastToString(record.GetValueOrDefault("VerificationStatus"), string.Empty);
        return new ContactEmailInfoModel
        {
            EmailAddress = CastUtils.CastToString(record.GetValueOrDefault("EmailAddress"), string.Empty),
            Name = CastUtils.CastToString(record.GetValueOrDefault("Name"), string.Empty),
            VerificationStatus = Enum.GetNames<EmailVerificationStatus>().Contains(status, StringComparer.Ordinal)
                ? Enum.Parse<EmailVerificationStatus>(status)
                : null,
        };
    }

    /// <summary>A text with a double quote stays as it is; any other gets one before and after it.</summary>
    public static string ConvertStringForPlayFabPlayerData(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return value.Contains('"', StringComparison.Ordinal) ? value : "\"" + value + "\"";
    }
}

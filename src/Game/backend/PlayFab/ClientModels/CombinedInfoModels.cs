/*
 * Carries the combined player information that one backend answer can hold, and the request side
 * that picks its parts. The same parameters travel in GetPlayerCombinedInfoRequest or inside a
 * log-in request, and the same payload type comes back in either result. PlayFabClient writes and
 * reads these classes as JSON by property name, so renaming a property changes what is sent and
 * understood. On reading, the case of property names is ignored and an absent member keeps its
 * default.
 */
using PlayFab.SharedModels;

namespace PlayFab.ClientModels;

/// <summary>Which parts of the combined player information a call asks for; unset key lists mean every key.</summary>
public sealed class GetPlayerCombinedInfoRequestParams
{
    /// <summary>
    /// The flags are plain bools, so false is written out; only null properties, such as an unset
    /// key list, are left out of the JSON.
    /// </summary>
    public bool GetUserAccountInfo { get; set; }

    public bool GetUserInventory { get; set; }

    public bool GetCharacterInventories { get; set; }

    public bool GetCharacterList { get; set; }

    public bool GetUserData { get; set; }

    public bool GetPlayerProfile { get; set; }

    public PlayerProfileViewConstraints? ProfileConstraints { get; set; }

    public bool GetPlayerStatistics { get; set; }

    public bool GetTitleData { get; set; }

    public bool GetUserVirtualCurrency { get; set; }

    public bool GetUserReadOnlyData { get; set; }

    public List<string>? PlayerStatisticNames { get; set; }

    public List<string>? TitleDataKeys { get; set; }

    public List<string>? UserDataKeys { get; set; }

    public List<string>? UserReadOnlyDataKeys { get; set; }
}

/// <summary>
/// Shared with the leaderboard request, so a new field here is sent by both calls.
/// </summary>
public sealed class PlayerProfileViewConstraints
{
    public bool ShowCreated { get; set; }

    public bool ShowDisplayName { get; set; }

    public bool ShowStatistics { get; set; }
}

public sealed class GetPlayerCombinedInfoRequest : PlayFabRequestCommon
{
    public string? PlayFabId { get; set; }

    public GetPlayerCombinedInfoRequestParams? InfoRequestParameters { get; set; }
}

public sealed class GetPlayerCombinedInfoResult : PlayFabResultCommon
{
    public string? PlayFabId { get; set; }

    public GetPlayerCombinedInfoResultPayload? InfoResultPayload { get; set; }
}

/// <summary>The combined player information; a part that was not asked for is null.</summary>
public sealed class GetPlayerCombinedInfoResultPayload
{
    public UserAccountInfo? AccountInfo { get; set; }

    public List<ItemInstance>? UserInventory { get; set; }

    /// <summary>
    /// Only property names are matched without regard to case; the keys of this map keep the exact
    /// case the backend sent.
    /// </summary>
    public Dictionary<string, int>? UserVirtualCurrency { get; set; }

    public Dictionary<string, UserDataRecord>? UserData { get; set; }

    public List<CharacterResult>? CharacterList { get; set; }

    public List<CharacterInventory>? CharacterInventories { get; set; }

    public List<StatisticValue>? PlayerStatistics { get; set; }

    [System.Text.Json.Serialization.JsonConverter(typeof(JsonTextMapConverter))]
    public Dictionary<string, string>? TitleData { get; set; }

    public PlayerProfileModel? PlayerProfile { get; set; }
}

public sealed class UserAccountInfo
{
    public string? PlayFabId { get; set; }

    public DateTime? Created { get; set; }

    public UserTitleInfo? TitleInfo { get; set; }

    public UserGoogleInfo? GoogleInfo { get; set; }
}

public sealed class UserTitleInfo
{
    public string? DisplayName { get; set; }

    public DateTime? Created { get; set; }

    public DateTime? LastLogin { get; set; }

    /// <summary>
    /// Three states: null means the answer did not say, so compare with true or false explicitly.
    /// </summary>
    public bool? isBanned { get; set; }
}

public sealed class UserGoogleInfo
{
    public string? GoogleId { get; set; }
}

/// <summary>
/// Used by the combined payload and by leaderboard entries alike; the fields that can be null must
/// be checked in both places.
/// </summary>
public sealed class PlayerProfileModel
{
    public string? PlayerId { get; set; }

    public DateTime? Created { get; set; }

    public List<ContactEmailInfoModel>? ContactEmailAddresses { get; set; }

    public string? DisplayName { get; set; }

    public List<StatisticModel>? Statistics { get; set; }
}

public sealed class StatisticModel
{
    public string? Name { get; set; }

    public int Value { get; set; }
}

/// <summary>
/// Read by name or by number. A name not listed here fails the reading of the whole answer, which
/// the caller then sees as JsonParseError.
/// </summary>
public enum EmailVerificationStatus
{
    Unverified,
    Pending,
    Confirmed,
}

public sealed class ContactEmailInfoModel
{
    public string? EmailAddress { get; set; }

    public string? Name { get; set; }

    public EmailVerificationStatus? VerificationStatus { get; set; }
}

public sealed class ItemInstance
{
    public string? ItemInstanceId { get; set; }

    public string? ItemId { get; set; }

    public string? ItemClass { get; set; }

    public List<string>? BundleContents { get; set; }

    /// <summary>
    /// The converter keeps the number 5 as the text "5" and drops a member whose value is null, so
    /// look keys up with TryGetValue.
    /// </summary>
    [System.Text.Json.Serialization.JsonConverter(typeof(JsonTextMapConverter))]
    public Dictionary<string, string>? CustomData { get; set; }
}

public sealed class UserDataRecord
{
    public string? Value { get; set; }

    /// <summary>
    /// Not nullable: an absent date reads as DateTime.MinValue, while an explicit null fails the
    /// whole answer.
    /// </summary>
    public DateTime LastUpdated { get; set; }

    public string? Permission { get; set; }
}

public sealed class StatisticValue
{
    public string? StatisticName { get; set; }

    /// <summary>
    /// Whole numbers only; a value such as 12.5 makes the whole answer unreadable instead of being
    /// rounded.
    /// </summary>
    public int Value { get; set; }

    public uint Version { get; set; }
}

public sealed class CharacterResult
{
    public string? CharacterId { get; set; }

    public string? CharacterName { get; set; }

    public string? CharacterType { get; set; }
}

public sealed class CharacterInventory
{
    public string? CharacterId { get; set; }

    public List<ItemInstance>? Inventory { get; set; }
}

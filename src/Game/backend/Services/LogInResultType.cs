namespace Enums;

/// <summary>How a device log-in ended.</summary>
public enum LogInResultType
{
    Success = 0,
    Unknown = 1,

    /// <summary>Kept for its number; nothing produces it.</summary>
    LegacyLogInFailed = 2,

    /// <summary>No account is linked to this device (and none was to be made).</summary>
    PlayfabLogInFailed = 3,

    UserBanned = 4,
}

using System.Globalization;

namespace VeskCo.Models;

/// <summary>
/// The account's user data as text per key. The "Settings" entry is not kept: its safe records go to the
/// settings store. One shared instance; main thread.
/// </summary>
public class PlayFabUserDataModel
{
    public const string HasPurchasedKey = "HasPurchased";
    public const string HasLinkReminderPopupShownKey = "IsLinkReminderPopupShown";
    public const string ShowLinkReminderPopupKey = "ShowLinkReminderPopup";
    public const string TimesSeenLinkReminderPopupKey = "TimesSeenLinkReminderPopup";
    public const string CurrentUnitIdKey = "CurrentUnitId";
    public const string TutorialControlsCompleteKey = "TutorialControlsComplete";
    public const string OnboardingCompleteKey = "OnboardingComplete";
    public const string SettingsKey = "Settings";
    public const string LastRankUpPopupTimestampKey = "LastLevelUpTimestamp";
    public const string LastRankUpPopupRankKey = "LastRankUpPopupRank";

    private readonly Dictionary<string, string> _userData = new(StringComparer.Ordinal);
    private readonly ISerialisedSettingsReceiver? _settings;
    private string? _currentUnitId;

    public PlayFabUserDataModel(ISerialisedSettingsReceiver? settings = null) => _settings = settings;

    public virtual bool UserDataModelUpdated { get; private set; }

    public IReadOnlyDictionary<string, string> UserData => _userData;

    /// <summary>"True" or "False" in any letter case; false when absent or unreadable.</summary>
    public virtual bool GetBoolData(string key) =>
        _userData.TryGetValue(key, out var text) && bool.TryParse(text, out bool value) && value;

    public virtual int GetIntData(string key) =>
        _userData.TryGetValue(key, out var text) && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) ? value : 0;

    public long GetLongData(string key) =>
        _userData.TryGetValue(key, out var text) && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value) ? value : 0;

    public virtual string? GetStringData(string key) => _userData.GetValueOrDefault(key);

    public void SetUserData(string key, bool value) => Store(key, value ? "True" : "False");

    public void SetUserData(string key, int value) => Store(key, value.ToString(CultureInfo.InvariantCulture));

    public void SetUserData(string key, long value) => Store(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>"Settings" goes to the settings store, filtered; any other value is kept without its double quotes.</summary>
    public void SetUserData(string key, string? value)
    {
        if (key == SettingsKey)
        {
            if (SettingsDocumentFilter.Filter(value) is { } safe)
            {
                if (_settings is null)
                    Tavrin.Log.Log.Error("No settings store takes the account's settings.");
                else
                    _settings.UpdateFromSerialisedData(safe);
            }

            return;
        }

        Store(key, (value ?? string.Empty).Replace("\"", string.Empty, StringComparison.Ordinal));
    }

    public string? GetCurrentUnitId()
    {
        if (string.IsNullOrEmpty(_currentUnitId))
            RefreshCurrentUnitId();
        return _currentUnitId;
    }

    public void RefreshCurrentUnitId() => _currentUnitId = _userData.GetValueOrDefault(CurrentUnitIdKey);

    public void UpdateUserDataModel(bool isUpdated) => UserDataModelUpdated = isUpdated;

    /// <summary>Empties the data and clears the flag; the cached current unit id stays.</summary>
    public void Clear()
    {
        _userData.Clear();
        UserDataModelUpdated = false;
    }

    private void Store(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _userData[key] = value;
    }
}

using Ostrelan.Platform.Promises;

namespace VeskCo.Osk.Managers;

/// <summary>The player's small per-account flags and values, kept in the account's user data.</summary>
public interface IAccountUserDataService
{
    bool HasPurchased();

    void ShowedLinkReminderPopup();

    void PostponeShowingLinkReminderPopup();

    bool ShouldShowLinkReminderPopup();

    /// <summary>True once the backend stored a new current soldier; false when it was current already or the write failed.</summary>
    IPromise<bool> SetCurrentCharacterId(string characterId);

    string? GetCurrentCharacterId();

    void UpdateTutorialValue(bool value);

    void UpdateOnboardingValue(bool value);

    bool HasCompletedTutorial();

    bool HasCompletedOnboarding();

    void UpdateRankUpPopupData(int rankShown, long timestampInSeconds);
}

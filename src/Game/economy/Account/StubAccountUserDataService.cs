/*
 * Answers each query with a constant and drops each update, so nothing passed to an Update method
 * can be read back through this class.
 */
using Ostrelan.Platform.Promises;

namespace VeskCo.Osk.Managers;

/// <summary>An account user-data service that stores nothing: every flag is false and nothing is current.</summary>
public sealed class StubAccountUserDataService : IAccountUserDataService
{
    public bool HasPurchased() => false;

    public void ShowedLinkReminderPopup()
    {
    }

    public void PostponeShowingLinkReminderPopup()
    {
    }

    public bool ShouldShowLinkReminderPopup() => false;

    /// <summary>
    /// The promise comes back already resolved, and its false tells the caller that the id was not
    /// taken; GetCurrentCharacterId still returns null afterwards.
    /// </summary>
    public IPromise<bool> SetCurrentCharacterId(string characterId) => Promise<bool>.Resolved(false);

    public string? GetCurrentCharacterId() => null;

    public void UpdateTutorialValue(bool value)
    {
    }

    public void UpdateOnboardingValue(bool value)
    {
    }

    public bool HasCompletedTutorial() => false;

    public bool HasCompletedOnboarding() => false;

    public void UpdateRankUpPopupData(int rankShown, long timestampInSeconds)
    {
    }
}

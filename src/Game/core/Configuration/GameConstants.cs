/// <summary>Constants shared by the game; not to be instanced.</summary>
public sealed class GameConstants
{
    public const string PlayfabDevId = "D3A1";
    /// <summary>
    /// GameConfiguration falls back to this title when its record is missing or sets none.
    /// </summary>
    public const string PlayfabLiveId = "5E2B";
    public const string PlayfabPrototypeId = "7C40";
    public const string PlayfabPBEId = "9F18";

    public const string UserLoginMethodKey = "login_method";
    /// <summary>
    /// Both bootstrappers store 1 under this key and the next, which marks training and onboarding
    /// as done.
    /// </summary>
    public const string TutorialCompleteKey = "tutorial_controls_complete";
    public const string OnboardingCompleteKey = "onboarding_complete";
    public const string StartupBundleCatalogId = "start_soldiers";

    public GameConstants() => throw new InvalidOperationException("GameConstants can not be instanced.");
}

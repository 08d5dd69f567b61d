using Ostrelan.Platform;
using VeskCo.Core;

/// <summary>Public-beta builds on phones skip the basic training and the onboarding.</summary>
public sealed class PbeBootstrapper
{
    public void Execute(GameConfiguration configuration)
    {
        if (configuration.IsPBE && Application.IsMobilePlatform)
            PassOnboarding();
    }

    public void PassOnboarding()
    {
        Preferences.SetInt(GameConstants.TutorialCompleteKey, 1);
        Preferences.SetInt(GameConstants.OnboardingCompleteKey, 1);
    }
}

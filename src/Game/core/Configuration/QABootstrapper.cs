using Ostrelan.Platform;
using Ostrelan.Platform.Diagnostics;
using VeskCo.Core;

/// <summary>Prepares a quality-assurance build: the UI automation agent, and no basic training or onboarding.</summary>
public sealed class QABootstrapper
{
    public void Execute(GameConfiguration configuration)
    {
        if (!configuration.IsQA)
            return;
        var tools = new SceneObject("_QA TOOLS_");
        EngineObject.DontDestroyOnLoad(tools);
        tools.AddComponent<AutomationAgent>();
        Preferences.SetInt(GameConstants.TutorialCompleteKey, 1);
        Preferences.SetInt(GameConstants.OnboardingCompleteKey, 1);
    }
}

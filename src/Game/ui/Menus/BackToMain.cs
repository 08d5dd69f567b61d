using Ostrelan.Platform;

/// <summary>Buttons that leave a running match for the menu, or quit it for good (restarting the client outside a match).</summary>
public sealed class BackToMain : Behaviour
{
    public void GoToMainMenu() => GameManager.Instance?.UnloadGame(0.33f);

    public void GoToConsumablesMenu() => GameManager.Instance?.UnloadGame(0f);

    public void HardQuit()
    {
        if (GameManager.Instance is { } manager)
            manager.HardQuitGame();
        else
            StartCoroutine(Restart.RestartCoroutine());
    }
}

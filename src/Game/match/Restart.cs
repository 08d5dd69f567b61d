using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Tavrin.Util;
using VeskCo.Core;
using VeskCo.Osk.Context;

/// <summary>
/// Tears the running game down to a clean state and loads the loading scene again, from which the client (or
/// the dedicated server) starts over. One restart at a time: a request while one is under way is ignored.
/// Main thread.
/// </summary>
public static class Restart
{
    /// <summary>Objects of the menu scene kept across loads, which a restart must not carry over.</summary>
    public static readonly IReadOnlyList<string> KeptMenuObjects = [Config.MainScene, "Main_Original"];

    // Spans the session's own restart in the middle, so it outlives it.
    private sealed class State : GameSession.IOutlivesRestart
    {
        public bool Restarting;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>From the start of a restart until the loading scene has loaded.</summary>
    public static bool IsRestarting => S.Restarting;

    /// <summary>Shuts the network down, then runs the restart on the process-wide task runner.</summary>
    public static void BeginRestart()
    {
        if (GameNetwork.Instance is { } network && network.NetworkManager is { } manager)
            manager.Shutdown(true);
        // Started now, not at a new runner's first frame, so a second request in this frame finds it under way.
        CoroutineRunner runner = CoroutineRunner.Instance ?? new SceneObject(nameof(CoroutineRunner)).AddComponent<CoroutineRunner>();
        runner.RunCoroutine(RestartCoroutine());
    }

    /// <summary>The restart, for a caller to run on its own task runner.</summary>
    public static IEnumerator RestartCoroutine()
    {
        if (S.Restarting)
            yield break;
        S.Restarting = true;
        SceneManager.SceneLoaded += OnSceneLoaded;

        if (GameManager.Instance is { } match && match)
        {
            if (PersistentData.GameInfo.GameState != GameInfo.Game.GameEnded)
                match.HardQuitGame();
            yield return null;
        }

        // From here on in one go: the objects destroyed go at the end of the step, so a restart run by one of
        // them (the network root, the game server) still completes.
        EngineObject.Destroy(SceneObject.Find(GameNetwork.ObjectName));
        // The presence connection is kept across scene loads; the menu opens a new one after the restart, and an
        // old one left running would be logged out by it and act on that.
        if (VeskCo.Osk.Managers.OrlunClient.Instance is { } presence)
            EngineObject.Destroy(presence.SceneObject);
        ProjectContext.DestroyInstance();
        // The match's state, its singletons and events go with it; the loading scene starts a clean session.
        GameSession.Restart();
        SceneLoadOperation load = SceneManager.LoadSceneAsync(Config.LoadingScene);
        load.Completed += _ =>
        {
            foreach (string name in KeptMenuObjects)
                EngineObject.Destroy(SceneObject.Find(name));
        };
    }

    private static void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name != Config.LoadingScene)
            return;
        S.Restarting = false;
        SceneManager.SceneLoaded -= OnSceneLoaded;
    }
}

/// <summary>A scene control's way to ask for the metagame to be reloaded.</summary>
public sealed class ReloadMetagame : Behaviour
{
    public delegate void MetagameRelaodEvent();

    private sealed class State
    {
        public MetagameRelaodEvent? OnReloadMetagame;
    }

    private static State S => GameSession.Of<State>();

    public static event MetagameRelaodEvent? OnReloadMetagame
    {
        add => S.OnReloadMetagame += value;
        remove => S.OnReloadMetagame -= value;
    }

    public void ForceReload() => S.OnReloadMetagame?.Invoke();
}

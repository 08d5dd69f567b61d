using System.Collections;
using Ostrelan.Platform;
using VeskCo.Osk.Loading;

namespace VeskCo.Osk.Practice;

/// <summary>
/// The client's scene of offline practice, from the command line or the start screen: the match view and its
/// canvas over a practice game from the content the client ships with, started through the match launch once
/// its question is confirmed (a headless client has nobody to ask and confirms at once; a cancel goes back to
/// the start screen). After the match a client whose menu shows the after-match screens stays until their continue;
/// otherwise a few seconds after the match, or at once when the player quits it, a window client
/// restarts into the menu; a headless one ends: status 0, or 1 when the game could not start.
/// </summary>
public sealed class PracticeScene : Behaviour
{
    public const string SceneName = "Practice";

    /// <summary>The map offline practice is played on unless another is named.</summary>
    public const string DefaultMap = "outpost";

    /// <summary>Seconds the ended match stays on screen before the client closes.</summary>
    public const float LeaveAfterEnd = 8f;

    private PracticeGame? _game;
    private bool _ended;
    private bool _leaving;
    private Config.Environment _environment;
    private MatchHud? _hud;
    private readonly List<SceneObject> _kept = new();

    public static void Register() => SceneManager.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        MatchCameraRig camera = MatchCameraRig.Create();
        SoundManager.Ensure();
        MatchHud hud = MatchHud.Create();
        var holder = new SceneObject(nameof(PracticeScene));
        var practice = holder.AddComponent<PracticeScene>();
        practice._hud = hud;
        // The basic training's tip while its map loads; other games show none.
        VeskCo.Osk.Tutorial.LoadingTutorial.Create(hud.Transform);
        // The map replaces this scene when it loads; the view's canvas, the launch's question and the sound it
        // plays, and this component stay.
        practice.Keep(hud.SceneObject);
        practice.Keep(VeskCo.Osk.UI.LegacyPopupTemplates.Build());
        practice.Keep(new SceneObject(nameof(UISounds)).AddComponent<UISounds>().SceneObject);
        practice.Keep(holder);
        // The command line's map and settings, or the default map.
        LaunchOptions options = LaunchOptions.Current;
        if (options.TrainingLevel)
        {
            PersistentData.RunningTutorial = true;
            PersistentData.GameInfo.Map = options.Practice ?? VeskCo.Osk.Tutorial.TestTutorial.DefaultTutorialMapName;
            VeskCo.Osk.Tutorial.TutorialLevelDriver.Create();
        }
        // The basic training's launch has chosen its map already.
        string map = PersistentData.RunningTutorial && PersistentData.GameInfo.Map.Length > 0 ? PersistentData.GameInfo.Map : options.Practice ?? DefaultMap;
        if (options.TimeLimit is { } seconds)
            PersistentData.GameInfo.TimeLimitOverride = seconds;
        // Practice plays offline; the menu the client restarts into afterwards is in the environment it came from.
        practice._environment = Config.ENV;
        if (OfflineContent.Find(options.ContentRoot) is not { } content
            || PracticeGame.ComposeOffline(map, content, options: options.MatchRoot, unit: options.PracticeUnit) is not { } game)
        {
            PlatformLog.LogError("Offline practice could not start");
            Application.Quit(1);
            return;
        }
        practice._game = game;
        camera.Bind(game.Container);
        GameScene.ShareScoreCardSignal(game.Container);
        foreach (SceneObject root in hud.BindScreen(game.Container))
            practice.Keep(root);
        StartGame launch = game.CreateLaunch();
        practice.Keep(launch.SceneObject);
        // Nobody answers a question headless: it starts at once (the menu sounds are not loaded this early).
        if (Application.IsHeadless || PersistentData.RunningTutorial)
            launch.StartLocal(map);
        else
            launch.StartLocalConfirm(map, practice.Cancelled);
    }

    private void Keep(SceneObject kept)
    {
        DontDestroyOnLoad(kept);
        _kept.Add(kept);
    }

    // Nothing has started: the start screen again, with nothing of this scene left.
    private void Cancelled()
    {
        PlatformLog.Log("Offline practice cancelled");
        Config.ENV = _environment;
        _game?.Stop();
        _game = null;
        foreach (SceneObject kept in _kept)
            Destroy(kept);
        SceneManager.LoadScene(Config.LoadingScene);
    }

    protected override void OnEnable()
    {
        GameManager.OnLoadGame += ShowCanvas;
        GameManager.OnEndGame += OnEndGame;
        GameManager.OnUnloadGame += OnUnloadGame;
        VeskCo.Osk.UI.Views.AfterMatchFlow.Current.Opened += HideHud;
        VeskCo.Osk.UI.Views.AfterMatchFlow.Current.Continued += Continued;
    }

    protected override void OnDisable()
    {
        GameManager.OnLoadGame -= ShowCanvas;
        GameManager.OnEndGame -= OnEndGame;
        GameManager.OnUnloadGame -= OnUnloadGame;
        VeskCo.Osk.UI.Views.AfterMatchFlow.Current.Opened -= HideHud;
        VeskCo.Osk.UI.Views.AfterMatchFlow.Current.Continued -= Continued;
    }

    // Practice from the menu shows the after-match screens: their continue ends it.
    private void HideHud()
    {
        if (_hud is not null && _hud)
            _hud.SceneObject.SetActive(false);
    }

    private void Continued() => Leave("the player continued after the match");

    private void ShowCanvas(GameManager manager)
    {
        if (_hud is not null && _hud)
            _hud.SceneObject.SetActive(true);
    }

    private void OnEndGame(GameManager manager)
    {
        if (_game is null || !ReferenceEquals(manager.NetworkManager, _game.NetworkManager))
            return;
        _ended = true;
        PlatformLog.Log($"Practice over: {manager.WinningTeam} won by {manager.VictoryType}");
        StartCoroutine(LeaveLater());
    }

    // A match left before its end (the player quit) goes the way an ended one does, at once.
    private void OnUnloadGame(GameManager manager)
    {
        if ((!_ended || VeskCo.Osk.UI.Views.AfterMatchFlow.Current.IsOpen) && _game is not null && ReferenceEquals(manager.NetworkManager, _game.NetworkManager))
            Leave("the match unloaded");
    }

    private IEnumerator LeaveLater()
    {
        yield return new WaitForSeconds(LeaveAfterEnd);
        if (VeskCo.Osk.UI.Views.AfterMatchFlow.Current.IsOpen)
            yield break;
        Leave("the match is over");
    }

    private void Leave(string why)
    {
        if (_leaving)
            return;
        _leaving = true;
        PlatformLog.Log("Leaving: " + why);
        _game?.Stop();
        if (Application.IsHeadless)
        {
            Application.Quit(0);
            return;
        }

        PlatformLog.Log(GameScene.RestartLog);
        Config.ENV = _environment;
        Restart.BeginRestart();
        foreach (SceneObject kept in _kept)
            Destroy(kept);
    }
}

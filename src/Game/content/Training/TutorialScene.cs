/*
 * Runs the offline training match from scene build to client restart. Build creates the camera,
 * HUD and sounds, composes the offline game, has Compose wire the tutorial runner to its overlay,
 * bots and level parts, and only then starts the match on the chosen map. From there static events
 * drive it: the local player's creation is passed to the runner, and the unloading of this match
 * ends in Leave. Objects that must outlive the map's load go through Keep, whose list Leave later
 * destroys.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using VeskCo.Osk.Loading;
using VeskCo.Osk.Managers;
using VeskCo.Osk.Practice;
using VeskCo.Osk.Tutorial;

namespace VeskCo.Osk.Training;

/// <summary>
/// The client's scene of the basic training: an offline match on the training's map (the one the launch chose)
/// with the match canvas, the training's overlay and its stage runner, bots and level parts. When the runner
/// unloads the match, or the player quits it, the client restarts into the menu; a headless client ends.
/// </summary>
public sealed class TutorialScene : Behaviour
{
    public const string SceneName = TestTutorial.SceneName;
    public const string CannotStartLog = "The basic training could not start";

    private PracticeGame? _game;
    private bool _leaving;
    /// <summary>
    /// Saved in Build before the game is composed and put back in Leave before the restart, so a
    /// change made in between does not carry over.
    /// </summary>
    private Config.Environment _environment;
    private readonly List<SceneObject> _kept = new();
    private VeskCo.Osk.Tutorial.Tutorial? _runner;
    private PlayerBehaviour? _player;

    public static void Register() => SceneManager.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        MatchCameraRig camera = MatchCameraRig.Create();
        SoundManager.Ensure();
        MatchHud hud = MatchHud.Create();
        var holder = new SceneObject(nameof(TutorialScene));
        var training = holder.AddComponent<TutorialScene>();
        LoadingTutorial.Create(hud.Transform);
        training.Keep(hud.SceneObject);
        training.Keep(VeskCo.Osk.UI.LegacyPopupTemplates.Build());
        training.Keep(new SceneObject(nameof(UISounds)).AddComponent<UISounds>().SceneObject);
        // The holder is in its own list, so Leave destroys this component along with the rest.
        training.Keep(holder);
        string map = PersistentData.GameInfo.Map is { Length: > 0 } chosen ? chosen : TestTutorial.DefaultTutorialMapName;
        training._environment = Config.ENV;
        // The menu's account services stay bound in the project's container: the runner marks the account there.
        IAccountUserDataService? userData = ProjectContext.Instance?.Container.TryResolve<IAccountUserDataService>();
        // If either step gives null, Leave runs with _game still null: there is no match to stop,
        // but the environment is put back and the client restarts.
        if (OfflineContent.Find(LaunchOptions.Current.ContentRoot) is not { } content
            || PracticeGame.ComposeOffline(map, content, options: LaunchOptions.Current.MatchRoot) is not { } game)
        {
            PlatformLog.LogError(CannotStartLog);
            training.Leave("the offline game could not be composed");
            return;
        }

        // Set before the launch because OnUnloadGame compares against it and ignores unloads while
        // it is null.
        training._game = game;
        camera.Bind(game.Container);
        foreach (SceneObject root in hud.BindScreen(game.Container))
            training.Keep(root);
        training._runner = training.Compose(hud, game, userData);
        StartGame launch = game.CreateLaunch();
        training.Keep(launch.SceneObject);
        launch.StartLocal(map);
    }

    // The runner and the parts it drives, all kept across the map's load; the runner wakes once they are set.
    private VeskCo.Osk.Tutorial.Tutorial Compose(MatchHud hud, PracticeGame game, IAccountUserDataService? userData)
    {
        Action<SceneObject> keep = Keep;
        TutorialOverlay overlay = TutorialOverlay.Create();
        keep(overlay.SceneObject);
        var holder = new SceneObject("Tutorial");
        holder.SetActive(false);
        keep(holder);
        var runner = holder.AddComponent<VeskCo.Osk.Tutorial.Tutorial>();
        var npcs = holder.AddComponent<TutorialNPCs>();
        TutorialTopBar bar = TutorialOverlayTemplates.Build(overlay.Transform, runner);
        // Under the level's arrows and eye, and with their progress row as its own.
        bar.Transform.SetAsFirstSibling();
        if (overlay.ProgressBar is { } progress)
            bar.ProgressBarContainer = progress.SceneObject;
        bar.SceneObject.SetActive(false);

        runner.Init(userData);
        runner.TopBar = bar;
        runner.tutorialCanvas = overlay.SceneObject;
        runner.Controls = new HudTutorialControls(hud, game.Container);
        runner.TutorialProgressBar = overlay.ProgressBar is { } bar2 ? TutorialLevelParts.Progress(bar2) : null;
        runner.LookCheck = overlay.LookCheck is { } look ? TutorialLevelParts.Look(look) : null;
        // One arrow instance serves both the runner and the bots' component; both get null when
        // the overlay has no indicator.
        ITutorialOffscreenIndicator? arrow = overlay.OffscreenIndicator is { } indicator ? TutorialLevelParts.Arrow(indicator) : null;
        runner.OffscreenIndicator = arrow;
        runner.tutorialTargets = TutorialLevelParts.Range();
        runner.MarkerTemplate = () => TutorialLevelParts.Marker()!;
        runner.WallTemplate = TutorialLevelParts.Wall;
        runner.tutorialNPCs = npcs;
        npcs.OffscreenIndicator = arrow;
        // The match has not started yet, so the team is read through _player when a bot is
        // created. With no player, or a destroyed one, Team1 stands in and the bot joins the side
        // opposite it.
        npcs.Factory = new TrainingBots(game.NetworkManager, game.Container.TryResolve<IPlayerCharacterService>(),
            () => _player is { } player && player ? player.Team : Enums.Team.Team1);
        holder.SetActive(true);
        runner.Setup();
        overlay.SceneObject.SetActive(false);
        return runner;
    }

    private void Keep(SceneObject kept)
    {
        DontDestroyOnLoad(kept);
        _kept.Add(kept);
    }

    protected override void OnEnable()
    {
        // These events are static and outlive the component, so OnDisable must remove the same
        // three handlers.
        GameManager.OnLoadGame += ShowCanvas;
        GameManager.OnUnloadGame += OnUnloadGame;
        PlayerBehaviour.OnCreateLocalPlayer += OnCreateLocalPlayer;
    }

    protected override void OnDisable()
    {
        GameManager.OnLoadGame -= ShowCanvas;
        GameManager.OnUnloadGame -= OnUnloadGame;
        PlayerBehaviour.OnCreateLocalPlayer -= OnCreateLocalPlayer;
    }

    private void OnCreateLocalPlayer(PlayerBehaviour player)
    {
        // Stored before the runner is told, so a bot created in response already faces the right
        // team.
        _player = player;
        if (_runner is not null && _runner)
            _runner.OnCreateLocalPlayer(new PlayerTrainee(player));
    }

    private void ShowCanvas(GameManager manager)
    {
        // Only a kept root carrying a MatchHud is switched on; the training overlay keeps its own
        // state.
        foreach (SceneObject kept in _kept)
        {
            if (kept && kept.GetComponent<MatchHud>() is not null)
                kept.SetActive(true);
        }
    }

    private void OnUnloadGame(GameManager manager)
    {
        // Compared by reference, so another match's unload does not end the training.
        if (_game is not null && ReferenceEquals(manager.NetworkManager, _game.NetworkManager))
            Leave("the match unloaded");
    }

    private void Leave(string why)
    {
        if (_leaving)
            return;
        // Set before Stop: if stopping unloads the match, OnUnloadGame calls back into here and
        // that second pass returns at once instead of restarting twice.
        _leaving = true;
        PlatformLog.Log("Leaving the basic training: " + why);
        _game?.Stop();
        PlatformLog.Log(GameScene.RestartLog);
        Config.ENV = _environment;
        Restart.BeginRestart();
        foreach (SceneObject kept in _kept)
            Destroy(kept);
    }
}

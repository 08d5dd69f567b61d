using System.Collections;
using Ostrelan.Platform;
using VeskCo.Osk.Loading;

namespace VeskCo.Osk.Practice;

/// <summary>
/// The client's scene of offline practice, started straight from the command line: the match view and its
/// canvas over a practice game from the content the client ships with. Until the results screen exists, the
/// process ends a few seconds after the match: status 0, or 1 when the game could not start.
/// </summary>
public sealed class PracticeScene : Behaviour
{
    public const string SceneName = "Practice";

    /// <summary>The map offline practice is played on unless another is named.</summary>
    public const string DefaultMap = "outpost";

    /// <summary>Seconds the ended match stays on screen before the client closes.</summary>
    public const float LeaveAfterEnd = 8f;

    private PracticeGame? _game;
    private MatchHud? _hud;

    /// <summary>The map the next build of the scene plays.</summary>
    public static string Map { get; set; } = DefaultMap;

    public static void Register() => SceneManager.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        MatchCameraRig camera = MatchCameraRig.Create();
        SoundManager.Ensure();
        MatchHud hud = MatchHud.Create();
        var holder = new SceneObject(nameof(PracticeScene));
        // The map replaces this scene when it loads; the view, its canvas and this component stay.
        DontDestroyOnLoad(hud.SceneObject);
        DontDestroyOnLoad(holder);
        var practice = holder.AddComponent<PracticeScene>();
        practice._hud = hud;
        if (OfflineContent.Find() is not { } content || PracticeGame.StartOffline(Map, content) is not { } game)
        {
            PlatformLog.LogError("Offline practice could not start");
            Application.Quit(1);
            return;
        }
        practice._game = game;
        camera.Bind(game.Container);
    }

    protected override void OnEnable()
    {
        GameManager.OnLoadGame += ShowCanvas;
        GameManager.OnEndGame += OnEndGame;
    }

    protected override void OnDisable()
    {
        GameManager.OnLoadGame -= ShowCanvas;
        GameManager.OnEndGame -= OnEndGame;
    }

    private void ShowCanvas(GameManager manager)
    {
        if (_hud is not null && _hud)
            _hud.SceneObject.SetActive(true);
    }

    private void OnEndGame(GameManager manager)
    {
        if (_game is null || !ReferenceEquals(manager.NetworkManager, _game.NetworkManager))
            return;
        PlatformLog.Log($"Practice over: {manager.WinningTeam} won by {manager.VictoryType}");
        StartCoroutine(LeaveLater());
    }

    private IEnumerator LeaveLater()
    {
        yield return new WaitForSeconds(LeaveAfterEnd);
        _game?.Stop();
        Application.Quit(0);
    }
}

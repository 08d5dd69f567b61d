using System.Collections;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.Scenes;
using VeskCo.Osk.Loading;

namespace VeskCo.Osk.Tutorial;

/// <summary>
/// A developer's check of the tutorial map's components without the stage runner (the client's --training-level):
/// once the match has started it shows the overlay and the progress row, raises the first target round, puts the
/// marker on the run waypoint and points the edge arrow at the right-hand look target; the run waypoint then
/// the firing round raise their keys, each logged. Not part of the player's training.
/// </summary>
public sealed class TutorialLevelDriver : Behaviour
{
    public const string MarkerAsset = "TutorialMarker";
    public const string KeyLog = "Tutorial key: ";
    public const string ReadyLog = "Tutorial level driven: ";
    public const string DoneLog = "Tutorial level: every key raised";

    public static readonly Vector4 RunWaypoint = new(142f, 0.5f, 106.3f, 0f);
    public static readonly Vector3[] FirstRound = [new(142f, 0f, 119f)];
    public static readonly Vector3[] SecondRound = [new(139.5f, 0f, 119f), new(144.5f, 0f, 119f)];

    private TutorialOverlay? _overlay;
    private bool _started;

    /// <summary>The driver, kept across the map's load.</summary>
    public static TutorialLevelDriver Create()
    {
        var driver = new SceneObject(nameof(TutorialLevelDriver)).AddComponent<TutorialLevelDriver>();
        DontDestroyOnLoad(driver.SceneObject);
        return driver;
    }

    protected override void OnEnable()
    {
        GameManager.OnStartGame += OnStartGame;
        TutorialEvent.Event += OnKey;
    }

    protected override void OnDisable()
    {
        GameManager.OnStartGame -= OnStartGame;
        TutorialEvent.Event -= OnKey;
    }

    private void OnStartGame(GameManager manager)
    {
        if (_started)
            return;
        _started = true;
        StartCoroutine(SetUp());
    }

    private IEnumerator SetUp()
    {
        while (TutorialTargetController.Instance is not { IsReady: true })
            yield return null;
        var range = TutorialTargetController.Instance;
        _overlay = TutorialOverlay.Create();
        // The components wake on the next frame.
        yield return null;
        _overlay.ProgressBar?.AddSectionToProgressBar(2);
        _overlay.LookCheck?.Init();

        range.EventToRaise = TutorialStageKey.Fire;
        range.QueueTargetRound(FirstRound);
        range.QueueTargetRound(SecondRound);
        range.SetUpNextRound();

        var template = AssetManager.Instance?.GetAsset<ObjectTemplate>(TutorialTargetController.TargetBundle, MarkerAsset);
        var marker = template?.Instantiate()?.GetComponent<TutorialMarker>();
        if (marker is null)
            PlatformLog.LogError($"Could not make the marker {MarkerAsset} from bundle {TutorialTargetController.TargetBundle}");
        marker?.Set(TutorialStageKey.Run, [RunWaypoint]);
        // The edge arrow shows the way to the right-hand look target, which lies outside the first view.
        TutorialOffscreenIndicator.Instance?.SetTarget(_overlay.LookCheck?.Right);
        PlatformLog.Log(ReadyLog + $"marker at {RunWaypoint.X} {RunWaypoint.Z}, {range.Targets.Count} targets");
    }

    private void OnKey(TutorialStageKey key)
    {
        PlatformLog.Log(KeyLog + key);
        if (key is TutorialStageKey.Run or TutorialStageKey.Fire)
            _overlay?.ProgressBar?.NextStage(true);
        if (key == TutorialStageKey.Fire)
            PlatformLog.Log(DoneLog);
    }
}

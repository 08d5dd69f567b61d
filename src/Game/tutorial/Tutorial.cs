using System.Collections;
using System.Numerics;
using Ostrelan.Platform;
using VeskCo.Core;
using VeskCo.Osk.Managers;
using static TutorialStageKey;

namespace VeskCo.Osk.Tutorial;

/// <summary>
/// Drives the basic training inside its level: waits for the match to start, resumes at the first mission not
/// yet completed, then runs stage after stage. The top bar announces a stage; once it has, the stage's controls
/// open and its scripted actions run; its tutorial event completes it and the next stage starts a frame later.
/// The last stage marks the account, reports the first pass and unloads the match. Main thread.
/// </summary>
public sealed class Tutorial : Behaviour, ITutorialStages
{
    public const string StartedLog = "Basic training: stage ";
    public const string FinishedLog = "Basic training complete";

    private sealed class State
    {
        public bool SendTutorialAnalytics;
    }

    private static readonly TutorialStageKey[] ControlItems = [Turn, TutorialStageKey.Run, StanceToProne, ScopeIn, Panning];
    private static readonly TutorialStageKey[] ImageItems = [StanceToProne, ScopeIn, Fire, TutorialStageKey.Run, Panning];
    private static readonly TutorialStageKey[] Animated =
        [Fire, Turn, TutorialStageKey.Run, StanceToProne, ScopeIn, HoldingBreath, Reload, ScopeOut, StanceToStand, Panning];

    private TutorialMissions? _missions;
    private IAccountUserDataService? _accountUserDataService;
    private bool _sectionsAdded;
    private Coroutine? _aimRoutine;

    // Set by the composition (the level's parts and the match's controls).
    public ITutorialProgressBar? TutorialProgressBar;
    public TutorialTopBar? TopBar;
    public ITutorialOffscreenIndicator? OffscreenIndicator;
    public ITutorialLookCheck? LookCheck;
    public ITutorialTargets? tutorialTargets;
    public TutorialNPCs? tutorialNPCs;
    public ITutorialControls? Controls;
    public SceneObject? tutorialCanvas;
    public Func<ITutorialMarker>? MarkerTemplate;
    public Func<ITutorialWall>? WallTemplate;

    /// <summary>Ends the offline match and leaves the level; the match manager's unload by default.</summary>
    public Action UnloadMatch = static () => GameManager.Instance?.UnloadGame(0f);

#if DEBUG
    /// <summary>A development switch, off by default: the account's and the device's training flags are cleared at creation.</summary>
    public bool RESET_TUTORIAL;
#endif

    public ITutorialPlayer? localPlayer;
    public ITutorialMarker? Marker;
    public ITutorialWall? firstInvisibleWall;
    public ITutorialWall? secondInvisibleWall;
    public ITutorialWall? thirdInvisibleWall;

    /// <summary>Index of the mission being played; 3 once all are done.</summary>
    public int currentMissionIndex { get; private set; }

    public bool tutorialStarted { get; private set; }

    /// <summary>True while scripted aiming turns the camera.</summary>
    public bool aiming { get; private set; }

    public TutorialStepAnalytics Analytics { get; private set; } = new();

    public IReadOnlyList<TutorialMission> Missions => _missions?.Missions ?? [];

    /// <summary>The stage most recently started; <see cref="None"/> outside the training.</summary>
    public static TutorialStageKey currentStageKey => TutorialStages.Current.CurrentStageKey;

    /// <summary>The account had not completed the training when this match started; kept after the match for the menu.</summary>
    public static bool sendTutorialAnalytics
    {
        get => GameSession.Of<State>().SendTutorialAnalytics;
        private set => GameSession.Of<State>().SendTutorialAnalytics = value;
    }

    public TutorialStageKey CurrentStageKey { get; private set; } = None;

    public void Init(IAccountUserDataService? accountUserDataService) => _accountUserDataService = accountUserDataService;

    /// <summary>Replaces the analytics' sender and clock (tests record them).</summary>
    public void UseAnalytics(TutorialStepAnalytics analytics) => Analytics = analytics;

    protected override void Awake()
    {
        if (!PersistentData.RunningTutorial)
        {
            Destroy(SceneObject);
            return;
        }

        _missions = new TutorialMissions();
    }

    /// <summary>The composition's parts are in place: the right-handed layout, the unused HUD hidden, the reset switch.</summary>
    public void Setup()
    {
        if (_missions is null)
            return;
        Controls?.RunRightHandedPreset();
        Controls?.HideUnusedHud();
#if DEBUG
        if (RESET_TUTORIAL)
        {
            _accountUserDataService?.UpdateTutorialValue(false);
            foreach (TutorialMission mission in _missions.Missions)
                Preferences.SetInt(TutorialMissions.FlagKey(mission.Name), 0);
        }
#endif
    }

    protected override void Start()
    {
        if (_missions is null || _sectionsAdded)
            return;
        _sectionsAdded = true;
        // The Ending splash has no step of its own.
        foreach (TutorialMission mission in _missions.Missions)
            TutorialProgressBar?.AddSectionToProgressBar(mission.Stages.Count - (mission.Name == TutorialMissionKey.WIN ? 1 : 0));
        HideControlButtons();
    }

    protected override void OnEnable()
    {
        TutorialEvent.Event += RegisterAction;
        GameManager.OnStartGame += OnStartGame;
        TutorialStages.Current = this;
    }

    protected override void OnDisable()
    {
        tutorialStarted = false;
        HideAnimations();
        TutorialEvent.Event -= RegisterAction;
        GameManager.OnStartGame -= OnStartGame;
        if (ReferenceEquals(TutorialStages.Current, this))
            TutorialStages.Current = TutorialStages.None;
    }

    protected override void OnDestroy()
    {
        localPlayer = null;
        tutorialNPCs = null;
    }

    public void CheckHit(Collider collider) => tutorialTargets?.CheckHit(collider);

    /// <summary>The local player's soldier: automatic fire stays off until the auto-shoot stage.</summary>
    public void OnCreateLocalPlayer(ITutorialPlayer player)
    {
        localPlayer = player;
        player.AutoShootOn = false;
        if (tutorialNPCs is not null)
            tutorialNPCs.localPlayer = player;
    }

    private void OnStartGame(GameManager manager) => OnStartGame();

    /// <summary>The match has started: resume at the first mission not completed, or finish when none is left.</summary>
    public void OnStartGame()
    {
        if (_missions is null || tutorialStarted)
            return;
        sendTutorialAnalytics = _accountUserDataService is { } account && !account.HasCompletedTutorial();
        Analytics.Enabled = sendTutorialAnalytics;
        Controls?.RecenterSmallFrames();
        // The match canvas has woken since the first frame and shown its controls' pictures again.
        HideControlButtons();
        tutorialStarted = true;
        tutorialCanvas?.SetActive(true);
        TopBar?.SceneObject.SetActive(true);
        LookCheck?.Init();
        tutorialNPCs?.CreateShootingNPCs();
        if (WallTemplate is { } wall)
        {
            firstInvisibleWall = wall();
            secondInvisibleWall = wall();
            thirdInvisibleWall = wall();
            foreach (ITutorialWall made in new[] { firstInvisibleWall, secondInvisibleWall, thirdInvisibleWall })
                made.SetActive(false);
        }

        currentMissionIndex = 0;
        while (currentMissionIndex < _missions.Missions.Count && TutorialMissions.IsMissionCompleted(_missions.Missions[currentMissionIndex].Name))
        {
            CompleteMission(currentMissionIndex);
            currentMissionIndex++;
        }

        if (currentMissionIndex == _missions.Missions.Count)
            FinishTutorial();
        else
            NextTutorial();
    }

    public void CompleteMission(int index)
    {
        TutorialMission mission = _missions!.Missions[index];
        for (int i = 0; i < mission.Stages.Count; i++)
            TutorialProgressBar?.NextStage(false);
        mission.SetCompleted();
    }

    public TutorialMission.Stage? GetStageToRun() =>
        _missions is { } missions && currentMissionIndex < missions.Missions.Count ? missions.Missions[currentMissionIndex].CurrentStage() : null;

    public int GetStepNumber(TutorialStageKey key) => _missions?.GetStepNumber(key) ?? 0;

    public void NextTutorial()
    {
        TutorialMission.Stage? stage = GetStageToRun();
        HideAnimations();
        if (stage is null)
        {
            FinishTutorial();
            return;
        }

        Analytics.SendTutorialStartEvent(stage.Key, GetStepNumber(stage.Key));
        CurrentStageKey = stage.Key;
        PlatformLog.Log(StartedLog + stage.Key + Whereabouts());
        ImmediateStageAction(stage.Key);
        // Also for a stage its immediate action has completed: the bar queues its completion text.
        TopBar?.NewStage(stage);
    }

    // Where the player stands and looks as a stage starts: what a failed run's log needs to tell a miss from a wrong turn.
    private string Whereabouts()
    {
        if (localPlayer is not { } player)
            return string.Empty;
        Vector3 at = player.Position;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $" at {at.X:0.0} {at.Z:0.0} facing {player.InputYaw:0}");
    }

    /// <summary>The stage has been announced: its controls open and its scripted actions run.</summary>
    public void RunTutorialStage(TutorialStageKey key)
    {
        EnableControlButton(key);
        if (key == Fire)
            StartCoroutine(ShowNextFrame(Fire));
        else
            ShowAnimation(key);
        tutorialNPCs?.StartingStage(key);
        if (tutorialTargets is not null)
            TutorialTargetRounds.OnStartingStage(tutorialTargets, key);
        DelayedStageAction(key);
    }

    private IEnumerator ShowNextFrame(TutorialStageKey key)
    {
        yield return null;
        ShowAnimation(key);
    }

    /// <summary>The tutorial event's handler: completes the current stage when the key is its own.</summary>
    public void RegisterAction(TutorialStageKey element)
    {
        if (!tutorialStarted || _missions is null)
            return;
        if (currentMissionIndex >= _missions.Missions.Count)
        {
            FinishTutorial();
            return;
        }

        TutorialMission mission = _missions.Missions[currentMissionIndex];
        TutorialMission.Stage? stage = mission.CurrentStage();
        if (element == RetryHold)
        {
            mission.UncompleteLastStage();
            NextTutorial();
            return;
        }

        if (stage is null || element != stage.Key)
            return;
        Analytics.SendTutorialFinishEvent(element, GetStepNumber(element));
        mission.CompleteStage(element);
        TutorialProgressBar?.NextStage(true);
        if (mission.IsAllCompleted())
        {
            TutorialMissions.SaveCompletedMission(mission.Name);
            currentMissionIndex++;
            if (currentMissionIndex == _missions.Missions.Count)
            {
                FinishTutorial();
                return;
            }
        }

        StartCoroutine(NextFrame());
    }

    private IEnumerator NextFrame()
    {
        yield return null;
        NextTutorial();
    }

    public void FinishTutorial()
    {
        HideAnimations();
        DisableControlButtons();
        tutorialStarted = false;
        CurrentStageKey = None;
        _accountUserDataService?.UpdateTutorialValue(true);
        Analytics.SendCompleteEvent();
        PlatformLog.Log(FinishedLog);
        UnloadMatch();
    }

    // ---- the stages' actions ----

    public void ImmediateStageAction(TutorialStageKey key)
    {
        switch (key)
        {
            case HoldDevice:
                DisableControlButtons();
                break;
            case Turn:
                Wall(firstInvisibleWall, 135f, 105f, 90f, true);
                break;
            case Fire:
                Wall(firstInvisibleWall, 138f, 105f);
                Wall(secondInvisibleWall, 141.5f, 103f, active: true);
                Wall(thirdInvisibleWall, 145.7f, 105f, 90f, true);
                break;
            case ScopeIn:
                if (tutorialTargets is not null)
                    tutorialTargets.TargetsInvulnerable = true;
                break;
            case HoldingBreath:
                // The player cannot leave the scope while holding.
                Controls?.SetReceivesTouches(ScopeIn, false);
                break;
            case ReleaseToShoot:
                if (tutorialTargets is not null)
                    tutorialTargets.TargetsInvulnerable = false;
                break;
            case HoldingCompletion:
                TutorialEvent.Instance.Raise(HoldingCompletion);
                break;
            case Move:
                Wall(firstInvisibleWall, 140f, 115f, 0f);
                secondInvisibleWall?.SetActive(false);
                thirdInvisibleWall?.SetActive(false);
                break;
            case SeeRifle:
                Wall(firstInvisibleWall, 140f, 109.72f);
                Wall(secondInvisibleWall, 140f, 103f, active: true);
                Wall(thirdInvisibleWall, 135f, 105f, active: true);
                break;
            case KillFirst:
                Controls?.SetReceivesTouches(StanceToProne, false);
                break;
            case Crawl:
                Wall(firstInvisibleWall, 140f, 125f);
                break;
            case StanceToStand:
                Wall(secondInvisibleWall, 140f, 110f);
                break;
            case TutorialStageKey.AutoShoot:
                Wall(secondInvisibleWall, 120f, 126f, 90f);
                break;
        }
    }

    private static void Wall(ITutorialWall? wall, float x, float z, float? yaw = null, bool active = false)
    {
        if (wall is null)
            return;
        wall.MoveTo(x, z, yaw);
        if (active)
            wall.SetActive(true);
    }

    public void DelayedStageAction(TutorialStageKey key)
    {
        switch (key)
        {
            case HoldDevice:
            case FocusScreen:
            case ProneScreen:
            case AutoShootScreen:
            case Ending:
                TutorialEvent.Instance.Raise(key);
                break;
            case LookRight:
                Point(LookCheck?.CheckRight(key));
                break;
            case LookLeft:
                Point(LookCheck?.CheckLeft(key));
                break;
            case TutorialStageKey.Run:
                Marker ??= MarkerTemplate?.Invoke();
                Marker?.Set(TutorialStageKey.Run, [new Vector4(142f, 0.5f, 106.3f, 0f)]);
                break;
            case ScopeOut:
                Controls?.SetReceivesTouches(ScopeIn, true);
                break;
            case Move:
                // A run resumed at the last mission has not placed the marker yet.
                Marker ??= MarkerTemplate?.Invoke();
                Marker?.Set(Move, [new Vector4(127.42f, 0.5f, 106.7f, 0f)]);
                break;
            case SeeRifle:
                Controls?.ForceStopMovement();
                DisableControlButtons();
                AimAtPositions(SeeRifle, tutorialNPCs?.GetFirstNPCHeadPosition() is { } rifle ? [rifle] : []);
                break;
            case StanceToProne:
                EnableControlButtons();
                break;
            case StressScreen:
                localPlayer?.SetScoped(false);
                TutorialEvent.Instance.Raise(StressScreen);
                break;
            case SeeRezava:
                Controls?.ForceStopMovement();
                DisableControlButtons();
                Marker?.BoxColliderEnabled(true);
                Marker?.Set(Crawl, [new Vector4(128f, 0.5f, 114f, 0f)]);
                Point(null);
                var positions = new List<Vector3>();
                if (tutorialNPCs?.GetSecondNPCHeadPosition() is { } sniper)
                    positions.Add(sniper);
                if (Marker is { } marker)
                    positions.Add(marker.Position);
                AimAtPositions(SeeRezava, positions);
                break;
            case Crawl:
                EnableControlButtons();
                Controls?.SetReceivesTouches(StanceToProne, false);
                Point(Marker?.SceneObject);
                ShowAnimation(TutorialStageKey.Run);
                break;
            case StanceToStand:
                Controls?.SetReceivesTouches(StanceToProne, true);
                break;
            case Flank:
                firstInvisibleWall?.SetActive(false);
                Marker?.Set(Flank, [new Vector4(127.3f, 0.5f, 126.6f, 135f), new Vector4(108f, 0.5f, 126.95f, 45f), new Vector4(106.5f, 0.5f, 120f, 0f)]);
                break;
            case TutorialStageKey.AutoShoot:
                if (localPlayer is not null)
                    localPlayer.AutoShootOn = true;
                Controls?.SetFireClickable(false);
                HideControlButton(Fire);
                break;
        }
    }

    private void Point(SceneObject? target)
    {
        if (OffscreenIndicator is not null)
            OffscreenIndicator.Target = target;
    }

    /// <summary>Turns the camera to each position in turn, then raises <paramref name="stageKey"/>.</summary>
    public void AimAtPositions(TutorialStageKey stageKey, IReadOnlyList<Vector3> positions)
    {
        if (localPlayer is not { } rig)
        {
            PlatformLog.LogWarning("Basic training: no local player to aim for " + stageKey);
            return;
        }

        if (_aimRoutine is not null)
            StopCoroutine(_aimRoutine);
        _aimRoutine = StartCoroutine(ScriptedAim.AimAtPositions(rig, stageKey, positions, k => TutorialEvent.Instance.Raise(k), a => aiming = a));
    }

    // ---- the control switches ----

    public void HideControlButtons()
    {
        foreach (TutorialStageKey item in ImageItems)
            Controls?.SetImageShown(item, false);
    }

    public void HideControlButton(TutorialStageKey key)
    {
        if (Array.IndexOf(ImageItems, ImageItem(key)) >= 0)
            Controls?.SetImageShown(ImageItem(key), false);
    }

    public void DisableControlButtons()
    {
        foreach (TutorialStageKey item in ControlItems)
            Controls?.SetReceivesTouches(item, false);
        Controls?.SetFireClickable(false);
        Controls?.SetReloadEnabled(false);
    }

    public void EnableControlButtons()
    {
        foreach (TutorialStageKey item in ControlItems)
            Controls?.SetReceivesTouches(item, true);
        Controls?.SetFireClickable(true);
        Controls?.SetReloadEnabled(true);
    }

    public void EnableControlButton(TutorialStageKey key)
    {
        if (Array.IndexOf(ImageItems, key) >= 0)
            Controls?.SetImageShown(key, true);
        if (key is HoldingBreath or ReleaseToShoot or Fire)
            Controls?.SetFireClickable(true);
        else if (key == Reload)
            Controls?.SetReloadEnabled(true);
        else if (ControlItem(key) is { } item)
            Controls?.SetReceivesTouches(item, true);
    }

    // The stance button and the scope button each teach two stages.
    private static TutorialStageKey? ControlItem(TutorialStageKey key) => key switch
    {
        Turn or TutorialStageKey.Run or Panning or StanceToProne or ScopeIn => key,
        StanceToStand => StanceToProne,
        ScopeOut => ScopeIn,
        _ => null,
    };

    private static TutorialStageKey ImageItem(TutorialStageKey key) => key;

    public void ShowAnimation(TutorialStageKey key)
    {
        if (Array.IndexOf(Animated, key) >= 0)
            Controls?.ShowAnimation(key);
    }

    public void HideAnimation(TutorialStageKey key)
    {
        if (Array.IndexOf(Animated, key) >= 0)
            Controls?.HideAnimation(key);
    }

    public void HideAnimations()
    {
        foreach (TutorialStageKey key in Animated)
            Controls?.HideAnimation(key);
    }
}

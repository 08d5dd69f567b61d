/*
 * Builds a tutorial runner in a scene object, wires it to fakes that note what they are told, and
 * drives it in hand-made time steps. The constructor does the wiring, then runs Setup, one engine
 * step and the arrival of the local player; a test calls Start next and moves on with PlayStage or
 * PlayUntil. These read the runner's current stage, let time pass through Advance and answer by
 * clicking the splash, killing a bot or raising a key on the shared TutorialEvent hub. Results are
 * read from the fakes' public fields. Constructing a rig also turns on the static
 * PersistentData.RunningTutorial.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.Promises;
using Ostrelan.Platform.UI;
using VeskCo.Osk.Managers;
using VeskCo.Osk.Tutorial;
using static TutorialStageKey;

namespace Ostrelan.Game.Tests.Tutorial;

/// <summary>
/// The basic training's runner with its real top bar over recording stand-ins for the level, the controls,
/// the account, the player and the bots; it plays stages by raising their keys or clicking their splashes.
/// </summary>
internal sealed class TrainingRig
{
    public readonly Progress Bar = new();
    public readonly ControlSwitches Buttons = new();
    public readonly UserData Account = new();
    public readonly Targets Range = new();
    public readonly Player LocalPlayer = new();
    public readonly BotFactory Bots = new();
    /// <summary>
    /// The same instance goes to the runner and to the NPCs, so its Target is whatever either of
    /// them set last.
    /// </summary>
    public readonly Indicator Arrow = new();
    public readonly List<AnalyticsEvent> Events = new();
    public readonly VeskCo.Osk.Tutorial.Tutorial Runner;
    public readonly TutorialTopBar TopBar;
    public readonly TutorialNPCs Npcs;
    /// <summary>
    /// Null until the runner calls its marker template; a further call would replace it, leaving
    /// the newest marker here.
    /// </summary>
    public Marker? MadeMarker;
    public int Unloads;
    /// <summary>
    /// Time in seconds, read by the step analytics. Advance moves it; the engine step in the
    /// constructor does not.
    /// </summary>
    public float Clock;

    /// <summary>
    /// The before callback runs when everything is wired but Setup has not been called, so a test
    /// can still swap any part of the runner there.
    /// </summary>
    public TrainingRig(bool completedBefore = false, Action<VeskCo.Osk.Tutorial.Tutorial>? before = null)
    {
        // Must be set before the runner gets its first frame, because outside the training the
        // runner removes itself.
        PersistentData.RunningTutorial = true;
        Account.Completed = completedBefore;
        var holder = new SceneObject("Tutorial");
        Runner = holder.AddComponent<VeskCo.Osk.Tutorial.Tutorial>();
        Runner.Init(Account);
        Runner.UseAnalytics(new TutorialStepAnalytics(Events.Add, () => Clock));
        var canvas = RectTransform.Create("Canvas");
        TopBar = TutorialOverlayTemplates.Build(canvas.Transform, Runner);
        Npcs = holder.AddComponent<TutorialNPCs>();
        Npcs.Factory = Bots;
        Npcs.OffscreenIndicator = Arrow;
        Runner.TutorialProgressBar = Bar;
        Runner.TopBar = TopBar;
        Runner.Controls = Buttons;
        Runner.tutorialTargets = Range;
        Runner.tutorialNPCs = Npcs;
        Runner.OffscreenIndicator = Arrow;
        Runner.LookCheck = new Look();
        // The assignment's value is also the lambda's result, so the runner and the rig hold the
        // same marker.
        Runner.MarkerTemplate = () => MadeMarker = new Marker();
        Runner.WallTemplate = () => new Wall();
        Runner.UnloadMatch = () => Unloads++;
        before?.Invoke(Runner);
        Runner.Setup();
        EngineLoop.Step(1f / 60f);
        Runner.OnCreateLocalPlayer(LocalPlayer);
    }

    public TutorialStageKey Stage => Runner.CurrentStageKey;

    /// <summary>
    /// Time passes in whole steps, so it can run past the requested seconds by part of a step: 0.05
    /// s at 1/30 s takes two steps, about 0.067 s. Zero or negative seconds do nothing.
    /// </summary>
    public void Advance(float seconds, float dt = 1f / 30f)
    {
        for (float t = 0f; t < seconds; t += dt)
        {
            // Moved before the step, so an event sent during the step is stamped with the time at
            // that step's end.
            Clock += dt;
            EngineLoop.Step(dt);
        }
    }

    public void Start() => Runner.OnStartGame();

    /// <summary>Lets the bar announce the current stage, then does what the stage asks: a click on its splash, or its key.</summary>
    public void PlayStage()
    {
        // Read before any time passes, so the answer below fits the stage that was current on
        // entry even if waiting changes Stage.
        TutorialStageKey stage = Stage;
        Advance(2f);
        // Tested before the stage's key, so a stage with a splash is answered by the click and its
        // key is not raised from here.
        if (TopBar.SplashShown)
        {
            Advance(2f);
            TopBar.SplashBackground!.OnClick.Invoke();
        }
        else if (stage == KillFirst)
        {
            // Made is in creation order, so index 0 is the first bot. If none has been created
            // after the two seconds, this throws.
            Bots.Made[0].Die();
        }
        else if (stage == TutorialStageKey.AutoShoot)
        {
            Bots.Made[1].Die();
            Advance(1.1f);
        }
        else if (stage is SeeRifle or SeeRezava)
        {
            Advance(6f); // the scripted turns raise them
        }
        else
        {
            // The hub passes the key on only while RunningTutorial is true and somebody listens.
            TutorialEvent.Instance.Raise(stage);
        }

        // Gives the runner a few frames to act on the answer before the caller reads Stage again.
        Advance(0.1f);
    }

    /// <summary>Plays stages until <paramref name="until"/> is current, or to the end.</summary>
    public void PlayUntil(TutorialStageKey until = None, int limit = 40)
    {
        // None ends the loop both as the default target and as the sign that the training is over.
        // The limit of 40 lies above the 27 stages, so a stage that never completes ends the loop
        // instead of hanging the test; the method then returns quietly, and the caller has to
        // check Stage.
        for (int i = 0; i < limit && Stage != None && Stage != until; i++)
            PlayStage();
    }

    /// <summary>
    /// An event with a step parameter of Fire gives "start_tutorial_step:Fire"; one without a step
    /// gives its bare name. The query is lazy and reads Events anew each time it is enumerated.
    /// </summary>
    public IEnumerable<string> EventLines() => Events.Select(e =>
        e.Name + (e.EventParameters.TryGetValue("step", out object? step) ? ":" + step : string.Empty));

    internal sealed class Progress : ITutorialProgressBar
    {
        public readonly List<int> Sections = new();
        /// <summary>
        /// Holds the playAnimation flags in call order. Tests count the false ones as steps filled
        /// in on resuming and the true ones as steps played.
        /// </summary>
        public readonly List<bool> Steps = new();

        public void AddSectionToProgressBar(int stages) => Sections.Add(stages);

        public void NextStage(bool playAnimation) => Steps.Add(playAnimation);
    }

    internal sealed class ControlSwitches : ITutorialControls
    {
        /// <summary>
        /// Keeps the last value per key. A key the runner has not set yet is absent, so the indexer
        /// throws where GetValueOrDefault gives false.
        /// </summary>
        public readonly Dictionary<TutorialStageKey, bool> Touches = new();
        public readonly Dictionary<TutorialStageKey, bool> Images = new();
        /// <summary>
        /// Holds the animations showing at this moment: showing one twice counts once, and hiding
        /// takes it out.
        /// </summary>
        public readonly HashSet<TutorialStageKey> Animations = new();
        public bool FireClickable;
        public bool ReloadEnabled;
        public int Stops;
        public int RightHanded;
        public int HudHidden;

        public void SetReceivesTouches(TutorialStageKey item, bool receives) => Touches[item] = receives;

        public void SetImageShown(TutorialStageKey item, bool shown) => Images[item] = shown;

        public void SetFireClickable(bool clickable) => FireClickable = clickable;

        public void SetReloadEnabled(bool enabled) => ReloadEnabled = enabled;

        public void ForceStopMovement() => Stops++;

        public void ForceStopAim()
        {
        }

        public void ShowAnimation(TutorialStageKey key) => Animations.Add(key);

        public void HideAnimation(TutorialStageKey key) => Animations.Remove(key);

        public void RecenterSmallFrames()
        {
        }

        public void RunRightHandedPreset() => RightHanded++;

        public void HideUnusedHud() => HudHidden++;
    }

    internal sealed class UserData : IAccountUserDataService
    {
        public bool Completed;
        /// <summary>
        /// Updates are listed here without touching Completed, so HasCompletedTutorial keeps giving
        /// the value the test started with.
        /// </summary>
        public readonly List<bool> Updates = new();

        public bool HasPurchased() => false;

        public void ShowedLinkReminderPopup()
        {
        }

        public void PostponeShowingLinkReminderPopup()
        {
        }

        public bool ShouldShowLinkReminderPopup() => false;

        /// <summary>
        /// Already resolved, so a caller that chains on it is not left waiting.
        /// </summary>
        public IPromise<bool> SetCurrentCharacterId(string characterId) => Promise<bool>.Resolved(false);

        public string? GetCurrentCharacterId() => null;

        public void UpdateTutorialValue(bool value) => Updates.Add(value);

        public void UpdateOnboardingValue(bool value)
        {
        }

        public bool HasCompletedTutorial() => Completed;

        public bool HasCompletedOnboarding() => false;

        public void UpdateRankUpPopupData(int rankShown, long timestampInSeconds)
        {
        }
    }

    internal sealed class Targets : ITutorialTargets
    {
        public readonly List<Vector3[]> Rounds = new();

        public bool TargetsInvulnerable { get; set; }

        public TutorialStageKey EventToRaise { get; set; }

        public float Bullseye;

        public void QueueTargetRound(Vector3[] positions) => Rounds.Add(positions);

        public void SetUpNextRound()
        {
        }

        public void SetBullseyeRadius(float radius) => Bullseye = radius;

        public void CheckHit(Collider collider)
        {
        }
    }

    internal sealed class Look : ITutorialLookCheck
    {
        public void Init()
        {
        }

        /// <summary>
        /// Gives a new object on each call and never null, so a look check always finds a target.
        /// </summary>
        public SceneObject? CheckLeft(TutorialStageKey stageKey) => new("left target");

        public SceneObject? CheckRight(TutorialStageKey stageKey) => new("right target");
    }

    internal sealed class Marker : ITutorialMarker
    {
        public readonly List<(TutorialStageKey Key, Vector4[] Points)> Sets = new();

        public SceneObject SceneObject { get; } = new("marker");

        public Vector3 Position { get; private set; }

        /// <summary>
        /// Lists each call in order and moves the marker to the first point without its W: (1, 2,
        /// 3, 4) gives the position (1, 2, 3). An empty array throws, but only after its entry has
        /// been added.
        /// </summary>
        public void Set(TutorialStageKey tutorialEvent, Vector4[] positions)
        {
            Sets.Add((tutorialEvent, positions));
            Position = new Vector3(positions[0].X, positions[0].Y, positions[0].Z);
        }

        public void BoxColliderEnabled(bool enabled)
        {
        }
    }

    internal sealed class Wall : ITutorialWall
    {
        public void MoveTo(float x, float z, float? yaw = null)
        {
        }

        public void SetActive(bool active)
        {
        }
    }

    internal sealed class Indicator : ITutorialOffscreenIndicator
    {
        public SceneObject? Target { get; set; }
    }

    internal sealed class Player : ITutorialPlayer
    {
        public float Yaw;

        public SceneObject SceneObject { get; } = new("player");

        public Vector3 Position { get; set; } = new(140f, 0f, 106f);

        /// <summary>
        /// Worked out on each read, 1.6 above the feet: (140, 1.6, 106) at the starting position.
        /// </summary>
        public Vector3 HeadPosition => Position + new Vector3(0f, 1.6f, 0f);

        public Vector3 ViewPoint => HeadPosition;

        /// <summary>
        /// Starts on, so that a runner switching it off makes a visible difference.
        /// </summary>
        public bool AutoShootOn { get; set; } = true;

        public bool Scoped;

        public float InputYaw => Yaw;

        public float Pitch { get; private set; }

        public readonly List<float> Yaws = new();

        /// <summary>
        /// Yaws receives the wrapped angle, not the argument. Writing the Yaw field directly leaves
        /// no entry there.
        /// </summary>
        public void ForceSetYaw(float yaw)
        {
            Yaw = Rotations.WrapDegrees(yaw);
            Yaws.Add(Yaw);
        }

        public void SetPitch(float pitch) => Pitch = pitch;

        public void SetScoped(bool scoped) => Scoped = scoped;
    }

    internal sealed class Bot(Vector3 position) : ITutorialBot
    {
        public int Restores;
        public int Shots;
        public bool Destroyed;
        public bool Scoped;

        public SceneObject SceneObject { get; } = new("bot");

        public Vector3 Position { get; private set; } = position;

        public bool IsDead { get; private set; }

        public bool IsReady => true;

        public bool IsProne { get; private set; }

        public Vector3 HeadPosition => Position + new Vector3(0f, 1.6f, 0f);

        public event Action? Hit;

        public event Action? Killed;

        public void MoveTo(Vector3 position) => Position = position;

        public void AimTo(Vector3 position)
        {
        }

        public void Fire() => Shots++;

        public void SetScoped(bool scoped) => Scoped = scoped;

        public void SetProne(bool prone) => IsProne = prone;

        public void RestoreLife() => Restores++;

        /// <summary>
        /// Sets the flag and nothing more; the bot's scene object stays as it is.
        /// </summary>
        public void Destroy() => Destroyed = true;

        public void Struck() => Hit?.Invoke();

        /// <summary>
        /// IsDead is set before Killed is raised, so handlers already see a dead bot. A second call
        /// raises Killed again.
        /// </summary>
        public void Die()
        {
            IsDead = true;
            Killed?.Invoke();
        }
    }

    internal sealed class BotFactory : ITutorialBotFactory
    {
        public readonly List<Bot> Made = new();

        /// <summary>
        /// Ignores lookAt and rifle and never returns null. PlayStage finds its victims by their
        /// place in Made, so the order of creation matters.
        /// </summary>
        public ITutorialBot? Create(Vector3 position, Vector3 lookAt, bool rifle)
        {
            var bot = new Bot(position);
            Made.Add(bot);
            return bot;
        }
    }
}

using System.Collections;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.Scenes;
using VeskCo.Core;
using VeskCo.Osk.Loading;

namespace VeskCo.Osk.Tutorial;

/// <summary>
/// The firing range of the tutorial map: a pool of three pop-up targets raised in queued rounds. A bullseye hit
/// swings a target down; when the last target of the last round is down the pending stage key is raised. Outside
/// the tutorial, or as a second copy, it removes itself.
/// </summary>
public sealed class TutorialTargetController : Behaviour
{
    public const int TargetsToPool = 3;

    /// <summary>The target's object template in <see cref="TargetBundle"/>; its bullseye is a sphere collider tagged "TutorialTarget".</summary>
    public const string TargetAsset = "TutorialTarget";

    public const string TargetBundle = "assets";

    public const float DefaultBullseyeRadius = 0.7f;

    public static readonly Vector3 ArrowOffset = new(0f, 2.22f, 0.3f);

    public const string NoInactiveTargetsLog = "no inactive targets to use";
    public const string ReadyLog = "Tutorial range ready: ";
    public const string DownLog = "Tutorial target down at ";

    private sealed class State
    {
        public TutorialTargetController? Instance;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>The active controller, or null; the bullet's hit test reaches it through the tutorial's stages.</summary>
    public static TutorialTargetController? Instance => S.Instance is { } i && i ? i : null;

    /// <summary>The template of the arrow shown above a standing target.</summary>
    public ObjectTemplate? ArrowTemplate;

    /// <summary>While true hits are ignored.</summary>
    public bool TargetsInvulnerable;

    private readonly List<TutorialTarget> _pool = new();
    private ITutorialStages? _ownStages;
    private readonly List<Vector3[]> _rounds = new();

    /// <summary>The key raised once every queued target is down; None when nothing is pending.</summary>
    public TutorialStageKey EventToRaise { get; set; } = TutorialStageKey.None;

    public IReadOnlyList<TutorialTarget> Targets => _pool;

    public int QueuedRounds => _rounds.Count;

    /// <summary>The pool is built (possibly empty when the template is missing).</summary>
    public bool IsReady { get; private set; }

    public void QueueTargetRound(Vector3[] positions) => _rounds.Add(positions);

    /// <summary>Raises the first queued round; a round that raises no target is judged at once so the stage goes on.</summary>
    public void SetUpNextRound()
    {
        if (_rounds.Count == 0)
            return;
        var round = _rounds[0];
        _rounds.RemoveAt(0);
        int raised = 0;
        foreach (var position in round)
        {
            if (SetNextTarget(position))
                raised++;
        }

        // Without targets (a missing template) nobody could shoot the round down; waiting would stall training.
        if (raised == 0)
            CheckSurvivingTargets();
    }

    public void SetBullseyeRadius(float radius)
    {
        foreach (var target in _pool)
            target.SetBullseyeRadius(radius);
    }

    /// <summary>Raises the first free target at <paramref name="position"/>; false when none is free.</summary>
    public bool SetNextTarget(Vector3 position)
    {
        TutorialTarget? free = null;
        foreach (var target in _pool)
        {
            if (target && !target.SceneObject.ActiveSelf)
            {
                free = target;
                break;
            }
        }

        if (free is null)
        {
            PlatformLog.Log(NoInactiveTargetsLog);
            return false;
        }

        free.SetAndRaise(position);
        TutorialOffscreenIndicator.Instance?.SetTarget(free.SceneObject);
        return true;
    }

    /// <summary>A shot struck <paramref name="collider"/>: the standing target it belongs to swings down.</summary>
    public void CheckHit(Collider collider)
    {
        if (TargetsInvulnerable)
            return;
        foreach (var target in _pool)
        {
            if (target && ReferenceEquals(target.HitCollider, collider) && !target.targetHit)
            {
                var at = target.Transform.Position;
                PlatformLog.Log(DownLog + string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{at.X:0.#} {at.Z:0.#}"));
                target.OnHit();
                CheckSurvivingTargets();
                return;
            }
        }
    }

    /// <summary>Points at the next standing target, else raises the next round, else the pending key.</summary>
    public void CheckSurvivingTargets()
    {
        foreach (var target in _pool)
        {
            if (target && target.IsStanding)
            {
                TutorialOffscreenIndicator.Instance?.SetTarget(target.SceneObject);
                return;
            }
        }

        if (_rounds.Count > 0)
        {
            SetUpNextRound();
            return;
        }

        if (EventToRaise != TutorialStageKey.None)
        {
            var key = EventToRaise;
            EventToRaise = TutorialStageKey.None;
            TutorialEvent.Instance.Raise(key);
        }
    }

    protected override void Start()
    {
        if (!PersistentData.RunningTutorial || (Instance is { } other && other != this))
        {
            Destroy(SceneObject);
            return;
        }

        S.Instance = this;
        // Until a stage runner installs itself, the bullets' hits still reach the range.
        if (ReferenceEquals(TutorialStages.Current, TutorialStages.None))
            TutorialStages.Current = _ownStages = new RangeStages(this);
        StartCoroutine(BuildPool());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(S.Instance, this))
            S.Instance = null;
        if (_ownStages is not null && ReferenceEquals(TutorialStages.Current, _ownStages))
            TutorialStages.Current = TutorialStages.None;
    }

    private IEnumerator BuildPool()
    {
        if (_pool.Count > 0)
        {
            IsReady = true;
            yield break;
        }

        var assets = AssetManager.Instance;
        if (assets is not null && !assets.LoadBundle(TargetBundle))
        {
            while (!assets.IsBundleLoaded(TargetBundle) && !assets.HasBundleFailed(TargetBundle))
                yield return null;
        }

        var template = assets?.GetAsset<ObjectTemplate>(TargetBundle, TargetAsset) ?? LoadedTemplate(TargetAsset);
        if (template is null)
            PlatformLog.LogError($"Could not load target model {TargetAsset} from bundle {TargetBundle}");
        else
            Fill(template);
        IsReady = true;
        PlatformLog.Log(ReadyLog + _pool.Count + " targets");
    }

    /// <summary>Builds the pool from <paramref name="template"/>: three inactive copies with their arrows.</summary>
    public void Fill(ObjectTemplate template)
    {
        if (_pool.Count > 0)
            return;
        for (int i = 0; i < TargetsToPool; i++)
        {
            if (template.Instantiate() is not { } copy)
            {
                PlatformLog.LogError($"The target model {template.Name} holds no object");
                return;
            }

            copy.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            var target = copy.AddComponent<TutorialTarget>();
            SceneObject? arrow = ArrowTemplate?.Instantiate(copy.Transform);
            if (arrow is not null)
            {
                arrow.Transform.LocalPosition = ArrowOffset;
                arrow.SetActive(true);
            }

            target.Initialize(arrow);
            copy.SetActive(false);
            _pool.Add(target);
        }

        SetBullseyeRadius(DefaultBullseyeRadius);
    }

    // Without the asset manager (a scene run on its own) the bundle may still have been loaded directly.
    private static ObjectTemplate? LoadedTemplate(string name) =>
        Ostrelan.Platform.Bundles.AssetBundle.GetLoaded(TargetBundle)?.LoadAsset<ObjectTemplate>(name);

    private sealed class RangeStages(TutorialTargetController range) : ITutorialStages
    {
        public TutorialStageKey CurrentStageKey => TutorialStageKey.None;

        public void CheckHit(Collider collider) => range.CheckHit(collider);
    }
}

using System.Numerics;
using Enums;
using Ostrelan.Platform;
using VeskCo.Mechanics;
using VeskCo.Osk.Ability;
using VeskCo.Utils;

/// <summary>
/// The grenade a client sees: its model and a trail in the thrower's side's colours, flying the server's path on
/// real time from the moment the throw arrived. It returns to its pool when every explosion effect has finished,
/// or on its own once its life is over when no explosion comes.
/// </summary>
public sealed class VisualGrenade : Behaviour, IThrowEffect, IStandardUpdater
{
    public const string ExplosionPoolId = "GrenadeExplosion";

    /// <summary>The child that shows until the grenade's own model has loaded.</summary>
    public const string StandInName = "Stand-in";

    /// <summary>Gives an instance of the grenade's model once it has loaded; none before.</summary>
    public Func<SceneObject?>? ModelSource;

    public Gradient TeamTrailGradient = Gradient.Between(new Color(0.35f, 0.7f, 1f, 0.9f), new Color(0.35f, 0.7f, 1f, 0f));

    public Gradient EnemyTrailGradient = Gradient.Between(new Color(1f, 0.35f, 0.25f, 0.9f), new Color(1f, 0.35f, 0.25f, 0f));

    private ITrajectory? _trajectory;
    private float _throwTime;
    private float _maxLivingTimeInSeconds;
    private SceneObject? _explosionObject;
    private int _effectsCount;
    private int _effectsCompletedCount;
    private Team _localTeam;
    private TrailRenderer? _trailRenderer;
    private Renderer[] _meshRenderers = [];
    private bool _flying;
    private bool _listening;
    private SceneObject? _model;

    public bool IsFlying => _flying;

    public SceneObject? ExplosionObject => _explosionObject;

    public TrailRenderer? Trail => _trailRenderer;

    protected override void Awake()
    {
        _trailRenderer = GetComponent<TrailRenderer>();
        _meshRenderers = SceneObject.GetComponentsInChildren<MeshRenderer>(true);
        if (PlayerBehaviour.instance is { } local)
            _localTeam = local.Team;
        PlayerBehaviour.OnCreateLocalPlayer += OnCreateLocalPlayer;
        _listening = true;
    }

    protected override void OnDestroy()
    {
        StopFlying();
        if (_listening)
            PlayerBehaviour.OnCreateLocalPlayer -= OnCreateLocalPlayer;
        _listening = false;
    }

    private void OnCreateLocalPlayer(PlayerBehaviour player) => SetLocalTeam(player.Team);

    /// <summary>The side whose grenades show the team's trail.</summary>
    public void SetLocalTeam(Team team) => _localTeam = team;

    protected override void OnEnable()
    {
        _effectsCompletedCount = 0;
        TakeModel();
        ShowModel(true);
    }

    // The loaded model replaces the stand-in the first time one is to be had.
    private void TakeModel()
    {
        if (_model is not null || ModelSource?.Invoke() is not { } model)
            return;
        _model = model;
        model.Transform.SetParent(Transform, false);
        model.Transform.LocalPosition = Vector3.Zero;
        if (Transform.Find(StandInName) is { } standIn)
            standIn.SceneObject.SetActive(false);
        _meshRenderers = SceneObject.GetComponentsInChildren<MeshRenderer>(false);
    }

    public void Throw(Vector3 initialPosition, Vector3 forward, float elevationDegrees, float initialSpeed, float maxSecondsAlive, Team throwerTeam)
    {
        _maxLivingTimeInSeconds = maxSecondsAlive;
        _throwTime = Time.RealtimeSinceStartup;
        Transform.Position = initialPosition;
        _trajectory = ScoutGrenadeTrajectory.GetGrenadeTrajectory();
        _trajectory.Launch(initialPosition, forward, elevationDegrees, initialSpeed);
        if (!_flying)
            UpdateManager.Register((IStandardUpdater)this);
        _flying = true;
        SceneObject.SetActive(true);
        ShowModel(true);
        if (_trailRenderer is { } trail)
        {
            trail.Clear();
            trail.ColorGradient = throwerTeam == _localTeam ? TeamTrailGradient : EnemyTrailGradient;
        }
    }

    public void UpdateStandard()
    {
        if (_trajectory is null)
            return;
        float elapsed = Time.RealtimeSinceStartup - _throwTime;
        Transform.Position = _trajectory.GetPosition(elapsed);
        if (elapsed > _maxLivingTimeInSeconds)
        {
            Disable();
            Release();
        }
    }

    public void Explode(Vector3 position, float radius)
    {
        var pooler = SceneObject.FindObjectOfType<GlobalObjectPooler>();
        _explosionObject = pooler?.GetPooledObject(ExplosionPoolId);
        var effects = _explosionObject?.GetComponents<IExplosionEffect>() ?? [];
        _effectsCount = effects.Length;
        _effectsCompletedCount = 0;
        Disable();
        if (effects.Length == 0)
        {
            Release();
            return;
        }
        foreach (IExplosionEffect effect in effects)
            effect.Explode(position, radius, OnEffectCompleted);
    }

    private void OnEffectCompleted()
    {
        _effectsCompletedCount++;
        if (_effectsCompletedCount == _effectsCount)
            Release();
    }

    // Stops the flight and hides the grenade; the object stays active until released.
    private void Disable()
    {
        StopFlying();
        ShowModel(false);
    }

    private void StopFlying()
    {
        if (!_flying)
            return;
        _flying = false;
        UpdateManager.Unregister((IStandardUpdater)this);
    }

    /// <summary>Back to the pools: its explosion object and itself.</summary>
    private void Release()
    {
        if (_explosionObject is { IsDestroyed: false } explosion)
            explosion.SetActive(false);
        _explosionObject = null;
        if (!SceneObject.IsDestroyed)
            SceneObject.SetActive(false);
    }

    private void ShowModel(bool visible)
    {
        foreach (Renderer renderer in _meshRenderers)
            renderer.Enabled = visible;
        if (_trailRenderer is { } trail)
        {
            trail.Enabled = visible;
            trail.Emitting = visible;
        }
    }
}

using Enums;
using Ostrelan.Platform;
using VeskCo.Utils;

/// <summary>
/// Suppression: hits, near misses and grenades stress a soldier, and the stress drains away, faster the lower
/// it lies. The server decides each event (the character's stress call reaches every peer, which applies it
/// here); the drain runs on every peer, and the server's value travels in the soldier's state.
/// </summary>
/// <remarks>Main thread; drains every frame from creation until the match ends or the soldier dies.</remarks>
public sealed class PlayerStress : IPlayerStress, IStandardUpdater
{
    public const float DefaultMaxStress = PlayerStressBehaviour.DefaultMaxStress;
    public const float DefaultStrength = PlayerStressBehaviour.DefaultStrength;

    private readonly PlayerStressBehaviour _behaviour;
    private readonly PlayerStressEventArg _stressByHitArg = new(StressType.ByHit);
    private readonly PlayerStressEventArg _stressByProximityArg = new(StressType.ByProximity);
    private readonly PlayerStressEventArg _stressByGrenadeArg = new(StressType.ByGrenade);
    private readonly List<CharacterBehaviour> _stressedByList = new();
    private float _stress;
    private bool _disposed;

    public PlayerStress(CharacterBehaviour character)
    {
        Controller = character;
        _behaviour = new PlayerStressBehaviour(this);
        UpdateManager.Register((IStandardUpdater)this);
        PlayerBehaviour.OnCreatePlayer += OnCreatePlayer;
        MatchLifecycle.OnEndGame += OnEndGame;
    }

    public event EventHandler<PlayerStressEventArg>? PlayerStressed;

    public CharacterBehaviour Controller { get; }

    public float Stress
    {
        get => _stress;
        set => _stress = Math.Clamp(value, 0f, MaxStress);
    }

    public float NormalizedStress => MaxStress > 0f ? _stress / MaxStress : 0f;

    public float StressPerHitFactor => Controller.GetParameterValue("stress_by_hit", 1f, true);

    public float StressPerProximity => Controller.GetParameterValue("stress_by_proximity", 1f, true);

    public float MaxDistanceStress => Controller.GetParameterValue("stress_distance", 1f, true);

    public float Strength => _behaviour.Strength;

    public float MaxStress => _behaviour.MaxStress;

    public float Loss => _behaviour.Loss;

    public float MaxStressStrengthByStress => _behaviour.MaxStressStrengthByStress;

    public IReadOnlyList<CharacterBehaviour> StressedByList => _stressedByList;

    /// <summary>Stress lost each second in the soldier's current stance.</summary>
    public float StressDownPerSecond => Loss * PlayerStressBehaviour.StanceStressDownFactor(Controller.Stance);

    public void InflictStress(CharacterBehaviour? stresser, StressType type, int damage)
    {
        switch (type)
        {
            case StressType.ByHit:
                _behaviour.StressByHit(stresser, damage);
                PlayerStressed?.Invoke(this, _stressByHitArg);
                break;
            case StressType.ByProximity:
                _behaviour.StressByProximity(stresser);
                PlayerStressed?.Invoke(this, _stressByProximityArg);
                break;
            case StressType.ByGrenade:
                _behaviour.StressByGrenade(stresser);
                PlayerStressed?.Invoke(this, _stressByGrenadeArg);
                break;
        }
    }

    /// <summary>Lists a near miss's shooter once, unless it is this soldier or has hit it (then it earns a kill assist instead).</summary>
    internal void AddStresser(CharacterBehaviour? stresser)
    {
        if (stresser is null || ReferenceEquals(stresser, Controller) || _stressedByList.Contains(stresser))
            return;
        string id = Controller.Character?.CharacterId ?? string.Empty;
        if (id.Length > 0 && stresser.Character?.CharacterId == id)
            return;
        if (Controller.PlayerLife is { } life && life.HitList.Contains(stresser))
            return;
        _stressedByList.Add(stresser);
    }

    public void UpdateStandard() => Decay(Time.DeltaTime);

    /// <summary>One frame of the drain; a dead soldier keeps its stress.</summary>
    public void Decay(float deltaTime)
    {
        if (Controller.IsDead)
            return;
        // Nothing to drain: the unit's rates are not looked up (most soldiers, most frames).
        if (_stress <= 0f)
        {
            _stressedByList.Clear();
            return;
        }
        Stress = _stress - StressDownPerSecond * deltaTime;
        if (_stress < float.Epsilon)
            _stressedByList.Clear();
    }

    private void OnCreatePlayer(PlayerBehaviour player)
    {
        if (ReferenceEquals(player, Controller))
            Stress = 0f;
    }

    private void OnEndGame(IMatchManager manager) => UpdateManager.Unregister((IStandardUpdater)this);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        UpdateManager.Unregister((IStandardUpdater)this);
        PlayerBehaviour.OnCreatePlayer -= OnCreatePlayer;
        MatchLifecycle.OnEndGame -= OnEndGame;
        PlayerStressed = null;
        _stressedByList.Clear();
    }
}

/// <summary>The rules of stress: what each event adds, and how fast it drains by stance.</summary>
public sealed class PlayerStressBehaviour
{
    public const float DefaultStrength = 0.01f;
    public const float DefaultMaxStress = 100f;
    public const float DefaultLoss = 20f;

    private readonly PlayerStress _playerStress;

    public PlayerStressBehaviour(PlayerStress playerStress) => _playerStress = playerStress;

    private CharacterBehaviour Character => _playerStress.Controller;

    public float Strength => Character.HasCharacter ? Character.GetParameterValue("stress_strength", DefaultStrength, true) : DefaultStrength;

    public float MaxStress => Character.HasCharacter ? Character.GetParameterValue("stress_max", DefaultMaxStress, true) : DefaultMaxStress;

    public float Loss => Character.HasCharacter ? Character.GetParameterValue("stress_loss", DefaultLoss, true) : DefaultLoss;

    public float MaxStressStrengthByStress => 0.8f;

    /// <summary>Lying low sheds stress faster.</summary>
    public static float StanceStressDownFactor(Stance stance) => stance switch
    {
        Stance.Stand => 1f,
        Stance.Crouch => 1.1f,
        Stance.Prone => 1.25f,
        _ => 0f,
    };

    /// <summary>A hit adds its fixed amount, whatever the damage.</summary>
    public void StressByHit(CharacterBehaviour? shooter, int damage) =>
        _playerStress.Stress += _playerStress.StressPerHitFactor;

    public void StressByProximity(CharacterBehaviour? stressedBy)
    {
        _playerStress.Stress += _playerStress.StressPerProximity;
        _playerStress.AddStresser(stressedBy);
    }

    /// <summary>A grenade stresses to the full.</summary>
    public void StressByGrenade(CharacterBehaviour? thrower) => _playerStress.Stress = _playerStress.MaxStress;
}

using System.Collections;
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Tavrin.Util;
using VeskCo.Game.Character;

/// <summary>
/// A soldier's life points. Every damage report the server broadcasts becomes, on every peer, the life
/// change and the hit (and kill) events with a <see cref="DamageData"/>; at 0 the death sequence makes the
/// body kinematic, turns its capsule off and raises <see cref="OnDead"/>. It keeps everyone who hurt the
/// soldier without killing it, for the kill assists.
/// </summary>
/// <remarks>Main thread. Built by the character's injection step and disposed with it.</remarks>
public sealed class PlayerLife : IPlayerLife
{
    public const int Highest = 1000;

    private readonly PlayerLifeEventArg _playerLifeEventArg;
    private readonly CharacterBehaviourEventArg _characterBehaviourEventArg;
    private readonly List<CharacterBehaviour> _hitList = new();
    private readonly EasingCurve _hitAnimationCurve = new((0f, 0f), (1f, 1f));
    private Coroutine? _recoilCoroutine;
    private CharacterBehaviour? _controller;
    private CharacterBehaviour? _localPlayer;
    private InGameSoundCore? _inGameSoundCore;
    private int _life = 100;
    private int _maxLife = 1;
    private bool _subscribed;

    public PlayerLife(CharacterBehaviour character)
    {
        _controller = character;
        _playerLifeEventArg = new PlayerLifeEventArg(character, this);
        _characterBehaviourEventArg = new CharacterBehaviourEventArg(character);
        PlayerBehaviour.OnCreatePlayer += OnCreatePlayer;
        PlayerBehaviour.OnCreateLocalPlayer += OnCreateLocalPlayer;
        NPCBehaviour.OnCreateNPC += OnCreateNPC;
        MatchLifecycle.OnLoadGame += OnLoadGame;
        _subscribed = true;
    }

    public event EventHandler<PlayerLifeEventArg>? OnChangeLife;

    public event EventHandler<CharacterBehaviourEventArg>? OnDead;

    public event EventHandler<PlayerLifeEventArg>? OnKilled;

    public event EventHandler<PlayerLifeEventArg>? OnHit;

    public CharacterBehaviour Controller => _controller ?? _characterBehaviourEventArg.GetCharacterBehaviour();

    public IReadOnlyList<CharacterBehaviour> HitList => _hitList;

    public int Life
    {
        get => _life;
        set
        {
            if (value == _life)
                return;
            _life = Math.Clamp(value, 0, Highest);
            OnChangeLife?.Invoke(this, _playerLifeEventArg);
            if (_life == 0)
                CoroutineRunner.Run(DeathRoutine());
        }
    }

    public bool Dead => _life == 0;

    public float LifeNormalized => _maxLife == 0 ? 0f : (float)_life / _maxLife;

    public int MaxLife
    {
        get => _maxLife;
        set => _maxLife = Math.Clamp(value, 0, Highest);
    }

    /// <summary>The last hit reported, if any.</summary>
    public DamageData? LastDamage { get; private set; }

    /// <summary>The dead actions have run.</summary>
    public bool DeadActionsDone { get; private set; }

    public void ReadjustLife(int life)
    {
        Life = life;
        if (_life == 0)
            _controller?.PlayerSound?.PlayBodyFallSound();
    }

    // ---- creation ----

    private void OnCreatePlayer(PlayerBehaviour player) => HandleCharacterCreated(player);

    private void OnCreateNPC(NPCBehaviour bot) => HandleCharacterCreated(bot);

    private void OnCreateLocalPlayer(PlayerBehaviour player) => _localPlayer = player;

    // The level's one-shots live in the level: a new level needs a new look.
    private void OnLoadGame(IMatchManager manager) => _inGameSoundCore = new InGameSoundCore();

    /// <summary>The one-shots this life plays its hit and kill sounds through; made when the soldier is created.</summary>
    public InGameSoundCore? InGameSoundCore => _inGameSoundCore;

    /// <summary>
    /// The soldier has been created and loaded (a player's or a bot's creation event): its maximum life comes
    /// from its unit's "health", and the server starts it full.
    /// </summary>
    public void HandleCharacterCreated(CharacterBehaviour created)
    {
        if (_controller is null || !ReferenceEquals(created, _controller))
            return;
        _inGameSoundCore = new InGameSoundCore();
        MaxLife = (int)MathF.Round(_controller.GetParameterValue("health", 100f));
        if (_controller.NetworkManager is { IsServer: true })
            Life = MaxLife;
    }

    // ---- death ----

    private IEnumerator DeathRoutine()
    {
        CharacterBehaviour? owner = _controller;
        if (owner is null)
            yield break;
        // The dedicated server shows nothing and runs the dead actions at once; a viewer waits for its own
        // soldier, unless it has none to wait for (a spectator).
        while (!IsDedicatedServer(owner) && _localPlayer is null && ExpectsLocalSoldier(owner))
        {
            yield return null;
            if (!ReferenceEquals(owner, _controller))
                yield break;
        }
        RunDeadActions(owner);
    }

    private static bool IsDedicatedServer(CharacterBehaviour owner) => owner.NetworkManager is { IsServer: true } && !GameNetwork.IsSinglePlayer;

    // A peer with a lobby player of its own will have a local soldier; a spectator-only client never does.
    private static bool ExpectsLocalSoldier(CharacterBehaviour owner) =>
        owner.NetworkManager?.Entities.OfType<LobbyPlayer>().Any(p => p.IsLocalPlayer) ?? false;

    private void RunDeadActions(CharacterBehaviour owner)
    {
        if (owner.IsDestroyed || DeadActionsDone || _life != 0)
            return;
        DeadActionsDone = true;
        if (owner.HasControl)
            PersistentData.IsLocalPlayerDead = true;
        if (owner.GetComponent<Rigidbody>() is { } body)
            body.IsKinematic = true;
        if (owner.GetComponent<CapsuleCollider>() is { } capsule)
            capsule.Enabled = false;
        StopKick();
        OnDead?.Invoke(this, _characterBehaviourEventArg);
    }

    // ---- damage reports ----

    public void TakeDamageFromRPC(int shooterId, int damageInflicted, int rawDamage, Vector3 origin, Vector3 hitPoint, int life, BodyPartType bodyPart, DamageType damageType)
    {
        if (MatchLifecycle.Current is not { Ended: false })
            return;
        Life = life;
        if (_controller is not { } owner || owner.IsDestroyed)
            return;
        if (owner.NetworkManager is { IsServer: true })
            owner.UpdateLife(_life, _maxLife);
        CharacterBehaviour? shooter = owner.CharacterOf(shooterId);
        if (owner.IsLocalPlayer && owner.HasControl)
            KickView(owner);
        PlayHitSound(owner, shooter);
        var record = new DamageData(shooter, owner, damageInflicted, rawDamage, origin, hitPoint, damageType, bodyPart);
        LastDamage = record;
        PlatformLog.Log($"Player {owner.Name} took {rawDamage} damage from {shooter?.Name} and lost {damageInflicted} health, reducing their life to {_life}");
        Raise(OnHit, record);
        if (_life > 0)
        {
            if (shooter is not null && !ReferenceEquals(shooter, owner) && !_hitList.Contains(shooter))
                _hitList.Add(shooter);
            return;
        }
        Raise(OnKilled, record);
        owner.PlayerSound?.PlayBodyFallSound();
        PlatformLog.Log($"Player {owner.Name} was killed by {shooter?.Name}");
    }

    // Heard only by the two soldiers the hit concerns on this machine: the victim's own player, or the shooter's.
    private void PlayHitSound(CharacterBehaviour owner, CharacterBehaviour? shooter)
    {
        if (_inGameSoundCore is not { } sound || IsDedicatedServer(owner))
            return;
        bool killed = _life == 0;
        string? played = null;
        if (owner.IsLocalPlayer)
        {
            if (killed)
                sound.PlayPlayerKilled();
            else
                sound.PlayPlayerHit();
            played = killed ? "player killed" : "player hit";
        }
        else if (shooter is { IsLocalPlayer: true })
        {
            if (killed)
                sound.PlayEnemyKilled();
            else
                sound.PlayEnemyHit();
            played = killed ? "enemy killed" : "enemy hit";
        }
        if (played is not null)
            PlatformLog.Log($"Hit sound: {played} ({owner.Name})");
    }

    // A hit kicks the victim's own view by 0.3° each way, over the time the weapon's own kick of that size takes.
    private void KickView(CharacterBehaviour owner)
    {
        StopKick();
        if (owner.PlayerWeapon is not { } weapon || CoroutineRunner.Instance is not { } runner)
            return;
        float h = weapon.MaxHorizontalRecoil, v = weapon.MaxVerticalRecoil;
        float strength = MathF.Sqrt(h * h + v * v);
        if (!(strength > 0f))
            return;
        float time = MathF.Sqrt(0.3f * 0.3f + 0.3f * 0.3f) / strength;
        _recoilCoroutine = runner.RunCoroutine(RecoilTools.ApplyRecoil(weapon, 0.3f, 0.3f, time, _hitAnimationCurve));
    }

    private void StopKick()
    {
        if (_recoilCoroutine is not null && CoroutineRunner.Instance is { } runner)
            runner.Stop(_recoilCoroutine);
        _recoilCoroutine = null;
    }

    // One listener's failure must not keep the hit from the others.
    private void Raise(EventHandler<PlayerLifeEventArg>? handlers, DamageData record)
    {
        if (handlers is null)
            return;
        _playerLifeEventArg.SetDamageData(record);
        foreach (Delegate listener in handlers.GetInvocationList())
        {
            try
            {
                ((EventHandler<PlayerLifeEventArg>)listener)(this, _playerLifeEventArg);
            }
            catch (Exception e)
            {
                PlatformLog.LogError($"Error in the handler {listener.Method.Name}: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        StopKick();
        if (_subscribed)
        {
            PlayerBehaviour.OnCreatePlayer -= OnCreatePlayer;
            PlayerBehaviour.OnCreateLocalPlayer -= OnCreateLocalPlayer;
            NPCBehaviour.OnCreateNPC -= OnCreateNPC;
            MatchLifecycle.OnLoadGame -= OnLoadGame;
            _subscribed = false;
        }
        _localPlayer = null;
        _inGameSoundCore = null;
        _controller = null;
        _hitList.Clear();
        OnChangeLife = null;
        OnHit = null;
        OnKilled = null;
        OnDead = null;
    }
}

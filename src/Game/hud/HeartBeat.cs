/*
 * Scales a heart from the local player's stress, using HeartPulse for the beat. Two things must
 * arrive by event before UpdateLate animates it: the player, whose stress and life are kept, and
 * the start of the match. The player's death or the end of the match destroys the object, and
 * OnDestroy then drops the remaining subscriptions and references.
 */
using System.Numerics;
using Ostrelan.Platform;
using VeskCo.Game.Character;
using VeskCo.Utils;

/// <summary>
/// The local player's heart on the HUD: hidden until the match starts, then beating faster with the player's
/// stress until the player dies or the match ends, when it goes.
/// </summary>
public sealed class HeartBeat : LateBehaviour
{
    private readonly HeartPulse _pulse = new();
    private IPlayerStress? _playerStress;
    private IPlayerLife? _playerLife;
    private CharacterBehaviour? _player;
    private bool _gameStarted;
    private bool _listening;

    public HeartPulse Pulse => _pulse;

    /// <summary>
    /// Zero scale hides the heart while the object stays active, so it can still hear events and be
    /// updated.
    /// </summary>
    protected override void Awake() => Transform.LocalScale = Vector3.Zero;

    protected override void Start()
    {
        PlayerBehaviour.OnCreateLocalPlayer += OnCreateLocalPlayer;
        // Tells OnDestroy that Start ran and there is a subscription to remove.
        _listening = true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        GameManager.OnStartGame += OnStartGame;
        GameManager.OnEndGame += OnEndGame;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        GameManager.OnStartGame -= OnStartGame;
        GameManager.OnEndGame -= OnEndGame;
    }

    protected override void OnDestroy()
    {
        if (_listening)
            PlayerBehaviour.OnCreateLocalPlayer -= OnCreateLocalPlayer;
        _listening = false;
        if (_playerLife is not null)
            _playerLife.OnDead -= OnDead;
        _playerLife = null;
        _playerStress = null;
        _player = null;
    }

    private void OnCreateLocalPlayer(PlayerBehaviour player)
    {
        _player = player;
        _playerStress = player.PlayerStress;
        _playerLife = player.PlayerLife;
        if (_playerLife is not null)
            _playerLife.OnDead += OnDead;
    }

    private void OnStartGame(GameManager manager)
    {
        _gameStarted = true;
        Transform.LocalScale = Vector3.One;
    }

    private void OnEndGame(GameManager manager) => Destroy(SceneObject);

    private void OnDead(object? sender, CharacterBehaviourEventArg args)
    {
        // NPC deaths and those of other characters are ignored; only the very object stored as the
        // local player ends the heart.
        if (args.GetCharacterBehaviour() is { IsNPC: false } dead && ReferenceEquals(dead, _player))
            Destroy(SceneObject);
    }

    public override void UpdateLate()
    {
        // The two events may come in either order. If the match starts first, the heart shows at
        // scale 1 and stands still until the player exists.
        if (!_gameStarted || _playerStress is null)
            return;
        float n = _pulse.StepHud(Time.DeltaTime, _playerStress.NormalizedStress);
        Transform.LocalScale = new Vector3(n, n, 1f);
    }
}

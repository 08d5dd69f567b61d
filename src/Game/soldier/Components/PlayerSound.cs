/*
 * Wires one character's audio to its model and plays the sounds asked of it. The constructor
 * subscribes to static game events; when the creation event names this character, a coroutine
 * waits, finds the sound components in the model and hands them the character's source. The
 * level's surface table arrives by a separate event, so either may come first, and whichever comes
 * second makes the footsteps fetch the table. Dispose unsubscribes and clears the references,
 * which is also how a set-up still waiting learns that it must stop.
 */
using System.Collections;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Audio;
using Tavrin.Util;
using VeskCo.Game.Character;

/// <summary>
/// A character's sound hub: once its model is in, hands the model's footstep and foley players the character's own
/// source (and the foot the steps are heard from), keeps the footsteps on the map's surface tables at each level
/// load, and plays the body's fall on death and the stance-change rustle. Silent until its set-up has run.
/// </summary>
public sealed class PlayerSound : IPlayerSound
{
    public const float SetupDelaySeconds = 0.5f;

    private readonly AudioSource? _characterAudioSource;
    private readonly AudioSource? _weaponAudioSource;
    private readonly AudioSource? _weaponFoleyAudioSource;
    private readonly AudioSource? _playerProximityAudioSource;
    private ICharacterGameRules? _character;
    private ICharacterLifecycle? _characterLifecycle;
    private PlayerFootSteps? _playerFootSteps;
    private PlayerFoleySounds? _playerFoleySounds;
    private SoldierSounds? _soldierSounds;
    private MaterialToSoundsMap? _soundsMap;
    private AudioListenerInit? _audioListener;
    /// <summary>
    /// Guards the unsubscribing, so a second Dispose doesn't repeat it.
    /// </summary>
    private bool _subscribed;

    public PlayerSound(ICharacterGameRules character, ICharacterLifecycle lifecycle, AudioSource? characterAudioSource,
        AudioSource? weaponAudioSource, AudioSource? weaponFoleyAudioSource, AudioSource? playerProximityAudioSource)
    {
        _character = character;
        _characterLifecycle = lifecycle;
        _characterAudioSource = characterAudioSource;
        _weaponAudioSource = weaponAudioSource;
        _weaponFoleyAudioSource = weaponFoleyAudioSource;
        _playerProximityAudioSource = playerProximityAudioSource;
        _audioListener = AudioListenerInit.Current;
        MatchLifecycle.OnLoadGame += OnLoadGame;
        PlayerBehaviour.OnCreatePlayer += OnCreatePlayer;
        NPCBehaviour.OnCreateNPC += OnCreateNPC;
        _subscribed = true;
    }

    /// <summary>The set-up has found the model's clip set.</summary>
    public bool IsSetUp => _soldierSounds is not null;

    public PlayerFootSteps? FootSteps => _playerFootSteps;

    public PlayerFoleySounds? FoleySounds => _playerFoleySounds;

    /// <summary>
    /// Needs the clip set that the end of the set-up finds; before that, without a clip or without
    /// a listener, it does nothing.
    /// </summary>
    public void PlayBodyFallSound()
    {
        if (_soldierSounds is not { IsDestroyed: false } sounds || sounds.FoleySounds.BodyFall is not { } clip || !ListenerOn())
            return;
        if (_characterAudioSource is { IsDestroyed: false } source)
            SoundManager.PlayOneShot(source, clip);
    }

    /// <summary>
    /// Needs only the foley player, so it can sound before IsSetUp turns true.
    /// </summary>
    public void PlayChangeStanceFoley(Stance previous, Stance current)
    {
        if (_playerFoleySounds is { IsDestroyed: false } foley && ListenerOn())
            foley.PlayChangeStanceFoley(previous, current);
    }

    /// <summary>Unloads the samples of the clip each of the four sources holds.</summary>
    public void UnloadAudioSourceClips()
    {
        foreach (AudioSource? source in new[] { _characterAudioSource, _weaponAudioSource, _weaponFoleyAudioSource, _playerProximityAudioSource })
            source?.Clip?.UnloadAudioData();
    }

    /// <summary>
    /// The events are static and would otherwise keep this object reachable and called after its
    /// character has gone.
    /// </summary>
    public void Dispose()
    {
        if (_subscribed)
        {
            MatchLifecycle.OnLoadGame -= OnLoadGame;
            PlayerBehaviour.OnCreatePlayer -= OnCreatePlayer;
            NPCBehaviour.OnCreateNPC -= OnCreateNPC;
            _subscribed = false;
        }
        _character = null;
        _characterLifecycle = null;
        _playerFootSteps = null;
        _playerFoleySounds = null;
        _soldierSounds = null;
        _audioListener = null;
    }

    private void OnLoadGame(IMatchManager manager)
    {
        // A level without its "Sounds" object keeps the table already held.
        if (SceneObject.Find(RaycastBullet.SoundsObjectName)?.GetComponent<MaterialToSoundsMap>() is not { } map)
            return;
        _soundsMap = map;
        // Does nothing before the footsteps are found; SetUp then makes this call itself.
        _playerFootSteps?.GetMaterialToSoundsMap();
    }

    private void OnCreatePlayer(PlayerBehaviour player) => OnCreated(player);

    private void OnCreateNPC(NPCBehaviour bot) => OnCreated(bot);

    /// <summary>
    /// The events are raised for other characters too, so only the same instance as this one's
    /// starts the set-up.
    /// </summary>
    private void OnCreated(CharacterBehaviour created)
    {
        if (_character is not null && ReferenceEquals(created, _character))
            CoroutineRunner.Run(SetUp());
    }

    private IEnumerator SetUp()
    {
        yield return new WaitForSeconds(SetupDelaySeconds);
        // A Dispose during the delay leaves the character null, which ends the set-up here.
        if (_character?.PlayerModel is not { IsDestroyed: false } model)
            yield break;
        _playerFootSteps = model.GetComponentInChildren<PlayerFootSteps>();
        if (_playerFootSteps is null)
        {
            PlatformLog.LogError("playerFootSteps not set");
            yield break;
        }
        // A model without that node leaves the foot already set on the component.
        _playerFootSteps.LeftFoot = model.LeftFootTransform ?? _playerFootSteps.LeftFoot;
        _playerFootSteps.Audio = _characterAudioSource;
        _playerFoleySounds = model.GetComponentInChildren<PlayerFoleySounds>();
        if (_playerFoleySounds is null)
        {
            PlatformLog.LogError("playerFoleySounds not set");
            yield break;
        }
        _playerFoleySounds.Audio = _characterAudioSource;
        if (_soundsMap is not null)
            _playerFootSteps.GetMaterialToSoundsMap();
        // Looks again each frame. Dispose sets the field to null, which no longer matches the
        // pattern, so the loop ends then too.
        while (_characterLifecycle is { IsReady: false })
            yield return null;
        // Disposed meanwhile: the character has gone.
        if (_characterLifecycle is null || model.IsDestroyed)
            yield break;
        _soldierSounds = model.GetComponentInChildren<SoldierSounds>();
    }

    private bool ListenerOn()
    {
        // A cached listener that was destroyed or switched off is looked up again, so a
        // replacement is picked up at the next sound.
        if (_audioListener is not { IsDestroyed: false, IsAudioListenerOn: true })
            _audioListener = AudioListenerInit.Current;
        return _audioListener is not null;
    }
}

using System.Collections;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Animation;
using Ostrelan.Platform.Audio;

/// <summary>
/// The rustle of a soldier's clothes and gear: a movement clip of its stance and gait each time the model's moving
/// clips raise their foley event (only the heavier of two blended clips sounds), and the transition sound when the
/// stance changes. Sits on the animator's object; silent until the level's listener and the model's clip set are
/// found (looked for every 2 s), and never added on a dedicated server.
/// </summary>
public sealed class PlayerFoleySounds : Behaviour
{
    /// <summary>The speed against whose square the standing rustle turns from walking to running.</summary>
    public const float RunningSpeed = 2.0f;

    private const float InitRetrySeconds = 2f;

    private readonly List<AnimatorClipInfo> _clips = new();
    private SoldierSounds? _soldierSounds;
    private Animator? _animator;
    private AudioListenerInit? _audioListener;
    private bool _isReady;
    private AudioClip? _lastClip;

    /// <summary>The source the rustles play on (set by the character's sound hub).</summary>
    public AudioSource? Audio;

    public bool IsReady => _isReady;

    protected override void Start() => StartCoroutine(InitWhenReady());

    private IEnumerator InitWhenReady()
    {
        while (!_isReady)
        {
            Init();
            if (_isReady)
                yield break;
            yield return new WaitForSeconds(InitRetrySeconds);
        }
    }

    /// <summary>Finds the listener, then the animator and the clip set; ready once both are found.</summary>
    public void Init()
    {
        _audioListener = AudioListenerInit.Current;
        if (_audioListener is null)
            return;
        _animator = GetComponent<Animator>();
        _soldierSounds = GetComponent<SoldierSounds>() ?? GetComponentInParent<SoldierSounds>();
        _isReady = _animator is not null && _soldierSounds is not null;
    }

    /// <summary>The animation event of a rustle.</summary>
    public void CharacterFoleyEvent(AnimationEvent? e)
    {
        if (!_isReady || Audio is not { } audio || e is null || !ListenerOn() || _animator is not { } animator || _soldierSounds is not { } sounds)
            return;
        if (!PlayerFootSteps.IsDominant(animator, e.Clip, _clips))
            return;
        int stance = animator.GetInteger(HashCache.Stance);
        AudioClip? clip = sounds.GetMovementClip(stance, animator.GetFloat(HashCache.VelocityX), animator.GetFloat(HashCache.VelocityY), RunningSpeed, _lastClip);
        _lastClip = clip;
        if (clip is not null)
            SoundManager.PlayOneShot(audio, clip);
    }

    /// <summary>Plays the one clip of a stance change; nothing when the stance stays, without the clip set or while the listener is off.</summary>
    public void PlayChangeStanceFoley(Stance previous, Stance current)
    {
        if (_soldierSounds is null || previous == current || !ListenerOn() || Audio is not { } audio)
            return;
        if (_soldierSounds.ChangeStanceClip(previous, current) is { } clip)
            SoundManager.PlayOneShot(audio, clip);
    }

    private bool ListenerOn()
    {
        if (_audioListener is not { IsDestroyed: false, IsAudioListenerOn: true })
            _audioListener = AudioListenerInit.Current;
        return _audioListener is not null;
    }

    protected override void OnDestroy()
    {
        _isReady = false;
        _soldierSounds = null;
        _animator = null;
        _audioListener = null;
        Audio = null;
        SoldierSounds.UnloadAudioClip(_lastClip);
        _lastClip = null;
    }
}

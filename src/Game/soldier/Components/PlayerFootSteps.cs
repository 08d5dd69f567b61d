using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Animation;
using Ostrelan.Platform.Audio;

/// <summary>
/// Plays a footstep from the map's surface tables each time the model's walking clips raise their step event, so
/// steps keep the walking or running rhythm and every copy of a soldier sounds its owner's ground (its terrain's
/// sound material travels in the soldier's state). Only the heavier of two blended clips sounds; nothing plays
/// farther than 20 m from the listener or while the "Sound" setting is off, and the component is never added on a
/// dedicated server.
/// </summary>
public sealed class PlayerFootSteps : Behaviour
{
    public const float MaxDistanceSquared = 400f;

    /// <summary>Full volume from this speed (m/s) on; slower steps are softer.</summary>
    public const float FullVolumeSpeed = 3f;

    private const int Draws = 4;

    public Animator? Animator;

    /// <summary>The source the steps play on (set by the character).</summary>
    public AudioSource? Audio;

    public Transform? LeftFoot;

    public MaterialToSoundsMap? MaterialToSoundDictionary;

    public float Volume = 0.45f;

    private AudioClip? lastClip;
    private AudioListenerInit? _audioListener;
    private CharacterBehaviour? _controller;
    private readonly List<AnimatorClipInfo> _clips = new();

    /// <summary>The clip of the last step played.</summary>
    public AudioClip? LastPlayed { get; private set; }

    /// <summary>How many steps have sounded.</summary>
    public int StepsPlayed { get; private set; }

    protected override void Awake()
    {
        Animator = GetComponent<Animator>();
        LeftFoot = (GetComponentInParent<PlayerModel>() ?? GetComponent<PlayerModel>())?.LeftFootTransform ?? Transform;
        GetMaterialToSoundsMap();
    }

    protected override void Start() => _controller ??= GetComponentInParent<CharacterBehaviour>();

    protected override void OnDestroy()
    {
        Animator = null;
        Audio = null;
        LeftFoot = null;
        MaterialToSoundDictionary = null;
    }

    /// <summary>Takes the table of the map's "Sounds" object again (a new map has loaded).</summary>
    public void GetMaterialToSoundsMap() =>
        MaterialToSoundDictionary = SceneObject.Find(RaycastBullet.SoundsObjectName)?.GetComponent<MaterialToSoundsMap>();

    /// <summary>The animation event of a step.</summary>
    public void FootStepsEvent(AnimationEvent e)
    {
        if (!SoundManager.Open)
            return;
        if (Animator is not { } animator || Audio is not { } audio || LeftFoot is not { } foot || GetAudioListener() is not { } listener)
            return;
        if (Vector3.DistanceSquared(listener.AudioListenerTransform.Position, foot.Position) > MaxDistanceSquared)
            return;
        if (!IsDominant(animator, e.Clip, _clips))
            return;
        int stance = animator.GetInteger(HashCache.Stance);
        AudioClip? clip = GetClip(stance);
        for (int draw = 1; draw < Draws && clip is not null && clip == lastClip; draw++)
            clip = GetClip(stance);
        lastClip = clip;
        if (clip is null)
            return;
        float speed = new Vector2(animator.GetFloat(HashCache.VelocityX), animator.GetFloat(HashCache.VelocityY)).Length();
        audio.PlayOneShot(clip, Math.Clamp(speed / FullVolumeSpeed, 0f, 1f) * Volume);
        LastPlayed = clip;
        StepsPlayed++;
    }

    /// <summary>A clip of the owner's ground for the stance; none without a character, a ready terrain or a table.</summary>
    public AudioClip? GetClip(int stance)
    {
        if (LeftFoot is null)
            return null;
        _controller ??= GetComponentInParent<CharacterBehaviour>();
        if (_controller is null)
        {
            PlatformLog.LogError("Not controller");
            return null;
        }
        if (_controller.PlayerTerrain is not { IsReady: true } terrain || MaterialToSoundDictionary is null)
            return null;
        return GetClipWithStance(terrain.MaterialSound, stance);
    }

    public AudioClip? GetClipWithStance(MaterialType material, int stance) => stance switch
    {
        0 => MaterialToSoundDictionary?.GetRandomWalkFootStep(material),
        1 => MaterialToSoundDictionary?.GetRandomCrouchFootStep(material),
        2 => MaterialToSoundDictionary?.GetRandomProneSlowFootStep(material),
        _ => MaterialToSoundDictionary?.GetRandomRunFootStep(material),
    };

    /// <summary>The level's listener while it is on; none before a level has one (the steps are then silent).</summary>
    public AudioListenerInit? GetAudioListener()
    {
        if (_audioListener is not { IsDestroyed: false, IsAudioListenerOn: true })
            _audioListener = AudioListenerInit.Current;
        return _audioListener;
    }

    /// <summary>
    /// Whether the clip is the heaviest of those playing on the first layer (the first of equals wins), so that of two
    /// blended clips only the heavier one's events sound. <paramref name="scratch"/> is the caller's list, reused.
    /// </summary>
    internal static bool IsDominant(Animator animator, AnimationClip? clip, List<AnimatorClipInfo> scratch)
    {
        if (clip is null)
            return false;
        animator.GetCurrentAnimatorClipInfo(0, scratch);
        AnimationClip? dominant = null;
        float best = float.NegativeInfinity;
        foreach (AnimatorClipInfo info in scratch)
        {
            if (info.Weight > best)
            {
                best = info.Weight;
                dominant = info.Clip;
            }
        }
        return dominant is not null && dominant == clip;
    }
}

/*
 * Plays one random clip for a blast and calls back once the clip's length has passed, or at once
 * when there is nothing to play.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.Audio;
using Ostrelan.Platform.Tweening;
using VeskCo.Osk.Ability;

/// <summary>The blast's sound, one clip at random on the explosion's own source; done when the clip has played.</summary>
public sealed class AuditoryGrenadeExplosion : Behaviour, IExplosionEffect
{
    public GrenadeAudioClips? ExplosionAudioClips;

    private AudioSource? _audioSource;
    private AudioClip[] _explosionClips = [];
    private Sequence? _wait;

    protected override void Awake()
    {
        _audioSource = GetComponent<AudioSource>();
        _explosionClips = ExplosionAudioClips?.Clips.ToArray() ?? [];
    }

    protected override void OnDestroy() => _wait?.Kill();

    public void Explode(Vector3 origin, float radius, Action completion)
    {
        if (_explosionClips.Length == 0 || _audioSource is not { } source)
        {
            // VisualGrenade goes back to its pool only after each effect has called back, so a
            // missing clip or source must still report completion.
            completion();
            return;
        }
        AudioClip clip = _explosionClips[Random.Shared.Next(_explosionClips.Length)];
        if (SoundManager.Open)
            SoundManager.PlayOneShot(source, clip);
        // An earlier wait is dropped first; the new one runs even when SoundManager is not open.
        _wait?.Kill();
        _wait = Tween.Sequence().AppendInterval(clip.Length).AppendCallback(completion);
    }
}

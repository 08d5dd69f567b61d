/*
 * Borrows a pooled audio source for each throw, places it at the throw's start and plays one
 * random clip, then gives it up on explosion by deactivating it. Explode does nothing audible
 * unless a Throw came before it.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Audio;
using VeskCo.Osk.Ability;

/// <summary>The throw's sound, at the thrower, on a pooled positional source; it stops when the grenade explodes.</summary>
public sealed class AuditoryGrenadeThrow : Behaviour, IThrowEffect
{
    public const float AudioSourceMaxDistance = 10f;
    public const float Spatial3DSound = 1f;

    public AudioMixerGroup? MixerGroup;

    public GrenadeAudioClips? ThrowAudioClips;

    private AudioClip[] _throwingClips = [];
    private SceneObject? _audioSourceObject;

    public SceneObject? AudioSourceObject => _audioSourceObject;

    /// <summary>
    /// Copied once, so clips added to the set later are not heard; no set means a silent throw.
    /// </summary>
    protected override void Awake() => _throwingClips = ThrowAudioClips?.Clips.ToArray() ?? [];

    public void Throw(Vector3 initialPosition, Vector3 forward, float elevationDegrees, float initialSpeed, float maxSecondsAlive, Team throwerTeam)
    {
        if (_throwingClips.Length == 0)
            return;
        _audioSourceObject = GlobalObjectPooler.Ensure().GetPooledObject(PlayerBreathing.DynamicAudioSourcePoolId, DynamicAudioSource.CreateTemplate);
        if (_audioSourceObject?.GetComponent<AudioSource>() is not { } source)
            return;
        _audioSourceObject.Transform.Position = initialPosition;
        // Other sounds borrow from the same pool, so these settings are applied on each throw.
        source.OutputGroup = MixerGroup;
        source.MaxDistance = AudioSourceMaxDistance;
        source.SpatialBlend = Spatial3DSound;
        _audioSourceObject.SetActive(true);
        if (SoundManager.Open)
            SoundManager.PlayOneShot(source, _throwingClips[Random.Shared.Next(_throwingClips.Length)]);
    }

    public void Explode(Vector3 position, float radius)
    {
        if (_audioSourceObject is { IsDestroyed: false } source)
            source.SetActive(false);
        // Forgotten even if destroyed, so a second Explode cannot silence a source that another
        // sound has since borrowed.
        _audioSourceObject = null;
    }
}

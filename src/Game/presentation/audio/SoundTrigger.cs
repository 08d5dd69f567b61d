using Ostrelan.Platform;
using Ostrelan.Platform.Audio;

/// <summary>
/// Plays one of its clips, drawn at random, when something enters or leaves its trigger volume; a clip still
/// sounding lets further passes go by unheard. Starts through the sound gate.
/// </summary>
public sealed class SoundTrigger : Behaviour, ITriggerListener
{
    /// <summary>The clips to draw from; set when the scene is built.</summary>
    public List<AudioClip> Clips { get; } = new();

    private AudioSource? _source;

    protected override void Start() => _source = SceneObject.GetComponent<AudioSource>();

    /// <summary>Assigns a random clip to the source and plays it, unless there is none or the source is busy.</summary>
    public void PlayRandomClip()
    {
        _source ??= SceneObject.GetComponent<AudioSource>();
        if (Clips.Count == 0 || _source is null || _source.IsPlaying)
            return;
        _source.Clip = Clips[Random.Shared.Next(Clips.Count)];
        SoundManager.Play(_source);
    }

    // The other object is not looked at: any pass makes the sound.
    public void OnTriggerEnter(Collider other) => PlayRandomClip();

    public void OnTriggerStay(Collider other)
    {
    }

    public void OnTriggerExit(Collider other) => PlayRandomClip();
}

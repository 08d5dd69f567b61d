using Ostrelan.Platform;
using Ostrelan.Platform.Audio;
using VeskCo.Utils;

/// <summary>
/// The level's ears: a listener that, after every frame, stands where the object it is given to follow is
/// (the camera rig's pivot on the watched soldier), else where the main camera is. Character and weapon
/// sounds play only while it is on. A dedicated server has none: the component removes itself there, at its
/// creation and again at a level's load; and a level's end removes it, so nothing of the match is heard after it.
/// </summary>
public sealed class AudioListenerInit : LateBehaviour
{
    private Transform? _follow;

    /// <summary>Where the listener counts as standing: its own object until it follows something.</summary>
    public Transform AudioListenerTransform => _follow is { IsDestroyed: false } follow ? follow : Transform;

    /// <summary>On from creation; nothing turns it off.</summary>
    public bool IsAudioListenerOn { get; private set; }

    /// <summary>The object to stand on after each frame; without one the listener goes with the main camera.</summary>
    public Transform? Follow
    {
        get => _follow;
        set => _follow = value;
    }

    /// <summary>The level's listener that is on, or none (the dedicated server, a scene without one).</summary>
    public static AudioListenerInit? Current =>
        SceneObject.FindObjectOfType<AudioListenerInit>() is { IsAudioListenerOn: true, IsDestroyed: false } listener ? listener : null;

    protected override void Awake()
    {
        if (Config.SERVER)
        {
            Destroy(this);
            return;
        }
        if (GetComponent<AudioListener>() is null)
            SceneObject.AddComponent<AudioListener>();
        IsAudioListenerOn = true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        MatchLifecycle.OnLoadGame += OnLoadGame;
        MatchLifecycle.OnUnloadGame += OnUnloadGame;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        MatchLifecycle.OnLoadGame -= OnLoadGame;
        MatchLifecycle.OnUnloadGame -= OnUnloadGame;
    }

    protected override void OnDestroy()
    {
        IsAudioListenerOn = false;
        _follow = null;
    }

    public void OnLoadGame(IMatchManager manager)
    {
        if (Config.SERVER)
            Destroy(this);
    }

    public void OnUnloadGame(IMatchManager manager)
    {
        Enabled = false;
        Destroy(this);
    }

    public override void UpdateLate()
    {
        Transform? follow = _follow is { IsDestroyed: false } target ? target : Camera.Main?.Transform;
        if (follow is not null)
            Transform.SetPositionAndRotation(follow.Position, follow.Rotation);
    }
}

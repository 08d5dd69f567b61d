namespace Ostrelan.Platform.Audio;

/// <summary>
/// The ears of the scene: 3D sources are heard from its object's position and turned by its rotation, which
/// can follow another object. The first enabled listener counts.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private sealed class State
    {
        public readonly List<AudioListener> Listeners = new();
    }

    /// <summary>The listener 3D sound is heard by, or null (3D sources then play at their 2D level).</summary>
    public static AudioListener? Current
    {
        get
        {
            var list = Engine.State<State>().Listeners;
            return list.Count > 0 ? list[0] : null;
        }
    }

    /// <summary>An object the listener moves with (the watched soldier, the camera); null leaves it where it is.</summary>
    public Transform? Follow { get; set; }

    /// <summary>Takes the followed object's position and rotation; run by the audio system before it mixes.</summary>
    internal void TrackFollow()
    {
        if (Follow is null || Follow.IsDestroyed)
            return;
        Transform.SetPositionAndRotation(Follow.Position, Follow.Rotation);
    }

    protected internal override void OnEnable() => Engine.State<State>().Listeners.Add(this);

    protected internal override void OnDisable() => Engine.State<State>().Listeners.Remove(this);
}

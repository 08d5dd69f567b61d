using Ostrelan.Platform;

/// <summary>Destroys its object <see cref="time"/> seconds after the component starts.</summary>
public sealed class SelfDestruct : Behaviour
{
    /// <summary>Seconds to live; set when the scene is built.</summary>
    public float time = 30f;

    protected override void Start() => Destroy(SceneObject, time);
}

using Ostrelan.Platform;
using VeskCo.Utils;

/// <summary>Switches its object off <see cref="time"/> seconds after each enabling.</summary>
public sealed class SelfDeactivate : StandardBehaviour
{
    /// <summary>Seconds to stay active; set when the scene is built.</summary>
    public float time = 30f;

    private float _remaining;

    protected override void OnEnable()
    {
        _remaining = time;
        base.OnEnable();
    }

    public override void UpdateStandard()
    {
        if (Enabled && _remaining > 0f)
            _remaining -= Time.DeltaTime;
        if (_remaining <= 0f || !Enabled)
            SceneObject.SetActive(false);
    }
}

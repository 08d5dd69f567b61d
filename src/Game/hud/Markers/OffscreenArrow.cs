using System.Numerics;
using Ostrelan.Platform;
using VeskCo.Utils;

/// <summary>A looping nudge of an arrow: each cycle slides it toward its rest point and holds it there.</summary>
public sealed class OffscreenArrow : LateBehaviour
{
    public bool Left;
    public float Speed = 2f;
    public float Delta = 40f;
    public float Delay = 2f;

    private Vector3 _direction;
    private float _t;

    protected override void Start() => _direction = Left ? Vector3.UnitX : -Vector3.UnitX;

    protected override void OnDisable()
    {
        base.OnDisable();
        _t = 0f;
    }

    public override void UpdateLate()
    {
        Transform.LocalPosition = Vector3.Lerp(_direction * Delta, Vector3.Zero, Math.Clamp(_t, 0f, 1f));
        _t = (_t + Time.DeltaTime * Speed) % Delay;
    }
}

using System.Numerics;
using Ostrelan.Platform;

namespace VeskCo.Osk;

/// <summary>A marker's slow pulse in size; back to its own size when switched off.</summary>
public sealed class NotificationPulse : Behaviour
{
    public float Period = 1.2f;
    public float Amplitude = 0.12f;

    private float _t;

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        float s = 1f + Amplitude * MathF.Sin(_t * MathF.Tau / Period);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    protected override void OnDisable() => Transform.LocalScale = Vector3.One;
}

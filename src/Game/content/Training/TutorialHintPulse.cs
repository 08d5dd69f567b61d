using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace VeskCo.Osk.Training;

/// <summary>Bobs a training hint arrow up and down and pulses its opacity, so it draws the eye to its control.</summary>
public sealed class TutorialHintPulse : Behaviour
{
    public const float Bob = 10f;
    public const float Speed = 4f;

    private Vector2 _rest;
    private bool _started;

    protected override void OnEnable()
    {
        if (GetComponent<RectTransform>() is { } rect && !_started)
        {
            _rest = rect.AnchoredPosition;
            _started = true;
        }
    }

    protected override void Update()
    {
        float wave = (MathF.Sin(Time.UnscaledTime * Speed) + 1f) / 2f;
        if (GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = _rest + new Vector2(0f, wave * Bob);
        if (GetComponent<Image>() is { } image)
            image.Color = new Color(1f, 1f, 1f, 0.55f + 0.45f * wave);
    }
}

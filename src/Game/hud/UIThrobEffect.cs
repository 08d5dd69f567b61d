using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

/// <summary>Swings its image's or text's opacity between 1 and <see cref="LowestAlpha"/>, once every 0.8 s.</summary>
public sealed class UIThrobEffect : StandardBehaviour
{
    public float Speed = 2.5f;

    public float LowestAlpha = 0.33f;

    private Graphic? _element;
    private Color _colour;
    private float _timer;

    /// <summary>The colour it pulses in (its opacity swings); the element's own colour at first.</summary>
    public Color Colour
    {
        get => _colour;
        set => _colour = value;
    }

    protected override void Awake()
    {
        _element = (Graphic?)GetComponent<Image>() ?? GetComponent<Text>();
        if (_element is not null)
            _colour = _element.Color;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_element is not null)
            _element.Color = _colour;
        _timer = 0f;
    }

    public override void UpdateStandard() => Step(Time.DeltaTime);

    public void Step(float deltaTime)
    {
        if (_element is null)
            return;
        _timer = (_timer + deltaTime * Speed) % 2f;
        _element.Color = _colour with { A = Alpha(_timer, LowestAlpha) };
    }

    public static float Alpha(float timer, float lowest) => lowest + (1f - lowest) * (MathF.Cos(MathF.PI * timer) + 1f) / 2f;
}

using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>The capture bar: a filled image over a background and the progress in per cent, coloured by side.</summary>
public sealed class CaptureSlider : Behaviour
{
    public Image? BackgroundImage;

    public Image? SliderImage;

    public Text? SliderText;

    public Sprite? MyTeamBackgroundSprite;

    public Sprite? EnemyBackgroundSprite;

    public Sprite? MyTeamSliderSprite;

    public Sprite? EnemySliderSprite;

    /// <summary>Tints used when the sprites are not set.</summary>
    public Color MyTeamColor = new(0.25f, 0.55f, 0.95f);

    public Color EnemyColor = new(0.9f, 0.25f, 0.2f);

    private float _val;

    /// <summary>The filled fraction, 0 to 1.</summary>
    public float Val => _val;

    /// <summary>Sets the progress, 0 to 100.</summary>
    public float Value
    {
        set => SetValue(value);
    }

    public void SetValue(float v)
    {
        _val = Math.Clamp(v / 100f, 0f, 1f);
        if (SliderImage is not null)
            SliderImage.FillAmount = _val;
        if (SliderText is not null)
            SliderText.Content = (int)MathF.Floor(v) + "%";
    }

    public void SetTeam(bool isMyTeam)
    {
        if (BackgroundImage is not null)
        {
            BackgroundImage.Sprite = isMyTeam ? MyTeamBackgroundSprite : EnemyBackgroundSprite;
            BackgroundImage.Color = (isMyTeam ? MyTeamColor : EnemyColor) with { A = 0.35f };
        }
        if (SliderImage is not null)
        {
            SliderImage.Sprite = isMyTeam ? MyTeamSliderSprite : EnemySliderSprite;
            SliderImage.Color = isMyTeam ? MyTeamColor : EnemyColor;
        }
    }
}

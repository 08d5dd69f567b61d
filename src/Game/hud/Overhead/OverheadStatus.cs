using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// The panel over a soldier's head: the floating bar that <see cref="MiniHealthBarIndicators"/> places and, in the
/// same panel, the radio icon of his team messages. One bar per soldier: the radio sits on the bar's own object.
/// </summary>
public sealed class OverheadStatus : Behaviour
{
    public HealthBar? HealthBar;

    public OverheadMessageIndicator? OverheadMessageIndicator;

    /// <summary>Adds the radio icon to a floating bar, left of the soldier's name.</summary>
    public static OverheadStatus Attach(HealthBar bar, HudSprites sprites)
    {
        var status = bar.SceneObject.AddComponent<OverheadStatus>();
        status.HealthBar = bar;
        var root = RectTransform.Create("Overhead Message Indicator", bar.Transform);
        root.AnchorMin = root.AnchorMax = new Vector2(0.5f, 0f);
        root.Pivot = new Vector2(0.5f, 0.5f);
        root.AnchoredPosition = new Vector2(0f, 56f);
        root.SizeDelta = new Vector2(22f, 22f);
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var radio = root.SceneObject.AddComponent<Image>();
        radio.Sprite = sprites.Radio;
        radio.RaycastTarget = false;
        var waves = RectTransform.Create("Waves", root.Transform);
        waves.AnchorMin = waves.AnchorMax = waves.Pivot = new Vector2(0.5f, 0.5f);
        waves.AnchoredPosition = new Vector2(16f, 4f);
        waves.SizeDelta = new Vector2(18f, 18f);
        var wavesImage = waves.SceneObject.AddComponent<Image>();
        wavesImage.Sprite = sprites.Waves;
        wavesImage.RaycastTarget = false;
        var indicator = root.SceneObject.AddComponent<OverheadMessageIndicator>();
        indicator.CanvasGroup = group;
        indicator.Radio = radio;
        indicator.Waves = wavesImage;
        indicator.TeamColor = bar.TeamColor;
        indicator.EnemyColor = bar.EnemyColor;
        group.Alpha = 0f;
        status.OverheadMessageIndicator = indicator;
        return status;
    }
}

using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// A panel with slanted caps at its top and bottom: each cap is as high as its sprite's proportions make it at
/// the panel's width, and with <see cref="FitInHeight"/> the body between them keeps clear of both caps.
/// </summary>
public class VerticalTrapezoid : View
{
    public const string DisabledState = "Disabled";

    public readonly ViewField<Color> ImageColor = new(Color.White);
    public readonly ViewField<bool> RaycastBlock = new(true);
    public readonly ViewField<bool> SideImagePreserveAspect = new(true);

    [ChangeHandler(nameof(Disabled))]
    public readonly ViewField<bool> IsDisabled = new(false);

    public Image? Background;
    public Image? TopSide;
    public Image? BottomSide;
    public bool FitInHeight;

    private Button? _button;

    public override void SetDefaultValues()
    {
        base.SetDefaultValues();
        ImageColor.Value = Color.White;
        RaycastBlock.Value = true;
        SideImagePreserveAspect.Value = true;
    }

    protected override void Start()
    {
        base.Start();
        SizeCaps();
    }

    /// <summary>Sizes both caps from the top cap's sprite at the panel's laid-out width.</summary>
    public void SizeCaps()
    {
        if (TopSide?.Sprite is not { } sprite || sprite.Rect.Width <= 0f)
            return;
        float height = sprite.Rect.Height / sprite.Rect.Width * RectTransform.Rect.Width;
        foreach (var side in (ReadOnlySpan<Image?>)[TopSide, BottomSide])
        {
            if (side is null)
                continue;
            var rect = RectTransform.Of(side.SceneObject);
            rect.SizeDelta = rect.SizeDelta with { Y = height };
            rect.AnchoredPosition = rect.AnchoredPosition with { Y = 0f };
        }

        if (FitInHeight && Background is not null)
        {
            var body = RectTransform.Of(Background.SceneObject);
            float bottom = BottomSide is null ? 0f : height;
            body.OffsetMin = new Vector2(body.OffsetMin.X, body.OffsetMin.Y + bottom);
            body.OffsetMax = new Vector2(body.OffsetMax.X, body.OffsetMax.Y - height);
        }
    }

    /// <summary>Change handler of <see cref="IsDisabled"/>: the disabled look, and no clicks while disabled.</summary>
    public void Disabled()
    {
        SetState(IsDisabled.Value ? DisabledState : DefaultState);
        RaycastBlock.Value = IsDisabled.Value;
        _button ??= SceneObject.GetComponent<Button>();
        if (_button is not null)
            _button.Interactable = !IsDisabled.Value;
    }
}

/*
 * Changes a tab's look when it is selected or deselected: layout width, trapezoid offsets, icon
 * size and colours. SetSelected and SetDeselected pause the opposite sequence and call the
 * matching Play method. That method either writes the end values at once, when SkipAnimation is
 * set, or kills its previous sequence and builds a new one from the current fields. Colours switch
 * at once in both cases. A selection that arrives before Start is remembered and played from
 * Start.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.Tweening;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// A main-screen tab: selected, it widens, its trapezoid narrows and shifts and it takes the selected colour;
/// deselected, it goes back. Each way is one tween sequence, built once and replayed from its start.
/// </summary>
public class MainTab : CustomTab
{
    public float IconWidth = 64f;
    public float IconHeight = 64f;
    public Color SelectedColor = Color.FromBytes(240, 190, 60);
    public float AnimationTime = 0.15f;
    /// <summary>
    /// Preferred layout width while selected; deselecting takes it back to 0.
    /// </summary>
    public float AnimationtWidth = 200f;
    public float AnimationHeightScale = 0.9f;
    public bool AnimationDownDirection = true;
    public Color DefaultImageColor = Color.White;
    public Color DefaultIconColor = Color.Black;
    public Color DefaultFontColor = Color.Black;

    /// <summary>The text colour on the selected colour (the selected colour itself would not read on it).</summary>
    public Color SelectedTextColor = Color.FromBytes(20, 24, 34);

    public readonly ViewField<bool> SkipAnimation = new(false);

    /// <summary>The tab's name.</summary>
    public Label? TitleLabel;

    private Sequence? _selectedAnimation;
    private Sequence? _deselectedAnimation;
    /// <summary>
    /// Height read at the first selection that finds it non-zero and kept from then on, so later
    /// selections compute their offsets from the same base.
    /// </summary>
    private float _backgroundHeight;
    /// <summary>
    /// Set when a selection is asked for before Start; Start clears it and plays the selection
    /// then.
    /// </summary>
    private bool _animatedBeforeStarted;
    private bool _started;

    public override void SetDefaultValues()
    {
        base.SetDefaultValues();
        AnimationDownDirection = true;
        DefaultImageColor = Color.White;
        DefaultIconColor = Color.Black;
        DefaultFontColor = Color.Black;
        SkipAnimation.Value = false;
    }

    protected override void Start()
    {
        base.Start();
        _started = true;
        if (_animatedBeforeStarted)
        {
            _animatedBeforeStarted = false;
            PlaySelectAnimation();
        }
    }

    protected override void OnDestroy()
    {
        // Stops both sequences so that no tween goes on writing to the layout element, trapezoid
        // or icon after the tab is gone.
        _selectedAnimation?.Kill();
        _deselectedAnimation?.Kill();
        base.OnDestroy();
    }

    public override void SetSelected()
    {
        base.SetSelected();
        // Both sequences drive the same width, offsets and icon size, so the opposite one must
        // stop first. PlaySelectAnimation does not do this itself, which matters to anyone calling
        // it directly.
        _deselectedAnimation?.Pause();
        PlaySelectAnimation();
    }

    public override void SetDeselected()
    {
        base.SetDeselected();
        _selectedAnimation?.Pause();
        PlayDeselectAnimation();
    }

    public void PlaySelectAnimation()
    {
        if (!_started)
        {
            _animatedBeforeStarted = true;
            return;
        }

        // A height of about 0 counts as not yet measured, so it is read again at the next
        // selection.
        if (MathF.Abs(_backgroundHeight) < 0.001f && ButtonBackground is not null)
            _backgroundHeight = ButtonBackground.RectTransform.Rect.Height;
        float h = _backgroundHeight;
        // With a height of 100 and the default scale of 0.9, dx is 21.4 and dy is 10. Downwards
        // that gives max (0, -10) and min (-21.4, 0); otherwise max (21.4, 0) and min (0, 10).
        float dx = h * 0.214f, dy = h * (1f - AnimationHeightScale);
        (Vector2 max, Vector2 min) = AnimationDownDirection ? (new Vector2(0f, -dy), new Vector2(-dx, 0f)) : (new Vector2(dx, 0f), new Vector2(0f, dy));
        var trapezoid = Trapezoid();
        if (LayoutElement is not null)
            LayoutElement.Enabled = true;
        if (SkipAnimation.Value)
        {
            // A select sequence still running from an earlier call would overwrite the values
            // written below.
            _selectedAnimation?.Pause();
            if (LayoutElement is not null)
                LayoutElement.PreferredWidth = AnimationtWidth;
            if (trapezoid is not null)
            {
                trapezoid.OffsetMax = max;
                trapezoid.OffsetMin = min;
            }

            SetIconSize(new Vector2(120f, 120f));
            ApplyColours(SelectedColor, DefaultIconColor, SelectedTextColor);
            return;
        }

        // The targets depend on the height and on public fields, so the sequence is rebuilt each
        // time; killing the old one keeps two from driving the same objects.
        _selectedAnimation?.Kill();
        _selectedAnimation = Tween.Sequence().SetEase(Ease.Linear).SetId(this);
        if (LayoutElement is not null)
            _selectedAnimation.Join(LayoutElement.TweenPreferredSize(new Vector2(AnimationtWidth, 0f), AnimationTime));
        if (trapezoid is not null)
        {
            _selectedAnimation.Join(trapezoid.TweenOffsetMax(max, AnimationTime));
            _selectedAnimation.Join(trapezoid.TweenOffsetMin(min, AnimationTime));
        }

        if (Icon is not null)
            _selectedAnimation.Join(Icon.RectTransform.TweenSizeDelta(new Vector2(120f, 120f), AnimationTime));
        ApplyColours(SelectedColor, DefaultIconColor, SelectedTextColor);
    }

    /// <summary>
    /// Counterpart of PlaySelectAnimation: width and offsets go to zero and the icon to IconWidth
    /// by IconHeight. It needs no background height, because the resting offsets are zero.
    /// </summary>
    public void PlayDeselectAnimation()
    {
        var trapezoid = Trapezoid();
        if (LayoutElement is not null)
            LayoutElement.Enabled = true;
        if (SkipAnimation.Value)
        {
            _deselectedAnimation?.Pause();
            if (LayoutElement is not null)
                LayoutElement.PreferredWidth = 0f;
            if (trapezoid is not null)
                trapezoid.OffsetMax = trapezoid.OffsetMin = Vector2.Zero;
            SetIconSize(new Vector2(IconWidth, IconHeight));
            ApplyColours(DefaultImageColor, DefaultIconColor, DefaultFontColor);
            return;
        }

        _deselectedAnimation?.Kill();
        _deselectedAnimation = Tween.Sequence().SetEase(Ease.Linear).SetId(this);
        if (LayoutElement is not null)
            _deselectedAnimation.Join(LayoutElement.TweenPreferredSize(Vector2.Zero, AnimationTime));
        if (trapezoid is not null)
        {
            _deselectedAnimation.Join(trapezoid.TweenOffsetMax(Vector2.Zero, AnimationTime));
            _deselectedAnimation.Join(trapezoid.TweenOffsetMin(Vector2.Zero, AnimationTime));
        }

        if (Icon is not null)
            _deselectedAnimation.Join(Icon.RectTransform.TweenSizeDelta(new Vector2(IconWidth, IconHeight), AnimationTime));
        ApplyColours(DefaultImageColor, DefaultIconColor, DefaultFontColor);
    }

    public void AnimateSelectedButtonColor(Color changeColor) => ButtonBackground?.UpdateImageColor(changeColor);

    public void AnimateDeSelectedButtonColor(Color changeColor) => ButtonBackground?.UpdateImageColor(changeColor);

    /// <summary>
    /// Applies the colours without a tween. The background colour goes both to the drawn image and
    /// to ImageColor, so the two agree.
    /// </summary>
    private void ApplyColours(Color background, Color icon, Color font)
    {
        ButtonBackground?.UpdateImageColor(background);
        ImageColor.Value = background;
        if (Icon?.SceneObject.GetComponent<Ostrelan.Platform.UI.Image>() is { } image)
            image.Color = icon;
        if (TitleLabel is not null)
            TitleLabel.FontColor.Value = font;
    }

    private void SetIconSize(Vector2 size)
    {
        if (Icon is not null)
            Icon.RectTransform.SizeDelta = size;
    }

    /// <summary>
    /// Looked up on each play; null when the background, its trapezoid handler or the rect is
    /// absent, and the callers then leave the offsets alone.
    /// </summary>
    private Ostrelan.Platform.UI.RectTransform? Trapezoid() =>
        ButtonBackground?.TrapezoidHandlerInstance?.GetComponent<Ostrelan.Platform.UI.RectTransform>();
}

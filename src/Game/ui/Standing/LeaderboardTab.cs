/*
 * Draws a leaderboard tab's selected and deselected states and holds back clicks during a load.
 * SetSelected and SetDeselected each stop the other's sequence and hand their target offsets and
 * colours to Play, which either jumps there or builds a new tween. FetchingLeaderboard and
 * SkipAnimation are written from outside, by the screen that owns the tabs.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.Tweening;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// One board's tab: its index is its board type; a click is ignored while a board loads. Selected, it shifts
/// right by <see cref="ButtonPositionOffset"/> and takes the selected colours; deselected, it goes back.
/// </summary>
public class LeaderboardTab : CustomTab
{
    public const float ButtonPositionOffset = 59f;

    public readonly ViewField<bool> FetchingLeaderboard = new(false);
    public readonly ViewField<bool> SkipAnimation = new(false);

    /// <summary>The tab's name and, below it, the period it covers.</summary>
    public Label? TitleLabel;
    public Label? DayText;

    public Color SelectedColor = Color.FromBytes(240, 190, 60);
    public Color DeselectedColor = Color.FromBytes(40, 50, 70);
    public Color SelectedFontColor = Color.FromBytes(20, 24, 34);
    public Color DeselectedFontColor = Color.FromBytes(182, 192, 208);
    public float AnimationTime = 0.15f;

    private Sequence? _selectedAnimation;
    private Sequence? _deselectedAnimation;

    public override void SetDefaultValues()
    {
        base.SetDefaultValues();
        SkipAnimation.Value = false;
    }

    public override void Initialize()
    {
        base.Initialize();
        FetchingLeaderboard.Value = false;
    }

    public override void ButtonClicked()
    {
        if (FetchingLeaderboard.Value)
            return;
        base.ButtonClicked();
    }

    public override void SetSelected()
    {
        base.SetSelected();
        // Both sequences move the same two offsets, so the opposite one has to stop first or they
        // would pull against each other.
        _deselectedAnimation?.Pause();
        Play(ref _selectedAnimation, ButtonPositionOffset, 0f, SelectedColor, SelectedFontColor);
    }

    public override void SetDeselected()
    {
        base.SetDeselected();
        _selectedAnimation?.Pause();
        Play(ref _deselectedAnimation, 0f, ButtonPositionOffset, DeselectedColor, DeselectedFontColor);
    }

    protected override void OnDestroy()
    {
        _selectedAnimation?.Kill();
        _deselectedAnimation?.Kill();
        base.OnDestroy();
    }

    private void Play(ref Sequence? animation, float left, float right, Color background, Color font)
    {
        // Colours change at once and are not tweened. They come before the check for a background,
        // so the labels are recoloured even without one.
        ButtonBackground?.UpdateImageColor(background);
        ImageColor.Value = background;
        foreach (var label in (ReadOnlySpan<Label?>)[TitleLabel, DayText])
        {
            if (label is not null)
                label.FontColor.Value = font;
        }

        var rect = ButtonBackground?.RectTransform;
        if (rect is null)
            return;
        // Only X changes; Y is read back from the rect. On a tab 440 wide with a stretched
        // background, deselected runs from 0 to 381 and selected from 59 to 440, so the width
        // stays 381 and the shape only moves.
        var min = new Vector2(left, rect.OffsetMin.Y);
        var max = new Vector2(-right, rect.OffsetMax.Y);
        if (SkipAnimation.Value)
        {
            animation?.Pause();
            rect.OffsetMin = min;
            rect.OffsetMax = max;
            return;
        }

        // The finished or running sequence is dropped and replaced through the ref parameter, so
        // the field refers to the newest one for a later Pause or Kill.
        animation?.Kill();
        animation = Tween.Sequence().SetEase(Ease.Linear).SetId(this);
        animation.Join(rect.TweenOffsetMin(min, AnimationTime));
        animation.Join(rect.TweenOffsetMax(max, AnimationTime));
    }
}

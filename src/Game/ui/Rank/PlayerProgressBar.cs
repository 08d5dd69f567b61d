/*
 * Draws the rank progress of the local player as layered bars whose widths are shares of their
 * parent. Refresh reads rank and XP from the progress service and leads either to the full bar of
 * the top rank or to SetupProgressBar, which computes the share and the label. SetBarShares sets
 * the two progress bars to separate shares directly, without the service. The start share is
 * remembered so that LayoutChanged can apply it again.
 */
using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Managers;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The XP bar of the local player's rank: the XP gathered within the rank over the XP that completes it
/// ("RankToXP"), full with the top-rank text at the top rank. Without a readable table the bar keeps its
/// default and the error is logged.
/// </summary>
public class PlayerProgressBar : View
{
    public const string LabelFormat = "<i><b>{0}</b> /{1}</i>";

    public TrapezoidBackground? Background;
    public TrapezoidBackground? ProgressBar;
    public TrapezoidBackground? NewProgressBar;
    public Label? ProgressLabel;

    public readonly ViewField<TextAnchor> ProgressLabelAlignment = new(TextAnchor.MiddleCenter);
    public readonly ViewField<string> MaxProgressText = new("MAX");
    public readonly ViewField<bool> IsLeftSideEnabled = new(true);
    public readonly ViewField<bool> IsRightSideEnabled = new(true);

    private IPlayerProgressService? _progress;
    private int _currentRank;
    private int _currentXp;
    private int _progressXp;
    private float _startPercentage;

    public float StartPercentage => _startPercentage;

    public int CurrentXp => _currentXp;

    [Inject]
    public void Init([InjectOptional] IPlayerProgressService? progressService) => _progress = progressService;

    /// <summary>
    /// The state that stays visible when Refresh has no service or SetupProgressBar refuses its
    /// total.
    /// </summary>
    public override void SetDefaultValues()
    {
        base.SetDefaultValues();
        SetWidth(Background, 1f);
        SetWidth(ProgressBar, 1f);
        SetWidth(NewProgressBar, 0f);
        if (ProgressLabel is not null)
            ProgressLabel.RectTransform.FillParent();
    }

    public override void Initialize()
    {
        base.Initialize();
        // The side flags are copied here once; they have no change handler, so they must be set
        // before initialisation to reach the bars.
        foreach (var bar in new[] { Background, ProgressBar, NewProgressBar })
        {
            if (bar is null)
                continue;
            bar.IsLeftSideEnabled.Value = IsLeftSideEnabled.Value;
            bar.IsRightSideEnabled.Value = IsRightSideEnabled.Value;
        }

        if (ProgressLabel is not null)
            ProgressLabel.TextComponent.Alignment = ProgressLabelAlignment.Value;
        Refresh();
    }

    /// <summary>Reads the local rank and XP again.</summary>
    public void Refresh()
    {
        if (_progress is null)
            return;
        _currentRank = _progress.GetLocalUserRank();
        // The top rank is tested first, so no XP total is asked for where no further rank is to be
        // reached.
        if (_progress.IsMaxLevelOrAbove(_currentRank))
            SetMaxLevel();
        else
            SetupProgressBar(_progress.GetLocalUserCurrentRankXp(), _progress.GetXpForRank(_currentRank));
    }

    public void SetupProgressBar(int currentXp, int totalXpForRank)
    {
        // Guards the division below; labels, bars and stored values stay as they were.
        if (totalXpForRank <= 0)
        {
            PlatformLog.LogError("Need to set a total value for the Trapezoid Progress Bar");
            return;
        }

        _currentXp = _progressXp = currentXp;
        SetProgressLabel(currentXp, totalXpForRank);
        // The cast avoids integer division: 150 of 600 XP gives 0.25. XP beyond the total is
        // capped at 1, while the label still shows the real number.
        float p = Math.Min(1f, currentXp / (float)totalXpForRank);
        _startPercentage = p;
        SetWidth(ProgressBar, p);
        SetWidth(NewProgressBar, p);
    }

    public void SetProgressLabel(int xp, int totalXp)
    {
        if (ProgressLabel is not null)
            ProgressLabel.Text.Value = string.Format(CultureInfo.InvariantCulture, LabelFormat, xp, totalXp);
    }

    public void SetMaxLevel()
    {
        if (ProgressLabel is not null)
            ProgressLabel.Text.Value = MaxProgressText.Value;
        SetWidth(Background, 1f);
        SetWidth(ProgressBar, 1f);
    }

    /// <summary>The shares of the full width filled before the match's XP and with it so far.</summary>
    public void SetBarShares(float start, float current)
    {
        // The stored share is clamped here; the raw values can go to SetWidth, which clamps them
        // itself.
        _startPercentage = Math.Clamp(start, 0f, 1f);
        SetWidth(Background, 1f);
        SetWidth(ProgressBar, start);
        SetWidth(NewProgressBar, current);
    }

    public void LayoutChanged()
    {
        SetWidth(Background, 1f);
        SetWidth(ProgressBar, _startPercentage);
        SetWidth(NewProgressBar, _startPercentage);
        ProgressLabel?.RectTransform.FillParent();
    }

    // A share of the parent's width, from the left edge.
    private static void SetWidth(View? bar, float share)
    {
        if (bar is null)
            return;
        // The width comes from the anchors alone: a share of 0.25 spans from 0 to 0.25 of the
        // parent, and zero offsets make the edges sit on the anchors. The bar therefore follows
        // its parent when that is resized.
        var rect = bar.RectTransform;
        rect.AnchorMin = new System.Numerics.Vector2(0f, 0f);
        rect.AnchorMax = new System.Numerics.Vector2(Math.Clamp(share, 0f, 1f), 1f);
        rect.Pivot = new System.Numerics.Vector2(0f, 0.5f);
        rect.OffsetMin = rect.OffsetMax = System.Numerics.Vector2.Zero;
        // An empty bar is switched off instead of being drawn with no width.
        bar.IsActive.Value = share > 0f;
    }
}

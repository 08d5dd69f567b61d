/*
 * Plays a match's XP into the rank bar as a chain of timed segments taken from an
 * AfterMatchProgressController. InitialiseData has to come first: it fills the controller's
 * models, resets the counts and draws the starting bar and badge. The two Play methods then hand
 * back enumerators for a caller to run, both going through Segments, which waits out each segment
 * while the bar, its label and the score row move in routines of their own. Those side routines
 * are kept in _alongside, so SkipAnimation and OnDisable can stop them apart from the enumerator
 * the caller runs.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Data;
using VeskCo.Osk.UI.Controllers;
using VeskCo.Osk.UI.Models;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The rank section of the individual result screen: the match's XP, then its victory bonus, flow into the rank
/// bar stretch by stretch, the level badge pulsing at each rank gained; a skip shows the end state at once.
/// </summary>
public class AfterMatchProgressSection : View
{
    public const string RankUpLog = "After match: rank up to ";
    public const string MissingEndStateLog = "this should never happen";

    public PlayerLevel? Level;
    public PlayerProgressBar? LevelProgress;
    public AfterMatchScoreContainer? Experience;
    public AfterMatchScoreContainer? VictoryBonus;
    public View? VictoryBonusRegion;
    public View? ExperienceRegion;
    public UIRoutines? Routines;

    /// <summary>Where the experience block sits alone, and beside the bonus block.</summary>
    public static readonly Vector2 ExperienceRegionCenterOffset = new(0f, -170f);
    public static readonly Vector2 ExperienceRegionVictoryOffset = new(-200f, -170f);
    public static readonly Vector2 VictoryBonusRegionOffset = new(200f, -170f);

    private AfterMatchProgressController? _controller;
    private readonly List<UIRoutines.Routine> _alongside = new();
    private int _totalXp;
    /// <summary>
    /// The badge's scale at rest, read in InitialiseData; the pulse starts and ends on it and a
    /// skip restores it.
    /// </summary>
    private Vector3 _badgeScale = Vector3.One;

    [Ostrelan.Platform.DI.Inject]
    public void Init([Ostrelan.Platform.DI.InjectOptional] VeskCo.Osk.Managers.IPlayerProgressService? progress)
    {
        // Without the service the controller keeps its value, which may have been set through
        // Controller; with none at all the Play methods run over an empty list.
        if (progress is not null)
            _controller = new AfterMatchProgressController(progress);
    }

    public AfterMatchProgressController? Controller
    {
        get => _controller;
        set => _controller = value;
    }

    /// <summary>
    /// Counts the pulses begun since InitialiseData; a skip shows the final rank without adding the
    /// ranks it jumped over.
    /// </summary>
    public int RanksGained { get; private set; }

    public void InitialiseData(IBattleLogPlayerStats stats)
    {
        RanksGained = 0;
        // The models must be filled before the first one is read below to draw the bar.
        _controller?.PopulateProgressModels(stats);
        Experience?.SetScoreValue(stats.XP, 0);
        VictoryBonus?.SetScoreValue(stats.VictoryXPBonus, 0);
        _totalXp = stats.TotalXP;
        // To be read while the badge is at rest: a scale taken in the middle of a pulse would
        // become the new resting size.
        if (Level is not null)
            _badgeScale = Level.Transform.LocalScale;
        // The list pattern needs at least one model, so a null controller or an empty list leaves
        // the bar and the badge as they are.
        if (_controller?.GetExperienceProgressModels() is [var first, ..])
        {
            if (first.IsMaxRank)
                LevelProgress?.SetMaxLevel();
            else
            {
                // With 0 XP added both shares are equal: 50 of 200 gives 0.25 and 0.25, the bar
                // before the match's XP.
                SetProgressBar(first.StartXp, 0, first.XpRequiredToRank);
                SetProgressBarLabel(first.StartXp, 0, first.XpRequiredToRank);
            }

            if (Level is not null)
                Level.Level.Value = first.Rank;
        }

        bool bonus = stats.VictoryXPBonus > 0;
        if (VictoryBonusRegion is not null)
            VictoryBonusRegion.IsActive.Value = bonus;
        if (ExperienceRegion is not null)
            ExperienceRegion.RectTransform.AnchoredPosition = bonus ? ExperienceRegionVictoryOffset : ExperienceRegionCenterOffset;
    }

    public IEnumerator PlayExperienceAnimation() =>
        Segments(_controller?.GetExperienceProgressModels() ?? [], Experience);

    public IEnumerator PlayVictoryAnimation() =>
        Segments(_controller?.GetVictoryProgressModels() ?? [], VictoryBonus);

    public void SkipAnimation()
    {
        // Stopped before the end values are written, or a side routine still running would
        // overwrite them on its next step.
        StopAlongside();
        if (Level is not null)
            Level.Transform.LocalScale = _badgeScale;
        Experience?.SkipCountUpAnimation();
        VictoryBonus?.SkipCountUpAnimation();
        // The end state is asked for with the match's total XP, whatever segments have played. The
        // two score rows already show their final values by now, even when there is no end state.
        if (_controller?.GetSkippedProgressModels(_totalXp) is not { } end)
        {
            PlatformLog.LogError(MissingEndStateLog);
            return;
        }

        if (end.IsMaxRank)
            LevelProgress?.SetMaxLevel();
        else
        {
            SetProgressBar(end.StartXp, end.XpToAdd, end.XpRequiredToRank);
            SetProgressBarLabel(end.StartXp + end.XpToAdd, 0, end.XpRequiredToRank);
        }

        if (Level is not null)
            Level.Level.Value = end.Rank;
    }

    /// <summary>The bar from the rank's first XP to the XP added; full, with its error logged, without a requirement.</summary>
    public void SetProgressBar(int start, int added, int required)
    {
        if (LevelProgress is null)
            return;
        if (required <= 0)
        {
            PlatformLog.LogError(AfterMatchProgressController.NoRequirementLog);
            LevelProgress.SetBarShares(1f, 1f);
            return;
        }

        // The cast keeps the division out of whole numbers: 50 start, 30 added and 200 required
        // give 0.25 and 0.4, where int division would give 0 and 0.
        LevelProgress.SetBarShares(start / (float)required, (start + added) / (float)required);
    }

    public void SetProgressBarLabel(int start, int added, int required) => LevelProgress?.SetProgressLabel(start + added, required);

    protected override void OnDisable()
    {
        StopAlongside();
        base.OnDisable();
    }

    private IEnumerator Segments(IReadOnlyList<ProgressModel> segments, AfterMatchScoreContainer? counting)
    {
        if (Routines is not { } routines)
            yield break;
        // XP of the earlier segments, so the row counts on across ranks: segments of 120 and 30
        // count 0 to 120, then 120 to 150.
        int running = 0;
        foreach (ProgressModel segment in segments)
        {
            // At max rank the bar stays full, but the score row still counts and the wait still
            // runs.
            if (segment.IsMaxRank)
                LevelProgress?.SetMaxLevel();
            else
            {
                Alongside(BarUpdate(routines, segment));
                Alongside(BarLabelUpdate(routines, segment));
            }

            if (segment.XpToAdd > 0 && counting is not null)
            {
                Alongside(CountingLabelUpdate(routines, running, segment.XpToAdd, segment.AnimationTime, counting));
                running += segment.XpToAdd;
            }

            // The side routines run for the same AnimationTime, so this wait keeps the next
            // segment from starting on top of them.
            yield return routines.Wait(segment.AnimationTime);
            if (segment.RankedUp)
            {
                yield return RankUp(routines, segment.Rank + 1);
                // Emptied once the badge has finished its pulse; the next segment then sets its
                // own start.
                LevelProgress?.SetBarShares(0f, 0f);
            }
        }
    }

    private void Alongside(IEnumerator body)
    {
        if (Routines is null)
            return;
        // Finished routines are dropped here, so the list does not grow with each segment played.
        _alongside.RemoveAll(r => r.Done || r.Stopped);
        _alongside.Add(Routines.Start(body));
    }

    private void StopAlongside()
    {
        foreach (UIRoutines.Routine routine in _alongside)
            Routines?.Stop(routine);
        _alongside.Clear();
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    private IEnumerator BarUpdate(UIRoutines routines, ProgressModel s)
    {
        // Dividing by a requirement of 0 would give infinite or NaN shares; SetProgressBar logs
        // the error and fills the bar instead.
        if (s.XpRequiredToRank <= 0)
        {
            SetProgressBar(0, 0, 0);
            yield break;
        }

        float required = s.XpRequiredToRank;
        float start = s.StartXp / required;
        LevelProgress?.SetBarShares(start, s.InProgressXp / required);
        float t = 0f;
        while (t < s.AnimationTime)
        {
            yield return null;
            t += routines.DeltaTime;
            // The first share stays fixed while the second grows: with 200 required, 80 in
            // progress and 40 to add it goes from 0.4 to 0.6.
            LevelProgress?.SetBarShares(start, Lerp(s.InProgressXp / required, (s.InProgressXp + s.XpToAdd) / required, t / s.AnimationTime));
        }

        // Written once more after the loop, so an AnimationTime of 0, which skips the loop and its
        // division, still ends on the full amount.
        LevelProgress?.SetBarShares(start, (s.InProgressXp + s.XpToAdd) / required);
    }

    private IEnumerator BarLabelUpdate(UIRoutines routines, ProgressModel s)
    {
        LevelProgress?.SetProgressLabel(s.InProgressXp, s.XpRequiredToRank);
        float t = 0f;
        while (t < s.AnimationTime)
        {
            yield return null;
            t += routines.DeltaTime;
            // Rounded down, so the label does not show a number before the bar has reached it.
            LevelProgress?.SetProgressLabel((int)MathF.Floor(Lerp(s.InProgressXp, s.InProgressXp + s.XpToAdd, t / s.AnimationTime)), s.XpRequiredToRank);
        }

        LevelProgress?.SetProgressLabel(s.InProgressXp + s.XpToAdd, s.XpRequiredToRank);
    }

    private static IEnumerator CountingLabelUpdate(UIRoutines routines, int start, int added, float time, AfterMatchScoreContainer label)
    {
        float t = 0f;
        while (t < time)
        {
            yield return null;
            t += routines.DeltaTime;
            label.Write(((int)MathF.Floor(Lerp(start, start + added, t / time))).ToString(AfterMatchScoreContainer.SignedFormat, CultureInfo.InvariantCulture));
        }

        label.Write((start + added).ToString(AfterMatchScoreContainer.SignedFormat, CultureInfo.InvariantCulture));
    }

    // The badge grows a quarter and returns, showing the new rank at its largest.
    private IEnumerator RankUp(UIRoutines routines, int rank)
    {
        RanksGained++;
        PlatformLog.Log(RankUpLog + rank.ToString(CultureInfo.InvariantCulture));
        if (Level is null)
            yield break;
        // Half a second up and half a second back, with the rank changed in between, so a rank
        // gained holds the sequence for about 1 s. Without a badge it is counted and logged but
        // takes no time.
        yield return Scale(routines, _badgeScale, _badgeScale * 1.25f);
        Level.Level.Value = rank;
        yield return Scale(routines, _badgeScale * 1.25f, _badgeScale);
    }

    private IEnumerator Scale(UIRoutines routines, Vector3 from, Vector3 to)
    {
        float t = 0f;
        while (t < 0.5f)
        {
            yield return null;
            t += routines.DeltaTime;
            // RankUp has checked Level before it gets here. t can step past 0.5, and the clamp
            // makes the last write land on the target scale.
            Level!.Transform.LocalScale = Vector3.Lerp(from, to, Math.Clamp(t / 0.5f, 0f, 1f));
        }
    }
}

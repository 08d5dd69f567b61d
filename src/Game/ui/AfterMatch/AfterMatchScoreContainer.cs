/*
 * Counts one score row up to its value and formats it by its ScoreType. SetScoreValue must come
 * first, since it fixes the range and the counting time; PlayCountUpAnimtion then runs CountUp on
 * Routines, and SkipCountUpAnimation writes the final text directly. A plain row with a
 * ContributionScoreContainer also raises that row's ScoreValue as it counts, starting from what
 * the total holds at that moment, so rows feeding the same total have to count one after another.
 */
using System.Collections;
using System.Globalization;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// A score row of the individual result screen: its number counts from the start to the final value over its
/// counting time, and a plain row may feed a running total (the contribution row) as it counts.
/// </summary>
public class AfterMatchScoreContainer : View
{
    public enum ResultScoreType
    {
        Spots = 0,
        Assists = 1,
        Capture = 2,
        Damage = 3,
        Kills = 4,
        TotalScore = 5,
        Experience = 6,
        VictoryBonus = 7,
        Ranks = 8,
    }

    /// <summary>
    /// Sections for above, below and equal to zero: 150 gives +150, -20 gives -20 and 0 gives 0.
    /// </summary>
    public const string SignedFormat = "+#;-#;0";

    public ResultScoreType ScoreType;
    public Label? StatScore;
    public AfterMatchScoreContainer? ContributionScoreContainer;

    /// <summary>Runs the count; the screen that holds the row.</summary>
    public UIRoutines? Routines;

    public int ScoreValue;
    public int TotalStartValue;
    private int _startScoreValue;
    private UIRoutines.Routine? _count;

    public float CountingTimeSeconds { get; private set; }

    public int StartScoreValue => _startScoreValue;

    /// <summary>A row counting into this one has set its value since <see cref="SetScoreValue"/>.</summary>
    public bool ContributionFed { get; private set; }

    /// <summary>
    /// Also false before the first count and after a skip, when _count is null.
    /// </summary>
    public bool IsCounting => _count is { Done: false, Stopped: false };

    public string Shown => StatScore?.Text.Value ?? string.Empty;

    public void SetScoreValue(int value, int startValue)
    {
        _startScoreValue = startValue;
        ScoreValue = value;
        ContributionFed = false;
        // A value of 0 gets no counting time, so CountUp skips its loop and, with it, the division
        // by this time.
        CountingTimeSeconds = value != 0 ? 1f : 0f;
    }

    public void PlayCountUpAnimtion()
    {
        if (Routines is null)
            return;
        // An earlier count is stopped first, or two would write the same label.
        Routines.Stop(_count);
        _count = Routines.Start(CountUp(Routines));
    }

    public void SkipCountUpAnimation()
    {
        // Just this row's text jumps to its end; a total it feeds keeps what it has been given so
        // far.
        Routines?.Stop(_count);
        _count = null;
        Write(ScoreType switch
        {
            ResultScoreType.Experience or ResultScoreType.VictoryBonus => ScoreValue > 0 ? "+" + Plain(ScoreValue) : Plain(ScoreValue),
            ResultScoreType.Capture => Percent(ScoreValue),
            _ => Plain(ScoreValue),
        });
    }

    public static bool IsPlain(ResultScoreType type) =>
        type is not (ResultScoreType.Capture or ResultScoreType.Experience or ResultScoreType.VictoryBonus or ResultScoreType.Ranks);

    /// <summary>The value's text for a row of <paramref name="type"/>; null where a signed row writes nothing.</summary>
    public static string? Format(ResultScoreType type, int value) => type switch
    {
        ResultScoreType.Capture => Percent(value),
        ResultScoreType.Experience or ResultScoreType.VictoryBonus or ResultScoreType.Ranks =>
            value != 0 ? value.ToString(SignedFormat, CultureInfo.InvariantCulture) : null,
        _ => Plain(value),
    };

    protected override void OnDisable()
    {
        // The value is cleared with the text, so SetScoreValue has to run again before the next
        // count.
        Write("0");
        ScoreValue = 0;
        TotalStartValue = 0;
        base.OnDisable();
    }

    private IEnumerator CountUp(UIRoutines routines)
    {
        float t = 0f;
        var contribution = ContributionScoreContainer;
        // With the total at 40, a row worth 25 moves it from 40 to 65.
        if (contribution is not null)
            TotalStartValue = contribution.ScoreValue;
        while (t < CountingTimeSeconds)
        {
            // Time is added before the write and the yield comes after it, so the pass that
            // reaches the end does not wait another frame.
            t += routines.DeltaTime;
            int v = (int)MathF.Floor(Lerp(_startScoreValue, ScoreValue, t / CountingTimeSeconds));
            WriteFormatted(v);
            // Percentages, XP, bonus and ranks are kept out of the running total.
            if (contribution is not null && IsPlain(ScoreType))
            {
                contribution.ScoreValue = v + TotalStartValue;
                contribution.ContributionFed = true;
                contribution.Write(Plain(contribution.ScoreValue));
            }

            if (t < CountingTimeSeconds)
                yield return null;
        }

        WriteFormatted(ScoreValue);
    }

    private void WriteFormatted(int value)
    {
        // Null means a signed row at 0, which keeps the text it already shows.
        if (Format(ScoreType, value) is { } text)
            Write(text);
    }

    internal void Write(string text)
    {
        if (StatScore is not null)
            StatScore.Text.Value = text;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    private static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Percent(int value) => string.Format(CultureInfo.InvariantCulture, "{0}%", value);
}

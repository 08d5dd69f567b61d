/*
 * Counts a score from a start value to its final value and can push a running total along with it.
 * SetData stores the values and picks the duration, StartAnimation begins Count, and SkipAnimation
 * jumps to the end state. Update advances the routine with unscaled time. Rows that share one
 * total should count one after another, because each writes the total it found at its start plus
 * its own progress.
 */
using System.Collections;
using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Osk.UI.Views;

/// <summary>
/// A count-up score row with an optional multiplier text, coloured by sign, that may feed a running total as
/// it counts; short values count in 1 s, larger ones in 3 s.
/// </summary>
public sealed class ScoreContainer : Behaviour
{
    public enum ScoreType
    {
        Spots,
        Suppressions,
        Capture,
        Damage,
        Kills,
        Contribution,
        Trophies,
    }

    public const float ShortCountingTimeSeconds = 1f;
    public const float LongCountingTimeSeconds = 3f;
    public const int HalfScoreValue = 50;

    public ScoreContainerTotal? SCTotal;
    public ScoreType Type;
    public Text? ValueText;
    public Text? CountText;
    public Color posColor = Color.FromBytes(60, 165, 75);
    public Color negColor = Color.FromBytes(210, 60, 60);
    public int InitialValue;
    public int Value;
    public float TimeFrame = LongCountingTimeSeconds;
    public int TotalStartValue;

    private readonly UIRoutines _routines = new();
    private UIRoutines.Routine? _count;
    /// <summary>
    /// Set once Count has begun, when TotalStartValue is read from the total. Until then
    /// SkipAnimation leaves the total alone, as it has no base to add to.
    /// </summary>
    private bool _counted;

    public bool IsCounting => _count is { Done: false, Stopped: false };

    public void SetData(int value, int startValue, int countValue)
    {
        InitialValue = startValue;
        Write(startValue.ToString(CultureInfo.InvariantCulture));
        Value = value;
        if (ValueText is not null)
            ValueText.Color = value < 0 ? negColor : posColor;
        if (CountText is not null)
        {
            // Hidden first and shown again only for a count of 0 or more, so a negative count
            // means no multiplier.
            CountText.SceneObject.SetActive(false);
            if (countValue >= 0)
            {
                CountText.Content = "x" + countValue.ToString(CultureInfo.InvariantCulture);
                CountText.SceneObject.SetActive(true);
            }
        }

        // Zero takes no time, 50 takes 1 s and 51 takes 3 s. Negative values fall under the short
        // case whatever their size.
        TimeFrame = value == 0 ? 0f : value <= HalfScoreValue ? ShortCountingTimeSeconds : LongCountingTimeSeconds;
    }

    public void StartAnimation()
    {
        if (ValueText is not null)
            ValueText.Color = Value < 0 ? negColor : posColor;
        Write(InitialValue.ToString(CultureInfo.InvariantCulture));
        // Equal values start no routine, so the row keeps its plain start text and the total is
        // not touched.
        if (InitialValue != Value)
        {
            _routines.Stop(_count);
            _count = _routines.Start(Count());
        }
    }

    /// <summary>Stops the count and shows its end state: the final value, and the total it would have reached.</summary>
    public void SkipAnimation()
    {
        _routines.Stop(_count);
        _count = null;
        if (_counted && SCTotal is not null)
            SCTotal.Show(Value + TotalStartValue);
        Write(Sign(Value) + Value.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update() => _routines.Tick(Time.UnscaledDeltaTime);

    /// <summary>
    /// Puts the start value back as well as stopping the count, so a row enabled again does not
    /// show a half-counted number.
    /// </summary>
    protected override void OnDisable()
    {
        _routines.StopAll();
        Write(InitialValue.ToString(CultureInfo.InvariantCulture));
    }

    private static string Sign(int value) => value >= 1 ? "+" : string.Empty;

    private IEnumerator Count()
    {
        _counted = true;
        string sign = Sign(Value);
        // Read once as the base for the whole count: with a total of 200 and a row going from 0 to
        // 120, the halfway frame shows 60 in the row and 260 in the total.
        if (SCTotal is not null)
            TotalStartValue = SCTotal.CurrentValue;
        float t = 0f;
        while (t < TimeFrame)
        {
            yield return null;
            t += _routines.DeltaTime;
            // Floor rounds down, not toward zero: halfway to -5 shows -3. The division is never
            // reached with a TimeFrame of 0, since the loop is then skipped.
            int x = (int)MathF.Floor(InitialValue + (Value - InitialValue) * Math.Clamp(t / TimeFrame, 0f, 1f));
            Write(sign + x.ToString(CultureInfo.InvariantCulture));
            SCTotal?.Show(x + TotalStartValue);
        }

        // Writes the exact integers after the float steps, and is the only output when TimeFrame
        // is 0.
        SCTotal?.Show(Value + TotalStartValue);
        Write(sign + Value.ToString(CultureInfo.InvariantCulture));
    }

    private void Write(string text)
    {
        if (ValueText is not null)
            ValueText.Content = text;
    }
}

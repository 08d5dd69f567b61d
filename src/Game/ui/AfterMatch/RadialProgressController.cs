/*
 * Animates a ring between two shares of a range, where a share above 1 means extra turns. Setup
 * turns the values into shares and must come before ChangeValues or SkipAnimations, which work
 * from them. ChangeValues starts Animate, which passes a moving share to Draw; Draw reports a
 * change of turn to the callback and leaves the rest to DrawFraction. Update drives the routine
 * with unscaled time, so a changed time scale does not affect it.
 */
using System.Collections;
using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Osk.UI.Views;

/// <summary>
/// A ring that fills from a start to a final share of its range over one second and may turn several times on
/// the way: the callback hears each whole turn passed (true while increasing).
/// </summary>
public sealed class RadialProgressController : Behaviour
{
    public Text? PercentageText;
    public Image? InitialValueImage;
    public Image? IncreaseValueImage;
    public Color InitialValueColour = Color.White;
    public Color IncreaseValueColour = Color.White;
    public int minValue;
    public int maxValue;
    public int StartValue;
    public int FinalValue;
    public float StartPercentage;
    public float finalPercentage;
    public float CurrentValue;
    public float DefaultAnimateTime = 1f;
    public float animateTime = 1f;
    public int CyclesCount;
    public bool increasing;

    private readonly UIRoutines _routines = new();
    private UIRoutines.Routine? _animation;
    private Action<bool>? _callback;

    public bool IsAnimating => _animation is { Done: false, Stopped: false };

    /// <summary>
    /// Both times go back to one second on each enable, so a custom duration has to be set after
    /// the ring is enabled.
    /// </summary>
    protected override void OnEnable()
    {
        animateTime = 1f;
        DefaultAnimateTime = 1f;
    }

    protected override void Update() => _routines.Tick(Time.UnscaledDeltaTime);

    public void Setup(int min, int max, int current, int final)
    {
        minValue = min;
        maxValue = max;
        StartValue = current;
        FinalValue = final;
        increasing = final >= current;
        // Held as a float so the divisions below keep their fraction. With a range of 0 to 200, a
        // current value of 150 gives 0.75 and a final value of 500 gives 2.5, two whole turns and
        // a half. An empty range gives 0 for both.
        float range = max - min;
        StartPercentage = range == 0f ? 0f : (current - min) / range;
        finalPercentage = range == 0f ? 0f : (final - min) / range;
        Fill(InitialValueImage, StartPercentage);
        Fill(IncreaseValueImage, StartPercentage);
        SetText(StartPercentage);
    }

    public void ChangeValues(Action<bool>? callback)
    {
        _routines.Stop(_animation);
        _callback = callback;
        CurrentValue = StartPercentage;
        CyclesCount = 0;
        // A ring about to fall from exactly empty has already passed a turn.
        if (callback is not null && !increasing && CurrentValue == 0f)
            callback(false);
        _animation = _routines.Start(Animate());
    }

    public void SkipAnimations(Action<bool>? callback)
    {
        _routines.Stop(_animation);
        _animation = null;
        _callback = callback;
        int turns = (int)MathF.Truncate(finalPercentage);
        // Only turns not yet counted are reported: with a final share of 2.5 and one turn already
        // counted, the callback is called once more and the ring ends at 0.5.
        if (turns != CyclesCount)
        {
            for (int i = 0; i < Math.Abs(turns - CyclesCount); i++)
                callback?.Invoke(increasing);
            if (increasing)
                Fill(InitialValueImage, 0f);
        }

        DrawFraction(finalPercentage - turns);
    }

    private IEnumerator Animate()
    {
        float t = 0f;
        while (t <= animateTime)
        {
            CurrentValue = StartPercentage + (finalPercentage - StartPercentage) * Math.Clamp(t / animateTime, 0f, 1f);
            Draw(CurrentValue);
            yield return null;
            t += _routines.DeltaTime;
        }

        // The last frame inside the loop may fall short of the full time, so the exact final share
        // is drawn once more.
        Draw(finalPercentage);
        animateTime = DefaultAnimateTime;
    }

    private void Draw(float p)
    {
        int turns = (int)MathF.Truncate(p);
        if (turns != CyclesCount)
        {
            _callback?.Invoke(increasing);
            // After a whole turn the starting share is no longer part of the current lap, so only
            // the increase image stays filled.
            if (increasing)
                Fill(InitialValueImage, 0f);
            CyclesCount = turns;
        }

        DrawFraction(p - turns);
    }

    private void DrawFraction(float f)
    {
        if (increasing)
        {
            Fill(IncreaseValueImage, f);
            SetText(MathF.Abs(f));
            return;
        }

        Fill(IncreaseValueImage, 0f);
        // A falling ring below zero wraps to the top of the previous turn: -0.25 shows as 0.75.
        float shown = f >= 0f ? f : 1f - MathF.Abs(f);
        Fill(InitialValueImage, shown);
        SetText(shown);
    }

    private void SetText(float share)
    {
        if (PercentageText is not null)
            PercentageText.Content = ((int)MathF.Round(share * 100f, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "/100";
    }

    private static void Fill(Image? image, float share)
    {
        if (image is not null)
            image.FillAmount = share;
    }
}

/*
 * Shows a pair of numbers as formatted, coloured labels and can count both up from zero. Every
 * change of either value runs StatisticValueSet, which rewrites the texts and then the colours, so
 * the animation only has to write the two fields. StartAnimation stores the targets, zeroes the
 * fields, pops the name and hands over to CountUpAnimation. The values must therefore be set
 * before StartAnimation runs.
 */
using System.Collections;
using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.Tweening;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// A statistics row comparing two values: the better one in the good colour, the other in the bad one, both
/// in the normal colour when equal; revealed with a pop of its name and a one-second count-up.
/// </summary>
public class StatisticsEntryModern : View
{
    public const float AnimationTime = 1.0f;

    public string StatisticName = string.Empty;

    [ChangeHandler(nameof(StatisticValueSet))]
    public readonly ViewField<float> MainValue = new(0f);

    [ChangeHandler(nameof(StatisticValueSet))]
    public readonly ViewField<float> ComparingValue = new(0f);

    public readonly ViewField<Color> GoodColor = new(Color.FromBytes(98, 196, 92));
    public readonly ViewField<Color> BadColor = new(Color.FromBytes(226, 84, 72));
    public readonly ViewField<Color> NormalColor = new(Color.White);
    public bool LowerIsBetter;

    public Label? MainValueLabel;
    public Label? ComparingValueLabel;
    public Label? StatisticNameLabel;
    public string StringFormat = "0";

    private float _startMainValue;
    private float _finalMainValue;
    private float _startComparingValue;
    private float _finalComparingValue;
    private Sequence? _animation;

    public override void Initialize()
    {
        base.Initialize();
        if (StatisticNameLabel is not null)
        {
            // Zero scale and zero alpha are the starting state for the pop. In this class only
            // StartAnimation raises the alpha again, so a row that is never animated keeps its
            // name and main value hidden.
            StatisticNameLabel.Text.Value = StatisticName;
            StatisticNameLabel.Transform.LocalScale = System.Numerics.Vector3.Zero;
            StatisticNameLabel.SetAlpha(0f);
        }

        MainValueLabel?.SetAlpha(0f);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _animation?.Kill();
        // A row disabled halfway through the count would otherwise keep a partial number. Zero is
        // also what the field holds before any animation has stored a target, so it is not written
        // back.
        if (_finalMainValue != 0f)
            MainValue.Value = _finalMainValue;
    }

    public void StatisticValueSet()
    {
        if (MainValueLabel is not null)
            MainValueLabel.Text.Value = GetFormattedValueString(MainValue.Value);
        if (ComparingValueLabel is not null)
            ComparingValueLabel.Text.Value = GetFormattedValueString(ComparingValue.Value);
        // The texts are already updated by now; the colours wait until there are two values to
        // compare.
        if (!MainValue.IsSet || !ComparingValue.IsSet)
            return;
        (Color main, Color comparing) = Colours(MainValue.Value, ComparingValue.Value, LowerIsBetter, GoodColor.Value, BadColor.Value, NormalColor.Value);
        if (MainValueLabel is not null)
            MainValueLabel.FontColor.Value = main;
        if (ComparingValueLabel is not null)
            ComparingValueLabel.FontColor.Value = comparing;
    }

    /// <summary>The two labels' colours: the better value good, the other bad, both normal when equal.</summary>
    public static (Color Main, Color Comparing) Colours(float main, float comparing, bool lowerIsBetter, Color good, Color bad, Color normal)
    {
        if (MathF.Abs(main - comparing) <= float.Epsilon * MathF.Max(1f, MathF.Max(MathF.Abs(main), MathF.Abs(comparing))))
            return (normal, normal);
        // The exclusive or flips the result when lower is better: 5 against 3 is greater, but with
        // lowerIsBetter true it gives false, so the main value gets the bad colour.
        bool better = (main > comparing) ^ lowerIsBetter;
        return better ? (good, bad) : (bad, good);
    }

    /// <summary>
    /// The invariant culture keeps the decimal separator the same on every device; the default
    /// format "0" shows 12.6 as "13".
    /// </summary>
    public string GetFormattedValueString(float value) => value.ToString(StringFormat, CultureInfo.InvariantCulture);

    public void SetAnimationValue()
    {
        // The targets must be stored before the fields are zeroed, since the fields are their only
        // source.
        _finalMainValue = MainValue.Value;
        _finalComparingValue = ComparingValue.Value;
        _startMainValue = _startComparingValue = 0f;
        MainValue.Value = 0f;
        ComparingValue.Value = 0f;
    }

    public IEnumerator StartAnimation()
    {
        SetAnimationValue();
        _animation = Tween.Sequence().SetEase(Ease.Linear);
        if (StatisticNameLabel is not null)
            _animation.Join(StatisticNameLabel.Transform.TweenScale(1.2f, 0.05f));
        yield return Yield.Seconds(0.05f);
        // The name grew to 1.2 while still transparent, so it first appears enlarged and then
        // settles to its normal size.
        StatisticNameLabel?.Transform.TweenScale(1f, 0.05f);
        MainValueLabel?.SetAlpha(1f);
        StatisticNameLabel?.SetAlpha(1f);
        yield return Yield.Seconds(0.05f);
        StartCoroutine(CountUpAnimation());
    }

    public IEnumerator CountUpAnimation()
    {
        float t = 0f;
        while (true)
        {
            t += Time.DeltaTime;
            // The clamp makes the last step land on the target even when a frame overshoots the
            // second. With a target of 80, t = 0.25 gives 20 and t = 1.03 gives 80.
            float k = Math.Clamp(t / AnimationTime, 0f, 1f);
            MainValue.Value = _startMainValue + (_finalMainValue - _startMainValue) * k;
            ComparingValue.Value = _startComparingValue + (_finalComparingValue - _startComparingValue) * k;
            if (t >= AnimationTime)
                yield break;
            yield return null;
        }
    }
}

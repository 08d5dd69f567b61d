/*
 * Moves a slider from a start to an end value in a coroutine, one step per frame. A new Animate
 * call stops the running one first, so two runs never compete for the slider.
 */
using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>A slider that eases to a value along a curve over <see cref="AnimateTime"/> seconds, after an optional delay.</summary>
public sealed class AnimatedSlider : Behaviour
{
    public Slider? Slider;

    public AnimationCurve Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public float AnimateTime = 2f;

    public float Delay;

    public float StartValue { get; private set; }

    public float EndValue { get; private set; }

    /// <summary>
    /// Starts from the slider's present value, or from 0 without a slider.
    /// </summary>
    public void Animate(float end) => Animate(Slider?.Value ?? 0f, end);

    public void Animate(float start, float end)
    {
        StopAllCoroutines();
        StartValue = start;
        EndValue = end;
        // On an inactive object only the two values are recorded; the slider does not move.
        if (SceneObject.ActiveInHierarchy)
            StartCoroutine(Slide());
    }

    protected override void Awake() => Slider ??= SceneObject.GetComponent<Slider>();

    private IEnumerator Slide()
    {
        Set(StartValue);
        if (Delay > 0f)
            yield return Yield.Seconds(Delay);
        float t = 0f;
        while (true)
        {
            // Checked before the division below, so an AnimateTime of 0 jumps straight to the end
            // value.
            if (t >= AnimateTime)
            {
                Set(EndValue);
                yield break;
            }

            // With the linear curve, 0.2 to 0.8 over 2 seconds gives 0.35 after 0.5 seconds.
            Set(StartValue + Curve.Evaluate(t / AnimateTime) * (EndValue - StartValue));
            t += Time.DeltaTime;
            yield return null;
        }
    }

    private void Set(float value)
    {
        if (Slider is not null)
            Slider.Value = value;
    }
}

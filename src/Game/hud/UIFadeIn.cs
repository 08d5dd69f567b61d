/*
 * Enabling the object sets the timer to 0, and each late update then adds the frame's time and
 * sets the opacity to the elapsed share of the duration, until the timer goes back to -1 and the
 * steps do nothing.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

/// <summary>Fades its canvas group in over <see cref="Duration"/> seconds each time its object is enabled.</summary>
public sealed class UIFadeIn : LateBehaviour
{
    public float Duration = 0.3f;

    public CanvasGroup? Canvas { get; private set; }

    public float Timer { get; private set; } = -1f;

    protected override void Awake() => Canvas = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    protected override void OnEnable()
    {
        base.OnEnable();
        Timer = 0f;
    }

    public override void UpdateLate() => Step(Time.DeltaTime);

    public void Step(float deltaTime)
    {
        if (Timer < 0f || Canvas is null)
            return;
        if (Timer >= Duration)
        {
            Canvas.Alpha = 1f;
            Timer = -1f;
            return;
        }
        Timer += deltaTime;
        // At 0.15 s of 0.3 the opacity is 0.5; a zero duration gives 1 without dividing.
        Canvas.Alpha = Duration > 0f ? Math.Clamp(Timer / Duration, 0f, 1f) : 1f;
    }
}

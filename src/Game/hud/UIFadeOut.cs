using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

/// <summary>
/// Each time its object is enabled: opaque for <see cref="Delay"/> seconds, then fading out over
/// <see cref="Duration"/>, then the object deactivates itself.
/// </summary>
public sealed class UIFadeOut : LateBehaviour
{
    public float Delay = 1f;

    public float Duration = 0.5f;

    public CanvasGroup? Canvas { get; private set; }

    public float Timer { get; private set; }

    protected override void Awake() => Canvas = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    protected override void OnEnable()
    {
        base.OnEnable();
        Timer = 0f;
        if (Canvas is not null)
            Canvas.Alpha = 1f;
    }

    public override void UpdateLate() => Step(Time.DeltaTime);

    public void Step(float deltaTime)
    {
        if (Canvas is null)
            return;
        Timer += deltaTime;
        if (Timer < Delay)
            return;
        if (Timer < Delay + Duration)
        {
            Canvas.Alpha = 1f - (Timer - Delay) / Duration;
            return;
        }
        Canvas.Alpha = 0f;
        SceneObject.SetActive(false);
    }
}

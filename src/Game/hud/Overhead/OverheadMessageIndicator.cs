using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// The radio icon of a soldier's overhead panel: shown for 5 s after the soldier sends a team message, its waves
/// blinking every quarter second, in the friend or foe colour. Hidden with its panel it turns transparent; shown
/// again before its time is up it flashes on for the time left.
/// </summary>
public sealed class OverheadMessageIndicator : Behaviour
{
    public const float SHOW_DURATION = 5f;
    public const float FLASH_FREQ = 0.25f;

    private Coroutine? _routine;
    private float _lastFlash;

    public CanvasGroup? CanvasGroup;

    public Image? Radio;

    public Image? Waves;

    public Color TeamColor = new(0.45f, 0.8f, 1f);

    public Color EnemyColor = new(1f, 0.35f, 0.3f);

    /// <summary>Game time the current showing ends.</summary>
    public float EndTime { get; private set; } = float.NegativeInfinity;

    public bool Showing => _routine is not null;

    protected override void Awake()
    {
        if (CanvasGroup is not null)
            CanvasGroup.Alpha = 0f;
    }

    public void Show(bool isEnemy)
    {
        Stop();
        SetColor(isEnemy);
        EndTime = Time.GameTime + SHOW_DURATION;
        if (IsActiveAndEnabled)
            _routine = StartCoroutine(ShowRoutine());
    }

    public void SetColor(bool isEnemy)
    {
        Color color = isEnemy ? EnemyColor : TeamColor;
        if (Radio is not null)
            Radio.Color = color;
        if (Waves is not null)
            Waves.Color = color;
    }

    protected override void OnEnable()
    {
        if (Time.GameTime < EndTime && _routine is null)
            _routine = StartCoroutine(ShowRoutine());
    }

    protected override void OnDisable()
    {
        Stop();
        if (CanvasGroup is not null)
            CanvasGroup.Alpha = 0f;
    }

    private void Stop()
    {
        if (_routine is not null)
            StopCoroutine(_routine);
        _routine = null;
    }

    private IEnumerator ShowRoutine()
    {
        _lastFlash = Time.GameTime;
        if (CanvasGroup is not null)
            CanvasGroup.Alpha = 1f;
        while (true)
        {
            float now = Time.GameTime;
            if (now >= EndTime)
            {
                if (CanvasGroup is not null)
                    CanvasGroup.Alpha = 0f;
                _routine = null;
                yield break;
            }
            if (now - _lastFlash > FLASH_FREQ)
            {
                if (Waves is not null)
                    Waves.Enabled = !Waves.Enabled;
                _lastFlash = now;
            }
            yield return null;
        }
    }
}

/*
 * Message events drive one coroutine here. While the component is enabled, its handler compares
 * each message's sender with the camera target, and a match calls Show, which restarts the routine
 * that turns Wrapper on, blinks Waves and turns Wrapper off again. The running flash is kept in
 * _routine, so a new message replaces it instead of blinking against it.
 */
using System.Collections;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>The HUD's radio beside the life bar: it flashes for 5 s when the watched soldier sends a team message.</summary>
public sealed class PlayerMessageIndicator : Behaviour
{
    public const float SHOW_DURATION = 5f;
    public const float FLASH_FREQ = 0.25f;

    private Coroutine? _routine;
    private bool _listening;

    public SceneObject? Wrapper;

    public Image? Waves;

    /// <summary>The scene's camera target; the current one unless set.</summary>
    public Func<CameraTarget?> CameraTarget { get; set; } = () => global::CameraTarget.Current;

    protected override void Awake() => Wrapper?.SetActive(false);

    protected override void OnEnable()
    {
        if (_listening)
            return;
        _listening = true;
        GameMessenger.OnMessageReceived += OnMessageReceived;
    }

    protected override void OnDisable()
    {
        if (!_listening)
            return;
        _listening = false;
        GameMessenger.OnMessageReceived -= OnMessageReceived;
    }

    private void OnMessageReceived(GameMessage message, IMatchCharacter sender)
    {
        // The sender must be the very object the camera watches; with no watched soldier the
        // message is ignored.
        if (CameraTarget()?.TargetAsCharacterBehaviour is { } watched && ReferenceEquals(watched, sender))
            Show();
    }

    public void Show()
    {
        if (_routine is not null)
            StopCoroutine(_routine);
        // While inactive nothing is started or remembered, so that message is not shown later.
        _routine = IsActiveAndEnabled ? StartCoroutine(ShowRoutine()) : null;
    }

    private IEnumerator ShowRoutine()
    {
        float end = Time.GameTime + SHOW_DURATION, lastFlash = Time.GameTime;
        // The waves start dark, so the first blink lights them.
        if (Waves is not null)
            Waves.Enabled = false;
        Wrapper?.SetActive(true);
        while (Time.GameTime < end)
        {
            // At 0.1 s a frame the waves toggle every third frame, 0.3 s apart.
            if (Time.GameTime - lastFlash > FLASH_FREQ)
            {
                if (Waves is not null)
                    Waves.Enabled = !Waves.Enabled;
                lastFlash = Time.GameTime;
            }
            yield return null;
        }
        Wrapper?.SetActive(false);
        _routine = null;
    }
}

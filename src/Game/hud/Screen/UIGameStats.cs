/*
 * Measures frame rate and ping in one endless coroutine and writes them to four text fields
 * assigned from outside. Start reads the settings and launches the coroutine; later setting
 * changes arrive through an event and only flip the flags that the coroutine checks on each pass.
 * Every text field may be missing, in which case its update is skipped.
 */
using System.Collections;
using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

/// <summary>
/// The frames-per-second and ping counters at the screen's edge, each switched by its setting (on by default);
/// the ping only on a client, which has a server to measure. A counter's text changes only with its value.
/// </summary>
/// <remarks>Main thread.</remarks>
public sealed class UIGameStats : Behaviour
{
    /// <summary>
    /// These names are the keys for reading the settings and for filtering change events, so both
    /// uses must stay in step.
    /// </summary>
    public const string FPS_COUNTER = "FPS Counter";
    public const string PING_COUNTER = "Ping Counter";

    /// <summary>Seconds between counter refreshes.</summary>
    public const float Frequency = 0.5f;

    public Text? PingText;
    public Text? FPSText;
    public Text? PingLabel;
    public Text? FPSLabel;

    private bool _listening;

    public int FramesPerSec { get; private set; }

    public bool UpdateFps { get; private set; }

    public bool UpdatePing { get; private set; }

    /// <summary>
    /// Starts at -1, which no frame count can equal, so even a first reading of 0 is written.
    /// </summary>
    public int OldFramesPerSec { get; private set; } = -1;

    public int OldPing { get; private set; } = -1;

    protected override void Start()
    {
        LoadGamePrefs();
        StartCoroutine(Count());
    }

    protected override void OnEnable()
    {
        if (_listening)
            return;
        _listening = true;
        Settings.OnChangeBool += OnChangeBool;
    }

    protected override void OnDisable()
    {
        if (!_listening)
            return;
        _listening = false;
        Settings.OnChangeBool -= OnChangeBool;
    }

    private void OnChangeBool(string name, bool value)
    {
        // The event's value is ignored and both settings are read again, so the store must already
        // hold the new value when the event fires.
        if (name is PING_COUNTER or FPS_COUNTER)
            LoadGamePrefs();
    }

    public void LoadGamePrefs()
    {
        UpdateFps = Settings.GetBool(FPS_COUNTER, true);
        bool ping = Settings.GetBool(PING_COUNTER, true);
        // The client role is read only here, at Start and on a change of either setting, not on
        // each pass.
        UpdatePing = ping && GameNetwork.IsClient;
        Show(FPSLabel, UpdateFps);
        Show(FPSText, UpdateFps);
        Show(PingLabel, ping);
        Show(PingText, ping);
    }

    private static void Show(Text? text, bool shown)
    {
        if (text is not null)
            text.Enabled = shown;
    }

    private IEnumerator Count()
    {
        while (true)
        {
            int frame = Time.FrameCount;
            // Real time keeps the measurement independent of the game's time scale.
            float start = Time.RealtimeSinceStartup;
            yield return new WaitForSecondsRealtime(Frequency);
            float seconds = Time.RealtimeSinceStartup - start;
            // The wait can overrun, so the real elapsed time is the divisor; zero is excluded
            // because the division would have no usable result.
            if (UpdateFps && seconds > 0f)
            {
                // For example, 31 frames in 0.52 s give 59.6, shown as 60.
                FramesPerSec = (int)MathF.Round((Time.FrameCount - frame) / seconds);
                SetFramesPerSec(FramesPerSec);
            }
            if (UpdatePing && GameNetwork.Instance?.NetworkManager?.Server is { } server)
            {
                // Refreshes the server's figure before it is read. With no server the block is
                // skipped and the last text stays.
                server.UpdatePing();
                SetPing(server.Ping);
            }
        }
    }

    /// <summary>
    /// Readings of 60, 60 and 59 write the text twice, since the repeat returns early.
    /// </summary>
    public void SetFramesPerSec(int value)
    {
        if (value == OldFramesPerSec)
            return;
        OldFramesPerSec = value;
        if (FPSText is not null)
            FPSText.Content = value.ToString(CultureInfo.InvariantCulture);
    }

    public void SetPing(int value)
    {
        if (value == OldPing)
            return;
        OldPing = value;
        if (PingText is not null)
            PingText.Content = value.ToString(CultureInfo.InvariantCulture);
    }
}

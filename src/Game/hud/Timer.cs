using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

/// <summary>
/// The match clock: the time left as "M:SS", yellow from one minute, red from thirty seconds, blinking while a
/// capture holds the match open after the time ran out. It reads "0:00" until the match starts and freezes at its end.
/// </summary>
public sealed class Timer : LateBehaviour
{
    public const float BlinkInterval = 0.4f;

    public static readonly Color Yellow = new(1f, 0.92f, 0.016f, 1f);
    public static readonly Color Red = new(1f, 0f, 0f, 1f);

    public Text? TimerText;

    private float _blinkingTime;

    public GameManager? GameManager { get; private set; }

    public bool Running { get; private set; }

    /// <summary>The time last shown, in whole seconds.</summary>
    public int Counter { get; private set; }

    protected override void Start()
    {
        if (TimerText is not null && !Running)
            TimerText.Content = "0:00";
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        GameManager.OnStartGame += OnStartGame;
        GameManager.OnEndGame += OnEndGame;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        GameManager.OnStartGame -= OnStartGame;
        GameManager.OnEndGame -= OnEndGame;
    }

    protected override void OnDestroy()
    {
        GameManager = null;
        TimerText = null;
    }

    public void OnStartGame(GameManager manager)
    {
        GameManager = manager;
        Running = true;
    }

    public void OnEndGame(GameManager manager) => Running = false;

    public override void UpdateLate()
    {
        if (Running && GameManager is { } manager)
            Step(manager.Timer, manager.IsTimerUp, manager.IsOvertime, Time.DeltaTime);
    }

    /// <summary>One late frame of the clock: the new time, whether it is up, whether in overtime, the frame's time.</summary>
    public void Step(int time, bool isTimerUp, bool isOvertime, float deltaTime)
    {
        if (TimerText is null)
            return;
        if (Counter != time)
        {
            if (!isTimerUp && ColourFor(Counter, time) is { } colour)
                TimerText.Color = colour;
            Counter = time;
            TimerText.Content = FormatTime(time);
        }
        if (!isOvertime)
            return;
        _blinkingTime += deltaTime;
        if (_blinkingTime > BlinkInterval)
        {
            TimerText.Enabled = !TimerText.Enabled;
            _blinkingTime = 0f;
        }
    }

    /// <summary>
    /// The colour a step from <paramref name="previous"/> to <paramref name="time"/> seconds turns the clock, if any:
    /// crossing one minute turns it yellow, else crossing thirty seconds red. One step makes one change, so a jump
    /// from above a minute to thirty seconds or less turns it yellow.
    /// </summary>
    public static Color? ColourFor(int previous, int time)
    {
        if (previous > 60 && time <= 60)
            return Yellow;
        if (previous > 30 && time <= 30)
            return Red;
        return null;
    }

    /// <summary>Whole seconds as minutes and seconds, every minute digit shown: "9:05", "12:34".</summary>
    public static string FormatTime(float seconds)
    {
        int s = Math.Max(0, (int)MathF.Floor(seconds));
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}

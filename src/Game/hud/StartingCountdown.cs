using System.Collections;
using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>The warm-up's count, "Starting game in 7 seconds", read twice a second; its object goes away when the match starts.</summary>
public sealed class StartingCountdown : Behaviour
{
    public const float Interval = 0.5f;

    public Text? CountdownText;

    protected override void OnEnable()
    {
        if (CountdownText is not null)
            CountdownText.Content = string.Empty;
        StartCoroutine(Countdown());
    }

    public static string CountdownMessage(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "Starting game in {0} seconds", seconds);

    private IEnumerator Countdown()
    {
        while (true)
        {
            if (GameManager.Instance is not { } manager)
            {
                yield return null;
                continue;
            }
            if (!Show(manager.TimeToStart))
                yield break;
            yield return new WaitForSeconds(Interval);
        }
    }

    /// <summary>Shows the count; at zero or less clears it and hides the widget. Whether the count goes on.</summary>
    public bool Show(int timeToStart)
    {
        if (timeToStart <= 0)
        {
            if (CountdownText is not null)
                CountdownText.Content = string.Empty;
            SceneObject.SetActive(false);
            return false;
        }
        if (CountdownText is not null)
            CountdownText.Content = CountdownMessage(timeToStart);
        return true;
    }
}

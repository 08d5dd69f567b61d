/*
 * Swaps two texts by activating one's object and deactivating the other's, and runs a coroutine
 * that rewrites the countdown text once a second until the number runs out.
 */
using System.Collections;
using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>The waiting-for-players line of the older queue screen, or a countdown in seconds to the start.</summary>
public sealed class LastRowQueue : Behaviour
{
    public const string StartingIn = "starting in ";
    public const string AboutToStart = "game is about to start ...";

    public Text? Countdown;

    public Text? WaitingForPlayers;

    public Coroutine? CountdownTask;

    public int Timer = 10;

    public void ShowWaitForPlayers()
    {
        Countdown?.SceneObject.SetActive(false);
        WaitingForPlayers?.SceneObject.SetActive(true);
    }

    public void StartCountDown(int delay)
    {
        WaitingForPlayers?.SceneObject.SetActive(false);
        Countdown?.SceneObject.SetActive(true);
        // A countdown still running is stopped first; otherwise two coroutines would both lower
        // Timer and write to the same text.
        if (CountdownTask is not null)
            StopCoroutine(CountdownTask);
        CountdownTask = StartCoroutine(CountDown(delay));
    }

    private IEnumerator CountDown(int delay)
    {
        Timer = delay;
        while (true)
        {
            // A delay of 2 shows "starting in 2", then "starting in 1", then the about-to-start
            // line; zero or less goes straight to that line.
            if (Timer <= 0)
            {
                SetText(AboutToStart);
                CountdownTask = null;
                yield break;
            }

            SetText(StartingIn + Timer.ToString(CultureInfo.InvariantCulture));
            Timer--;
            yield return new WaitForSeconds(1f);
        }
    }

    private void SetText(string text)
    {
        if (Countdown is not null)
            Countdown.Content = text;
    }
}

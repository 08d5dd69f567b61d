using Ostrelan.Platform;
using VeskCo.DI;

/// <summary>
/// The match clock as a button: a tap fires the scorecard signal, which opens the scorecard screen; where
/// nothing hears the signal (a match started without the menu), the match screen's own board toggles instead.
/// </summary>
public sealed class TimerButtonHandler : Behaviour
{
    private ShowScoreCardSignal? _signal;

    public SceneObject? ScoreCard;

    public void Init(ShowScoreCardSignal? signal) => _signal = signal;

    public void ShowScoreCard()
    {
        if (_signal is { } signal && (signal.NumListeners > 0 || signal.HasHandler))
        {
            signal.Fire();
            return;
        }
        if (ScoreCard is { } board)
            board.SetActive(!board.ActiveSelf);
    }
}

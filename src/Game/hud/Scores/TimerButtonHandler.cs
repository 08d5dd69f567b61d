using Ostrelan.Platform;
using VeskCo.DI;

/// <summary>The match clock as a button: a tap fires the scorecard signal, and the match screen's board toggles with it.</summary>
public sealed class TimerButtonHandler : Behaviour
{
    private ShowScoreCardSignal? _signal;

    public SceneObject? ScoreCard;

    public void Init(ShowScoreCardSignal? signal) => _signal = signal;

    public void ShowScoreCard()
    {
        _signal?.Fire();
        if (ScoreCard is { } board)
            board.SetActive(!board.ActiveSelf);
    }
}

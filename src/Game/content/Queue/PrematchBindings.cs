using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using VeskCo.DI;
using VeskCo.Osk.UI.Views;

namespace VeskCo.Osk.Loading;

/// <summary>
/// The menu's handlers of the queue's and the match's signals, kept on the front end's root so that they
/// outlive the menu scene into the match: entering the queue, a game found, the game created and loading, the
/// show-scorecard signal and the enter-queue request reach the prematch view, its deployment view and overview,
/// and the scorecard; a game found reaches the match launch first. Main thread.
/// </summary>
public sealed class PrematchBindings : Behaviour
{
    private readonly List<Action> _unbind = new();

    public PrematchView? Prematch { get; private set; }

    public ScorecardView? Scorecard { get; private set; }

    /// <summary>The menu's match launch, once made.</summary>
    public Func<StartGame?>? Launch { get; set; }

    public DeploymentView? Deployment => Prematch is { IsDestroyed: false } p ? p.DeploymentView : null;

    public static PrematchBindings Attach(SceneObject holder, DiContainer container, PrematchView? prematch, ScorecardView? scorecard)
    {
        var bindings = holder.AddComponent<PrematchBindings>();
        bindings.Prematch = prematch;
        bindings.Scorecard = scorecard;
        bindings.Bind(container.TryResolve<MatchmakingJoinQueueSignal>(), () => bindings.Deployment?.EnteredQueue());
        bindings.Bind(container.TryResolve<ClientMessagingGameFoundSignal>(), bindings.GameFound);
        bindings.Bind(container.TryResolve<GameManagementGameCreatedSignal>(), bindings.GameCreated);
        bindings.Bind(container.TryResolve<GameClientStartEnterQueue>(), bindings.ShowPrematch);
        bindings.Bind(container.TryResolve<ShowScoreCardSignal>(), () => bindings.ScorecardAlive?.ShowDuringCombat());
        if (container.TryResolve<GameManagementGameLoadingSignal>() is { } loading)
        {
            Action<GameManager> handler = bindings.GameLoading;
            loading.Listen(handler);
            bindings._unbind.Add(() => loading.UnlistenTry(handler));
        }
        return bindings;
    }

    private ScorecardView? ScorecardAlive => Scorecard is { IsDestroyed: false } s ? s : null;

    private void Bind(Signal? signal, Action handler)
    {
        if (signal is null)
            return;
        signal.Listen(handler);
        _unbind.Add(() => signal.UnlistenTry(handler));
    }

    /// <summary>A game was found: the launch stops its routines first, then the deployment view shows that it connects.</summary>
    public void GameFound()
    {
        if (Launch?.Invoke() is { GameFound: true })
            return;
        Launch?.Invoke()?.OnGameFound();
        Deployment?.GameFound();
    }

    private void GameCreated()
    {
        if (Prematch is { IsDestroyed: false } prematch)
            prematch.MoveToLobby();
    }

    private void GameLoading(GameManager manager)
    {
        if (Prematch is { IsDestroyed: false, Overview: { } overview })
            overview.GameLoading(manager);
    }

    private void ShowPrematch()
    {
        if (Prematch is { IsDestroyed: false } prematch)
            prematch.IsActive.Value = true;
    }

    protected override void OnDestroy()
    {
        foreach (Action unbind in _unbind)
            unbind();
        _unbind.Clear();
    }
}

/*
 * Makes the two clients an account needs to be matched and ties them together with one
 * GameInfoMatchPhase, which the presence handler, the presence client and the queue client all
 * receive. Start builds presence first, then the queue, and returns without asking for a match:
 * the caller does that through Queue once presence is ready. The join callback later receives the
 * push, and Connect turns it and the account into the game scene's connection settings.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using VeskCo.DI;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI.Views;
using VeskCo.Playfab.Service;

namespace VeskCo.Osk.Loading;

/// <summary>
/// A logged-in client's presence connection and matchmaking queue, made together: the presence handler hands
/// a "matchReady" push to <see cref="Start"/>'s join.
/// </summary>
public sealed class PresenceAndQueue
{
    private PresenceAndQueue(OrlunClient presence, SelvaneClient queue)
    {
        Presence = presence;
        Queue = queue;
    }

    public OrlunClient Presence { get; }

    public SelvaneClient Queue { get; }

    public static PresenceAndQueue Start(DiContainer container, IAccountManagementService account, IPlayerService player, Action<MatchReadyPush> join)
    {
        var phase = new GameInfoMatchPhase();
        var handler = new OrlunClientHandler(container.TryResolve<ClientMessagingGameFoundSignal>(), new UpdatePopupController(),
            container.TryResolve<OrlunPushMessageSignal>(), container.TryResolve<MatchReadySignal>(), phase, join);
        var presenceObject = new SceneObject(nameof(OrlunClient));
        // The object stays inactive while the component is added and given its handler, so
        // activation, and whatever the client starts on it, comes after Init. Activating earlier
        // would let it run without its services.
        presenceObject.SetActive(false);
        var presence = presenceObject.AddComponent<OrlunClient>();
        presence.Init(handler, account, container.TryResolve<AccountLoggedoutByOrlunSignal>(), phase, Restart.BeginRestart);
        presenceObject.SetActive(true);

        var queue = new SceneObject(nameof(SelvaneClient)).AddComponent<SelvaneClient>();
        queue.Init(container.TryResolve<MatchmakingJoinQueueSignal>(), container.TryResolve<MatchmakingJoinQueueFailedSignal>(), player, account, phase);
        return new PresenceAndQueue(presence, queue);
    }

    /// <summary>What the game scene needs to join the pushed match as this account.</summary>
    public static ClientConnectSettings Connect(MatchReadyPush push, IAccountManagementService account, string? services) =>
        new(push.Host, push.Port, push.GameId, account.GetAccountId() ?? string.Empty, push.Ticket, account.GetSessionTicket() ?? string.Empty, services);
}

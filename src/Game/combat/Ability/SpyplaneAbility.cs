using Tavrin.Log;
using Tavrin.Network;
using VeskCo.Core;
using VeskCo.StateMachine;

namespace VeskCo.Osk.Ability;

/// <summary>
/// Calls a spy plane. On activation every client and the single-player host fly a plane over the map along
/// one of its team's lanes; after the activation delay they raise <see cref="AbilityExecuted"/>, and the
/// minimaps of the owner's team mark the enemies for the ability's duration. The server only keeps time and
/// spends charges. The process's plane controller lives while any spy-plane ability does.
/// </summary>
public sealed class SpyplaneAbility : Ability
{
    private bool _holdsController;

    public SpyplaneAbility(AbilityModel model, IAbilityEntity entity, IAbilityHost host) : base(model, entity, host)
    {
        if (host.IsServer && !host.IsSinglePlayer)
            return;
        SpyplaneSession session = Session;
        session.PlaneModelController ??= new SpyPlaneModelController(host, host.Assets);
        session.Users++;
        _holdsController = true;
        session.PlaneModelController.RegisterNewAbility(model);
    }

    private static SpyplaneSession Session => GameSession.Of<SpyplaneSession>();

    /// <summary>Raised on clients and the single-player host when a spy plane reveals the enemies.</summary>
    public static event Action<SpyplaneAbility>? AbilityExecuted
    {
        add => Session.AbilityExecuted += value;
        remove => Session.AbilityExecuted -= value;
    }

    /// <summary>This process's plane controller; none on a dedicated server.</summary>
    public static SpyPlaneModelController? PlaneModelController => Session.PlaneModelController;

    protected override StateMachine<AbilityStateTuple, AbilityTriggerTuple> SetUpStateMachine() =>
        AbilityTables.WithPostactivation(() => Charges > 0, Activated, PostActivate, CoolingDown);

    protected override void SetUpAllowedTransitionsByClients() =>
        TransitionsAllowedByClient[AbilityState.Idle] = [AbilityTrigger.Activate];

    private void Activated()
    {
        if (Host.IsServer)
        {
            Charges--;
            AbilityEntity.SendCharges();
            FireWithDelay(AbilityTrigger.Postactivate, Model.ActivationDelay);
        }
        if (!Host.IsClient && !Host.IsSinglePlayer)
            return;
        if (Session.PlaneModelController is { } controller)
            controller.LaunchSpyplane(this);
        else
            Log.Error($"Plane Model Controller is null.  Unable to launch spyplane. IsServer[{Host.IsServer}], IsClient[{Host.IsClient}], IsSinglePlayer[{Host.IsSinglePlayer}]");
    }

    // The trigger is chosen by the charges left when the duration is over.
    private void PostActivate()
    {
        if (Host.IsServer)
            RunWithDelay(() => Fire(Charges <= 0 ? AbilityTrigger.ChargesFinished : AbilityTrigger.ActivationComplete), Model.AbilityDuration);
        if (Host.IsClient || Host.IsSinglePlayer)
            Session.RaiseExecuted(this);
    }

    private void CoolingDown()
    {
        if (Host.IsServer)
            FireWithDelay(AbilityTrigger.CooldownComplete, Model.CooldownDuration);
    }

    public override void ReceiveCustomAbilityData(NetworkData data)
    {
    }

    // The controller is the whole process's: only the last spy-plane ability to go takes it along, so a
    // player leaving does not ground everyone else's planes.
    public override void Dispose()
    {
        if (_holdsController)
        {
            _holdsController = false;
            SpyplaneSession session = Session;
            session.Users = Math.Max(0, session.Users - 1);
            if (session.Users == 0)
            {
                session.PlaneModelController?.Dispose();
                session.PlaneModelController = null;
            }
        }
        base.Dispose();
    }
}

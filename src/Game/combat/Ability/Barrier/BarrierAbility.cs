using Tavrin.Log;
using Tavrin.Network;
using VeskCo.StateMachine;

namespace VeskCo.Osk.Ability;

/// <summary>
/// Puts down a barrier, one per charge. The server spends the charge and spawns a
/// <see cref="BarrierNetworkEntity"/> at the soldier's feet and facing, naming the model from its own ability
/// data; the device that drives the soldier crouches him behind it.
/// </summary>
public sealed class BarrierAbility(AbilityModel model, IAbilityEntity entity, IAbilityHost host) : Ability(model, entity, host)
{
    protected override StateMachine<AbilityStateTuple, AbilityTriggerTuple> SetUpStateMachine() =>
        AbilityTables.ChargedOneShot(() => Charges > 0, ExecuteAbility, CoolingDown);

    protected override void SetUpAllowedTransitionsByClients() =>
        TransitionsAllowedByClient[AbilityState.Idle] = [AbilityTrigger.Activate];

    private void ExecuteAbility()
    {
        // A single-player host does both.
        if (Host.IsClient || Host.IsSinglePlayer)
            ExecuteInClient();
        if (Host.IsServer)
            ExecuteInServer();
    }

    private void ExecuteInServer()
    {
        Charges--;
        AbilityEntity.SendCharges();
        if (AbilityEntity.Owner is not { } owner)
            Log.Error($"Ability {Model.AbilityId}: no soldier to place the barrier; the charge is spent");
        else if (Host.NetworkManager is not { } manager)
            Log.Error($"Ability {Model.AbilityId}: no network manager to spawn the barrier; the charge is spent");
        else
        {
            using NetworkData token = NetworkDataPooler.Main.Get();
            BarrierNetworkEntity.WriteToken(token, Model.AssetName, Model.AssetBundle);
            if (manager.Instantiate(typeof(BarrierNetworkEntity), owner.Position, owner.Rotation, token) is null)
                Log.Error($"Ability {Model.AbilityId}: the barrier could not be spawned; the charge is spent");
        }
        Fire(Charges <= 0 ? AbilityTrigger.ChargesFinished : AbilityTrigger.ActivationComplete);
    }

    private void ExecuteInClient()
    {
        if (AbilityEntity.Owner is { HasControl: true } owner)
            owner.Crouch();
    }

    private void CoolingDown()
    {
        if (Host.IsServer)
            FireWithDelay(AbilityTrigger.CooldownComplete, Model.CooldownDuration);
    }

    public override void ReceiveCustomAbilityData(NetworkData data)
    {
    }
}

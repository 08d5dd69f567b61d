using System.Collections;
using Ostrelan.Platform;
using Tavrin.Log;
using Tavrin.Network;
using Tavrin.Util;
using VeskCo.StateMachine;

namespace VeskCo.Osk.Ability;

/// <summary>
/// One soldier's ability: a state machine with charges and timed phases. Only the server fires triggers on its
/// own; a client may ask for what <see cref="TransitionsAllowedByClient"/> lists, and every server transition is
/// replayed on the clients' copies, so entry actions with something to show run everywhere. Main thread only.
/// </summary>
public abstract class Ability : IAbility, IClientAbility, IAbilityNetworkEntityHandler
{
    private int _charges;
    private bool _disposed;

    protected Ability(AbilityModel model, IAbilityEntity entity, IAbilityHost host)
    {
        Model = model;
        AbilityEntity = entity;
        Host = host;
        AbilityStateMachine = SetUpStateMachine();
        AbilityStateMachine.OnTransitioned(OnTransitionedAction);
        SetUpAllowedTransitionsByClients();
    }

    /// <summary>Raised on clients and in single player for every state update, with the seconds already spent in it.</summary>
    public event Action<AbilityState, float>? StateChanged;

    public event Action<int>? ChargesChanged;

    public AbilityModel Model { get; }

    public IAbilityEntity AbilityEntity { get; }

    protected IAbilityHost Host { get; }

    public StateMachine<AbilityStateTuple, AbilityTriggerTuple> AbilityStateMachine { get; }

    /// <summary>The triggers a client may ask for, per state.</summary>
    public Dictionary<AbilityState, List<AbilityTrigger>> TransitionsAllowedByClient { get; } = new();

    public float LastTimeStateChanged { get; private set; }

    /// <summary>Uses left; every set raises <see cref="ChargesChanged"/>, also with the same value.</summary>
    public int Charges
    {
        get => _charges;
        set
        {
            _charges = value;
            ChargesChanged?.Invoke(value);
        }
    }

    public AbilityState State => AbilityStateMachine.State.Type;

    /// <summary>Engine game time, seconds.</summary>
    protected static float Now => Time.GameTime;

    /// <summary>Builds the kind's machine with its initial state and transitions.</summary>
    protected abstract StateMachine<AbilityStateTuple, AbilityTriggerTuple> SetUpStateMachine();

    protected abstract void SetUpAllowedTransitionsByClients();

    public abstract void ReceiveCustomAbilityData(NetworkData data);

    protected void Fire(AbilityTrigger trigger) => AbilityStateMachine.Fire(AbilityTriggerUtils.Of(trigger));

    /// <summary>
    /// Fires the trigger after that many seconds of game time, whatever happened meanwhile: the machine then
    /// refuses it if it no longer fits. A disposed ability fires nothing.
    /// </summary>
    protected void FireWithDelay(AbilityTrigger trigger, float seconds) => RunWithDelay(() => Fire(trigger), seconds);

    /// <summary>Runs the action after that many seconds of game time on the process-wide routine host, unless disposed by then.</summary>
    protected void RunWithDelay(Action action, float seconds) => CoroutineRunner.Run(Delayed(action, seconds));

    private IEnumerator Delayed(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (!_disposed)
            action();
    }

    public bool CanFireTrigger(AbilityTrigger trigger) => AbilityStateMachine.CanFire(AbilityTriggerUtils.Of(trigger));

    public void RequestFireTrigger(AbilityTrigger trigger) => AbilityEntity.RequestFireTrigger(trigger);

    public void RequestSyncState() => AbilityEntity.RequestInternalStateSync();

    public void RequestFireTriggerByClient(AbilityTrigger trigger)
    {
        if (!Host.IsServer)
            return;
        if (!IsAllowedToFireByClient(State, trigger))
        {
            Log.Warning($"Ability {Model.AbilityId}: a client asked for {trigger} in {State}; refused");
            return;
        }
        Fire(trigger);
    }

    public bool IsAllowedToFireByClient(AbilityState state, AbilityTrigger trigger) =>
        TransitionsAllowedByClient.TryGetValue(state, out var allowed) && allowed.Contains(trigger);

    public void FireTriggerFromServer(AbilityState currentState, AbilityTrigger trigger)
    {
        if (Host.IsSinglePlayer)
            return;
        var trig = AbilityTriggerUtils.Of(trigger);
        if (AbilityStateMachine.IsInState(AbilityStateUtils.Of(currentState)) && AbilityStateMachine.CanFire(trig))
        {
            AbilityStateMachine.Fire(trig);
            return;
        }
        if (!Host.IsClient)
            return;
        // The copy disagrees with the server: take the server's source state without running its actions.
        AbilityStateMachine.ForceSetCurrentState(AbilityStateUtils.Of(currentState));
        AbilityStateMachine.Fire(trig);
    }

    public void UpdateState(AbilityState state, float timeStateEntered)
    {
        if (!AbilityStateMachine.IsInState(AbilityStateUtils.Of(state)) && Host.IsClient)
        {
            Log.Error("State machine broken. InitState " + state);
            AbilityStateMachine.ForceSetCurrentState(AbilityStateUtils.Of(state));
        }
        LastTimeStateChanged = timeStateEntered;
        StateChanged?.Invoke(state, Now - LastTimeStateChanged);
    }

    private void OnTransitionedAction(StateMachine<AbilityStateTuple, AbilityTriggerTuple>.Transition transition)
    {
        if (Host.IsServer)
        {
            LastTimeStateChanged = Now;
            AbilityEntity.FireTriggerFromServer(transition.Source.Type, transition.Trigger.Type);
        }
        if (Host.IsClient || Host.IsSinglePlayer)
            UpdateState(transition.Destination.Type, Now);
    }

    /// <summary>Kinds release their own resources and run the base.</summary>
    public virtual void Dispose()
    {
        _disposed = true;
        StateChanged = null;
        ChargesChanged = null;
    }

    protected bool IsDisposed => _disposed;
}

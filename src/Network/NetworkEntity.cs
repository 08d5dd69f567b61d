using Ostrelan.Platform;

namespace Tavrin.Network;

/// <summary>
/// Base of every networked object: a component that exists on the server and on every client under one
/// entity id. The server creates it and is its authority; one peer at a time may control it, and the
/// controller's state is the one that counts.
/// </summary>
/// <remarks>
/// Main thread only. The entity is registered (id, template, manager, token) after its creation step and
/// before its first start, so derived classes use those from <see cref="Setup"/> on, where they also register
/// their calls (always in the same order on every peer) and set <see cref="HasState"/>.
/// </remarks>
public abstract partial class NetworkEntity : Behaviour, IRPC
{
    public int EntityId { get; internal set; }

    /// <summary>Index of the template the entity was made from.</summary>
    public int PrefabId { get; internal set; }

    public NetworkManager? NetworkManager { get; internal set; }

    /// <summary>Read-only copy of the spawn token the entity was created with; the same bits on every peer.</summary>
    public NetworkData? EntityToken { get; internal set; }

    /// <summary>This peer controls the entity.</summary>
    public bool HasControl { get; internal set; }

    /// <summary>On the server: the client connection that controls the entity, if any.</summary>
    public NetworkConnection? Controller { get; internal set; }

    /// <summary>The entity takes part in state synchronisation; set by the derived class.</summary>
    public bool HasState { get; protected set; }

    /// <summary>The <see cref="Attached"/> hook has run.</summary>
    public bool IsAttached { get; private set; }

    /// <summary><see cref="Setup"/> has run, so the entity's calls are registered.</summary>
    public bool IsSetUp { get; private set; }

    /// <summary>Holds a slot of its manager's entity table.</summary>
    internal bool IsRegistered { get; set; }

    public void AssignControl(NetworkConnection? connection) => NetworkManager?.EntityControl.AssignControl(this, connection);

    public void TakeControl() => NetworkManager?.EntityControl.TakeControl(this);

    public void RevokeControl() => NetworkManager?.EntityControl.AssignControl(this, null);

    /// <summary>Runs <see cref="Attached"/> once; a failing hook is logged and the entity stays attached.</summary>
    public void RunAttached()
    {
        if (IsAttached)
            return;
        IsAttached = true;
        try
        {
            Attached();
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e, this);
        }
    }

    // Sealed so no derived class can skip it: calls held for this entity wait until its calls are registered.
    protected sealed override void Start()
    {
        try
        {
            Setup();
        }
        finally
        {
            IsSetUp = true;
            NetworkManager?.RetryHeldCalls();
        }
    }

    protected sealed override void OnDestroy() => Teardown();

    /// <summary>Registers the entity's calls and sets <see cref="HasState"/>; runs once, before the first update.</summary>
    protected virtual void Setup()
    {
    }

    /// <summary>Runs when the entity's scene object is destroyed; derived classes that extend it run the base.</summary>
    protected virtual void Teardown()
    {
        NetworkManager?.DetachEntity(this);
        NetworkManager = null;
        Controller = null;
        EntityToken = null;
        _namesToIdsMap.Clear();
        _rpcs.Clear();
        _idsToChannels.Clear();
        _openRpcs.Clear();
        _serverOnlyRpcs.Clear();
    }

    /// <summary>Control of the entity came to this peer (after the grant's state was read).</summary>
    protected virtual void ControlGained()
    {
    }

    protected virtual void ControlRevoked()
    {
    }

    /// <summary>Runs at every send tick, after the states went out.</summary>
    protected virtual void NetworkUpdate()
    {
    }

    /// <summary>Writes the entity's state; <see cref="ReadState"/> reads the same fields in the same order.</summary>
    protected virtual void WriteState(NetworkData data)
    {
    }

    protected virtual void ReadState(NetworkData data)
    {
    }

    /// <summary>Runs once per peer: with the first accepted state, or on the controller after its first send.</summary>
    protected virtual void Attached()
    {
    }

    // The handlers reach the hooks through these, so derived classes override them as plain protected members.
    internal void OnControlGained() => ControlGained();

    internal void OnControlRevoked() => ControlRevoked();

    internal void OnNetworkUpdate() => NetworkUpdate();

    internal void DoWriteState(NetworkData data) => WriteState(data);

    internal void DoReadState(NetworkData data) => ReadState(data);

    public override string ToString() => $"{GetType().Name} {EntityId}";
}

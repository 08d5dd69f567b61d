using Ostrelan.Platform;

namespace Tavrin.Network;

/// <summary>
/// Calls that arrived before their entity, waiting until it exists and has registered its calls. Bounded per
/// sending connection and in total, so a peer that names entities that never come cannot grow it without
/// end: past a bound the oldest call is dropped and counted as refused (a warning when no one counts). Main thread.
/// </summary>
internal sealed class HeldCalls
{
    private readonly List<HeldCall> _calls = new();
    private readonly string _kind;
    private readonly Action<string, object?>? _refuse;
    private int _walking;
    private bool _walkAgain;

    /// <param name="refuse">Counts a dropped call by reason and sender (the manager's summary of refused calls).</param>
    public HeldCalls(string kind, Action<string, object?>? refuse = null)
    {
        _kind = kind;
        _refuse = refuse;
    }

    /// <summary>Calls one connection may have waiting.</summary>
    public int MaxPerConnection { get; set; } = 64;

    /// <summary>Calls all connections together may have waiting.</summary>
    public int MaxTotal { get; set; } = 256;

    public int Count => _calls.Count(c => c.State == HeldState.Waiting);

    public IEnumerable<HeldCall> Waiting => _calls.Where(c => c.State == HeldState.Waiting);

    /// <summary>Takes over <paramref name="call"/>'s parameter buffer.</summary>
    public void Add(HeldCall call)
    {
        if (MaxPerConnection > 0 && _calls.Count(c => c.State == HeldState.Waiting && ReferenceEquals(c.Sender, call.Sender)) >= MaxPerConnection)
            DropOldest(c => ReferenceEquals(c.Sender, call.Sender), $"its connection has {MaxPerConnection} waiting");
        if (MaxTotal > 0 && Count >= MaxTotal)
            DropOldest(_ => true, $"{MaxTotal} are waiting");
        _calls.Add(call);
    }

    /// <summary>
    /// Offers every waiting call, in arrival order, to <paramref name="tryRun"/>, which returns true when it
    /// has taken (run or refused) the call. A retry asked for while one is walking makes that walk go round
    /// again instead of starting a second one, so no call runs twice and none is skipped.
    /// </summary>
    public void Retry(Func<HeldCall, bool> tryRun)
    {
        if (_calls.Count == 0)
            return;
        if (_walking > 0)
        {
            _walkAgain = true;
            return;
        }
        _walking++;
        try
        {
            var passedOver = new HashSet<int>();
            do
            {
                _walkAgain = false;
                passedOver.Clear();
                // By index: calls added while walking are seen in this walk.
                for (int i = 0; i < _calls.Count; i++)
                {
                    HeldCall call = _calls[i];
                    // Once one call of an entity waits, its later ones wait too, whatever happens meanwhile:
                    // the entity may become ready during this walk, and its calls must still run in order.
                    if (call.State != HeldState.Waiting || passedOver.Contains(call.EntityId))
                        continue;
                    call.State = HeldState.Running;
                    bool taken;
                    try
                    {
                        taken = tryRun(call);
                    }
                    catch (Exception e)
                    {
                        // A failing callback has had its run; holding it again would fail it forever.
                        PlatformLog.LogException(e);
                        taken = true;
                    }
                    call.State = taken ? HeldState.Done : HeldState.Waiting;
                    if (!taken)
                        passedOver.Add(call.EntityId);
                }
            }
            while (_walkAgain);
        }
        finally
        {
            _walking--;
            Compact();
        }
    }

    /// <summary>Drops every call waiting for the entity.</summary>
    public void DropEntity(int entityId)
    {
        foreach (HeldCall call in _calls)
        {
            if (call.State == HeldState.Waiting && call.EntityId == entityId)
                call.State = HeldState.Done;
        }
        Compact();
    }

    private void DropOldest(Func<HeldCall, bool> match, string reason)
    {
        HeldCall? oldest = _calls.FirstOrDefault(c => c.State == HeldState.Waiting && match(c));
        if (oldest is null)
            return;
        oldest.State = HeldState.Done;
        if (_refuse is { } refuse)
            refuse($"held {_kind} call dropped: {reason}", oldest.Sender);
        else
            PlatformLog.LogWarning($"Dropped a held {_kind} call {oldest.RpcId} for entity {oldest.EntityId} from {oldest.Sender}: {reason}");
        Compact();
    }

    private void Compact()
    {
        if (_walking > 0)
            return;
        for (int i = _calls.Count - 1; i >= 0; i--)
        {
            if (_calls[i].State == HeldState.Done)
            {
                _calls[i].Parameters.Dispose();
                _calls.RemoveAt(i);
            }
        }
    }
}

internal enum HeldState
{
    Waiting,
    Running,
    Done,
}

/// <summary>A call waiting for its entity; owns its parameters, shifted to start at bit 0.</summary>
internal sealed class HeldCall
{
    public HeldCall(int entityId, int rpcId, NetworkData parameters, NetworkConnection sender, bool toEverybody)
    {
        EntityId = entityId;
        RpcId = rpcId;
        Parameters = parameters;
        Sender = sender;
        ToEverybody = toEverybody;
    }

    public int EntityId { get; }

    public int RpcId { get; }

    public NetworkData Parameters { get; }

    public NetworkConnection Sender { get; }

    public bool ToEverybody { get; }

    internal HeldState State { get; set; }
}

using System.Numerics;
using Ostrelan.Platform;
using Tavrin.Network;

namespace Ostrelan.Game.Tests.Net;

/// <summary>
/// A test entity with a state value and one call of each delivery kind; it records every call it runs
/// (name, value, sender) and every state it reads.
/// </summary>
internal class ProbeEntity : NetworkEntity
{
    /// <summary>Every copy's set-up, in the order they ran (tests of one collection run one at a time).</summary>
    public static readonly List<(NetworkManager Manager, int EntityId)> SetupOrder = new();

    public int Value { get; set; }

    public bool Stateful { get; set; } = true;

    public List<(string Rpc, int Value, NetworkConnection? Sender)> Calls { get; } = new();

    public List<int> StatesRead { get; } = new();

    public List<string> Events { get; } = new();

    public int? ValueAtControlGained { get; private set; }

    protected override void Setup()
    {
        HasState = Stateful;
        NetworkManager manager = NetworkManager!;
        RegisterRPC("ordered", Record("ordered"));
        RegisterRPC("reliable", Record("reliable"), manager.AddChannel(ChannelType.Reliable));
        RegisterRPC("unreliable", Record("unreliable"), manager.AddChannel(ChannelType.Unreliable));
        RegisterRPC("sequenced", Record("sequenced"), manager.AddChannel(ChannelType.Sequenced));
        RegisterRPC("join", Record("join"), null, RpcAccess.AnyClient);
        RegisterRPC("toServer", Record("toServer"), null, RpcAccess.ToServer);
        Events.Add("setup");
        SetupOrder.Add((manager, EntityId));
    }

    private RPCFunction Record(string name) => (data, sender) =>
        Calls.Add((name, data is null ? -1 : data.ReadInt(), sender));

    public IEnumerable<int> Values(string rpc) => Calls.Where(c => c.Rpc == rpc).Select(c => c.Value);

    /// <summary>Makes every state write fail, as a faulty entity would.</summary>
    public bool FailWrites { get; set; }

    protected override void WriteState(NetworkData data)
    {
        if (FailWrites)
            throw new InvalidOperationException("broken state");
        data.Write(Value);
    }

    protected override void ReadState(NetworkData data)
    {
        Value = data.ReadInt();
        StatesRead.Add(Value);
    }

    protected override void ControlGained()
    {
        ValueAtControlGained = Value;
        Events.Add("gained");
    }

    protected override void ControlRevoked() => Events.Add("revoked");

    protected override void Attached() => Events.Add("attached");

    public static NetworkData Int(int value)
    {
        NetworkData data = NetworkDataPooler.Main.Get();
        data.Write(value);
        return data;
    }

    public void Call(string rpc, int value, NetworkConnection? receiver = null)
    {
        using NetworkData data = Int(value);
        RPC(rpc, data, receiver);
    }

    /// <summary>The copy of entity <paramref name="id"/> held by a manager, or none.</summary>
    public static ProbeEntity? On(NetworkManager manager, int id) => manager.GetEntity(id) as ProbeEntity;

    public static SceneObject Template(string name, Vector3? at = null)
    {
        SceneObject template = SceneObject.CreateTemplate(name);
        template.AddComponent<ProbeEntity>();
        if (at is { } position)
            template.Transform.Position = position;
        return template;
    }
}

/// <summary>A second entity class, so that templates of different classes are told apart.</summary>
internal sealed class MarkerEntity : ProbeEntity
{
    public static new SceneObject Template(string name, Vector3? at = null)
    {
        SceneObject template = SceneObject.CreateTemplate(name);
        template.AddComponent<MarkerEntity>();
        return template;
    }
}

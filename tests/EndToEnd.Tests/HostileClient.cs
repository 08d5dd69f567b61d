using System.Net;
using Ostrelan.Contracts;
using Ostrelan.Platform;
using Tavrin.Network;
using Tavrin.Network.Types;

namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// A modified client in this process, on a thread of its own that owns an engine world: it connects to the
/// match's server with its player's ticket, as an honest client would, and then sends what no honest client
/// sends: the lobby's join call addressed to everybody, on every entity id it might be, and bursts of calls
/// the server refuses. It has no game of its own (it creates none of the entities the server announces).
/// </summary>
internal sealed class HostileClient : IDisposable
{
    /// <summary>Entity ids tried: the server's lobby, lobby players, soldiers and zones are among the first.</summary>
    public const int Entities = 32;

    /// <summary>Call ids tried on each entity per burst.</summary>
    public const int Calls = 4;

    private readonly Thread _thread;
    private readonly string _gameId;
    private readonly string _userId;
    private readonly MatchTicket _ticket;
    private readonly int _port;
    private volatile bool _stop;
    private volatile int _burstsWanted;
    private int _bursts;
    private Exception? _failure;

    public HostileClient(string gameId, string userId, MatchTicket ticket, int port)
    {
        _gameId = gameId;
        _userId = userId;
        _ticket = ticket;
        _port = port;
        _thread = new Thread(Run) { IsBackground = true, Name = "hostile client" };
        _thread.Start();
    }

    public volatile bool Connected;

    /// <summary>Bursts sent so far.</summary>
    public int Bursts => Volatile.Read(ref _bursts);

    /// <summary>Sends <paramref name="count"/> bursts, one every 0.2 s, once connected.</summary>
    public void Attack(int count) => _burstsWanted = count;

    private void Run()
    {
        try
        {
            Engine.Reset();
            NetworkManager manager = new SceneObject("hostile").AddComponent<NetworkManager>();
            manager.HandshakeHandler = new Token(new ConnectToken(_gameId, _userId, _ticket));
            manager.Connect(IPAddress.Loopback.ToString(), _port);
            double sinceBurst = 0;
            while (!_stop)
            {
                EngineLoop.Step(0.02f);
                Thread.Sleep(20);
                Connected = manager.Server is { IsConnected: true };
                sinceBurst += 0.02;
                if (Connected && _bursts < _burstsWanted && sinceBurst >= 0.2)
                {
                    sinceBurst = 0;
                    Burst(manager, manager.Server!);
                    Interlocked.Increment(ref _bursts);
                }
            }
            manager.Shutdown(true);
        }
        catch (Exception e)
        {
            _failure = e;
        }
    }

    private void Burst(NetworkManager manager, NetworkConnection server)
    {
        for (int entity = 0; entity < Entities; entity++)
        {
            for (int call = 0; call < Calls; call++)
            {
                // The lobby's first call is the join: its one text, the player's id. Any other call reads garbage.
                using NetworkData message = NetworkDataPooler.Main.Get();
                manager.WriteMessageId(message, manager.RPC.MessageId);
                message.Write(true);
                NetworkInt.Write(message, entity, 0, manager.MaxEntities - 1);
                NetworkInt.Write(message, call, 0, manager.MaxRPCs - 1);
                message.Write(_userId);
                message.Write(float.NaN);
                message.Write(int.MaxValue);
                server.SendOrdered(message, manager.OrderedRPCsChannel.ID);
            }
        }
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join(TimeSpan.FromSeconds(10));
        if (_failure is not null)
            throw new InvalidOperationException("the hostile client failed", _failure);
    }

    private sealed class Token(ConnectToken token) : IHandshakeHandler
    {
        public void WriteConnectToken(IPEndPoint endpoint, NetworkData data) => token.Write(data);

        public bool ReadConnectToken(IPEndPoint endpoint, NetworkData data, NetworkData response) => true;

        public void ReadResponseToken(IPEndPoint endpoint, NetworkData data, bool success)
        {
        }
    }
}

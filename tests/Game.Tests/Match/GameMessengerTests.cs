/*
 * Checks both ends of a quick team message: the verdict the server gives before relaying one, and
 * what a client raises or logs for one it receives. The verdict cases call the static
 * GameMessenger.Judge directly with a message number, a soldier and a connection. The receiving
 * cases build a messenger with a known local player, pass it a hand-written payload and compare
 * the events it raised with the expected list. Refusals are recognised by their exact log text, so
 * rewording a log line in the messenger breaks a case here.
 */
using System.Net;
using Enums;
using Ostrelan.Platform;
using Tavrin.Network;

namespace Ostrelan.Game.Tests.Match;

/// <summary>What the server relays of a team message, and what a client shows of one it receives.</summary>
public sealed class GameMessengerTests : GameTest
{
    /// <summary>
    /// A match player with fixed answers: just the name, entity id and controlling connection vary
    /// between cases. PlayerId and Name return the same text, and Hit drops its subscribers because
    /// its accessors are empty.
    /// </summary>
    private sealed class Soldier(string name, int entityId, NetworkConnection? controller) : IMatchPlayer
    {
        private readonly SceneObject _object = new(name);

        public string PlayerId => name;
        public bool IsLocalPlayer => true;
        public bool IsLoaded => true;
        public int EntityId => entityId;
        public NetworkManager? NetworkManager => null;
        public Transform Transform => _object.Transform;
        public string Name => name;
        public Team Team => Team.Team1;
        public Role Role => Role.Rifle;
        public bool IsNPC => false;
        public bool IsReady => true;
        public bool IsDead => false;
        public int Life => 100;
        public int MaxLife => 100;
        public IPlayerStats? PlayerStats => null;
        public event Action<IMatchCharacter>? Hit { add { } remove { } }
        public float GetParameterValue(string paramName, float defaultValue, bool suppressErrors = false) => defaultValue;
        public NetworkConnection? Controller => controller;
        public void AssignControl(NetworkConnection? connection) { }
        public void TakeControl() { }
    }

    /// <summary>
    /// Each id gets its own manager and its own loopback port, 40001 for id 1 and 40002 for id 2,
    /// so two connections differ both as objects and by endpoint.
    /// </summary>
    private static NetworkConnection Connection(int id)
    {
        var manager = new SceneObject("network " + id).AddComponent<NetworkManager>();
        return new NetworkConnection(manager, id, new IPEndPoint(IPAddress.Loopback, 40000 + id));
    }

    /// <summary>
    /// Each refused row changes one input of the first, relayed row, so the verdict can be traced
    /// to that input. Numbers 4 and 6 pass while 0, 7 and 255 count as unknown.
    /// </summary>
    public static TheoryData<int, string, string, RelayVerdict> Verdicts => new()
    {
        { 4, "own", "alice", RelayVerdict.Relay },
        { 6, "own", "alice", RelayVerdict.Relay },
        { 4, "other", "alice", RelayVerdict.ForgedSender },
        { 4, "none", "alice", RelayVerdict.ForgedSender },
        { 4, "own", "nobody", RelayVerdict.NoSender },
        { 0, "own", "alice", RelayVerdict.UnknownMessage },
        { 7, "own", "alice", RelayVerdict.UnknownMessage },
        { 255, "own", "alice", RelayVerdict.UnknownMessage },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void The_server_relays_only_a_known_message_from_the_connection_that_controls_the_named_soldier(
        int message, string from, string soldier, RelayVerdict expected)
    {
        NetworkConnection own = Connection(1), other = Connection(2);
        var alice = new Soldier("alice", 12, own);
        // "none" falls through to null, a call without a sending connection, which must count as
        // forged.
        NetworkConnection? sender = from switch { "own" => own, "other" => other, _ => null };
        Assert.Equal(expected, GameMessenger.Judge(message, soldier == "alice" ? alice : null, sender));
    }

    /// <summary>
    /// The local player gets the given entity id and no controller. The handler sits on a static
    /// event, so it must be added before the payload is received, and the list then shows how often
    /// and for whom the event fired.
    /// </summary>
    private (GameMessenger Messenger, List<(GameMessage, string)> Heard) Messenger(int localId)
    {
        var messenger = new SceneObject("messenger").AddComponent<GameMessenger>();
        messenger.SetLocalPlayer(new Soldier("alice", localId, null));
        var heard = new List<(GameMessage, string)>();
        GameMessenger.OnMessageReceived += (m, c) => heard.Add((m, c.Name));
        return (messenger, heard);
    }

    /// <summary>
    /// Order and bounds must match what ReceiveTeamMessage reads: first the message, then the
    /// sender id with room up to 511. Reading starts at the message field, hence the pointer set
    /// back to 0.
    /// </summary>
    private static NetworkData Payload(int message, int sender)
    {
        var data = new NetworkData(64);
        data.Write(message, 0, GameMessenger.MaxMessageValue);
        data.Write(sender, 0, 511);
        data.ReadPointer = 0;
        return data;
    }

    [Fact]
    public void A_sender_id_beyond_255_arrives_whole()
    {
        (GameMessenger messenger, var heard) = Messenger(300);
        // 300 needs nine bits. Cut to eight it would become 300 - 256 = 44, no soldier would match
        // and the list would stay empty.
        messenger.ReceiveTeamMessage(Payload(5, 300));
        Assert.Equal([(GameMessage.Help, "alice")], heard);
    }

    /// <summary>
    /// The first two rows name the real sender, so only the message can be at fault. The third
    /// sends a known message from 44, the value 300 would shrink to in one byte.
    /// </summary>
    [Theory]
    [InlineData(0, 300, "could net get message display string from ID: 0")]
    [InlineData(9, 300, "Quick message dropped: unknown message 9")]
    [InlineData(1, 44, "could not get character behaviour from ID: 44")]
    public void A_client_shows_nothing_of_an_empty_or_unknown_message_or_of_an_unknown_sender(int message, int sender, string logged)
    {
        (GameMessenger messenger, var heard) = Messenger(300);
        messenger.ReceiveTeamMessage(Payload(message, sender));
        Assert.Empty(heard);
        Assert.Contains(Log.Lines, l => l.Message == logged);
    }

    [Fact]
    public void A_truncated_message_is_dropped_with_a_warning()
    {
        (GameMessenger messenger, var heard) = Messenger(300);
        // One byte: not even the message field.
        messenger.ReceiveTeamMessage(new NetworkData(new byte[1]));
        Assert.Empty(heard);
        Assert.Contains(Log.Lines, l => l.Message == "Quick message dropped: truncated");
    }

    /// <summary>
    /// SetLocalPlayer is left out on purpose. The refusal shows in three ways: a false result, no
    /// OnMessageSent event and a log line.
    /// </summary>
    [Fact]
    public void Nothing_is_sent_before_the_local_soldier_is_known()
    {
        var messenger = new SceneObject("messenger").AddComponent<GameMessenger>();
        int sent = 0;
        GameMessenger.OnMessageSent += () => sent++;
        Assert.False(messenger.SendTeamMessage(GameMessage.Attack));
        Assert.Equal(0, sent);
        Assert.Contains(Log.Lines, l => l.Message == "local player not set for messaging");
    }
}

using System.Collections;
using Ostrelan.Platform;
using Tavrin.Network;
using VeskCo.Utils;

/// <summary>
/// Watches the connection to the game server: every <see cref="FREQUENCY"/> s it samples the ping and the share
/// of messages sent again over the last <see cref="TIMESCALE"/> s, and shows the warning while the resend rate has
/// stayed above <see cref="MAX_PACKET_LOSS"/> % for more than 3 s, or the ping above <see cref="SOFT_MAX_PING"/> ms
/// for more than 5 s without being stable. A single-player game has nothing to watch.
/// </summary>
/// <remarks>Main thread, in the standard update.</remarks>
public sealed class UIConnectionWarning : StandardBehaviour
{
    public const float TIMESCALE = 10f;
    public const float FREQUENCY = 2f;
    public const int SOFT_MAX_PING = 300;
    public const int HARD_MAX_PING = 600;
    public const float MAX_PACKET_LOSS = 7.5f;
    public const float PacketLossDelay = 3f;
    public const float PingDelay = 5f;
    public const string ShownLog = "Connection warning shown";

    private const int listSize = (int)(TIMESCALE / FREQUENCY);

    private readonly List<int> _pingValues = new();
    private readonly List<float> _packetLossValues = new();
    private long _previousMessagesResent;
    private long _previousMessageSent;

    /// <summary>The warning's root.</summary>
    public SceneObject? Wrapper;

    /// <summary>The reconnection overlay; while it shows, this warning stays away.</summary>
    public ReconnectOverlay? ReconnectionOverlay;

    public bool CheckingConnection { get; private set; }

    public float PingTimer { get; private set; }

    public float PacketLossTimer { get; private set; }

    public float AveragePing { get; private set; }

    public float AveragePacketLoss { get; private set; }

    public IReadOnlyList<int> PingValues => _pingValues;

    public IReadOnlyList<float> PacketLossValues => _packetLossValues;

    public bool IsShown => Wrapper is { ActiveSelf: true };

    protected override void OnEnable()
    {
        base.OnEnable();
        if (GameNetwork.IsSinglePlayer)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (ReconnectionOverlay is null || !ReconnectionOverlay)
            ReconnectionOverlay = SceneObject.FindObjectOfType<ReconnectOverlay>();
        ResetSamples();
        StopAllCoroutines();
        CheckingConnection = true;
        StartCoroutine(Sample());
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        CheckingConnection = false;
    }

    private void ResetSamples()
    {
        _pingValues.Clear();
        _packetLossValues.Clear();
        PingTimer = PacketLossTimer = 0f;
        AveragePing = AveragePacketLoss = 0f;
    }

    private IEnumerator Sample()
    {
        while (CheckingConnection)
        {
            yield return new WaitForSeconds(FREQUENCY);
            if (!CheckingConnection)
                yield break;
            if (GameNetwork.Instance?.NetworkManager is { Server: { } server })
            {
                server.UpdatePing();
                server.GetStats();
                AddSample(server.Ping, server.MessagesSent, server.MessagesResent);
            }
        }
    }

    /// <summary>One sample: the ping, and the totals of messages sent and sent again.</summary>
    public void AddSample(int ping, long messagesSent, long messagesResent)
    {
        Append(_pingValues, ping);
        AveragePing = (float)_pingValues.Average();
        long sent = messagesSent - _previousMessageSent;
        long resent = messagesResent - _previousMessagesResent;
        if (sent != 0)
        {
            Append(_packetLossValues, resent * 100f / sent);
            AveragePacketLoss = _packetLossValues.Average();
        }
        _previousMessageSent = messagesSent;
        _previousMessagesResent = messagesResent;
    }

    private static void Append<T>(List<T> values, T value)
    {
        values.Add(value);
        while (values.Count > listSize)
            values.RemoveAt(0);
    }

    public override void UpdateStandard() => Check(Time.DeltaTime);

    /// <summary>One frame of the check; the warning shows while a timer reports.</summary>
    public void Check(float deltaTime)
    {
        if (!CheckingConnection || ReconnectionOverlay is { IsShown: true })
        {
            ResetSamples();
            Show(false);
            return;
        }
        bool due = UpdatePacketLossTimer(deltaTime);
        if (!due && UpdatePingTimer(deltaTime))
        {
            if (PingIsStable())
                PingTimer = 0f;
            else
                due = true;
        }
        Show(due);
    }

    /// <summary>True once the resend rate has stayed above the limit for more than its delay.</summary>
    public bool UpdatePacketLossTimer(float deltaTime)
    {
        if (_packetLossValues.Count == 0 || AveragePacketLoss <= MAX_PACKET_LOSS)
        {
            PacketLossTimer = 0f;
            return false;
        }
        if (PacketLossTimer > PacketLossDelay)
            return true;
        PacketLossTimer += deltaTime;
        return false;
    }

    /// <summary>True once the ping has stayed above the soft limit for more than its delay.</summary>
    public bool UpdatePingTimer(float deltaTime)
    {
        if (_pingValues.Count == 0 || AveragePing <= SOFT_MAX_PING)
        {
            PingTimer = 0f;
            return false;
        }
        if (PingTimer > PingDelay)
            return true;
        PingTimer += deltaTime;
        return false;
    }

    /// <summary>Below the hard limit with a spread under 5 ms (mean squared deviation under 25).</summary>
    public bool PingIsStable()
    {
        if (_pingValues.Count == 0 || AveragePing > HARD_MAX_PING)
            return false;
        float deviation = 0f;
        foreach (int ping in _pingValues)
            deviation += (ping - AveragePing) * (ping - AveragePing);
        return deviation / _pingValues.Count < 25f;
    }

    private void Show(bool shown)
    {
        if (Wrapper is null || Wrapper.ActiveSelf == shown)
            return;
        Wrapper.SetActive(shown);
        if (shown)
            PlatformLog.Log(ShownLog);
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Net;
using LiteNetLib;
using Tavrin.Network;
using Tavrin.Network.Types;

namespace Ostrelan.Bench.Net;

/// <summary>
/// A stack at a game's load: a server process and a process of 16 or 64 clients on loopback, each stepping at
/// 60 frames a second. Every 33 ms each client sends its server a 32-byte reliable-ordered message (stamped
/// with its send time) and a 32-byte unreliable one; the server answers each reliable message at once with a
/// reliable one carrying the stamp back, and every 33 ms sends each client that is sending a 32-byte
/// unreliable message. Measured per process over a quiet spell (connected, no traffic) and a loaded one: CPU
/// (the kernel's process clock, ended threads included), bytes allocated, datagrams and bytes sent, and the
/// clients' round trips.
/// </summary>
internal static class GameLoad
{
    private const double FrameMs = 1000.0 / 60;
    private const double SendMs = 1000.0 / 30;
    private const int PayloadInts = 8;

    // The IP and UDP headers of a datagram on the wire.
    private const int HeaderBytes = 28;

    /// <summary>
    /// A process's counters, read before the send statistics are gathered (which takes work of its own), and
    /// <see cref="After"/>: the same read once they are. A spell runs from one mark's after to the next one's before.
    /// </summary>
    internal readonly record struct Mark(long CpuNs, long TimeNs, long Allocated, long Received, long Wakes, long Datagrams, long Bytes, double P50, double P99, Counters After);

    internal readonly record struct Counters(long CpuNs, long TimeNs, long Allocated, long Received, long Wakes);

    /// <summary>One loaded run's figures, per delivered message (both directions counted).</summary>
    internal readonly record struct Result(
        double ServerCpu, double ClientsCpu, double ServerAboveIdle, double ClientsAboveIdle, double AllocatedBytes,
        double Datagrams, double WireBytes, double P50, double P99, double ServerIdlePercent, double ClientsIdlePercent, double MessagesPerSecond,
        double WakesAboveIdle)
    {
        public double TotalAboveIdle => ServerAboveIdle + ClientsAboveIdle;
    }

    internal static readonly (string Name, string Kind)[] Stacks =
    [
        ("Ostrelan (30 ticks a second)", "ostrelan"),
        ("LiteNetLib (33 ms update)", "lnl33"),
        ("LiteNetLib (15 ms, its default)", "lnl15"),
    ];

    /// <summary>
    /// Rounds of all the stacks at once (each a server and a clients process of its own), median and minimum
    /// printed, with our ratios to each reference stack: medians of the rounds' ratios.
    /// </summary>
    /// <remarks>
    /// On a shared machine the load of other work comes and goes within minutes, and a stack measured alone
    /// meets a different load from the next one: the ratios then moved by more than the gaps they show. Run side
    /// by side, every stack meets the same load, and a round's ratios cancel it; the stacks' own cost is a small
    /// part of a core each, so they hardly load each other. Within a round, quiet and loaded spells alternate, so
    /// the idle cost taken off the loaded one is measured in the same minute, not before the whole round.
    /// </remarks>
    public static void Report(int rounds, int[] clientCounts, string[] only, int cycles = 3, double idleSeconds = 3, double loadSeconds = 5)
    {
        var stacks = Stacks.Where(s => only.Length == 0 || only.Contains(s.Kind)).ToArray();
        foreach (int clients in clientCounts)
        {
            var results = stacks.ToDictionary(s => s.Kind, _ => new List<Result>());
            for (int round = 0; round < rounds; round++)
            {
                Dictionary<string, Result> round1 = Measure(stacks.Select(s => s.Kind).ToArray(), clients, cycles, idleSeconds, loadSeconds);
                foreach ((string name, string kind) in stacks)
                {
                    Result r = round1[kind];
                    results[kind].Add(r);
                    Console.WriteLine(FormattableString.Invariant(
                        $"  round {round + 1}, {clients} clients, {name}: server {r.ServerCpu:F2} µs/msg ({r.ServerAboveIdle:F2} above idle), clients {r.ClientsCpu:F2} ({r.ClientsAboveIdle:F2}), {r.AllocatedBytes:F2} B/msg, {r.Datagrams:F2} datagrams/msg, {r.WireBytes:F1} wire B/msg, RTT {r.P50:F1}/{r.P99:F1} ms, idle {r.ServerIdlePercent:F2}%/{r.ClientsIdlePercent:F2}%, {r.WakesAboveIdle:F2} wake-ups/msg above idle, {r.MessagesPerSecond:F0} msgs/s"));
                }
            }
            Console.WriteLine();
            Console.WriteLine($"game load, {clients} clients: both directions, a 32-byte reliable-ordered and a 32-byte unreliable message per client every 33 ms; {rounds} rounds of the stacks side by side, median / min");
            Console.WriteLine("| stack | server CPU/msg | clients CPU/msg | above idle, server + clients | B alloc/msg | datagrams/msg | wire B/msg | RTT p50 | RTT p99 | idle server | idle clients | wake-ups/msg above idle |");
            Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
            foreach ((string name, string kind) in stacks)
            {
                List<Result> list = results[kind];
                string Cell(Func<Result, double> f, string format) =>
                    string.Format(CultureInfo.InvariantCulture, "{0:" + format + "} / {1:" + format + "}", Median(list.Select(f)), list.Min(f));
                Console.WriteLine($"| {name} | {Cell(r => r.ServerCpu, "F2")} µs | {Cell(r => r.ClientsCpu, "F2")} µs | {Cell(r => r.TotalAboveIdle, "F2")} µs | {Cell(r => r.AllocatedBytes, "F2")} | {Cell(r => r.Datagrams, "F2")} | {Cell(r => r.WireBytes, "F1")} | {Cell(r => r.P50, "F1")} ms | {Cell(r => r.P99, "F1")} ms | {Cell(r => r.ServerIdlePercent, "F2")}% | {Cell(r => r.ClientsIdlePercent, "F2")}% | {Cell(r => r.WakesAboveIdle, "F2")} |");
            }
            foreach ((string oursName, string oursKind) in stacks.Where(s => s.Kind.StartsWith("ostrelan", StringComparison.Ordinal)))
            {
                List<Result> ours = results[oursKind];
                string label = oursKind == "ostrelan" ? "ours" : "ours, ticks locked";
                foreach ((string name, string kind) in stacks.Where(s => !s.Kind.StartsWith("ostrelan", StringComparison.Ordinal)))
                {
                    List<Result> theirs = results[kind];
                    string Ratio(Func<Result, double> f) => RatioText(ours.Select(f).ToList(), theirs.Select(f).ToList());
                    Console.WriteLine($"{label} / {name} (medians of the rounds' ratios): CPU/msg above idle {Ratio(r => r.TotalAboveIdle)}, total CPU/msg {Ratio(r => r.ServerCpu + r.ClientsCpu)}, allocation {AllocationBeside(ours.Select(r => r.AllocatedBytes).ToList(), theirs.Select(r => r.AllocatedBytes).ToList())}, datagrams {Ratio(r => r.Datagrams)}, wire bytes {Ratio(r => r.WireBytes)}, idle {Ratio(r => r.ServerIdlePercent + r.ClientsIdlePercent)}, wake-ups above idle {Ratio(r => r.WakesAboveIdle)}");
                }
            }
            Console.WriteLine();
        }
    }

    internal static double Median(IEnumerable<double> values)
    {
        double[] sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>The median of the rounds' ratios, ours to theirs, round by round (the rounds measured both at the same time).</summary>
    internal static string RatioText(List<double> ours, List<double> theirs) =>
        Median(ours.Zip(theirs, (a, b) => a / b)).ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>
    /// Allocation per message, ours beside theirs (medians) rather than a ratio: both stacks allocate a byte or
    /// two per message at most, mostly the runtime's and the bench's own bytes among thousands of messages, and a
    /// ratio of two such figures swings from run to run without saying anything.
    /// </summary>
    internal static string AllocationBeside(List<double> ours, List<double> theirs) =>
        FormattableString.Invariant($"{Median(ours):F2} vs {Median(theirs):F2} B/msg");

    /// <summary>A stack's two processes for one round.</summary>
    private sealed class Session : IDisposable
    {
        public Session(string kind, int clients)
        {
            Kind = kind;
            Server = Child("net-cost-game-server", kind, clients.ToString(CultureInfo.InvariantCulture));
            int port = int.Parse(Server.StandardOutput.ReadLine()!.Split(' ')[1], CultureInfo.InvariantCulture);
            Clients = Child("net-cost-game-clients", kind, clients.ToString(CultureInfo.InvariantCulture), port.ToString(CultureInfo.InvariantCulture));
        }

        public string Kind { get; }

        public Process Server { get; }

        public Process Clients { get; }

        // Sums over the round's spells: idle CPU and time per process, loaded CPU, time, messages and the rest.
        public double ServerIdleCpu, ServerIdleTime, ClientsIdleCpu, ClientsIdleTime;
        public double ServerCpu, ServerTime, ClientsCpu, ClientsTime, Messages, Datagrams, Bytes, Allocated;
        // Threads' sleeps ended (voluntary context switches), quiet and loaded, per process.
        public double ServerIdleWakes, ClientsIdleWakes, ServerWakes, ClientsWakes;
        public readonly List<double> P50 = new(), P99 = new();

        public void Dispose()
        {
            Quit(Clients);
            Quit(Server);
            Clients.Dispose();
            Server.Dispose();
        }
    }

    /// <summary>Starts the stacks' processes side by side, alternates quiet and loaded spells, and reads their marks.</summary>
    public static Dictionary<string, Result> Measure(string[] kinds, int clients, int cycles, double idleSeconds, double loadSeconds)
    {
        var sessions = new List<Session>();
        try
        {
            foreach (string kind in kinds)
                sessions.Add(new Session(kind, clients));
            foreach (Session session in sessions)
            {
                string? ready = session.Clients.StandardOutput.ReadLine();
                if (ready != "connected")
                    throw new InvalidOperationException($"the {session.Kind} clients did not connect: {ready}");
            }
            void TellAll(string command)
            {
                foreach (Session session in sessions)
                    Tell(session.Clients, command);
            }
            List<(Mark Server, Mark Clients)> MarkAll() => sessions.Select(s => (Read(s.Server), Read(s.Clients))).ToList();

            TellAll("load");
            // Warm: the runtime done compiling the hot paths of every process.
            Thread.Sleep(TimeSpan.FromSeconds(6));
            for (int cycle = 0; cycle < cycles; cycle++)
            {
                TellAll("quiet");
                Thread.Sleep(TimeSpan.FromSeconds(1));
                var q0 = MarkAll();
                Thread.Sleep(TimeSpan.FromSeconds(idleSeconds));
                var q1 = MarkAll();
                TellAll("load");
                Thread.Sleep(TimeSpan.FromSeconds(1));
                var l0 = MarkAll();
                Thread.Sleep(TimeSpan.FromSeconds(loadSeconds));
                var l1 = MarkAll();
                for (int k = 0; k < sessions.Count; k++)
                {
                    Session s = sessions[k];
                    s.ServerIdleCpu += q1[k].Server.CpuNs - q0[k].Server.After.CpuNs;
                    s.ServerIdleTime += q1[k].Server.TimeNs - q0[k].Server.After.TimeNs;
                    s.ClientsIdleCpu += q1[k].Clients.CpuNs - q0[k].Clients.After.CpuNs;
                    s.ClientsIdleTime += q1[k].Clients.TimeNs - q0[k].Clients.After.TimeNs;
                    s.ServerIdleWakes += q1[k].Server.Wakes - q0[k].Server.After.Wakes;
                    s.ClientsIdleWakes += q1[k].Clients.Wakes - q0[k].Clients.After.Wakes;
                    (Mark s2, Mark c2, Mark s3, Mark c3) = (l0[k].Server, l0[k].Clients, l1[k].Server, l1[k].Clients);
                    s.ServerCpu += s3.CpuNs - s2.After.CpuNs;
                    s.ServerTime += s3.TimeNs - s2.After.TimeNs;
                    s.ClientsCpu += c3.CpuNs - c2.After.CpuNs;
                    s.ClientsTime += c3.TimeNs - c2.After.TimeNs;
                    s.ServerWakes += s3.Wakes - s2.After.Wakes;
                    s.ClientsWakes += c3.Wakes - c2.After.Wakes;
                    s.Messages += s3.Received - s2.After.Received + (c3.Received - c2.After.Received);
                    double datagrams = s3.Datagrams - s2.Datagrams + (c3.Datagrams - c2.Datagrams);
                    s.Datagrams += datagrams;
                    s.Bytes += s3.Bytes - s2.Bytes + (c3.Bytes - c2.Bytes) + HeaderBytes * datagrams;
                    s.Allocated += s3.Allocated - s2.After.Allocated + (c3.Allocated - c2.After.Allocated);
                    s.P50.Add(c3.P50);
                    s.P99.Add(c3.P99);
                }
            }
            var results = new Dictionary<string, Result>();
            foreach (Session s in sessions)
            {
                double serverIdle = s.ServerIdleCpu / s.ServerIdleTime;
                double clientsIdle = s.ClientsIdleCpu / s.ClientsIdleTime;
                double serverAbove = s.ServerCpu - serverIdle * s.ServerTime;
                double clientsAbove = s.ClientsCpu - clientsIdle * s.ClientsTime;
                double m = s.Messages;
                double wakesAbove = s.ServerWakes - s.ServerIdleWakes / s.ServerIdleTime * s.ServerTime
                    + (s.ClientsWakes - s.ClientsIdleWakes / s.ClientsIdleTime * s.ClientsTime);
                results[s.Kind] = new Result(s.ServerCpu / 1000 / m, s.ClientsCpu / 1000 / m, serverAbove / 1000 / m, clientsAbove / 1000 / m,
                    s.Allocated / m, s.Datagrams / m, s.Bytes / m, Median(s.P50), Median(s.P99), serverIdle * 100, clientsIdle * 100,
                    m / (s.ServerTime / 1e9), wakesAbove / m);
            }
            return results;
        }
        finally
        {
            foreach (Session session in sessions)
                session.Dispose();
        }
    }

    private static Process Child(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (Path.GetFileName(Environment.ProcessPath!).StartsWith("dotnet", StringComparison.Ordinal))
            start.ArgumentList.Add(typeof(GameLoad).Assembly.Location);
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    private static void Tell(Process process, string command)
    {
        process.StandardInput.WriteLine(command);
        process.StandardInput.Flush();
    }

    private static Mark Read(Process process)
    {
        Tell(process, "mark");
        string line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("a load process ended");
        double[] v = line.Split(' ').Skip(1).Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        return new Mark((long)v[0], (long)v[1], (long)v[2], (long)v[3], (long)v[4], (long)v[5], (long)v[6], v[7], v[8],
            new Counters((long)v[9], (long)v[10], (long)v[11], (long)v[12], (long)v[13]));
    }

    private static void Quit(Process process)
    {
        try
        {
            process.StandardInput.Close();
        }
        catch (IOException)
        {
        }
        if (!process.WaitForExit(10_000))
            process.Kill();
    }

    // ---- the children ----

    /// <summary>A stack's side of the load: its sockets, what it counts, and its step.</summary>
    private interface ISide : IDisposable
    {
        long Received { get; }

        /// <summary>The datagrams and bytes (UDP payload) sent so far; may pump to learn them.</summary>
        (long Datagrams, long Bytes) Sent();

        void Step(bool send);

        bool AllConnected { get; }
    }

    public static int RunChild(string[] args)
    {
        string kind = args[1];
        int clients = int.Parse(args[2], CultureInfo.InvariantCulture);
        bool isServer = args[0] == "net-cost-game-server";
        // Standard output carries the marks; the library's log lines stay out of it.
        Ostrelan.Platform.PlatformLog.Sink = new Ostrelan.Platform.NullLogSink();
        var rtt = new List<double>();
        ISide side = kind.StartsWith("ostrelan", StringComparison.Ordinal)
            ? new OurSide(isServer, clients, isServer ? 0 : int.Parse(args[3], CultureInfo.InvariantCulture), rtt)
            : new TheirSide(isServer, clients, isServer ? 0 : int.Parse(args[3], CultureInfo.InvariantCulture), kind == "lnl33" ? 33 : 15, rtt);
        if (isServer)
            Console.WriteLine("port " + ((IPort)side).Port);
        Console.Out.Flush();

        var commands = new Queue<string>();
        bool open = true;
        new Thread(() =>
        {
            while (Console.In.ReadLine() is { } line)
            {
                lock (commands)
                    commands.Enqueue(line);
            }
            lock (commands)
                open = false;
        }) { IsBackground = true }.Start();

        var watch = Stopwatch.StartNew();
        var frames = new Random(isServer ? 1 : 2);
        double nextFrame = 0;
        bool announced = isServer;
        bool load = false;
        long nextSend = 0;
        for (long frame = 0; ; frame++)
        {
            string? command = null;
            lock (commands)
            {
                if (commands.Count > 0)
                    command = commands.Dequeue();
                else if (!open)
                    break;
            }
            switch (command)
            {
                case "load":
                    load = true;
                    break;
                case "quiet":
                    load = false;
                    break;
                case "mark":
                    long allocated = GC.GetTotalAllocatedBytes(precise: true);
                    long cpu = ProcessCpu.Nanoseconds();
                    long time = (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));
                    // After the CPU reading: reading the threads' files is the mark's own work.
                    long wakes = ProcessCpu.Wakes();
                    long received = side.Received;
                    (long datagrams, long bytes) = side.Sent();
                    double p50 = 0, p99 = 0;
                    if (rtt.Count > 0)
                    {
                        rtt.Sort();
                        p50 = rtt[Math.Clamp((int)Math.Ceiling(0.5 * rtt.Count) - 1, 0, rtt.Count - 1)];
                        p99 = rtt[Math.Clamp((int)Math.Ceiling(0.99 * rtt.Count) - 1, 0, rtt.Count - 1)];
                        rtt.Clear();
                    }
                    long receivedAfter = side.Received;
                    long wakesAfter = ProcessCpu.Wakes();
                    long timeAfter = (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));
                    long cpuAfter = ProcessCpu.Nanoseconds();
                    long allocatedAfter = GC.GetTotalAllocatedBytes(precise: true);
                    Console.WriteLine(FormattableString.Invariant(
                        $"mark {cpu} {time} {allocated} {received} {wakes} {datagrams} {bytes} {p50} {p99} {cpuAfter} {timeAfter} {allocatedAfter} {receivedAfter} {wakesAfter}"));
                    Console.Out.Flush();
                    break;
            }
            double now = watch.Elapsed.TotalMilliseconds;
            bool send = false;
            if (now >= nextSend * SendMs)
            {
                send = true;
                nextSend = (long)(now / SendMs) + 1;
            }
            side.Step(send && (load || isServer));
            if (!announced && side.AllConnected)
            {
                announced = true;
                Console.WriteLine("connected");
                Console.Out.Flush();
            }
            // Frames of varying length, 60 a second on average, as a game's are: in lockstep with the 30 Hz ticks,
            // sends and ticks would keep one phase for a whole run, and the round trips (and the wake-ups that
            // coincide or not) would depend on which phase a run happened to start with.
            nextFrame += FrameMs * (0.7 + 0.6 * frames.NextDouble());
            double wait = nextFrame - watch.Elapsed.TotalMilliseconds;
            if (wait > 0)
                Thread.Sleep(TimeSpan.FromMilliseconds(wait));
        }
        side.Dispose();
        return 0;
    }

    private interface IPort
    {
        int Port { get; }
    }

    /// <summary>
    /// Starts client <paramref name="i"/> of <paramref name="clients"/> at its share of a send period, so the
    /// clients' ticks (which keep the phase of their start) spread evenly over the period as players' do, and
    /// every run sees the same spread; started together they would tick in a burst whose width, and with it the
    /// server's wake-ups and the round trips, changed from run to run.
    /// </summary>
    private static void Stagger(Stopwatch started, int i, int clients)
    {
        double wait = i * SendMs / clients - started.Elapsed.TotalMilliseconds;
        if (wait > 0)
            Thread.Sleep(TimeSpan.FromMilliseconds(wait));
    }

    private static void Stamp(Span<int> payload, long stamp)
    {
        payload[0] = (int)stamp;
        payload[1] = (int)(stamp >> 32);
    }

    private static long StampOf(int low, int high) => (uint)low | ((long)high << 32);

    /// <summary>Our transport: one per client (as each player's process has), one listening for the server.</summary>
    private sealed class OurSide : ISide, IPort
    {
        private const int ChannelBits = 7;
        private const int ReliableType = 7;
        private const int UnreliableType = 8;

        private readonly bool _isServer;
        private readonly List<double> _rtt;
        private readonly List<Peer> _peers = new();
        private readonly Dictionary<int, Peer> _byConnection = new();
        private readonly List<NetworkTransport> _transports = new();
        private readonly NetworkData _payload = new(NetworkData.MAX_SIZE * 8);
        private readonly int[] _ints = new int[PayloadInts];
        private long _statsDatagrams;
        private long _statsBytes;
        private int _statsPending;

        public OurSide(bool isServer, int clients, int port, List<double> rtt)
        {
            _isServer = isServer;
            _rtt = rtt;
            if (isServer)
            {
                var handler = new Handler(this, null);
                // Every client comes from the one loopback address here, where players each have their own.
                var options = new Tavrin.Network.Transports.UdpTransportOptions { MaxConnectionsPerAddress = 1024, ConnectRequestsPerSecond = 10_000 };
                var transport = new NetworkTransport(handler, 30, options);
                transport.Init();
                handler.Transport = transport;
                _transports.Add(transport);
                transport.Listen("127.0.0.1", 0);
                var deadline = Stopwatch.StartNew();
                while (transport.Transport!.LocalEndPoints.Count == 0 && deadline.Elapsed < TimeSpan.FromSeconds(10))
                    Thread.Sleep(1);
                Port = transport.Transport.LocalEndPoints[0].Port;
                return;
            }
            var started = Stopwatch.StartNew();
            for (int i = 0; i < clients; i++)
            {
                Stagger(started, i, clients);
                var peer = new Peer();
                var handler = new Handler(this, peer);
                var transport = new NetworkTransport(handler, 30);
                transport.Init();
                handler.Transport = transport;
                peer.Transport = transport;
                _transports.Add(transport);
                _peers.Add(peer);
                peer.Receiver.Delivered = data => OnOrdered(peer, data);
                transport.Connect("127.0.0.1", port);
            }
        }

        public int Port { get; }

        public long Received { get; private set; }

        public bool AllConnected => _peers.Count > 0 && _peers.All(p => p.Connection >= 0);

        public (long Datagrams, long Bytes) Sent()
        {
            (_statsDatagrams, _statsBytes, _statsPending) = (0, 0, 0);
            foreach (Peer peer in _isServer ? _byConnection.Values.ToList() : _peers)
            {
                if (peer.Connection < 0)
                    continue;
                _statsPending++;
                peer.Transport!.GetStats(peer.Connection);
            }
            var deadline = Stopwatch.StartNew();
            while (_statsPending > 0 && deadline.Elapsed < TimeSpan.FromSeconds(5))
            {
                foreach (NetworkTransport transport in _transports)
                    transport.Update();
                Thread.Sleep(1);
            }
            return (_statsDatagrams, _statsBytes);
        }

        public void Step(bool send)
        {
            foreach (NetworkTransport transport in _transports)
                transport.Update();
            if (!send)
                return;
            long now = Stopwatch.GetTimestamp();
            // As the network manager's send tick does: the sends, then the transport's tick on this thread.
            if (_isServer)
            {
                foreach (Peer peer in _byConnection.Values)
                {
                    if (peer.Sending)
                        SendUnreliable(_transports[0], peer.Connection, now);
                    peer.Sending = false;
                }
                _transports[0].Tick();
                return;
            }
            foreach (Peer peer in _peers)
            {
                if (peer.Connection < 0)
                    continue;
                SendReliable(peer, now);
                SendUnreliable(peer.Transport!, peer.Connection, now);
                peer.Transport!.Tick();
            }
        }

        private void SendReliable(Peer peer, long stamp)
        {
            NetworkData data = _payload;
            data.Init();
            NetworkInt.Write(data, ReliableType, 0, 8);
            NetworkInt.WriteField(data, 1, ChannelBits);
            NetworkInt.WriteField(data, peer.Sequence++, 16);
            Stamp(_ints, stamp);
            foreach (int value in _ints)
                data.Write(value);
            peer.Transport!.SendReliable(peer.Connection, data);
        }

        private void SendUnreliable(NetworkTransport transport, int connection, long stamp)
        {
            NetworkData data = _payload;
            data.Init();
            NetworkInt.Write(data, UnreliableType, 0, 8);
            Stamp(_ints, stamp);
            foreach (int value in _ints)
                data.Write(value);
            transport.SendUnreliable(connection, data);
        }

        public void Dispose()
        {
            foreach (NetworkTransport transport in _transports)
                transport.Shutdown();
        }

        private sealed class Peer
        {
            public readonly OrderedReceiver Receiver = new(null, null, 1);
            public NetworkTransport? Transport;
            public int Connection = -1;
            public ushort Sequence;
            public bool Sending;
        }

        private sealed class Handler(OurSide side, Peer? client) : INetworkTransportHandler
        {
            public NetworkTransport? Transport { get; set; }

            private Peer PeerOf(int connection)
            {
                if (client is not null)
                    return client;
                return side._byConnection.TryGetValue(connection, out Peer? peer) ? peer : Add(connection);
            }

            // Apart, so that the closure is made for a new peer only, not on every message.
            private Peer Add(int connection)
            {
                var peer = new Peer { Transport = Transport, Connection = connection };
                peer.Receiver.Delivered = data => side.OnOrdered(peer, data);
                side._byConnection[connection] = peer;
                return peer;
            }

            public void OnConnect(INetworkTransport transport, int connectionId, IPEndPoint endpoint)
            {
                PeerOf(connectionId).Connection = connectionId;
            }

            public void OnDisconnect(INetworkTransport transport, int connectionId, DisconnectSource source)
            {
                if (client is not null)
                    client.Connection = -1;
                else
                    side._byConnection.Remove(connectionId);
            }

            public void OnMessage(INetworkTransport transport, int connectionId, NetworkData data)
            {
                Peer peer = PeerOf(connectionId);
                int type = NetworkInt.Read(data, 0, 8);
                if (type == ReliableType)
                {
                    NetworkInt.Read(data, ChannelBits);
                    ushort seq = (ushort)NetworkInt.Read(data, 16);
                    data.Shift();
                    peer.Receiver.Receive(seq, data);
                }
                else
                {
                    side.Received++;
                    peer.Sending = true;
                }
                data.Dispose();
            }

            public void OnPing(INetworkTransport transport, int connectionId, int ping)
            {
            }

            public void OnStats(INetworkTransport transport, int connectionId, ConnectionStats stats)
            {
                side._statsDatagrams += stats.PacketsSent;
                side._statsBytes += stats.BytesSent;
                side._statsPending--;
            }

            public void WriteConnectToken(INetworkTransport transport, IPEndPoint endpoint, NetworkData token)
            {
            }

            public bool ReadConnectToken(INetworkTransport transport, IPEndPoint endpoint, NetworkData token, NetworkData response) => true;

            public void ReadConnectResponse(INetworkTransport transport, IPEndPoint endpoint, NetworkData response, bool success)
            {
            }
        }

        private void OnOrdered(Peer peer, NetworkData data)
        {
            Received++;
            int low = data.ReadInt();
            int high = data.ReadInt();
            if (_isServer)
            {
                peer.Sending = true;
                SendReliable(peer, StampOf(low, high));
                return;
            }
            _rtt.Add(Stopwatch.GetElapsedTime(StampOf(low, high)).TotalMilliseconds);
        }
    }

    /// <summary>LiteNetLib: one manager per client, one for the server, events polled on the stepping thread.</summary>
    private sealed class TheirSide : ISide, IPort
    {
        private readonly bool _isServer;
        private readonly List<double> _rtt;
        private readonly List<NetManager> _managers = new();
        private readonly List<NetPeer> _toServer = new();
        private readonly HashSet<NetPeer> _sending = new();
        private readonly List<NetPeer> _clients = new();
        private readonly byte[] _payload = new byte[PayloadInts * 4];

        public TheirSide(bool isServer, int clients, int port, int updateMs, List<double> rtt)
        {
            _isServer = isServer;
            _rtt = rtt;
            if (isServer)
            {
                var listener = new EventBasedNetListener();
                listener.ConnectionRequestEvent += request => request.AcceptIfKey("bench");
                listener.PeerConnectedEvent += peer => _clients.Add(peer);
                listener.PeerDisconnectedEvent += (peer, _) => _clients.Remove(peer);
                listener.NetworkReceiveEvent += (peer, reader, channel, method) =>
                {
                    Received++;
                    _sending.Add(peer);
                    if (method == DeliveryMethod.ReliableOrdered)
                    {
                        long stamp = reader.GetLong();
                        Send(peer, stamp, DeliveryMethod.ReliableOrdered);
                    }
                    reader.Recycle();
                };
                var manager = new NetManager(listener, null) { UpdateTime = updateMs, EnableStatistics = true };
                manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
                Port = manager.LocalPort;
                _managers.Add(manager);
                return;
            }
            var started = Stopwatch.StartNew();
            for (int i = 0; i < clients; i++)
            {
                Stagger(started, i, clients);
                var listener = new EventBasedNetListener();
                listener.NetworkReceiveEvent += (peer, reader, channel, method) =>
                {
                    Received++;
                    if (method == DeliveryMethod.ReliableOrdered)
                        _rtt.Add(Stopwatch.GetElapsedTime(reader.GetLong()).TotalMilliseconds);
                    reader.Recycle();
                };
                var manager = new NetManager(listener, null) { UpdateTime = updateMs, EnableStatistics = true };
                manager.Start();
                _managers.Add(manager);
                _toServer.Add(manager.Connect("127.0.0.1", port, "bench"));
            }
        }

        public int Port { get; }

        public long Received { get; private set; }

        public bool AllConnected => _toServer.Count > 0 && _toServer.All(p => p.ConnectionState == ConnectionState.Connected);

        public (long Datagrams, long Bytes) Sent()
        {
            long datagrams = 0, bytes = 0;
            foreach (NetManager manager in _managers)
            {
                datagrams += manager.Statistics.PacketsSent;
                bytes += manager.Statistics.BytesSent;
            }
            return (datagrams, bytes);
        }

        public void Step(bool send)
        {
            foreach (NetManager manager in _managers)
                manager.PollEvents();
            if (!send)
                return;
            long now = Stopwatch.GetTimestamp();
            if (_isServer)
            {
                foreach (NetPeer peer in _clients)
                {
                    if (_sending.Contains(peer))
                        Send(peer, now, DeliveryMethod.Unreliable);
                }
                _sending.Clear();
                return;
            }
            foreach (NetPeer peer in _toServer)
            {
                if (peer.ConnectionState != ConnectionState.Connected)
                    continue;
                Send(peer, now, DeliveryMethod.ReliableOrdered);
                Send(peer, now, DeliveryMethod.Unreliable);
            }
        }

        private void Send(NetPeer peer, long stamp, DeliveryMethod method)
        {
            BitConverter.TryWriteBytes(_payload, stamp);
            peer.Send(_payload, method);
        }

        public void Dispose()
        {
            foreach (NetManager manager in _managers)
                manager.Stop();
        }
    }
}

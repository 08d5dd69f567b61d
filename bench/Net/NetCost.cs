using System.Diagnostics;
using System.Globalization;
using System.Net;
using LiteNetLib;
using Tavrin.Network;

namespace Ostrelan.Bench.Net;

/// <summary>
/// Our transport beside LiteNetLib on loopback, in two modes, the stacks side by side over rounds (five, seven of the game
/// load, unless told) with the median and minimum of each figure and our ratios to LiteNetLib's. Streaming: a pair, the main
/// thread stepping at 50 steps a second and taking at most 100 events per step (LiteNetLib polls all it has):
/// reliable-ordered throughput, round trip p50 and p99, CPU time and allocation per message at 5,000 messages a
/// second and at full rate, idle CPU of a connected pair and of a server process with 10 quiet peers. Game load:
/// see <see cref="GameLoad"/>. CPU is the whole process's (the kernel's process clock), ended threads included.
/// </summary>
/// <remarks>
/// Run with <c>dotnet run -c Release --project bench -- net-cost [stream|game] [rounds] [c16|c64] [ostrelan|lnl33|lnl15 ...]</c>
/// (c16 or c64, the game load at that many clients only).
/// Not a BenchmarkDotNet suite: CPU time and idle cost need wall-clock runs of seconds, and the server figures
/// need processes of their own.
/// </remarks>
internal static class NetCost
{
    private const double StepMs = 20;
    private const int PerStep = 100;
    private const int InFlight = 1_000;

    private static readonly (string Name, string Kind)[] Stacks = GameLoad.Stacks;

    public static int Run(string[] args)
    {
        if (args[0] is "net-cost-game-server" or "net-cost-game-clients")
            return GameLoad.RunChild(args);
        if (args[0] == "net-cost-server")
            return ServeQuietly(args[1]);
        if (args[0] == "net-cost-stream-child")
            return StreamChild(args[1]);
        if (args[0] == "net-cost-trace")
            return TraceSummary.Run(args[1], args.Length > 2 ? args[2] : null);
        if (args[0] == "net-cost-idle")
        {
            Console.WriteLine($"{IdleServer(args[1], TimeSpan.FromSeconds(10), printThreads: true):F2}% of a core");
            return 0;
        }
        if (args[0] == "net-cost-profile")
        {
            // The paced run alone, warmed up, with the CPU time of each thread (Linux), to see where it goes.
            using ILoopback pair = Pair(args[1]);
            // A fifth argument: seconds of warm-up (3 when none), for the runtime to finish compiling.
            Paced(pair, TimeSpan.FromSeconds(args.Length > 4 ? double.Parse(args[4]) : 3));
            Dictionary<string, long> before = ThreadTimes();
            Dictionary<string, long> systemBefore = SystemTimes();
            long cycles = (pair as OstrelanLoopback)?.Cycles ?? 0;
            // "full" after the seconds: the run at full rate instead of the paced one.
            (double cpu, double bytes) = args.Length > 3 && args[3] == "full"
                ? (FullRate(pair, TimeSpan.FromSeconds(double.Parse(args[2]))).CpuMicroseconds, double.NaN)
                : Paced(pair, TimeSpan.FromSeconds(double.Parse(args[2])));
            Console.WriteLine($"{cpu:F2} µs, {bytes:F1} B per message, {((pair as OstrelanLoopback)?.Cycles ?? 0) - cycles} network cycles");
            Dictionary<string, long> system = SystemTimes();
            foreach ((string thread, long ms) in ThreadTimes())
                Console.WriteLine($"{thread,-28} {ms - before.GetValueOrDefault(thread)} ms, {system.GetValueOrDefault(thread) - systemBefore.GetValueOrDefault(thread)} ms in the kernel");
            return 0;
        }
        // net-cost [stream|game] [rounds] [stacks...]: both modes unless one is named, five rounds (seven of the game load) unless a number is given.
        string[] rest = args.Skip(1).ToArray();
        bool stream = !rest.Contains("game") || rest.Contains("stream");
        bool game = !rest.Contains("stream") || rest.Contains("game");
        int? rounds = rest.FirstOrDefault(a => int.TryParse(a, out _)) is { } n ? int.Parse(n) : null;
        // "c64" (or "c16") runs the game load at that many clients only: a shorter run while iterating.
        int[] counts = rest.Select(ClientCount).OfType<int>().ToArray();
        string[] only = rest.Where(a => a is not ("stream" or "game") && !int.TryParse(a, out _) && ClientCount(a) is null).ToArray();
        if (stream)
            StreamReport(rounds ?? 5, only);
        if (game)
            // The game load's figures above idle are differences of two CPU readings, noisier than the streaming
            // ones: more rounds for their medians.
            GameLoad.Report(rounds ?? 7, counts.Length > 0 ? counts : [16, 64], only);
        return 0;
    }

    private static int? ClientCount(string arg) =>
        arg.Length > 1 && arg[0] == 'c' && int.TryParse(arg.AsSpan(1), out int clients) ? clients : null;

    /// <summary>
    /// One pair streaming one way per stack, the stacks side by side (a process each) over the rounds, median and
    /// minimum; our ratios are medians of the rounds' ratios. Each phase starts in every process at once and the
    /// next waits for all, so the stacks meet the machine's load together (see <see cref="GameLoad.Report"/>).
    /// </summary>
    private static void StreamReport(int rounds, string[] only)
    {
        var stacks = Stacks.Where(s => only.Length == 0 || only.Contains(s.Kind)).ToArray();
        var rows = stacks.ToDictionary(s => s.Kind, _ => new List<Row>());
        for (int round = 0; round < rounds; round++)
        {
            Dictionary<string, Row> measured = MeasureSideBySide(stacks.Select(s => s.Kind).ToArray());
            foreach ((string name, string kind) in stacks)
            {
                rows[kind].Add(measured[kind]);
                Console.WriteLine($"  round {round + 1}, {name}: {measured[kind]}");
            }
        }
        Console.WriteLine();
        Console.WriteLine($"streaming, one pair, reliable-ordered one way; {rounds} rounds of the stacks side by side, median / min");
        Console.WriteLine("| stack | msgs/s | RTT p50 | RTT p99 | CPU/msg at 5,000/s | B/msg | CPU/msg at full rate | idle pair | idle server, 10 peers |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach ((string name, string kind) in stacks)
        {
            List<Row> list = rows[kind];
            string Cell(Func<Row, double> f, string format) =>
                string.Format(CultureInfo.InvariantCulture, "{0:" + format + "} / {1:" + format + "}", GameLoad.Median(list.Select(f)), list.Min(f));
            Console.WriteLine($"| {name} | {Cell(r => r.Throughput, "F0")} | {Cell(r => r.P50, "F1")} ms | {Cell(r => r.P99, "F1")} ms | {Cell(r => r.CpuPerMessage, "F2")} µs | {Cell(r => r.BytesPerMessage, "F2")} | {Cell(r => r.CpuAtFullRate, "F2")} µs | {Cell(r => r.IdlePair, "F2")}% | {Cell(r => r.IdleServer, "F2")}% |");
        }
        if (rows.TryGetValue("ostrelan", out List<Row>? ours))
        {
            foreach ((string name, string kind) in stacks.Where(s => s.Kind != "ostrelan"))
            {
                List<Row> theirs = rows[kind];
                string Ratio(Func<Row, double> f) => GameLoad.RatioText(ours.Select(f).ToList(), theirs.Select(f).ToList());
                Console.WriteLine($"ours / {name} (medians of the rounds' ratios): CPU/msg at 5,000/s {Ratio(r => r.CpuPerMessage)}, at full rate {Ratio(r => r.CpuAtFullRate)}, allocation {GameLoad.AllocationBeside(ours.Select(r => r.BytesPerMessage).ToList(), theirs.Select(r => r.BytesPerMessage).ToList())}, idle pair {Ratio(r => r.IdlePair)}, idle server {Ratio(r => r.IdleServer)}");
            }
        }
        Console.WriteLine();
    }

    /// <summary>The phases of <see cref="Measure"/>, run in a process per stack, each phase in all of them at once.</summary>
    private static Dictionary<string, Row> MeasureSideBySide(string[] kinds)
    {
        var children = new List<Process>();
        try
        {
            foreach (string kind in kinds)
            {
                var start = new ProcessStartInfo(Environment.ProcessPath!)
                {
                    RedirectStandardInput = true,
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                };
                if (Path.GetFileName(Environment.ProcessPath!).StartsWith("dotnet", StringComparison.Ordinal))
                    start.ArgumentList.Add(typeof(NetCost).Assembly.Location);
                start.ArgumentList.Add("net-cost-stream-child");
                start.ArgumentList.Add(kind);
                children.Add(Process.Start(start)!);
            }
            double[][] Phase(string name)
            {
                foreach (Process child in children)
                {
                    child.StandardInput.WriteLine(name);
                    child.StandardInput.Flush();
                }
                return children.Select(child =>
                {
                    string line = child.StandardOutput.ReadLine() ?? throw new InvalidOperationException($"a streaming child ended in {name}");
                    return line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                }).ToArray();
            }
            Phase("warm");
            double[][] throughput = Phase("throughput");
            double[][] rtt = Phase("rtt");
            Phase("paced-warm");
            double[][] paced = Phase("paced");
            double[][] full = Phase("full");
            double[][] idle = Phase("idle");
            double[][] server = Phase("idle-server");
            var rows = new Dictionary<string, Row>();
            for (int k = 0; k < kinds.Length; k++)
                rows[kinds[k]] = new Row(throughput[k][0], rtt[k][0], rtt[k][1], paced[k][0], paced[k][1], full[k][0], full[k][1], idle[k][0], server[k][0]);
            return rows;
        }
        finally
        {
            foreach (Process child in children)
            {
                try
                {
                    child.StandardInput.Close();
                }
                catch (IOException)
                {
                }
                if (!child.WaitForExit(20_000))
                    child.Kill();
                child.Dispose();
            }
        }
    }

    /// <summary>The child of <see cref="MeasureSideBySide"/>: one stack's pair, a phase per line of input, its figures on a line of output.</summary>
    private static int StreamChild(string kind)
    {
        Ostrelan.Platform.PlatformLog.Sink = new Ostrelan.Platform.NullLogSink();
        ILoopback? pair = Pair(kind);
        try
        {
            while (Console.In.ReadLine() is { } phase)
            {
                string answer = phase switch
                {
                    "warm" => Answer(Stream(pair!, 5_000)),
                    "throughput" => Answer(Stream(pair!, 30_000)),
                    "rtt" => Answer(RoundTrips(pair!, TimeSpan.FromSeconds(6))),
                    // Long enough for the runtime to finish its background compiling of the paced paths.
                    "paced-warm" => Answer(Paced(pair!, TimeSpan.FromSeconds(5))),
                    "paced" => Answer(Paced(pair!, TimeSpan.FromSeconds(8))),
                    "full" => Answer(FullRate(pair!, TimeSpan.FromSeconds(5))),
                    "idle" => Answer(Idle(pair!, TimeSpan.FromSeconds(8))),
                    "idle-server" => Answer(IdleServerAfter(ref pair, kind)),
                    _ => "0",
                };
                Console.WriteLine(answer);
                Console.Out.Flush();
            }
        }
        finally
        {
            pair?.Dispose();
        }
        return 0;
    }

    private static double IdleServerAfter(ref ILoopback? pair, string kind)
    {
        pair?.Dispose();
        pair = null;
        return IdleServer(kind, TimeSpan.FromSeconds(10));
    }

    private static string Answer(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string Answer((double A, double B) values) => Answer(values.A) + " " + Answer(values.B);

    private sealed record Row(double Throughput, double P50, double P99, double CpuPerMessage, double BytesPerMessage, double CpuAtFullRate, double FullRateMessages, double IdlePair, double IdleServer)
    {
        public override string ToString() => FormattableString.Invariant(
            $"{Throughput:F0} msgs/s, RTT {P50:F1}/{P99:F1} ms, {CpuPerMessage:F2} µs and {BytesPerMessage:F1} B per message at 5,000/s, {CpuAtFullRate:F2} µs at full rate ({FullRateMessages / 1000:F1}k/s), idle pair {IdlePair:F2}%, idle server {IdleServer:F2}%");
    }

    private static ILoopback Pair(string kind) => kind switch
    {
        "ostrelan" => new OstrelanLoopback(),
        "lnl33" => new LiteNetLibLoopback(33),
        _ => new LiteNetLibLoopback(),
    };

    /// <summary>As fast as the stack goes, at most 1,000 in flight, a game step per pump but no sleeping; messages a second.</summary>
    internal static double Stream(ILoopback pair, int messages)
    {
        pair.Echo = false;
        int target = pair.ServerReceived + messages;
        int sent = 0;
        var watch = Stopwatch.StartNew();
        while (pair.ServerReceived < target)
        {
            int received = messages - (target - pair.ServerReceived);
            while (sent < messages && sent - received < InFlight)
            {
                pair.SendToServer(sent);
                sent++;
            }
            pair.Pump();
            if (watch.Elapsed > TimeSpan.FromSeconds(120))
                throw new TimeoutException($"{target - pair.ServerReceived} messages missing");
        }
        return messages / watch.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// One message out and echoed back, pumping without pause; a random pause between samples. For a span of
    /// time rather than a count, so that stacks measured side by side finish together.
    /// </summary>
    private static (double P50, double P99) RoundTrips(ILoopback pair, TimeSpan duration)
    {
        pair.Echo = true;
        var random = new Random(17);
        var times = new List<double>(256);
        for (var spell = Stopwatch.StartNew(); spell.Elapsed < duration || times.Count < 20;)
        {
            Thread.Sleep(random.Next(0, 40));
            pair.Pump();
            int target = pair.ClientReceived + 1;
            long start = Stopwatch.GetTimestamp();
            pair.SendToServer(times.Count);
            while (pair.ClientReceived < target)
            {
                pair.Pump();
                if (Stopwatch.GetElapsedTime(start) > TimeSpan.FromSeconds(10))
                    throw new TimeoutException("no echo");
            }
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        pair.Echo = false;
        times.Sort();
        return (Percentile(times, 0.5), Percentile(times, 0.99));
    }

    /// <summary>100 messages per 20 ms step (5,000 a second): process CPU time and bytes allocated per delivered message.</summary>
    private static (double CpuMicroseconds, double Bytes) Paced(ILoopback pair, TimeSpan duration)
    {
        pair.Echo = false;
        long cpu0 = CpuMark();
        long bytes0 = GC.GetTotalAllocatedBytes(true);
        int received0 = pair.ServerReceived;
        int sent = 0;
        var watch = Stopwatch.StartNew();
        for (int step = 0; watch.Elapsed < duration; step++)
        {
            int inFlight = sent - (pair.ServerReceived - received0);
            for (int i = 0; i < PerStep && inFlight + i < InFlight; i++)
                pair.SendToServer(sent++);
            pair.Pump();
            SleepUntil(watch, (step + 1) * StepMs);
        }
        // Let what is in flight arrive so the CPU spent on it is divided by it too.
        var drain = Stopwatch.StartNew();
        while (pair.ServerReceived - received0 < sent && drain.Elapsed < TimeSpan.FromSeconds(10))
        {
            pair.Pump();
            Thread.Sleep(1);
        }
        int delivered = pair.ServerReceived - received0;
        // Counted before the CPU reading, which allocates itself.
        double allocated = (GC.GetTotalAllocatedBytes(true) - bytes0) / (double)delivered;
        double cpu = CpuSince(cpu0) * 1000 / delivered;
        return (cpu, allocated);
    }

    /// <summary>
    /// As many messages as the stack takes (at most 1,000 in flight), the main thread stepping every millisecond
    /// rather than spinning: process CPU time per delivered message when fixed costs are spread thinnest.
    /// </summary>
    private static (double CpuMicroseconds, double MessagesPerSecond) FullRate(ILoopback pair, TimeSpan duration)
    {
        pair.Echo = false;
        long cpu0 = CpuMark();
        int received0 = pair.ServerReceived;
        int sent = 0;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < duration)
        {
            for (int inFlight = sent - (pair.ServerReceived - received0); inFlight < InFlight; inFlight++)
                pair.SendToServer(sent++);
            pair.Pump();
            Thread.Sleep(1);
        }
        var drain = Stopwatch.StartNew();
        while (pair.ServerReceived - received0 < sent && drain.Elapsed < TimeSpan.FromSeconds(10))
        {
            pair.Pump();
            Thread.Sleep(1);
        }
        int delivered = pair.ServerReceived - received0;
        // Per message, the fixed cost of the stepping loop weighs less the more messages a stack takes a second.
        return (CpuSince(cpu0) * 1000 / delivered, delivered / watch.Elapsed.TotalSeconds);
    }

    /// <summary>A connected pair with no traffic, stepped at 50 steps a second: percent of one core.</summary>
    private static double Idle(ILoopback pair, TimeSpan duration)
    {
        long cpu0 = CpuMark();
        var watch = Stopwatch.StartNew();
        for (int step = 0; watch.Elapsed < duration; step++)
        {
            pair.Pump();
            SleepUntil(watch, (step + 1) * StepMs);
        }
        return CpuSince(cpu0) / watch.Elapsed.TotalMilliseconds * 100;
    }

    private static void SleepUntil(Stopwatch watch, double ms)
    {
        double left = ms - watch.Elapsed.TotalMilliseconds;
        if (left > 0)
            Thread.Sleep(TimeSpan.FromMilliseconds(left));
    }

    /// <summary>A mark of the CPU time this whole process has used (ended threads included); <see cref="CpuSince"/> gives the milliseconds since.</summary>
    private static long CpuMark() => ProcessCpu.Nanoseconds();

    private static double CpuSince(long mark) => (ProcessCpu.Nanoseconds() - mark) / 1e6;

    /// <summary>The CPU time, in nanoseconds, a child started by <see cref="IdleServer"/> has used: it answers on its standard output.</summary>
    private static long ChildCpu(Process child)
    {
        child.StandardInput.WriteLine("cpu");
        child.StandardInput.Flush();
        string line = child.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server ended");
        return long.Parse(line.Split(' ')[1]);
    }

    /// <summary>CPU time of each thread in milliseconds (Linux: the scheduler's nanosecond count), by name and id.</summary>
    private static Dictionary<string, long> ThreadTimes(int? process = null, bool nanoseconds = false)
    {
        var times = new Dictionary<string, long>();
        foreach (string task in Directory.GetDirectories($"/proc/{process?.ToString() ?? "self"}/task"))
        {
            try
            {
                string name = File.ReadAllText(Path.Combine(task, "comm")).Trim() + " " + Path.GetFileName(task);
                long ns = long.Parse(File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ')[0]);
                times[name] = nanoseconds ? ns : ns / 1_000_000;
            }
            catch (IOException)
            {
                // The thread ended meanwhile.
            }
        }
        return times;
    }

    /// <summary>Milliseconds each thread spent in the kernel (Linux; counted in the scheduler's 10 ms steps).</summary>
    private static Dictionary<string, long> SystemTimes()
    {
        var times = new Dictionary<string, long>();
        foreach (string task in Directory.GetDirectories("/proc/self/task"))
        {
            try
            {
                string name = File.ReadAllText(Path.Combine(task, "comm")).Trim() + " " + Path.GetFileName(task);
                string stat = File.ReadAllText(Path.Combine(task, "stat"));
                // The fields after the parenthesised name: state is the 3rd field, system time the 15th.
                string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                times[name] = long.Parse(fields[12]) * 10;
            }
            catch (IOException)
            {
            }
        }
        return times;
    }

    private static double Percentile(List<double> sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];

    // ---- a server process with 10 quiet peers ----

    private const int Peers = 10;

    /// <summary>Starts this program as a server of the stack, connects 10 peers and samples the server's CPU time.</summary>
    private static double IdleServer(string kind, TimeSpan duration, bool printThreads = false)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        string entry = typeof(NetCost).Assembly.Location;
        // Under the dotnet host the entry assembly comes first; the apphost is the program itself.
        if (Path.GetFileName(Environment.ProcessPath!).StartsWith("dotnet", StringComparison.Ordinal))
            start.ArgumentList.Add(entry);
        start.ArgumentList.Add("net-cost-server");
        start.ArgumentList.Add(kind);
        using Process server = Process.Start(start)!;
        try
        {
            int port = int.Parse(server.StandardOutput.ReadLine()!);
            using var peers = new QuietPeers(kind, port);
            // Long enough for the runtime to finish compiling the hot paths of a process this quiet.
            for (var warm = Stopwatch.StartNew(); warm.Elapsed < TimeSpan.FromSeconds(6);)
            {
                peers.Pump();
                Thread.Sleep(20);
            }
            long cpu0 = ChildCpu(server);
            Dictionary<string, long> threads0 = ThreadTimes(server.Id);
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < duration)
            {
                peers.Pump();
                Thread.Sleep(20);
            }
            double percent = (ChildCpu(server) - cpu0) / 1e6 / watch.Elapsed.TotalMilliseconds * 100;
            if (printThreads)
            {
                foreach ((string thread, long ms) in ThreadTimes(server.Id))
                {
                    if (ms > threads0.GetValueOrDefault(thread))
                        Console.WriteLine($"{thread,-34} {ms - threads0.GetValueOrDefault(thread)} ms");
                }
            }
            if (!peers.AllConnected)
                throw new InvalidOperationException("a quiet peer lost its connection");
            return percent;
        }
        finally
        {
            server.StandardInput.Close();
            if (!server.WaitForExit(5000))
                server.Kill();
        }
    }

    /// <summary>The child: a server stepped at 50 steps a second until its standard input closes.</summary>
    private static int ServeQuietly(string kind)
    {
        var stop = new ManualResetEventSlim();
        new Thread(() =>
        {
            // "cpu" asks for the process's CPU time so far; the end of input stops the server.
            while (Console.In.ReadLine() is { } line)
            {
                if (line != "cpu")
                    continue;
                Console.WriteLine($"cpu {ProcessCpu.Nanoseconds()}");
                Console.Out.Flush();
            }
            stop.Set();
        }) { IsBackground = true }.Start();
        Action pump;
        Action shutdown;
        if (kind == "ostrelan")
        {
            var transport = new NetworkTransport(new CountingHandler(), 30);
            transport.Listen("127.0.0.1", 0);
            var deadline = Stopwatch.StartNew();
            while (transport.Transport!.LocalEndPoints.Count == 0 && deadline.Elapsed < TimeSpan.FromSeconds(10))
                Thread.Sleep(1);
            Console.WriteLine(transport.Transport.LocalEndPoints[0].Port);
            pump = transport.Update;
            shutdown = transport.Shutdown;
        }
        else
        {
            var listener = new EventBasedNetListener();
            listener.ConnectionRequestEvent += request => request.AcceptIfKey("bench");
            var manager = new NetManager(listener, null);
            if (kind == "lnl33")
                manager.UpdateTime = 33;
            manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
            Console.WriteLine(manager.LocalPort);
            pump = manager.PollEvents;
            shutdown = manager.Stop;
        }
        Console.Out.Flush();
        while (!stop.Wait(20))
            pump();
        shutdown();
        return 0;
    }

    private sealed class QuietPeers : IDisposable
    {
        private readonly List<NetworkTransport> _ours = new();
        private readonly List<CountingHandler> _ourEvents = new();
        private readonly List<(NetManager Manager, NetPeer Peer)> _theirs = new();

        public QuietPeers(string kind, int port)
        {
            var started = Stopwatch.StartNew();
            for (int i = 0; i < Peers; i++)
            {
                // Spread over a ping interval, as players' are, and the same in every run: connected at once, the
                // peers' pings keep the phases of their handshakes, which may fall together (one wake-up of the
                // server for several) or apart, and the idle figure took one of two values from round to round.
                for (TimeSpan at = TimeSpan.FromMilliseconds(i * 1000.0 / Peers); started.Elapsed < at;)
                {
                    Pump();
                    Thread.Sleep(5);
                }
                if (kind == "ostrelan")
                {
                    var events = new CountingHandler();
                    var transport = new NetworkTransport(events, 30);
                    transport.Connect("127.0.0.1", port);
                    _ours.Add(transport);
                    _ourEvents.Add(events);
                }
                else
                {
                    var manager = new NetManager(new EventBasedNetListener(), null);
                    if (kind == "lnl33")
                        manager.UpdateTime = 33;
                    manager.Start();
                    _theirs.Add((manager, manager.Connect("127.0.0.1", port, "bench")));
                }
            }
            var watch = Stopwatch.StartNew();
            while (!AllConnected)
            {
                if (watch.Elapsed > TimeSpan.FromSeconds(20))
                    throw new TimeoutException("quiet peers did not connect");
                Pump();
                Thread.Sleep(5);
            }
        }

        public bool AllConnected =>
            _ourEvents.All(e => e.Connected) && _theirs.All(t => t.Peer.ConnectionState == ConnectionState.Connected);

        public void Pump()
        {
            foreach (NetworkTransport transport in _ours)
                transport.Update();
            foreach ((NetManager manager, _) in _theirs)
                manager.PollEvents();
        }

        public void Dispose()
        {
            foreach (NetworkTransport transport in _ours)
                transport.Shutdown();
            foreach ((NetManager manager, _) in _theirs)
                manager.Stop();
        }
    }
}

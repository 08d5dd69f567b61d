using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Ostrelan.Bench.Net;

/// <summary>
/// Our transport beside LiteNetLib on loopback, each with its default settings: reliable-ordered messages of
/// 32 bytes from one sender to one receiver (mean time per message; the sender keeps at most 1,000 in
/// flight), and the round trip of one small message (mean, with p50 and p99 printed at the end).
/// </summary>
[MemoryDiagnoser(false)]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class TransportComparisonBenchmarks
{
    private const int Messages = 5_000;
    private const int InFlight = 1_000;

    private readonly Dictionary<string, List<double>> _roundTrips = new() { ["LiteNetLib"] = new(), ["Ostrelan"] = new() };
    private LiteNetLibLoopback _liteNetLib = null!;
    private OstrelanLoopback _ostrelan = null!;
    private int _number;

    [GlobalSetup]
    public void Setup()
    {
        _liteNetLib = new LiteNetLibLoopback();
        _ostrelan = new OstrelanLoopback();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach ((string name, List<double> samples) in _roundTrips)
        {
            if (samples.Count == 0)
                continue;
            samples.Sort();
            Console.WriteLine($"// {name} round trip over {samples.Count} samples: p50 {Percentile(samples, 0.50):F2} ms, p99 {Percentile(samples, 0.99):F2} ms");
        }
        _liteNetLib.Dispose();
        _ostrelan.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Messages)]
    [BenchmarkCategory("reliable ordered, 32 bytes")]
    public int ReliableOrdered_LiteNetLib() => Stream(_liteNetLib);

    [Benchmark(OperationsPerInvoke = Messages)]
    [BenchmarkCategory("reliable ordered, 32 bytes")]
    public int ReliableOrdered_Ostrelan() => Stream(_ostrelan);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("round trip")]
    public double RoundTrip_LiteNetLib() => RoundTrip(_liteNetLib, "LiteNetLib");

    [Benchmark]
    [BenchmarkCategory("round trip")]
    public double RoundTrip_Ostrelan() => RoundTrip(_ostrelan, "Ostrelan");

    private int Stream(ILoopback loopback)
    {
        loopback.Echo = false;
        int target = loopback.ServerReceived + Messages;
        int sent = 0;
        var watch = Stopwatch.StartNew();
        while (loopback.ServerReceived < target)
        {
            int received = Messages - (target - loopback.ServerReceived);
            while (sent < Messages && sent - received < InFlight)
            {
                loopback.SendToServer(_number++);
                sent++;
            }
            loopback.Pump();
            if (watch.Elapsed > TimeSpan.FromSeconds(60))
                throw new TimeoutException($"{target - loopback.ServerReceived} messages missing");
        }
        return sent;
    }

    private double RoundTrip(ILoopback loopback, string name)
    {
        loopback.Echo = true;
        int target = loopback.ClientReceived + 1;
        long start = Stopwatch.GetTimestamp();
        loopback.SendToServer(_number++);
        while (loopback.ClientReceived < target)
        {
            loopback.Pump();
            if (Stopwatch.GetElapsedTime(start) > TimeSpan.FromSeconds(10))
                throw new TimeoutException($"{name}: no echo");
        }
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _roundTrips[name].Add(ms);
        return ms;
    }

    private static double Percentile(List<double> sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
}

using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Ostrelan.Bench.Net;

/// <summary>
/// Our transport beside LiteNetLib on loopback, each with its default settings (and LiteNetLib also at our 33 ms
/// interval), the main thread taking events as the game does (at most 100 per step for ours): reliable-ordered messages of
/// 32 bytes from one sender to one receiver (mean time per message; the sender keeps at most 1,000 in
/// flight), and the round trip of one small message (mean, with p50 and p99 printed at the end).
/// </summary>
[MemoryDiagnoser(false)]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class TransportComparisonBenchmarks
{
    private const int Messages = 5_000;

    private readonly Dictionary<string, List<double>> _roundTrips = new() { ["LiteNetLib"] = new(), ["LiteNetLib 33 ms"] = new(), ["Ostrelan"] = new() };
    private LiteNetLibLoopback _liteNetLib = null!;
    private LiteNetLibLoopback _liteNetLib33 = null!;
    private OstrelanLoopback _ostrelan = null!;
    private int _number;

    [GlobalSetup]
    public void Setup()
    {
        _liteNetLib = new LiteNetLibLoopback();
        _liteNetLib33 = new LiteNetLibLoopback(33);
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
        _liteNetLib33.Dispose();
        _ostrelan.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Messages)]
    [BenchmarkCategory("reliable ordered, 32 bytes")]
    public int ReliableOrdered_LiteNetLib() => Stream(_liteNetLib);

    [Benchmark(OperationsPerInvoke = Messages)]
    [BenchmarkCategory("reliable ordered, 32 bytes")]
    public int ReliableOrdered_LiteNetLib_33ms() => Stream(_liteNetLib33);

    [Benchmark(OperationsPerInvoke = Messages)]
    [BenchmarkCategory("reliable ordered, 32 bytes")]
    public int ReliableOrdered_Ostrelan() => Stream(_ostrelan);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("round trip")]
    public double RoundTrip_LiteNetLib() => RoundTrip(_liteNetLib, "LiteNetLib");

    [Benchmark]
    [BenchmarkCategory("round trip")]
    public double RoundTrip_LiteNetLib_33ms() => RoundTrip(_liteNetLib33, "LiteNetLib 33 ms");

    [Benchmark]
    [BenchmarkCategory("round trip")]
    public double RoundTrip_Ostrelan() => RoundTrip(_ostrelan, "Ostrelan");

    private static int Stream(ILoopback loopback)
    {
        NetCost.Stream(loopback, Messages);
        return Messages;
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

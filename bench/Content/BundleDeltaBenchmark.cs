/*
 * Setup writes the old bundle to a temporary folder, keeps the changed one in memory and stores a
 * delta between the two. MakeDelta then times signing the old file and building a delta into
 * memory, while ApplyDelta patches the stored basis with the stored delta into an output file.
 * Cleanup removes the folder with whatever the runs left in it.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Ostrelan.Platform.Delta;

namespace Ostrelan.Bench.Content;

/// <summary>
/// Making and applying the delta of a 50 MB bundle of which 5% changed, in runs spread over the file, as the
/// content build and a client's patch worker do.
/// </summary>
[Config(typeof(Config))]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class BundleDeltaBenchmark
{
    public const int FileLength = 50 * 1000 * 1000;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"ostrelan-bench-delta-{Environment.ProcessId}");
    private byte[] _next = null!;
    private FileSignature _signature = null!;

    private string Basis => Path.Combine(_dir, "basis");

    private string Delta => Path.Combine(_dir, "delta");

    private string Output => Path.Combine(_dir, "output");

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(_dir);
        var basis = new byte[FileLength];
        new Random(1).NextBytes(basis);
        _next = (byte[])basis.Clone();
        var random = new Random(2);
        // Fifty runs of 50 kB rewritten: 5% of the file.
        for (int run = 0; run < 50; run++)
        {
            // Each run has its own slot of 1,000,000 bytes and starts less than 500,000 bytes into
            // it, so its 50,000 bytes end inside the slot and no two runs overlap: run 3 starts
            // from 3,000,000 to 3,499,999.
            int start = run * (FileLength / 50) + random.Next(FileLength / 100);
            random.NextBytes(_next.AsSpan(start, 50_000));
        }

        File.WriteAllBytes(Basis, basis);
        _signature = FileSignature.Create(Basis);
        // Closed here, so that the delta is complete on disk before ApplyDelta opens it.
        using (var delta = File.Create(Delta))
            FileDelta.Create(_signature, _next, delta);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark]
    public long MakeDelta()
    {
        // Signed afresh in each call, so the signing counts in the measured time.
        var signature = FileSignature.Create(Basis);
        using var delta = new MemoryStream();
        FileDelta.Create(signature, _next, delta);
        return delta.Length;
    }

    [Benchmark]
    public void ApplyDelta() => FilePatch.Apply(Basis, Delta, Output);

    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new ThroughputColumn(FileLength));
    }
}

/*
 * Setup fills a temporary file with pseudo-random bytes, and each benchmark hashes that whole file
 * in reads of ReadSize bytes. Xxh32AndSha256 goes through BundleHashes, while Xxh32 and Sha256 run
 * one hash each through the shared Read loop, so the price of each hash can be set against the
 * combined pass.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using VeskCo.Osk.Loading;

namespace Ostrelan.Bench.Content;

/// <summary>
/// Hashing a downloaded 200 MB bundle as the hash worker does: the 32-bit xxHash and the SHA-256 in one pass, in
/// the worker's 2048-byte reads and in 1 MiB reads.
/// </summary>
[Config(typeof(Config))]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class BundleHashBenchmark
{
    public const long FileLength = 200L * 1000 * 1000;

    private string _path = null!;

    [Params(BundleHashes.DefaultReadSize, 1 << 20)]
    public int ReadSize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _path = Path.Combine(Path.GetTempPath(), $"ostrelan-bench-hash-{Environment.ProcessId}");
        var chunk = new byte[1 << 20];
        new Random(1).NextBytes(chunk);
        using var file = File.Create(_path);
        // The one 1 MiB chunk is repeated, and the last write is cut to fit: 190 whole chunks make
        // 199,229,440 bytes, leaving 770,560.
        for (long written = 0; written < FileLength; written += chunk.Length)
            file.Write(chunk, 0, (int)Math.Min(chunk.Length, FileLength - written));
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(_path);

    /// <summary>What the hash worker does: both hashes in one pass.</summary>
    [Benchmark]
    public (string, string) Xxh32AndSha256() => BundleHashes.OfFile(_path, ReadSize);

    [Benchmark]
    public uint Xxh32()
    {
        var hash = new System.IO.Hashing.XxHash32(unchecked((int)BundleHashes.Seed));
        Read((span, _) => hash.Append(span));
        return hash.GetCurrentHashAsUInt32();
    }

    [Benchmark]
    public byte[] Sha256()
    {
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        Read((span, _) => hash.AppendData(span));
        return hash.GetHashAndReset();
    }

    private void Read(System.Buffers.ReadOnlySpanAction<byte, object?> append)
    {
        var buffer = new byte[ReadSize];
        // A buffer size of 1 turns off the stream's own buffering, so ReadSize is the size really
        // asked of the file.
        using var file = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        int read;
        // A read may return fewer bytes than asked, so just the filled part of the buffer is
        // hashed; zero marks the end of the file.
        while ((read = file.Read(buffer, 0, buffer.Length)) > 0)
            append(buffer.AsSpan(0, read), null);
    }

    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new ThroughputColumn(FileLength));
    }
}

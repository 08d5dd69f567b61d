/*
 * Runs the hash and patch workers on real files in a temporary folder and checks what they leave
 * behind. Each test builds a worker, starts it and polls its busy flag through Wait before reading
 * results, because the work happens off the test's thread. xUnit makes a new instance per test
 * case, so no two cases share a folder.
 */
using System.IO.Hashing;
using VeskCo.Osk.Loading;

namespace Ostrelan.Game.Tests.Content.Download;

public sealed class BundleWorkerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-workers-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Polls every millisecond and fails after ten real seconds, so a hung worker fails its test
    /// instead of blocking the run.
    /// </summary>
    private static void Wait(Func<bool> busy)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (busy())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out");
            Thread.Sleep(1);
        }
    }

    [Theory]
    [InlineData(0, 2048)]
    [InlineData(5_000, 2048)]
    [InlineData(5_000, 1 << 20)]
    public void The_hash_worker_gives_both_hashes_once_idle(int length, int readSize)
    {
        // The 5,000 bytes exceed two reads of 2,048 but fit in one of 1 << 20; length 0 covers an
        // empty file.
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        string path = Path.Combine(_dir, "file");
        File.WriteAllBytes(path, bytes);
        var worker = new HashThread(path, true, readSize);
        Assert.Null(worker.getHash());
        worker.Start();
        Wait(worker.isHashing);

        Assert.Equal(XxHash32.HashToUInt32(bytes, 14396670).ToString(System.Globalization.CultureInfo.InvariantCulture), worker.getHash());
        Assert.Equal(BundleHashes.Sha256(bytes), worker.getSha256());
    }

    [Fact]
    public void A_hash_worker_that_cannot_read_ends_with_a_result_no_list_holds()
    {
        var worker = new HashThread(Path.Combine(_dir, "missing"), true);
        worker.Start();
        Wait(worker.isHashing);
        Assert.Equal(string.Empty, worker.getHash());
        Assert.NotNull(worker.Failure);
    }

    [Fact]
    public void A_patch_worker_without_its_delta_ends_failed_and_writes_nothing()
    {
        string basis = Path.Combine(_dir, "basis"), delta = Path.Combine(_dir, "basis_delta"), output = Path.Combine(_dir, "out");
        File.WriteAllBytes(basis, [1, 2, 3]);
        var worker = new PatchThread(basis, delta, output, true);
        // Already busy before Start, so the wait below cannot end before the worker has run.
        Assert.True(worker.isPatching());
        worker.Start();
        Wait(worker.isPatching);

        Assert.True(worker.Failed);
        Assert.Equal("File not found: " + delta, worker.Failure);
        Assert.False(File.Exists(output));
    }
}

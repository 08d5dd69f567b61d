/*
 * Plays both ends of a bundle download: Publish writes files and their manifest into the build
 * folder the services serve from, Client starts a process that downloads one commit, and the tests
 * then inspect the device folder. The services must be running before a client starts, since it is
 * given their address. The device folder outlives each client process, so whatever one start
 * leaves there is what the next start finds. The resume test depends on that across its three
 * starts.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Ostrelan.ContentBuild;
using Ostrelan.Services;

namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// A headless client downloading its bundles from the local services in this process, whose CDN regions send
/// 2 MiB a second so a transfer can be cut: killed mid-download, the next start continues from the partial file;
/// a file tampered with on the CDN is never installed.
/// </summary>
public sealed class BundleDownloadTests : IAsyncLifetime
{
    /// <summary>
    /// At 2 MiB a second, 5 MiB takes about two and a half seconds, which leaves time to see the
    /// first MiB arrive and kill the client before the end.
    /// </summary>
    private const int BigLength = 5 * 1024 * 1024;
    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-download-").FullName;
    private readonly byte[] _big = new byte[BigLength];
    private readonly byte[] _small = new byte[20_000];
    private WebApplication _services = null!;

    private string Build => Path.Combine(_dir, "build");

    private string Device => Path.Combine(_dir, "device");

    public async Task InitializeAsync()
    {
        // Fixed seeds give the same bytes on every run, and random content makes a zeroed stretch
        // differ from the real one.
        new Random(1).NextBytes(_big);
        new Random(2).NextBytes(_small);
        Directory.CreateDirectory(Path.Combine(_dir, "content"));
        _services = ServicesApp.Create(new ServicesOptions
        {
            Port = 0,
            ContentRoot = Path.Combine(_dir, "content"),
            DataDir = Path.Combine(_dir, "installation"),
            BundleRoot = Build,
            CdnPorts = [0, 0],
            CdnBytesPerSecond = 2 * 1024 * 1024,
        });
        await _services.StartAsync();
    }

    public async Task DisposeAsync()
    {
        // The services stop before the directory goes, because their data and the served bundles
        // lie inside it.
        await _services.StopAsync();
        await _services.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Listed supplies the hashes and size in the manifest, Served the bytes put on disk. Passing
    /// the same array twice publishes an intact file; different arrays publish one that contradicts
    /// its own entry.
    /// </summary>
    private void Publish(string commit, params (string Name, byte[] Listed, byte[] Served)[] files)
    {
        string dir = Path.Combine(Build, "Android", commit);
        Directory.CreateDirectory(dir);
        foreach (var (name, _, served) in files)
            File.WriteAllBytes(Path.Combine(dir, name), served);
        // The serializer keeps these property names as they are, so they are the manifest's JSON
        // keys.
        var hashes = files.Select(f => new { file = f.Name, hash = ContentPacker.Hash(f.Listed), sha256 = ContentPacker.Sha256(f.Listed), size = f.Listed.Length, platform = "Android" });
        Directory.CreateDirectory(Path.Combine(Build, "bundles"));
        File.WriteAllText(Path.Combine(Build, "bundles", commit + ".json"), JsonSerializer.Serialize(new { hashes, patches = Array.Empty<object>() }));
    }

    private GameProcess Client(string commit) => GameProcess.Start("client", "Ostrelan.Client.dll",
        ["--headless", "--download-bundles", "--services", _services.BaseAddress(), "--commit", commit],
        new Dictionary<string, string> { ["OSTRELAN_DATA_DIR"] = Device });

    /// <summary>
    /// A missing file counts as 0, so polling can begin before the client has created it.
    /// </summary>
    private long Length(string name) => File.Exists(Path.Combine(Device, name)) ? new FileInfo(Path.Combine(Device, name)).Length : 0;

    [Fact]
    public async Task A_client_killed_mid_download_resumes_from_its_partial_file_at_the_next_start()
    {
        Publish("e2e", ("small", _small, _small), ("big", _big, _big));
        long partial;
        using (var first = Client("e2e"))
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            // Waits for 1 MiB of the 5 to reach the partial file; the deadline turns a stalled
            // client into a failure that shows its output.
            while (Length("big_temp") < 1024 * 1024)
            {
                Assert.True(DateTime.UtcNow < deadline, "the transfer did not start:\n" + first.Output);
                await Task.Delay(20);
            }

            // Signal 9 cannot be caught, so the client gets no chance to finish or tidy up. The
            // length is read only after the exit, when the file can no longer grow.
            first.Signal(9);
            await first.WaitForExit(TimeSpan.FromSeconds(10));
            partial = Length("big_temp");
        }

        Assert.InRange(partial, 1, BigLength - 1);
        Assert.False(File.Exists(Path.Combine(Device, "big")));

        // Only the tail may come again: a client that fetched the whole file now would get the damaged front.
        var damaged = (byte[])_big.Clone();
        // With partial at 1,500,000, bytes 0 to 1,499,999 become zero and the remaining 3,742,880
        // stay right. The manifest is not rewritten, so it still lists the hashes of the intact
        // file.
        Array.Clear(damaged, 0, (int)partial);
        File.WriteAllBytes(Path.Combine(Build, "Android", "e2e", "big"), damaged);

        using var second = Client("e2e");
        Assert.True(await second.WaitForExit(TimeSpan.FromSeconds(60)) == 0, second.Output);
        Assert.True(second.HasLine("Bundles up to date for commit e2e: 2 bundles"), second.Output);
        Assert.Equal(_big, File.ReadAllBytes(Path.Combine(Device, "big")));
        Assert.Equal(_small, File.ReadAllBytes(Path.Combine(Device, "small")));
        Assert.False(File.Exists(Path.Combine(Device, "big_temp")));

        // With both bundles installed, a further start has to recognise them and fetch nothing.
        using var third = Client("e2e");
        Assert.True(await third.WaitForExit(TimeSpan.FromSeconds(60)) == 0, third.Output);
        Assert.True(third.HasLine("2 bundles, 0 downloaded"), third.Output);
    }

    [Fact]
    public async Task A_file_tampered_with_on_the_cdn_ends_in_could_not_verify_and_is_never_installed()
    {
        var tampered = (byte[])_small.Clone();
        // Flipping one bit keeps the length at 20,000, so the listed size still matches and only
        // the hashes can reveal the change.
        tampered[100] ^= 1;
        Publish("tampered", ("small", _small, tampered));

        using var client = Client("tampered");
        Assert.True(await client.WaitForExit(TimeSpan.FromSeconds(90)) == 1, client.Output);
        Assert.True(client.HasLine("Could not verify bundle small"), client.Output);
        Assert.False(File.Exists(Path.Combine(Device, "small")));
    }
}

using System.Collections;
using Ostrelan.Platform;
using VeskCo.DI;
using VeskCo.Osk.Loading;

namespace Ostrelan.Game.Tests.Content.Download;

/// <summary>A game world with the local services and their CDN in this process, and a device folder to download into.</summary>
public abstract class DownloadTest : GameTest
{
    protected readonly LocalCdn Cdn;
    protected readonly List<string> Installed = new();
    protected readonly AssetBundleDownloadedSignal Signal = new();

    protected DownloadTest(long cdnBytesPerSecond = 0)
    {
        Cdn = new LocalCdn(Path.Combine(TempDir, "cdn"), cdnBytesPerSecond);
        Signal.Listen(b => Installed.Add(b.Name));
    }

    protected string Device => Path.Combine(TempDir, "device");

    protected string DevicePath(string name) => Path.Combine(Device, name);

    protected BundleStorage Storage => new(Device, Preferences.Store);

    public override void Dispose()
    {
        Cdn.Dispose();
        base.Dispose();
    }

    protected static byte[] Bytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>A copy with <paramref name="share"/> of its bytes changed in one run.</summary>
    protected static byte[] Changed(byte[] bytes, double share = 0.05)
    {
        var copy = (byte[])bytes.Clone();
        int start = copy.Length / 3, count = (int)(copy.Length * share);
        for (int i = start; i < start + count; i++)
            copy[i] ^= 0xA5;
        return copy;
    }

    protected AssetDownloader NewDownloader(string commit, BundleReqs? tags = null)
    {
        var downloader = AssetDownloader.Create();
        downloader.Init(new CdnService(() => Cdn.BaseAddress + "/v3/data/cdn"), Storage, Signal, () => Cdn.BaseAddress);
        downloader.Commit = commit;
        downloader.Tags = tags ?? new BundleReqs();
        return downloader;
    }

    /// <summary>Reads the list of the downloader's commit; the test fails when it cannot.</summary>
    protected void ReadList(AssetDownloader downloader)
    {
        Run(downloader, downloader.DownloadAndSortMetadata());
        Assert.False(downloader.HadError, downloader.Status);
    }

    protected void Required(AssetDownloader downloader)
    {
        downloader.StartRequiredDownload();
        RunUntil(() => !downloader.IsRunning);
    }

    protected static void Run(Behaviour host, IEnumerator routine)
    {
        bool done = false;
        host.StartCoroutine(Then(routine, () => done = true));
        RunUntil(() => done);
    }

    /// <summary>Steps frames until the condition holds; transfers run on workers, so this waits in real time, boundedly.</summary>
    protected static void RunUntil(Func<bool> done, double seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out");
            Frame();
            Thread.Sleep(1);
        }
    }

    private static IEnumerator Then(IEnumerator routine, Action after)
    {
        yield return routine;
        after();
    }
}

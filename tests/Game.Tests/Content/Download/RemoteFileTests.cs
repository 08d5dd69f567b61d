/*
 * Tests RemoteFile, which fetches one file over HTTP into a local path and resumes from the bytes
 * already there. The tests call DownloadWorker directly, so the transfer runs on the test's own
 * thread and is over when the call returns. Results are read from the object's flags, its recorded
 * headers and the file on disk.
 */
using VeskCo.Osk.Loading;

namespace Ostrelan.Game.Tests.Content.Download;

public sealed class RemoteFileTests : DownloadTest
{
    private readonly byte[] _file = Bytes(2_500_000, 11);

    public RemoteFileTests() => Cdn.Publish("c1", new Dictionary<string, byte[]> { ["big"] = _file });

    /// <summary>
    /// Plain http works here because the host is on this machine; the refusal test shows it is
    /// rejected for another one.
    /// </summary>
    private string Url(string name = "big") => $"http://{Cdn.Regions[0].Host}/Android/c1/{name}";

    private string Local => Path.Combine(TempDir, "local");

    [Theory]
    [InlineData(0)]
    [InlineData(1_250_000)]
    [InlineData(2_500_000)]
    public void A_transfer_continues_from_what_is_on_disk(int present)
    {
        if (present > 0)
            File.WriteAllBytes(Local, _file[..present]);
        var remote = new RemoteFile(Url(), Local);
        remote.DownloadWorker();

        Assert.True(remote.IsDone);
        Assert.False(remote.HadError || remote.HadErrorDuringDownload, remote.Failure);
        Assert.Equal(_file.Length, remote.RemoteFileSize);
        Assert.True(File.ReadAllBytes(Local).AsSpan().SequenceEqual(_file));
        // With the whole file present nothing is left to ask for, so no request headers are
        // recorded.
        if (present == _file.Length)
        {
            Assert.Empty(remote.Headers);
            return;
        }

        Assert.Equal(["Host", "Connection", "User-Agent", "Range"], remote.Headers.Select(h => h.Key));
        // A suffix range asks for the last N bytes: with 1,250,000 of 2,500,000 present it is
        // "bytes=-1250000". With nothing present it names the full length.
        Assert.Equal("bytes=-" + (_file.Length - present), remote.Headers[3].Value);
        Assert.StartsWith("TavrinHTTP/1.0 (", remote.Headers[2].Value);
    }

    [Theory]
    [InlineData("missing", "http")]
    [InlineData("big", "plain http to another machine")]
    public void A_refused_transfer_leaves_the_local_file_alone(string name, string why)
    {
        File.WriteAllBytes(Local, [1, 2, 3]);
        string url = why == "http" ? Url(name) : "http://cdn.ostrelan.invalid/Android/c1/big";
        var remote = new RemoteFile(url, Local);
        remote.DownloadWorker();

        Assert.True(remote.IsDone && remote.HadError, why);
        // HadError alone means the transfer was refused before any data came, which is why the
        // three local bytes survive.
        Assert.False(remote.HadErrorDuringDownload);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(Local));
    }

    [Fact]
    public void A_stopped_transfer_ends_after_its_chunk_and_keeps_what_arrived()
    {
        // The flag is set before the start, yet one full buffer is written: it is checked after a
        // chunk, not before, so a later run can resume from it.
        var remote = new RemoteFile(Url(), Local) { KillMe = true };
        remote.DownloadWorker();

        Assert.True(remote.HadErrorDuringDownload);
        Assert.Contains("Download Killed", remote.Failure);
        Assert.Equal(RemoteFile.BufferSize, new FileInfo(Local).Length);
        Assert.True(File.ReadAllBytes(Local).AsSpan().SequenceEqual(_file.AsSpan(0, RemoteFile.BufferSize)));
    }

    [Fact]
    public void During_a_match_every_chunk_is_followed_by_a_pause()
    {
        var pauses = new List<int>();
        var remote = new RemoteFile(Url(), Local) { Throttle = () => true, Sleep = pauses.Add };
        remote.DownloadWorker();

        Assert.False(remote.HadErrorDuringDownload, remote.Failure);
        // Three chunks cover the 2,500,000 bytes, and the last one is followed by a pause too.
        // Sleep only records here, so no time is spent.
        Assert.Equal([659, 659, 659], pauses);
    }
}

using System.Net;
using System.Net.Http.Headers;
using Ostrelan.Platform;

namespace VeskCo.Osk.Loading;

/// <summary>
/// Fetches one file into a local file on a pool worker and continues a partial local file instead of starting
/// again: a HEAD request gives the remote length, then a GET asks for the missing tail with a suffix range and
/// appends it in chunks of at most 1 MiB, each flushed before the next read. HTTPS is validated in the platform's
/// standard way; plain HTTP is taken only from a loopback host. While <see cref="Throttle"/> says the game
/// network runs, the worker sleeps after every chunk. The owner polls the flags from the main thread.
/// </summary>
public sealed class RemoteFile
{
    public const int BufferSize = 1048576;
    public const int TCPTimeout = 10000;
    public const int HTTPTimeout = 10000;
    public const int ThrottlePauseMs = 659;
    public const string UserAgentProduct = "TavrinHTTP/1.0";

    // One client for every transfer: it pools connections and validates certificates in the standard way.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromMilliseconds(TCPTimeout),
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private volatile bool _killMe;
    private volatile bool _isDone;
    private volatile bool _hadError;
    private volatile bool _hadErrorDuringDownload;
    private volatile float _progress;

    public RemoteFile(string remotePath, string localPath)
    {
        RemotePath = remotePath ?? string.Empty;
        LocalPath = localPath;
        Uri.TryCreate(RemotePath, UriKind.Absolute, out var uri);
        Uri = uri;
        EngineVersion = typeof(Engine).Assembly.GetName().Version?.ToString() ?? "0";
        OperatingSystem = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    }

    public string RemotePath { get; }

    public string LocalPath { get; }

    public Uri? Uri { get; }

    public long RemoteFileSize { get; private set; }

    public string EngineVersion { get; }

    public string OperatingSystem { get; }

    /// <summary>The GET's headers in the order sent.</summary>
    public List<KeyValuePair<string, string>> Headers { get; } = new();

    /// <summary>Asks the worker to stop after its current chunk.</summary>
    public bool KillMe
    {
        get => _killMe;
        set => _killMe = value;
    }

    /// <summary>Refused: the HEAD failed, or the GET's answer had no usable status. The local file is untouched.</summary>
    public bool HadError => _hadError;

    /// <summary>Broke off after the HEAD succeeded; what was written stays, to be continued.</summary>
    public bool HadErrorDuringDownload => _hadErrorDuringDownload;

    public bool IsDone => _isDone;

    public float Progress => _progress;

    /// <summary>What ended the transfer with an error, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>True while the game network runs; the worker then pauses after every chunk.</summary>
    public Func<bool>? Throttle { get; init; }

    /// <summary>Called with the pause in milliseconds (a test records it instead of sleeping).</summary>
    public Action<int> Sleep { get; init; } = Thread.Sleep;

    public long LocalFileSize
    {
        get
        {
            try
            {
                return File.Exists(LocalPath) ? new FileInfo(LocalPath).Length : 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                PlatformLog.LogError($"Failed to get file length for file : {LocalPath} FileExists:{File.Exists(LocalPath)}\n exception was {e.Message} st {e.StackTrace}");
                return 0;
            }
        }
    }

    public bool FileExists => File.Exists(LocalPath);

    /// <summary>Clears the flags and queues the worker; returns at once.</summary>
    public void Download()
    {
        _isDone = _hadError = _hadErrorDuringDownload = false;
        ThreadPool.QueueUserWorkItem(_ => DownloadWorker());
    }

    /// <summary>"TavrinHTTP/1.0 (Ostrelan 1.0.0.0; Linux …)".</summary>
    public string GetUserAgent()
    {
        try
        {
            return $"{UserAgentProduct} (Ostrelan {EngineVersion}; {OperatingSystem})";
        }
        catch (FormatException)
        {
            return UserAgentProduct;
        }
    }

    /// <summary>Loopback hosts may be reached over plain HTTP; everything else only over HTTPS.</summary>
    public static bool IsAllowed(Uri? uri) =>
        uri is not null && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    /// <summary>Runs the transfer on the calling thread.</summary>
    internal void DownloadWorker()
    {
        try
        {
            if (!IsAllowed(Uri))
            {
                Refuse($"Refusing to download from {RemotePath}: only HTTPS, or HTTP on this machine");
                return;
            }

            if (!GetRemoteFileSize())
                return;
            long local = LocalFileSize;
            if (local == RemoteFileSize)
            {
                _progress = 1f;
                return;
            }

            if (local > RemoteFileSize)
            {
                Refuse($"The local file is longer than the remote one; RemotePath: {RemotePath}");
                return;
            }

            _progress = RemoteFileSize > 0 ? (float)local / RemoteFileSize : 0f;
            Fetch(local);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or UnauthorizedAccessException or InvalidOperationException)
        {
            Failure = $"{e.Message}; RemotePath: {RemotePath}";
            PlatformLog.LogError(Failure);
            _hadErrorDuringDownload = true;
        }
        finally
        {
            _isDone = true;
        }
    }

    private bool GetRemoteFileSize()
    {
        try
        {
            using var timeout = new CancellationTokenSource(HTTPTimeout);
            using var head = new HttpRequestMessage(HttpMethod.Head, Uri);
            using var response = Client.Send(head, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException($"HEAD answered {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength is not { } length)
                throw new HttpRequestException("HEAD gave no content length");
            RemoteFileSize = length;
            return true;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
        {
            Refuse($"{e.Message}; RemotePath: {RemotePath}");
            return false;
        }
    }

    private void Fetch(long local)
    {
        long missing = RemoteFileSize - local;
        Headers.Clear();
        Headers.Add(new("Host", Uri!.Authority));
        Headers.Add(new("Connection", "Close"));
        Headers.Add(new("User-Agent", GetUserAgent()));
        Headers.Add(new("Range", "bytes=-" + missing.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        using var request = new HttpRequestMessage(HttpMethod.Get, Uri);
        request.Headers.ConnectionClose = true;
        request.Headers.TryAddWithoutValidation("User-Agent", GetUserAgent());
        request.Headers.Range = new RangeHeaderValue(null, missing);
        using var timeout = new CancellationTokenSource(HTTPTimeout);
        using var response = Client.Send(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
        int status = (int)response.StatusCode;
        if (status >= 300)
        {
            PlatformLog.LogError("Invalid status code: " + status);
            Refuse("Invalid status code: " + status);
            return;
        }

        // A server that ignores the range sends the whole file: start the file afresh rather than append it.
        bool append = local > 0 && status == (int)HttpStatusCode.PartialContent;
        using var body = response.Content.ReadAsStream(timeout.Token);
        // The body's reads carry their own time-out.
        timeout.CancelAfter(Timeout.Infinite);
        using var file = new FileStream(LocalPath, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.ReadWrite, 1);
        var buffer = new byte[BufferSize];
        while (true)
        {
            int read = ReadChunk(body, buffer, file);
            if (read == 0)
                break;
            _progress = RemoteFileSize > 0 ? (float)file.Length / RemoteFileSize : 1f;
            if (_killMe)
                throw new IOException("Download Killed");
            if (Throttle?.Invoke() == true)
                Sleep(ThrottlePauseMs);
        }
    }

    // Takes a buffer's worth, or what is left before the end, writing each piece as it arrives so the file's
    // size shows the progress within a chunk; each read is bounded by the receive time-out.
    private static int ReadChunk(Stream body, byte[] buffer, FileStream file)
    {
        int filled = 0;
        while (filled < buffer.Length)
        {
            using var timeout = new CancellationTokenSource(TCPTimeout);
            int read;
            try
            {
                read = body.ReadAsync(buffer.AsMemory(0, buffer.Length - filled), timeout.Token).AsTask().GetAwaiter().GetResult();
            }
            catch (OperationCanceledException)
            {
                throw new IOException("Timed out reading the body");
            }

            if (read == 0)
                break;
            file.Write(buffer, 0, read);
            file.Flush();
            filled += read;
        }

        return filled;
    }

    private void Refuse(string why)
    {
        Failure = why;
        PlatformLog.LogError(why);
        _hadError = true;
    }
}

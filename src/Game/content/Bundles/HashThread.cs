namespace VeskCo.Osk.Loading;

/// <summary>
/// Hashes a bundle file on a thread of its own; the owner polls <see cref="isHashing"/> once per frame. Every
/// end of the work clears the busy flag: a failing read gives the empty result, which no list hash equals, so the
/// download never waits for ever.
/// </summary>
public sealed class HashThread
{
    private readonly object hashLock = new();
    private readonly string path;
    private readonly int readSize;
    private bool hashing;
    private string hash = string.Empty;
    private string sha256 = string.Empty;

    public HashThread(string path, bool hashing, int readSize = BundleHashes.DefaultReadSize)
    {
        this.path = path;
        this.readSize = readSize;
        setHashingStatus(hashing);
    }

    /// <summary>What made the hash fail, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Starts the work on a new background thread.</summary>
    public void Start() => new Thread(Run) { IsBackground = true, Name = "Bundle hash" }.Start();

    public void Run()
    {
        try
        {
            var (xxh, sha) = BundleHashes.OfFile(path, readSize);
            hash = xxh;
            sha256 = sha;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure = e.Message;
            hash = sha256 = string.Empty;
        }
        finally
        {
            setHashingStatus(false);
        }
    }

    public bool isHashing()
    {
        lock (hashLock)
            return hashing;
    }

    public void setHashingStatus(bool status)
    {
        lock (hashLock)
            hashing = status;
    }

    /// <summary>The 32-bit xxHash in decimal, or null while the work runs.</summary>
    public string? getHash() => isHashing() ? null : hash;

    /// <summary>The SHA-256 in hexadecimal, or null while the work runs.</summary>
    public string? getSha256() => isHashing() ? null : sha256;
}

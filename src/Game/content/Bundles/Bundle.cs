using System.Collections;
using Ostrelan.Platform;
using Tavrin.Log;

namespace VeskCo.Osk.Loading;

/// <summary>
/// One file of the bundle list with its state on this device. <see cref="DownloadBundle"/> brings the file at
/// <see cref="BundlePath"/> to the listed content, by delta from the commit on the device or in full, resuming a
/// partial transfer, and installs it only once both its 32-bit xxHash and its SHA-256 match the list. Between runs
/// the state lives in four stored keys and the "_temp" and "_delta" files beside the bundle. Main thread; the
/// transfer, the patch and the hash run on workers that this record only polls.
/// </summary>
public sealed class Bundle : IBundle
{
    public const string LocalHashPrefix = "hash_";
    public const string CommitPrefix = "commit_";
    public const string TempHashPrefix = "temp_";
    public const string PatchHashPrefix = "delta_";
    public const string LocalShaPrefix = "sha_";

    /// <summary>Seconds a patch may take before the record gives it up.</summary>
    public const float PatchTimeLimit = 10f;

    // Patch outputs live apart, under a name no bundle can have ("~" is not allowed in one), one file per attempt.
    private const string PatchFolder = "patching~";

    private readonly BundleStorage _storage;
    private PatchThread? _patch;

    public Bundle(BundleEntry entry, string commit, BundleStorage storage)
    {
        ArgumentNullException.ThrowIfNull(entry);
        _storage = storage;
        Name = entry.File;
        Hash = entry.Hash;
        Sha256 = entry.Sha256;
        Size = entry.Size;
        Commit = commit;
        BundlePath = storage.PathOf(Name);
        if (IsLatest)
        {
            // An installed file that already has this content belongs to this commit, so the next commit's delta applies.
            LocalCommit = Commit;
            Save();
        }
    }

    public string Name { get; }

    public string Hash { get; }

    public string Sha256 { get; }

    public long Size { get; }

    public string Commit { get; }

    public bool HasPatch { get; private set; }

    public long PatchSize { get; private set; }

    public long DownloadedSize { get; private set; }

    public string Status { get; private set; } = string.Empty;

    public bool IsDone { get; private set; }

    public bool HadError { get; private set; }

    internal RemoteFile? CurrentDownload { get; private set; }

    internal string BundlePath { get; }

    internal string TempPath => BundlePath + "_temp";

    internal string PatchPath => BundlePath + "_delta";

    /// <summary>Installed, and the content both hashes promise.</summary>
    public bool IsLatest => File.Exists(BundlePath) && LocalHash == Hash && LocalSha == Sha256;

    public long LocalSize
    {
        get
        {
            try
            {
                return File.Exists(BundlePath) ? new FileInfo(BundlePath).Length : 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                SendAnalyticsError("error_bundle_localfilesize", Name);
                PlatformLog.LogError($"Failed to get file length for file: {BundlePath}");
                PlatformLog.LogException(e);
                return 0;
            }
        }
    }

    public long DownloadSize => HasPatch ? PatchSize : Size;

    public bool IsManifest => BundleNameUtils.CheckForManifestExtension(Name);

    public bool WasStopped => CurrentDownload is { KillMe: true };

    public string LocalCommit
    {
        get => Get(CommitPrefix);
        set => Set(CommitPrefix, value);
    }

    internal string LocalHash
    {
        get => Get(LocalHashPrefix);
        set => Set(LocalHashPrefix, value);
    }

    internal string LocalSha
    {
        get => Get(LocalShaPrefix);
        set => Set(LocalShaPrefix, value);
    }

    internal string TempHash
    {
        get => Get(TempHashPrefix);
        set => Set(TempHashPrefix, value);
    }

    internal string PatchHash
    {
        get => Get(PatchHashPrefix);
        set => Set(PatchHashPrefix, value);
    }

    private string PatchStep => Commit + ":" + LocalCommit;

    public void SetPatch(long size)
    {
        HasPatch = true;
        PatchSize = size;
    }

    /// <summary>Asks the transfer in flight to stop after its current chunk.</summary>
    public void Stop()
    {
        if (CurrentDownload is { } download)
            download.KillMe = true;
    }

    /// <summary>The remote path of the full file under a host prefix ("https://host/Android/").</summary>
    public string FullRemotePath(string hostPrefix) => hostPrefix + Commit + "/" + Name;

    /// <summary>The remote path of the delta from the commit on the device.</summary>
    public string DeltaRemotePath(string hostPrefix) => hostPrefix + Commit + "/" + LocalCommit + "/" + Name + "_delta";

    /// <summary>Removes the files that cannot be continued, and the outputs of abandoned patches.</summary>
    internal void DeleteOldFiles()
    {
        if (File.Exists(TempPath) && TempHash != Hash)
        {
            Delete(TempPath);
            TempHash = string.Empty;
            Save();
        }

        if (File.Exists(PatchPath) && !(HasPatch && PatchHash == PatchStep))
        {
            Delete(PatchPath);
            PatchHash = string.Empty;
            Save();
        }

        try
        {
            string folder = Path.Combine(_storage.Directory, PatchFolder);
            if (System.IO.Directory.Exists(folder))
            {
                foreach (var leftover in System.IO.Directory.GetFiles(folder, Name + "~*"))
                    Delete(leftover);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.LogWarning($"Could not look for leftovers of {Name}: {e.Message}");
        }
    }

    /// <summary>Brings the file to the list's content; a resumable task of one step per frame. Read the outcome from <see cref="IsDone"/>, <see cref="HadError"/> and <see cref="Status"/>.</summary>
    public IEnumerator DownloadBundle(string hostPrefix)
    {
        IsDone = false;
        HadError = false;
        Log.Info("Downloading bundle " + Name + " from " + hostPrefix);
        Status = "Downloading bundle " + Name;

        if (IsLatest)
        {
            Log.Info("Bundle already latest version, skipping download");
            IsDone = true;
            LocalCommit = Commit;
            Save();
            yield break;
        }

        // A transfer of an earlier run that was stopped may still write its file: let it end first.
        if (CurrentDownload is { IsDone: false } previous)
        {
            previous.KillMe = true;
            while (!previous.IsDone)
                yield return null;
        }

        DeleteOldFiles();

        bool fromCache = false;
        if (_storage.IsServer)
        {
            string cached = Path.Combine(_storage.LocalCache, Commit, Name);
            if (File.Exists(cached))
            {
                try
                {
                    // Checked like a download before it is installed.
                    File.Copy(cached, TempPath, overwrite: true);
                    TempHash = Hash;
                    Save();
                    fromCache = true;
                    Log.Info("Loaded bundle " + Name + " from local cache");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Could not copy bundle {Name} from the local cache: {e.Message}");
                }
            }
        }

        if (!fromCache)
        {
            RemoteFile download;
            if (HasPatch)
            {
                download = NewTransfer(DeltaRemotePath(hostPrefix), PatchPath);
                PatchHash = PatchStep;
            }
            else
            {
                download = NewTransfer(FullRemotePath(hostPrefix), TempPath);
                TempHash = Hash;
            }

            Save();
            CurrentDownload = download;
            download.Download();
            while (!download.IsDone)
            {
                DownloadedSize = download.LocalFileSize;
                yield return null;
            }

            if (download.HadErrorDuringDownload || (download.KillMe && !download.HadError))
            {
                Fail("Could not download bundle ");
                yield break;
            }

            if (download.HadError)
            {
                PatchHash = string.Empty;
                TempHash = string.Empty;
                Save();
                Fail("Could not download bundle ");
                yield break;
            }

            DownloadedSize = DownloadSize;
        }

        if (File.Exists(PatchPath) && PatchHash == PatchStep)
        {
            Log.Info("Patching bundle " + Name);
            Status = "Patching bundle " + Name;
            Delete(TempPath);
            var patch = new PatchThread(BundlePath, PatchPath, Path.Combine(_storage.Directory, PatchFolder, Name + "~" + Guid.NewGuid().ToString("N")), true);
            _patch = patch;
            patch.Start();
            float timer = 0f;
            while (patch.isPatching())
            {
                timer += Time.UnscaledDeltaTime;
                if (timer > PatchTimeLimit)
                {
                    Log.Error("Patch thread not returning");
                    FallBackToFull();
                    Fail("Could not patch bundle ");
                    yield break;
                }

                yield return null;
            }

            _patch = null;
            if (patch.Failed)
            {
                Log.Error($"Could not patch bundle {Name}: {patch.Failure}");
                Delete(PatchPath);
                PatchHash = string.Empty;
                FallBackToFull();
                Fail("Could not patch bundle ");
                yield break;
            }

            try
            {
                File.Move(patch.OutputPath, TempPath, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not keep the patched bundle {Name}: {e.Message}");
                FallBackToFull();
                Fail("Could not patch bundle ");
                yield break;
            }

            LocalHash = string.Empty;
            LocalSha = string.Empty;
            LocalCommit = string.Empty;
            TempHash = Hash;
            Save();
            yield return null;
            Delete(PatchPath);
            PatchHash = string.Empty;
            Save();
        }

        if (!File.Exists(TempPath) || TempHash != Hash)
        {
            // Nothing verifiable arrived: counting this as done would leave the bundle missing.
            TempHash = string.Empty;
            Save();
            Fail("Could not download bundle ");
            yield break;
        }

        Log.Info("Verifying bundle " + Name);
        Status = "Verifying bundle " + Name;
        var hasher = new HashThread(TempPath, true);
        hasher.Start();
        while (hasher.isHashing())
            yield return null;
        if (hasher.getHash() != Hash || hasher.getSha256() != Sha256)
        {
            Log.Error("Hash does not match for bundle " + Name + (hasher.Failure is { } why ? ": " + why : string.Empty));
            FallBackToFull();
            Fail("Could not verify bundle ");
            yield break;
        }

        try
        {
            // One rename: the installed file stays whole until its verified replacement takes its place.
            File.Move(TempPath, BundlePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Error moving or replacing file " + Name + "to " + BundlePath + " " + e.Message);
            SendAnalyticsError("error_bundle_replace_file", Name);
            FallBackToFull();
            Fail("Could not move downloaded bundle ");
            yield break;
        }

        TempHash = string.Empty;
        LocalHash = Hash;
        LocalSha = Sha256;
        LocalCommit = Commit;
        Save();
        IsDone = true;
    }

    internal void SendAnalyticsError(string eventName, string bundleName) =>
        _storage.Analytics?.Invoke(eventName, new Dictionary<string, object> { ["bundle"] = bundleName });

    // A failed patch, hash or installation: the rest of this list's life downloads in full, and the installed file
    // no longer claims its commit.
    private void FallBackToFull()
    {
        HasPatch = false;
        LocalHash = string.Empty;
        LocalSha = string.Empty;
        LocalCommit = string.Empty;
        TempHash = string.Empty;
        Save();
    }

    private void Fail(string status)
    {
        Status = status + Name;
        IsDone = true;
        HadError = true;
    }

    private RemoteFile NewTransfer(string remote, string local) =>
        new(remote, local) { Throttle = _storage.ThrottleTransfers };

    private string Get(string prefix) => _storage.Preferences.GetString(prefix + Name, string.Empty);

    private void Set(string prefix, string value) => _storage.Preferences.SetString(prefix + Name, value ?? string.Empty);

    private void Save()
    {
        try
        {
            _storage.Preferences.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.LogError($"Could not save the bundle state of {Name}: {e.Message}");
        }
    }

    private static void Delete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.LogWarning($"Could not delete {path}: {e.Message}");
        }
    }
}

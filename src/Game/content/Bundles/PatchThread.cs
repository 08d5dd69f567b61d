using Ostrelan.Platform.Delta;

namespace VeskCo.Osk.Loading;

/// <summary>
/// Rebuilds a bundle from the installed file and a downloaded delta on a thread of its own; the patch checks its
/// result against the delta's own SHA-256. Each attempt writes its own output file, so a worker abandoned after
/// the owner's time limit can never write the file a later attempt uses. A failure ends the busy state with
/// <see cref="Failed"/> set.
/// </summary>
public sealed class PatchThread
{
    private readonly object patchLock = new();
    private readonly string bpath;
    private readonly string dpath;
    private readonly string npath;
    private bool patching;
    private volatile string? failure;

    public PatchThread(string bpath, string dpath, string npath, bool patching)
    {
        this.bpath = bpath;
        this.dpath = dpath;
        this.npath = npath;
        setPatchingStatus(patching);
    }

    public string OutputPath => npath;

    /// <summary>Read once the busy flag is clear: the patch did not produce the file.</summary>
    public bool Failed => failure is not null;

    public string? Failure => failure;

    public void Start() => new Thread(Run) { IsBackground = true, Name = "Bundle patch" }.Start();

    public void Run()
    {
        try
        {
            DeltaPatch(bpath, dpath, npath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            failure = e.Message;
            try
            {
                File.Delete(npath);
            }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException)
            {
            }
        }
        finally
        {
            setPatchingStatus(false);
        }
    }

    public bool isPatching()
    {
        lock (patchLock)
            return patching;
    }

    public void setPatchingStatus(bool status)
    {
        lock (patchLock)
            patching = status;
    }

    /// <summary>Applies the delta at <paramref name="delta"/> to <paramref name="basis"/>, writing <paramref name="output"/>.</summary>
    public static void DeltaPatch(string basis, string delta, string output)
    {
        basis = Path.GetFullPath(basis);
        delta = Path.GetFullPath(delta);
        output = Path.GetFullPath(output);
        if (!File.Exists(basis))
            throw new FileNotFoundException("File not found: " + basis, basis);
        if (!File.Exists(delta))
            throw new FileNotFoundException("File not found: " + delta, delta);
        if (Path.GetDirectoryName(output) is { Length: > 0 } dir)
            Directory.CreateDirectory(dir);
        FilePatch.Apply(basis, delta, output);
    }
}

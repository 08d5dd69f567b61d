namespace Ostrelan.Platform.Tests.Storage;

/// <summary>The disk, with failures a test chooses: permissions do not stop a test run as root.</summary>
internal sealed class FaultyFiles : IFileLayer
{
    private readonly IFileLayer _disk = DiskFiles.Instance;

    /// <summary>Thrown by reads of any file.</summary>
    public Exception? ReadFailure { get; set; }

    /// <summary>Thrown by every move, as a folder that cannot be written would.</summary>
    public Exception? MoveFailure { get; set; }

    /// <summary>Run with the path of the next new file before it is made (to put something there first), then cleared.</summary>
    public Action<string>? BeforeNextCreate { get; set; }

    public List<(string Path, UnixFileMode? Mode)> Created { get; } = [];

    public bool Exists(string path) => _disk.Exists(path);

    public long Length(string path) => _disk.Length(path);

    public byte[] ReadAllBytes(string path) => ReadFailure is { } e ? throw e : _disk.ReadAllBytes(path);

    public Stream CreateNew(string path, UnixFileMode? mode)
    {
        var before = BeforeNextCreate;
        BeforeNextCreate = null;
        before?.Invoke(path);
        Created.Add((path, mode));
        return _disk.CreateNew(path, mode);
    }

    public void Move(string source, string destination, bool overwrite)
    {
        if (MoveFailure is { } e)
            throw e;
        _disk.Move(source, destination, overwrite);
    }

    public void Delete(string path) => _disk.Delete(path);

    public void CreateDirectory(string path) => _disk.CreateDirectory(path);

    public UnixFileMode? ModeOf(string path) => _disk.ModeOf(path);
}

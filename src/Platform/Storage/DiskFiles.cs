/*
 * Carries out the file operations of IFileLayer with the .NET file classes; it holds no state, so
 * one shared instance serves every caller.
 */
namespace Ostrelan.Platform;

/// <summary>The file layer of the real disk.</summary>
public sealed class DiskFiles : IFileLayer
{
    public static DiskFiles Instance { get; } = new();

    private DiskFiles()
    {
    }

    /// <summary>
    /// File.Exists is false for a link whose target is gone, yet the name is taken; the link test
    /// covers that.
    /// </summary>
    public bool Exists(string path) => File.Exists(path) || new FileInfo(path).LinkTarget is not null;

    public long Length(string path) => new FileInfo(path).Length;

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public Stream CreateNew(string path, UnixFileMode? mode)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        // Setting this option on Windows throws.
        if (mode is { } m && !OperatingSystem.IsWindows())
            options.UnixCreateMode = m;
        return new FileStream(path, options);
    }

    public void Move(string source, string destination, bool overwrite) => File.Move(source, destination, overwrite);

    public void Delete(string path) => File.Delete(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public UnixFileMode? ModeOf(string path)
    {
        if (OperatingSystem.IsWindows())
            return null;
        var info = new FileInfo(path);
        // A missing file or a link yields null, so a link's permissions are never reported.
        return info.Exists && info.LinkTarget is null ? info.UnixFileMode : null;
    }
}

using System.Text;

namespace Ostrelan.Platform;

/// <summary>
/// The credential store of desktops and servers: one file per name in a folder of the user's data folder,
/// the folder readable by its owner only (0700) and each file too (0600), each written atomically. A link
/// in a file's place is never followed: it reads as no entry and is replaced on the next write.
/// </summary>
public sealed class FileCredentialStore : ICredentialStore
{
    public const string FolderName = "credentials";

    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const int MaxNameLength = 64;

    private static ICredentialStore? _default;
    private readonly string _folder;

    public FileCredentialStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        _folder = Path.GetFullPath(folder);
    }

    /// <summary>The store in <see cref="Application.PersistentDataPath"/>, unless one was set (tests, other platforms).</summary>
    public static ICredentialStore Default
    {
        get => _default ??= new FileCredentialStore(Path.Combine(Application.PersistentDataPath, FolderName));
        set => _default = value;
    }

    public string? Read(string name)
    {
        var path = PathOf(name);
        var info = new FileInfo(path);
        if (!info.Exists)
            return null;
        if (info.LinkTarget is not null)
        {
            PlatformLog.LogError($"The credential \"{name}\" is a link and was not read.");
            return null;
        }

        if (!OperatingSystem.IsWindows() && (info.UnixFileMode & ~FileMode) != 0)
        {
            // Written by something else, or copied in: close it to others before trusting it further.
            PlatformLog.LogWarning($"The credential \"{name}\" was readable by others; it is now its owner's only.");
            File.SetUnixFileMode(path, FileMode);
        }

        return File.ReadAllText(path, Encoding.UTF8);
    }

    public void Write(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var path = PathOf(name);
        EnsureFolder();
        AtomicFile.Write(path, stream => stream.Write(Encoding.UTF8.GetBytes(text)), mode: OperatingSystem.IsWindows() ? null : FileMode);
    }

    public void Delete(string name)
    {
        var path = PathOf(name);
        if (File.Exists(path) || new FileInfo(path).LinkTarget is not null)
            File.Delete(path);
    }

    private void EnsureFolder()
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(_folder);
            return;
        }

        Directory.CreateDirectory(_folder, FolderMode);
        if ((File.GetUnixFileMode(_folder) & ~FolderMode) != 0)
            File.SetUnixFileMode(_folder, FolderMode);
    }

    // Names are the program's own constants; anything that could leave the folder is a caller's fault.
    private string PathOf(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.Length > MaxNameLength || name[0] == '.' || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
            throw new ArgumentException($"\"{name}\" is not a plain credential name.", nameof(name));
        return Path.Combine(_folder, name);
    }
}

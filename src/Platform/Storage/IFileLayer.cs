namespace Ostrelan.Platform;

/// <summary>
/// The file operations stored files go through. The disk is the only real one; tests put failures here
/// (an unreadable file, a read-only folder) that permissions would not cause for a test run as root.
/// </summary>
public interface IFileLayer
{
    /// <summary>Whether a file, or a link of any kind, is at <paramref name="path"/>.</summary>
    bool Exists(string path);

    long Length(string path);

    byte[] ReadAllBytes(string path);

    /// <summary>
    /// Creates the file, new and exclusive: it fails when anything is at the path, a link included, and
    /// never opens or follows what is there. <paramref name="mode"/> is its permissions from the start
    /// (where the system has them); null leaves the system's default.
    /// </summary>
    Stream CreateNew(string path, UnixFileMode? mode);

    void Move(string source, string destination, bool overwrite);

    void Delete(string path);

    void CreateDirectory(string path);

    /// <summary>The permissions of the regular file at <paramref name="path"/>; null when there is none, it is a link, or the system has none.</summary>
    UnixFileMode? ModeOf(string path);
}

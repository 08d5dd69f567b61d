using System.Security.Cryptography;

namespace Ostrelan.Platform;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content: the data is
/// written and flushed to a temporary file beside it, which is then renamed over the target. The
/// temporary file is made new under a name no one can guess, so it never opens a stale file or follows
/// a link planted in its place, and it carries the target's permissions from its first byte.
/// </summary>
public static class AtomicFile
{
    private const int CreateAttempts = 8;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data, IFileLayer? files = null)
    {
        var copy = data.ToArray();
        Write(path, stream => stream.Write(copy), files);
    }

    public static void WriteAllText(string path, string text, IFileLayer? files = null) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text), files);

    /// <summary>
    /// Writes through <paramref name="write"/>; if it throws, the target is untouched and the temporary file
    /// removed. The new file takes <paramref name="mode"/>, else the permissions of the file it replaces.
    /// </summary>
    public static void Write(string path, Action<Stream> write, IFileLayer? files = null, UnixFileMode? mode = null)
    {
        files ??= DiskFiles.Instance;
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
            files.CreateDirectory(dir);
        mode ??= files.ModeOf(full);
        var (temp, stream) = CreateTemporary(files, full, mode);
        try
        {
            using (stream)
            {
                write(stream);
                if (stream is FileStream file)
                    file.Flush(flushToDisk: true);
                else
                    stream.Flush();
            }

            files.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(files, temp);
            throw;
        }
    }

    /// <summary>A new, exclusive file beside <paramref name="full"/>; a name already taken is never opened, another is drawn.</summary>
    private static (string Path, Stream Stream) CreateTemporary(IFileLayer files, string full, UnixFileMode? mode)
    {
        for (int attempt = 1; ; attempt++)
        {
            var temp = $"{full}.{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6))}.tmp";
            try
            {
                return (temp, files.CreateNew(temp, mode));
            }
            catch (IOException) when (attempt < CreateAttempts && files.Exists(temp))
            {
            }
        }
    }

    private static void TryDelete(IFileLayer files, string path)
    {
        try
        {
            files.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

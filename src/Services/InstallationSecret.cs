using System.Security.Cryptography;
using System.Text;
using Ostrelan.Contracts;

namespace Ostrelan.Services;

/// <summary>
/// A secret the services share with the game's processes through a setting: the setting's text when it is
/// set; otherwise each installation makes its own random one on first start and keeps it in a file of the
/// services' data folder, readable by its owner only. The secret is never logged; its text, as UTF-8
/// bytes, is the key on both sides.
/// </summary>
public sealed class InstallationSecret
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OthersMayTouch = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
                                                UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    private const int CreateAttempts = 8;

    private InstallationSecret(byte[] key, string? path)
    {
        Key = key;
        FilePath = path;
    }

    public byte[] Key { get; }

    /// <summary>The file the secret was read from or written to, or null when it came from the setting.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// The setting's secret, else the installation's file <paramref name="fileName"/>, made on first use;
    /// <paramref name="what"/> names the secret in messages, <paramref name="settingName"/> its setting.
    /// </summary>
    /// <exception cref="InvalidDataException">
    /// The setting or the file holds a secret too short to trust, or the file is a link or others may read it.
    /// </exception>
    public static InstallationSecret LoadOrCreate(string what, string dataDir, string fileName, string settingName, string? fromSetting,
        Func<string, string>? temporaryPath = null)
    {
        if (!string.IsNullOrEmpty(fromSetting))
            return new InstallationSecret(Check(what, fromSetting, settingName), null);

        var path = Path.Combine(dataDir, fileName);
        if (Present(path))
            return Read(what, path);

        Directory.CreateDirectory(dataDir);
        var text = MatchTicket.NewSecret();
        var temp = WriteTemporary(path, Encoding.UTF8.GetBytes(text), temporaryPath ?? TemporaryPath);
        try
        {
            // A rename, so that two services starting at once never read half a secret; the later one
            // finds the first one's file there and takes it.
            File.Move(temp, path, overwrite: false);
        }
        catch (IOException) when (Present(path))
        {
            File.Delete(temp);
            return Read(what, path);
        }
        catch
        {
            File.Delete(temp);
            throw;
        }

        return new InstallationSecret(Encoding.UTF8.GetBytes(text), path);
    }

    private static string TemporaryPath(string path) =>
        $"{path}.{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6))}.tmp";

    private static bool Present(string path) => File.Exists(path) || new FileInfo(path).LinkTarget is not null;

    private static InstallationSecret Read(string what, string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
            throw new InvalidDataException($"The {what} {path} is a link; replace it with the secret's own file, readable by its owner only, or remove it to make a new one.");
        if (!OperatingSystem.IsWindows() && (info.UnixFileMode & OthersMayTouch) != 0)
            throw new InvalidDataException($"The {what} {path} may be read or changed by others; make it readable by its owner only (chmod 600), or remove it to make a new one.");
        return new InstallationSecret(Check(what, File.ReadAllText(path).Trim(), path), path);
    }

    // Made new and exclusive, owner-only from its first byte: what lies at a name already taken, a stale
    // file or a link, is never opened; another name is drawn.
    private static string WriteTemporary(string path, byte[] content, Func<string, string> temporaryPath)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerOnly;
        for (int attempt = 1; ; attempt++)
        {
            var temp = temporaryPath(path);
            FileStream stream;
            try
            {
                stream = new FileStream(temp, options);
            }
            catch (IOException) when (attempt < CreateAttempts && Present(temp))
            {
                continue;
            }

            try
            {
                using (stream)
                {
                    stream.Write(content);
                    stream.Flush(flushToDisk: true);
                }

                return temp;
            }
            catch
            {
                File.Delete(temp);
                throw;
            }
        }
    }

    private static byte[] Check(string what, string text, string source)
    {
        var key = Encoding.UTF8.GetBytes(text);
        if (key.Length < MatchTicket.MinSecretBytes)
            throw new InvalidDataException($"The {what} in {source} is shorter than {MatchTicket.MinSecretBytes} bytes; replace it or remove the file to make a new one.");
        return key;
    }
}

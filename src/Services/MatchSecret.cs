using System.Security.Cryptography;
using System.Text;
using Ostrelan.Contracts;

namespace Ostrelan.Services;

/// <summary>
/// The secret the matchmaker and the game servers share to sign and check match tickets. It comes from
/// the TAVRIN_MATCH_SECRET setting when that is set; otherwise each installation makes its own random one
/// on first start and keeps it in "match_secret" in the services' data folder, readable by its owner only.
/// The secret is never logged. Its text, as UTF-8 bytes, is the key on both sides.
/// </summary>
public sealed class MatchSecret
{
    public const string FileName = "match_secret";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OthersMayTouch = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
                                                UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    private const int CreateAttempts = 8;

    private MatchSecret(byte[] key, string? path)
    {
        Key = key;
        FilePath = path;
    }

    public byte[] Key { get; }

    /// <summary>The file the secret was read from or written to, or null when it came from the setting.</summary>
    public string? FilePath { get; }

    /// <summary>The setting's secret, else the installation's file, made on first use.</summary>
    /// <exception cref="InvalidDataException">
    /// The setting or the file holds a secret too short to trust, or the file is a link or others may read it.
    /// </exception>
    public static MatchSecret LoadOrCreate(string dataDir, string? fromSetting) =>
        LoadOrCreate(dataDir, fromSetting, TemporaryPath);

    /// <summary>As above, with the names its new temporary files take (tests put something there first).</summary>
    internal static MatchSecret LoadOrCreate(string dataDir, string? fromSetting, Func<string, string> temporaryPath)
    {
        if (!string.IsNullOrEmpty(fromSetting))
            return new MatchSecret(Check(fromSetting, MatchTicket.SecretVariable), null);

        var path = Path.Combine(dataDir, FileName);
        if (Present(path))
            return Read(path);

        Directory.CreateDirectory(dataDir);
        var text = MatchTicket.NewSecret();
        var temp = WriteTemporary(path, Encoding.UTF8.GetBytes(text), temporaryPath);
        try
        {
            // A rename, so that two services starting at once never read half a secret; the later one
            // finds the first one's file there and takes it.
            File.Move(temp, path, overwrite: false);
        }
        catch (IOException) when (Present(path))
        {
            File.Delete(temp);
            return Read(path);
        }
        catch
        {
            File.Delete(temp);
            throw;
        }

        return new MatchSecret(Encoding.UTF8.GetBytes(text), path);
    }

    private static string TemporaryPath(string path) =>
        $"{path}.{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6))}.tmp";

    private static bool Present(string path) => File.Exists(path) || new FileInfo(path).LinkTarget is not null;

    private static MatchSecret Read(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
            throw new InvalidDataException($"The match secret {path} is a link; replace it with the secret's own file, readable by its owner only, or remove it to make a new one.");
        if (!OperatingSystem.IsWindows() && (info.UnixFileMode & OthersMayTouch) != 0)
            throw new InvalidDataException($"The match secret {path} may be read or changed by others; make it readable by its owner only (chmod 600), or remove it to make a new one.");
        return new MatchSecret(Check(File.ReadAllText(path).Trim(), path), path);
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

    private static byte[] Check(string text, string source)
    {
        var key = Encoding.UTF8.GetBytes(text);
        if (key.Length < MatchTicket.MinSecretBytes)
            throw new InvalidDataException($"The match secret in {source} is shorter than {MatchTicket.MinSecretBytes} bytes; replace it or remove the file to make a new one.");
        return key;
    }
}

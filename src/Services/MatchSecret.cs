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

    private MatchSecret(byte[] key, string? path)
    {
        Key = key;
        FilePath = path;
    }

    public byte[] Key { get; }

    /// <summary>The file the secret was read from or written to, or null when it came from the setting.</summary>
    public string? FilePath { get; }

    /// <summary>The setting's secret, else the installation's file, made on first use.</summary>
    /// <exception cref="InvalidDataException">The setting or the file holds a secret too short to trust.</exception>
    public static MatchSecret LoadOrCreate(string dataDir, string? fromSetting)
    {
        if (!string.IsNullOrEmpty(fromSetting))
            return new MatchSecret(Check(fromSetting, MatchTicket.SecretVariable), null);

        var path = Path.Combine(dataDir, FileName);
        if (File.Exists(path))
            return new MatchSecret(Check(File.ReadAllText(path).Trim(), path), path);

        Directory.CreateDirectory(dataDir);
        var text = MatchTicket.NewSecret();
        var temp = path + ".tmp";
        var create = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, create))
        {
            stream.Write(Encoding.UTF8.GetBytes(text));
            stream.Flush(flushToDisk: true);
        }

        // A rename, so that two services starting at once never read half a secret.
        File.Move(temp, path, overwrite: false);
        return new MatchSecret(Encoding.UTF8.GetBytes(text), path);
    }

    private static byte[] Check(string text, string source)
    {
        var key = Encoding.UTF8.GetBytes(text);
        if (key.Length < MatchTicket.MinSecretBytes)
            throw new InvalidDataException($"The match secret in {source} is shorter than {MatchTicket.MinSecretBytes} bytes; replace it or remove the file to make a new one.");
        return key;
    }
}

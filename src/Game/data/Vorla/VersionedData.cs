using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Ostrelan.Platform;
using Tavrin.Log;
using VeskCo.Utils;

/// <summary>
/// The local cache of the static tables: one enciphered file per key, stamped with the data version it
/// was written for in the preference "version:{key}". The cipher only obscures the files, so every file
/// is untrusted: one that does not read back is discarded and its table downloaded again. Main thread.
/// </summary>
public static class VersionedData
{
    private const string VersionKeyFormat = "version:{0}";

    /// <summary>Larger files are not read: no table comes near it, and a file of any size must not exhaust memory.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The cached document of <paramref name="key"/> if it was stored for exactly <paramref name="version"/>, else null.</summary>
    public static object? Load(string key, string version)
    {
        var stored = Preferences.GetString(VersionKey(key));
        if (string.IsNullOrEmpty(stored) || stored != version)
            return null;
        return Load(key);
    }

    /// <summary>The cached document of <paramref name="key"/> whatever its version, or null.</summary>
    public static object? Load(string key)
    {
        var path = FilePath(key);
        string text;
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists)
                return null;
            if (file.Length > MaxFileBytes)
            {
                Discard(key, path);
                return null;
            }

            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read the cache of `{key}`: {e.Message}");
            return null;
        }

        var version = Preferences.GetString(VersionKey(key));
        try
        {
            var json = StringUtils.Decrypt(text.Trim(), CipherBytes(key), CipherBytes(version));
            return PlainJson.Decode(json);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or JsonException or ArgumentException)
        {
            Discard(key, path);
            return null;
        }
    }

    /// <summary>Stores <paramref name="text"/> as the document of <paramref name="key"/> for <paramref name="version"/>: the file first, then its stamp.</summary>
    public static void Save(string key, string text, string version)
    {
        var cipher = StringUtils.Encrypt(text, CipherBytes(key), CipherBytes(version));
        AtomicFile.WriteAllText(FilePath(key), cipher);
        Preferences.SetString(VersionKey(key), version ?? string.Empty);
        Preferences.Save();
    }

    /// <summary>The cache file of a key, in the data directory; every "/" of the key becomes "_".</summary>
    public static string FilePath(string key) => Persistent.GetPath(key);

    /// <summary>
    /// The cipher key or vector of a text: the configured seed with its first bytes replaced by the
    /// text's ASCII bytes (at most 8; a shorter text leaves the rest of the seed).
    /// </summary>
    internal static byte[] CipherBytes(string? text)
    {
        var bytes = DataSettings.CacheCipherSeed;
        if (!string.IsNullOrEmpty(text))
        {
            var ascii = Encoding.ASCII.GetBytes(text);
            Array.Copy(ascii, bytes, Math.Min(ascii.Length, bytes.Length));
        }

        return bytes;
    }

    private static string VersionKey(string key) => string.Format(VersionKeyFormat, key);

    private static void Discard(string key, string path)
    {
        Log.Error($"The cache of `{key}` is damaged; discarding it.");
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        Preferences.DeleteKey(VersionKey(key));
    }
}

using System.Security.Cryptography;
using System.Text;

namespace VeskCo.Utils;

/// <summary>
/// The symmetric text cipher of the local caches: UTF-16 little-endian text, DES in CBC mode with
/// PKCS #7 padding, Base64. It obscures the files; it does not protect them, so readers treat
/// what they decipher as untrusted. Key and vector always come from the caller.
/// </summary>
public static class StringUtils
{
    public static string Encrypt(string text, byte[] key, byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var des = CreateCipher(key);
        var cipher = des.EncryptCbc(Encoding.Unicode.GetBytes(text), iv, PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>The reverse of <see cref="Encrypt"/>. Throws <see cref="FormatException"/> for bad Base64 and
    /// <see cref="CryptographicException"/> for a wrong key, vector or damaged text.</summary>
    public static string Decrypt(string text, byte[] key, byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(text);
        var cipher = Convert.FromBase64String(text);
        using var des = CreateCipher(key);
        var plain = des.DecryptCbc(cipher, iv, PaddingMode.PKCS7);
        if (plain.Length % 2 != 0)
            throw new CryptographicException("Deciphered text is not UTF-16.");
        return Encoding.Unicode.GetString(plain);
    }

    private static DES CreateCipher(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var des = DES.Create();
        try
        {
            des.Key = key;
        }
        catch
        {
            des.Dispose();
            throw;
        }

        return des;
    }
}

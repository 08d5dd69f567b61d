using System.Security.Cryptography;
using System.Text;

namespace Ostrelan.Contracts;

/// <summary>
/// How the local app store signs the purchase data of a receipt and how the services check it: an
/// HMAC-SHA256 over the purchase data's UTF-8 bytes, in base64, keyed by the store key. The key is a setting
/// (<see cref="KeyVariable"/>) that the store and the services share; without it each side keeps an
/// installation key of its own, so a receipt then validates only where both were given the same key.
/// </summary>
/// <remarks>The key and signatures are never logged.</remarks>
public static class StoreReceipt
{
    /// <summary>The setting that holds the shared store key.</summary>
    public const string KeyVariable = "OSTRELAN_STORE_KEY";

    /// <summary>The signature of <paramref name="purchaseData"/>.</summary>
    public static string Sign(ReadOnlySpan<byte> key, string purchaseData)
    {
        ArgumentNullException.ThrowIfNull(purchaseData);
        return Convert.ToBase64String(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(purchaseData)));
    }

    /// <summary>Whether <paramref name="signature"/> is the store's signature of <paramref name="purchaseData"/>; compared in fixed time.</summary>
    public static bool Verify(ReadOnlySpan<byte> key, string? purchaseData, string? signature)
    {
        if (purchaseData is null || string.IsNullOrEmpty(signature))
            return false;
        Span<byte> given = stackalloc byte[HMACSHA256.HashSizeInBytes];
        if (!Convert.TryFromBase64String(signature, given, out int written) || written != given.Length)
            return false;
        return CryptographicOperations.FixedTimeEquals(given, HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(purchaseData)));
    }

    /// <summary>The key of the setting, or null when it is missing or shorter than <see cref="MatchTicket.MinSecretBytes"/>.</summary>
    public static byte[]? KeyFromEnvironment()
    {
        string? value = Environment.GetEnvironmentVariable(KeyVariable);
        if (string.IsNullOrEmpty(value))
            return null;
        byte[] key = Encoding.UTF8.GetBytes(value);
        return key.Length >= MatchTicket.MinSecretBytes ? key : null;
    }
}

using System.Security.Cryptography;

namespace Ostrelan.Services.Storage;

/// <summary>Ids of accounts, characters and item instances: 16 random upper-case hexadecimal digits.</summary>
internal static class StoreIds
{
    public static string New() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    public static DateTimeOffset FromMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms);
}

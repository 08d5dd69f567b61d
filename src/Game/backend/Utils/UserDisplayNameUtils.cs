namespace VeskCo.Utils;

/// <summary>Random display names.</summary>
public static class UserDisplayNameUtils
{
    private const string Letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    private const string Digits = "0123456789";

    /// <summary><paramref name="size"/> characters, each a digit or a letter with equal chance, then uniform within its kind.</summary>
    public static string CreateRandomString(int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        // Not secret: any generator will do, and the shared one needs no seeding.
        var random = Random.Shared;
        var chars = new char[size];
        for (int i = 0; i < size; i++)
            chars[i] = random.Next(2) == 0 ? Digits[random.Next(Digits.Length)] : Letters[random.Next(Letters.Length)];
        return new string(chars);
    }
}

/*
 * Checks that StringUtils encrypts text to Base64 and back, that the stored format stays fixed,
 * and that bad input reaches the caller as an exception. The tests share one key and vector, and
 * change one input at a time to see how decryption fails.
 */
using System.Security.Cryptography;
using System.Text;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Utils;

public sealed class StringUtilsTests
{
    /// <summary>
    /// DES takes an 8-byte key, and its 8-byte block sets the length of the vector.
    /// </summary>
    private static readonly byte[] Key = [1, 2, 3, 4, 5, 6, 7, 8];
    private static readonly byte[] Iv = [8, 7, 6, 5, 4, 3, 2, 1];

    [Theory]
    [InlineData("")]
    [InlineData("[{\"id\":1}]")]
    [InlineData("Zürich — 北京 🎯")]
    public void Text_survives_a_round_trip(string text) =>
        Assert.Equal(text, StringUtils.Decrypt(StringUtils.Encrypt(text, Key, Iv), Key, Iv));

    [Fact]
    public void Cipher_text_is_des_cbc_of_utf16_little_endian_in_base64()
    {
        // Decrypting with the platform's DES pins the format itself; a round trip would still pass
        // if both directions changed together.
        var cipher = Convert.FromBase64String(StringUtils.Encrypt("ab", Key, Iv));
        using var des = DES.Create();
        des.Key = Key;
        var plain = des.DecryptCbc(cipher, Iv, PaddingMode.PKCS7);
        Assert.Equal(new byte[] { (byte)'a', 0, (byte)'b', 0 }, plain);
    }

    [Fact]
    public void Wrong_key_or_vector_or_damage_is_an_error_to_the_caller()
    {
        var cipher = StringUtils.Encrypt("some cached table text", Key, Iv);
        byte[] otherKey = [9, 9, 9, 9, 9, 9, 9, 9];

        // A wrong key almost always breaks the padding; when it happens not to, the text is still not the original.
        Assert.NotEqual("some cached table text", TryDecrypt(cipher, otherKey, Iv));
        // In CBC the vector affects only the first block, so the padding stays valid and just the
        // first four characters come out different.
        Assert.NotEqual("some cached table text", TryDecrypt(cipher, Key, otherKey));
        Assert.Throws<FormatException>(() => StringUtils.Decrypt("not base64!", Key, Iv));
        // The 48 cipher bytes lose their last three and gain two, leaving 47, which is not a whole
        // number of blocks.
        Assert.ThrowsAny<CryptographicException>(() => StringUtils.Decrypt(cipher[..^4] + "AAA=", Key, Iv));
        Assert.ThrowsAny<CryptographicException>(() => StringUtils.Decrypt(Convert.ToBase64String(new byte[5]), Key, Iv));
    }

    /// <summary>
    /// Turns a cryptographic failure into null, so the callers accept either a failure or different
    /// text. Other exceptions still fail the test.
    /// </summary>
    private static string? TryDecrypt(string cipher, byte[] key, byte[] iv)
    {
        try
        {
            return StringUtils.Decrypt(cipher, key, iv);
        }
        catch (CryptographicException)
        {
            return null;
        }
    }
}

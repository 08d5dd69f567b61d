/*
 * Checks the addresses DataSettings derives from Config.SERVER_ENV and the rules for its cipher
 * seed: where it is read from, when the default stays and which lengths are accepted.
 */
namespace Ostrelan.Game.Tests.Data;

public sealed class DataSettingsTests : GameTest
{
    [Theory]
    [InlineData("localhost", "http://127.0.0.1:24030", "http://127.0.0.1:24030/v3")]
    [InlineData("euwest", "https://static.ostrelan.invalid", "https://brantor.euwest.ostrelan.invalid/v3")]
    public void Addresses_follow_the_environment_without_a_setting(string environment, string staticHost, string dataService)
    {
        Config.SERVER_ENV = environment;
        Assert.Equal(staticHost, DataSettings.StaticHost);
        Assert.Equal(dataService, DataSettings.DataService);
    }

    /// <summary>
    /// Sixteen hex digits make the eight bytes needed. Four bytes are too few, and the last text
    /// has sixteen characters but is not hex; both log an error naming the variable and keep the
    /// default.
    /// </summary>
    [Theory]
    [InlineData("0102030405060708", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, false)]
    [InlineData("01020304", null, true)]
    [InlineData("not hex at all!!", null, true)]
    public void Cipher_seed_comes_from_the_environment_or_stays_the_built_in_one(string text, byte[]? expected, bool logs)
    {
        System.Environment.SetEnvironmentVariable(DataSettings.CacheCipherSeedVariable, text);
        try
        {
            Assert.Equal(expected ?? DataSettings.DefaultSeed, DataSettings.CacheCipherSeed);
            Assert.Equal(logs, Errors.Any(e => e.Contains(DataSettings.CacheCipherSeedVariable, StringComparison.Ordinal)));
        }
        finally
        {
            // The variable belongs to the whole process, so it is cleared even when an assertion
            // fails.
            System.Environment.SetEnvironmentVariable(DataSettings.CacheCipherSeedVariable, null);
        }
    }

    [Fact]
    public void Seed_cannot_be_changed_through_a_returned_copy()
    {
        var seed = DataSettings.CacheCipherSeed;
        // Changes the returned array only; the next read must still match the default.
        seed[0] ^= 0xFF;
        Assert.Equal(DataSettings.DefaultSeed, DataSettings.CacheCipherSeed);
        Assert.Throws<ArgumentException>(() => DataSettings.CacheCipherSeed = new byte[7]);
    }
}

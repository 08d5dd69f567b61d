/*
 * Checks that AccountPlayerPrefs keeps the token in a credentials folder and not in the plain
 * preferences, and that FileCredentialStore guards the files in it. It also covers the logged-out
 * flag and the quoting of values sent to the backend.
 */
using Ostrelan.Platform;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Backend;

/// <summary>The account values a device keeps, and the token's protected store.</summary>
public sealed class StoredCredentialTests : AccountTest
{
    private string CredentialFolder => Path.Combine(TempDir, "credentials");

    [Fact]
    public void A_plain_token_moves_once_into_the_owner_only_store()
    {
        Preferences.SetString(AccountPlayerPrefs.TokenKey, "legacy-token");
        // Puts the token into prefs.json on disk, so the check of that file below shows that it
        // was really removed.
        Preferences.Save();

        // Reading the property performs the move, so the checks that follow depend on this line.
        Assert.Equal("legacy-token", AccountPlayerPrefs.PlayerPrefsToken);
        Assert.False(Preferences.HasKey(AccountPlayerPrefs.TokenKey));
        Assert.DoesNotContain("legacy-token", File.ReadAllText(Path.Combine(TempDir, "prefs.json")), StringComparison.Ordinal);
        var file = Path.Combine(CredentialFolder, AccountPlayerPrefs.TokenKey);
        Assert.Equal("legacy-token", File.ReadAllText(file));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(CredentialFolder));
        }

        // A later plain value (an old build running again) does not replace the protected one.
        Preferences.SetString(AccountPlayerPrefs.TokenKey, "stale");
        Assert.Equal("legacy-token", AccountPlayerPrefs.PlayerPrefsToken);

        // The plain "stale" value has to go as well. With the protected file gone, the next read
        // would otherwise take it over, as the first read did with "legacy-token".
        AccountPlayerPrefs.ClearPlayerPrefsCredentials();
        Assert.Equal(string.Empty, AccountPlayerPrefs.PlayerPrefsToken);
        Assert.False(Preferences.HasKey(AccountPlayerPrefs.TokenKey));
        Assert.Equal(string.Empty, AccountPlayerPrefs.PlayerPrefsId);
        Assert.Equal(string.Empty, AccountPlayerPrefs.PlayerPrefsEmail);
        Assert.True(AccountPlayerPrefs.PlayerPrefsLoggedOut);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void The_logged_out_flag_is_set_only_by_one(int stored, bool loggedOut)
    {
        // The flag is stored as an int, and 2 doesn't count as true.
        Preferences.SetInt(AccountPlayerPrefs.LoggedOutKey, stored);
        Assert.Equal(loggedOut, AccountPlayerPrefs.PlayerPrefsLoggedOut);
    }

    [Fact]
    public void The_store_does_not_follow_a_link_and_closes_a_file_others_could_read()
    {
        if (OperatingSystem.IsWindows())
            return;
        var store = new FileCredentialStore(CredentialFolder);
        store.Write("a", "one");
        var secret = Path.Combine(TempDir, "elsewhere");
        File.WriteAllText(secret, "not yours");
        File.CreateSymbolicLink(Path.Combine(CredentialFolder, "b"), secret);

        // A linked entry reads as absent. Writing then replaces the link with a real file, so the
        // target outside the folder keeps its text.
        Assert.Null(store.Read("b"));
        store.Write("b", "two");
        Assert.Equal("not yours", File.ReadAllText(secret));
        Assert.Equal("two", store.Read("b"));

        // The bits are 0644: the owner may read and write, everyone else may read. Reading the
        // entry still returns its value but narrows the mode to 0600.
        File.SetUnixFileMode(Path.Combine(CredentialFolder, "a"), (UnixFileMode)0b110_100_100);
        Assert.Equal("one", store.Read("a"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(CredentialFolder, "a")));

        store.Delete("a");
        Assert.Null(store.Read("a"));
        Assert.Throws<ArgumentException>(() => store.Write("../escape", "x"));
    }

    /// <summary>
    /// A plain value gets quotes around it, and an empty one becomes a pair of quotes. The value
    /// that already contains a quote comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("17", "\"17\"")]
    [InlineData("a\"b", "a\"b")]
    [InlineData("", "\"\"")]
    public void Values_for_the_backend_are_quoted_once(string value, string expected) =>
        Assert.Equal(expected, PlayFabAccountUtils.ConvertStringForPlayFabPlayerData(value));
}

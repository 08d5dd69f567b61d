/*
 * Checks where the secret that signs match tickets comes from and when it is refused. LoadOrCreate
 * takes a given setting first, then an existing file in the data folder, and otherwise writes a
 * new file under a temporary name and puts it in place. The tests prepare the folder for each of
 * these cases and compare the returned key with the UTF-8 bytes of the file. The optional last
 * argument supplies the temporary name, which lets a test place something there or act in the
 * middle of the creation.
 */
using System.Text;
using Ostrelan.Contracts;

namespace Ostrelan.Services.Tests;

public sealed class MatchSecretTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-secret-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void An_installation_makes_its_secret_once_readable_by_its_owner_only()
    {
        var first = MatchSecret.LoadOrCreate(_dir, fromSetting: null);
        var again = MatchSecret.LoadOrCreate(_dir, fromSetting: null);
        // This folder does not exist yet, so LoadOrCreate has to create it as well.
        var other = MatchSecret.LoadOrCreate(Path.Combine(_dir, "other"), fromSetting: null);

        Assert.True(first.Key.Length >= MatchTicket.MinSecretBytes);
        Assert.Equal(first.Key, again.Key);
        Assert.NotEqual(first.Key, other.Key);
        // Unix file modes cannot be read on Windows, where GetUnixFileMode throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(first.FilePath!));

        // The game server takes the same text through its setting and checks tickets signed with it.
        var ticket = MatchTicket.Issue(first.Key, "game-1", "alice", DateTimeOffset.UtcNow.AddMinutes(5));
        var serverKey = Encoding.UTF8.GetBytes(File.ReadAllText(first.FilePath!));
        Assert.True(ticket.Verify(serverKey, "game-1", "alice", DateTimeOffset.UtcNow));
    }

    [Fact]
    public void The_setting_wins_over_the_installation_file()
    {
        MatchSecret.LoadOrCreate(_dir, fromSetting: null);
        var fromSetting = MatchSecret.LoadOrCreate(_dir, new string('k', 40));
        // The key is the text's own bytes, 40 of them here, and the file made before is passed
        // over. With no file in use, FilePath is null.
        Assert.Equal(Encoding.UTF8.GetBytes(new string('k', 40)), fromSetting.Key);
        Assert.Null(fromSetting.FilePath);
    }

    /// <summary>
    /// Each row sets one source and leaves the other null, so both the file and the setting are
    /// tested for length.
    /// </summary>
    [Theory]
    [InlineData("x7Qz", null)]
    [InlineData(null, "q9Wv-brief")]
    public void A_secret_too_short_to_trust_stops_the_start(string? file, string? setting)
    {
        if (file is not null)
            File.WriteAllText(Path.Combine(_dir, MatchSecret.FileName), file);
        var e = Assert.Throws<InvalidDataException>(() => MatchSecret.LoadOrCreate(_dir, setting));
        // Error messages end up in logs, so the text must name the problem without quoting the
        // secret.
        Assert.DoesNotContain(file ?? setting!, e.Message);
    }

    private string SecretPath => Path.Combine(_dir, MatchSecret.FileName);

    public static TheoryData<string> UntrustedFiles => ["a link", "group-readable", "others-readable", "others-writable"];

    [Theory]
    [MemberData(nameof(UntrustedFiles))]
    public void An_existing_secret_others_may_reach_is_refused_with_the_way_out(string state)
    {
        if (OperatingSystem.IsWindows())
            return; // Unix permissions and links
        // A freshly made secret is long enough, so a refusal can only be due to the link or the
        // file mode.
        var text = MatchTicket.NewSecret();
        var target = Path.Combine(_dir, "elsewhere");
        File.WriteAllText(state == "a link" ? target : SecretPath, text);
        // In the link case the target gets mode read and write for the owner alone, so the link
        // itself must be the reason for the refusal.
        File.SetUnixFileMode(state == "a link" ? target : SecretPath, state switch
        {
            "group-readable" => UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead,
            "others-readable" => UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead,
            "others-writable" => UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherWrite,
            _ => UnixFileMode.UserRead | UnixFileMode.UserWrite,
        });
        if (state == "a link")
            File.CreateSymbolicLink(SecretPath, target);

        var e = Assert.Throws<InvalidDataException>(() => MatchSecret.LoadOrCreate(_dir, fromSetting: null));
        Assert.Contains(SecretPath, e.Message);
        Assert.Contains("remove it to make a new one", e.Message);
        Assert.DoesNotContain(text, e.Message);
        // The refused file must be left as it was, since removing it is up to the operator.
        Assert.Equal(text, File.ReadAllText(state == "a link" ? target : SecretPath));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_secret_never_opens_what_lies_at_its_temporary_name(bool link)
    {
        if (OperatingSystem.IsWindows())
            return; // Unix permissions and links
        var outside = Path.Combine(_dir, "outside.txt");
        File.WriteAllText(outside, "not yours");
        // Read and write for owner, group and others (octal 666), so no permission would stop a
        // write that followed the link.
        File.SetUnixFileMode(outside, (UnixFileMode)0b110_110_110);
        var planted = Path.Combine(_dir, MatchSecret.FileName + ".tmp");
        if (link)
            File.CreateSymbolicLink(planted, outside);
        else
        {
            File.WriteAllText(planted, "stale");
            File.SetUnixFileMode(planted, (UnixFileMode)0b110_110_110);
        }

        // The first name is occupied, so LoadOrCreate must ask again and get the second. The empty
        // queue at the end proves that both were taken; a third request would throw.
        var names = new Queue<string>([planted, planted + ".2"]);
        var secret = MatchSecret.LoadOrCreate(_dir, fromSetting: null, _ => names.Dequeue());

        Assert.Equal(SecretPath, secret.FilePath);
        Assert.Equal(secret.Key, Encoding.UTF8.GetBytes(File.ReadAllText(SecretPath)));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SecretPath));
        Assert.Equal("not yours", File.ReadAllText(outside));
        // Read through the link this is the outside file, otherwise the stale one; neither may be
        // overwritten.
        Assert.Equal(link ? "not yours" : "stale", File.ReadAllText(planted));
        Assert.Empty(names);
    }

    [Fact]
    public void A_service_that_loses_the_race_to_make_the_secret_takes_the_winners()
    {
        var winner = MatchTicket.NewSecret();
        // The name is requested after LoadOrCreate has found no secret, so the callback can put
        // the winner's file in place in that gap.
        var secret = MatchSecret.LoadOrCreate(_dir, fromSetting: null, path =>
        {
            // Another service finishes its secret while this one writes its own.
            File.WriteAllText(SecretPath, winner);
            // Without the owner-only mode the winner's file would be refused, as in the test of
            // existing files above.
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(SecretPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            return path + ".mine.tmp";
        });

        Assert.Equal(Encoding.UTF8.GetBytes(winner), secret.Key);
        // The winner's secret is the one file left, so the loser has removed its own temporary
        // file.
        Assert.Single(Directory.GetFiles(_dir));
    }
}

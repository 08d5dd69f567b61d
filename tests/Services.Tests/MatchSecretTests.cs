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
        var other = MatchSecret.LoadOrCreate(Path.Combine(_dir, "other"), fromSetting: null);

        Assert.True(first.Key.Length >= MatchTicket.MinSecretBytes);
        Assert.Equal(first.Key, again.Key);
        Assert.NotEqual(first.Key, other.Key);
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
        Assert.Equal(Encoding.UTF8.GetBytes(new string('k', 40)), fromSetting.Key);
        Assert.Null(fromSetting.FilePath);
    }

    [Theory]
    [InlineData("x7Qz", null)]
    [InlineData(null, "q9Wv-brief")]
    public void A_secret_too_short_to_trust_stops_the_start(string? file, string? setting)
    {
        if (file is not null)
            File.WriteAllText(Path.Combine(_dir, MatchSecret.FileName), file);
        var e = Assert.Throws<InvalidDataException>(() => MatchSecret.LoadOrCreate(_dir, setting));
        Assert.DoesNotContain(file ?? setting!, e.Message);
    }
}

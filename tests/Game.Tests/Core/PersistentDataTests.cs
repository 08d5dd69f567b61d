/*
 * Covers PersistentData, which holds values by key along with the current team and the spectator
 * flag, and Persistent, which builds file paths under Application.PersistentDataPath. The path
 * tests point that directory at TempDir, and Dispose puts the default back.
 */
using Ostrelan.Platform;

namespace Ostrelan.Game.Tests.Core;

public sealed class PersistentDataTests : GameTest
{
    public override void Dispose()
    {
        // Back to the default, so no later test writes into this test's deleted directory.
        Application.PersistentDataPath = null!;
        base.Dispose();
    }

    [Fact]
    public void A_missing_key_gives_the_fallback_and_changes_nothing()
    {
        PersistentData.Hold("other", 1);
        Assert.Equal("fallback", PersistentData.GetHeld("missing", "fallback"));
        Assert.False(PersistentData.IsHeld("missing"));
        // The other value is still there, so the missed read removed nothing.
        Assert.Equal(1, PersistentData.GetHeld("other", null, keepHold: true));
    }

    [Fact]
    public void Keep_hold_leaves_the_value_and_a_plain_read_takes_it()
    {
        PersistentData.Hold("cachedUnitId", 7);

        Assert.Equal(7, PersistentData.GetHeld("cachedUnitId", -1, keepHold: true));
        Assert.Equal(7, PersistentData.GetHeld("cachedUnitId", -1, keepHold: true));
        // A read without keepHold returns the value and removes it, so the next one finds nothing
        // and gives -1.
        Assert.Equal(7, PersistentData.GetHeld("cachedUnitId", -1));
        Assert.Equal(-1, PersistentData.GetHeld("cachedUnitId", -1));
    }

    [Fact]
    public void Holding_twice_keeps_the_second_value_and_a_held_null_is_still_held()
    {
        PersistentData.Hold("k", "first");
        PersistentData.Hold("k", "second");
        Assert.Equal("second", PersistentData.GetHeld("k", null));

        PersistentData.Hold("none", null);
        // Whether something is held depends on the key and not on the value, so a held null wins
        // over the fallback.
        Assert.Null(PersistentData.GetHeld("none", "fallback"));
    }

    [Fact]
    public void Assigning_the_team_raises_the_event_only_for_subscribers()
    {
        var squad = new Squad { ID = "t1" };
        // Nobody has subscribed yet, so this assignment must work without a listener.
        PersistentData.PlayerCurrentTeam = squad;
        Assert.Same(squad, PersistentData.PlayerCurrentTeam);

        var seen = new List<Squad?>();
        PersistentData.OnChangeTeam += seen.Add;
        PersistentData.PlayerCurrentTeam = null;
        // The event is static, so the handler has to come off again. Delegates with the same
        // target and method are equal, so this second seen.Add matches the one added.
        PersistentData.OnChangeTeam -= seen.Add;

        Assert.Equal([null], seen);
    }

    [Fact]
    public void An_instance_forwards_the_spectator_flag()
    {
        var instance = new PersistentData();
        // The instance property has no value of its own: it writes the static flag here and reads
        // it back below.
        instance.IsSpectatorInstance = true;
        Assert.True(PersistentData.IsSpectator);
        PersistentData.IsSpectator = false;
        Assert.False(instance.IsSpectatorInstance);
    }

    /// <summary>
    /// Both kinds of slash become underscores while dots stay, so "../../etc/passwd" turns into the
    /// single file name ".._.._etc_passwd.json".
    /// </summary>
    [Theory]
    [InlineData("a/b", "a_b.json")]
    [InlineData("user_info", "user_info.json")]
    [InlineData("../../etc/passwd", ".._.._etc_passwd.json")]
    [InlineData("..\\..\\evil", ".._.._evil.json")]
    public void Asset_paths_stay_directly_in_the_data_directory(string asset, string file)
    {
        Application.PersistentDataPath = TempDir;

        var path = Persistent.GetPath(asset);

        Assert.Equal(TempDir + "/" + file, path);
        // GetFullPath resolves any remaining parent steps, so equal directories prove that the
        // file sits directly in the data directory.
        Assert.Equal(Path.GetFullPath(TempDir), Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    [Fact]
    public void Session_and_analytics_paths_sit_in_their_directories()
    {
        Application.PersistentDataPath = TempDir;

        Assert.Equal(TempDir + "/session/last.json", Persistent.GetSessionPath());
        Assert.Equal(TempDir + "/analytics/x.json", Persistent.GetAnalyticsPath("x.json"));
        var made = Persistent.MakeAnalyticsPath();
        // The digits are not known beforehand, so a pattern is used, and TempDir is escaped
        // because a path can contain characters with a meaning in a regex.
        Assert.Matches("^" + System.Text.RegularExpressions.Regex.Escape(TempDir) + "/analytics/analytics_[0-9]+\\.json$", made);
    }
}

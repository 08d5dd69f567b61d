/*
 * Checks the disk space test made before play and its analytics report. A check asks the located
 * platform provider for the available bytes, compares them with the requirement, and
 * SendToAnalytics passes the result to a sink, which here fills a list. The provider and the sink
 * are static, so both are set up in the constructor and cleared in Dispose.
 */
using Ostrelan.Platform;
using VeskCo.Utils;
using VeskCo.Utils.FsStats;

namespace Ostrelan.Game.Tests.Core;

public sealed class DiskSpaceCheckTests : GameTest
{
    private readonly List<(string Name, IReadOnlyDictionary<string, object> Fields)> _sent = [];

    public DiskSpaceCheckTests()
    {
        PlatformFsStatsLocator.Clear();
        SufficientDiskSpaceCheck.AnalyticsSink = (name, fields) => _sent.Add((name, fields));
    }

    /// <summary>
    /// The comparison is in bytes and equality passes, while the report divides by 1,048,576 and
    /// drops the rest. So 10,485,759 bytes fail against 10 MiB and are reported as 9, and 0 against
    /// 1 byte fails though both are reported as 0.
    /// </summary>
    [Theory]
    [InlineData(10_485_759L, 10_485_760L, false, 9L, 10L)]
    [InlineData(10_485_760L, 10_485_760L, true, 10L, 10L)]
    [InlineData(1_048_575L, 1_048_575L, true, 0L, 0L)]
    [InlineData(0L, 1L, false, 0L, 0L)]
    [InlineData(long.MaxValue, long.MaxValue, true, 8_796_093_022_207L, 8_796_093_022_207L)]
    public void The_check_compares_available_with_required_and_reports_whole_mib(
        long available, long required, bool pass, long availableMib, long requiredMib)
    {
        PlatformFsStatsLocator.Register(() => new MockFsStats(available));
        var check = new SufficientDiskSpaceCheck(required);
        Assert.Equal(pass, check.Pass);
        Assert.Equal(available, check.AvailableBytes);

        check.SendToAnalytics();
        var (name, fields) = Assert.Single(_sent);
        Assert.Equal("disk_space_check", name);
        Assert.Equal(pass, fields["pass"]);
        Assert.Equal(requiredMib, fields["required"]);
        Assert.Equal(availableMib, fields["available"]);
    }

    /// <summary>
    /// Desktop platforms report long.MaxValue, so a check there cannot fail for lack of space. The
    /// two phone providers report 0 away from their device and log an error, so any positive
    /// requirement fails.
    /// </summary>
    [Theory]
    [InlineData("LinuxPlayer", long.MaxValue, "Using a mock PlatformFsStats instance.", LogType.Log, false)]
    [InlineData("WindowsPlayer", long.MaxValue, "Using a mock PlatformFsStats instance.", LogType.Log, false)]
    [InlineData("OSXPlayer", long.MaxValue, "Using a mock PlatformFsStats instance.", LogType.Log, false)]
    [InlineData("IPhonePlayer", 0L, "Using IOSFsStats for non iOS platform.", LogType.Error, true)]
    [InlineData("Android", 0L, "Using AndroidFsStats for non Android platform.", LogType.Error, false)]
    public void Each_platform_has_its_default_and_off_its_device_says_so(string platform, long available, string line, LogType type, bool throughFacade)
    {
        PlatformFsStatsLocator.Register(PlatformFsStatsLocator.DefaultFor(platform));
        Assert.Equal(available, FsStatsUtil.GetAvailableBytes());
        // Exactly one line may be written for one query.
        var written = Assert.Single(Log.Lines);
        // The facade's line carries the time and the game context around the text.
        Assert.StartsWith(throughFacade ? "[" : line, written.Message, StringComparison.Ordinal);
        Assert.Contains(line, written.Message, StringComparison.Ordinal);
        Assert.Equal(type, written.Type);
    }

    [Fact]
    public void On_this_desktop_or_server_build_every_check_passes_and_the_first_report_is_marked_once()
    {
        var prefs = Path.Combine(TempDir, "prefs.json");
        // No provider is registered after the constructor's Clear, so this uses the default. It
        // reports long.MaxValue, which meets even a requirement of long.MaxValue and shows as
        // 8,796,093,022,207 MiB.
        new SufficientDiskSpaceCheck(10_485_760).SendToAnalytics();
        new SufficientDiskSpaceCheck(long.MaxValue).SendToAnalytics();
        // A restart reads the preferences from their file again.
        Preferences.Open(prefs);
        PlatformFsStatsLocator.Clear();
        new SufficientDiskSpaceCheck(0).SendToAnalytics();

        Assert.All(_sent, s => Assert.True((bool)s.Fields["pass"]));
        Assert.All(_sent, s => Assert.Equal(8_796_093_022_207L, s.Fields["available"]));
        // The third report follows a reload of the preferences and is still not the first, so the
        // mark must have been written to the file and not only held in memory.
        Assert.Equal([true, false, false], _sent.Select(s => (bool)s.Fields["is_first"]));
    }

    public override void Dispose()
    {
        PlatformFsStatsLocator.Clear();
        // The sink captures this test's list, so it is released before the base class cleans up.
        SufficientDiskSpaceCheck.AnalyticsSink = null;
        base.Dispose();
    }
}

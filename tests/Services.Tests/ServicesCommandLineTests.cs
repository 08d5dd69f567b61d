/*
 * Checks how ServicesCommandLine.Parse turns arguments into options. A bad argument gives null and
 * a message; good ones give options and an empty message. These tests call the parser directly,
 * except the last, which starts the built program to see the same message arrive on standard error
 * with exit status 2.
 */
using System.Diagnostics;

namespace Ostrelan.Services.Tests;

public sealed class ServicesCommandLineTests
{
    /// <summary>
    /// One bad argument per row. "--Port" without an equals sign is a missing value, while
    /// "--Port=" is an empty one, and each has its own message. A space before a port number is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("--Port=abc", "Port \"abc\" is not a port number")]
    [InlineData("--Port=70000", "Port \"70000\" is not a port number")]
    [InlineData("--Port=-1", "Port \"-1\" is not a port number")]
    [InlineData("--Port= 80", "Port \" 80\" is not a port number")]
    [InlineData("--Port=", "Port \"\" is not a port number")]
    [InlineData("--ContentRoot=", "ContentRoot is empty")]
    [InlineData("--DataDir= ", "DataDir is empty")]
    [InlineData("--Port", "--Port needs a value")]
    [InlineData("--OrlunPort=x", "OrlunPort \"x\" is not a port number")]
    [InlineData("--MatchSize=0", "MatchSize \"0\" must be a whole number from 1 to 10")]
    [InlineData("--LongestWait=-3", "LongestWait \"-3\" must be a whole number")]
    [InlineData("--ServerPorts=200-100", "ServerPorts \"200-100\" must be FIRST-LAST")]
    [InlineData("--Maps=outpost,../up", "Maps \"outpost,../up\" must be plain map names")]
    [InlineData("--MatchWarmup=31", "MatchWarmup \"31\" must be a whole number from 0 to 30")]
    [InlineData("--CdnPorts=24031,x", "CdnPorts \"24031,x\" is not a list of port numbers")]
    [InlineData("--CdnBytesPerSecond=-5", "CdnBytesPerSecond \"-5\" is not a number of bytes")]
    [InlineData("--CdnRegionBytesPerSecond=local-east", "CdnRegionBytesPerSecond \"local-east\" is not a list of region rates")]
    [InlineData("--CdnRegionBytesPerSecond=local-east:fast", "CdnRegionBytesPerSecond \"local-east:fast\" is not a list of region rates")]
    [InlineData("--BundleRoot=", "BundleRoot is empty")]
    public void A_bad_value_is_refused_with_what_is_wrong(string arg, string message)
    {
        Assert.Null(ServicesCommandLine.Parse([arg], out var error));
        // Only the start is compared, because the message may go on to give the accepted range, as
        // the last test shows in full.
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void Good_values_are_taken()
    {
        var options = ServicesCommandLine.Parse(["--Port=0", "--ContentRoot=/srv/content", "--DataDir=/var/lib/o"], out var error);
        Assert.Equal(string.Empty, error);
        Assert.Equal(ServicesOptions.DefaultCdnPorts, options!.CdnPorts);
        // Comparing whole options also catches a setting that moved off its default unasked. The
        // members copied from the parsed result drop out of this comparison; the two Cdn
        // collections are checked separately around it.
        Assert.Equal(new ServicesOptions { Port = 0, ContentRoot = "/srv/content", DataDir = "/var/lib/o", MatchSecret = options.MatchSecret, ServerCredential = options.ServerCredential, CdnPorts = options.CdnPorts, CdnRegionBytesPerSecond = options.CdnRegionBytesPerSecond }, options);
        Assert.Empty(options.CdnRegionBytesPerSecond);
        // Unlike a single port, a list allows a space after the comma, and 0 may be repeated.
        Assert.Equal([0, 0], ServicesCommandLine.Parse(["--CdnPorts=0, 0"], out _)!.CdnPorts);
        Assert.Equal(new Dictionary<string, long> { ["local-east"] = 20000, ["local-west"] = 0 },
            ServicesCommandLine.Parse(["--CdnRegionBytesPerSecond=local-east:20000, local-west:0"], out _)!.CdnRegionBytesPerSecond);
    }

    [Fact]
    public void The_matchmakers_settings_are_taken()
    {
        var options = ServicesCommandLine.Parse(["--Port=0", "--OrlunPort=0", "--MatchSize=4", "--LongestWait=5", "--ServerPorts=26000-26009",
            "--Maps=harbour,outpost", "--ServerProgram=/opt/server.dll", "--MatchTimeLimit=60", "--MatchWarmup=3"], out var error);

        Assert.Equal(string.Empty, error);
        var m = options!.Matchmaker;
        // "26000-26009" is split into the first and last port, and the wait is read as seconds.
        Assert.Equal((4, TimeSpan.FromSeconds(5), 26000, 26009, "/opt/server.dll", 60, 3), (m.MatchSize, m.LongestWait, m.FirstServerPort, m.LastServerPort, m.ServerProgram, m.TimeLimit, m.Warmup));
        Assert.Equal(["harbour", "outpost"], m.Maps);
        // The services listen on a port of their own for presence, and none besides for the queue, off the default port.
        Assert.Equal([0], options.ExtraPorts());
        Assert.Equal([24130, 24140], new ServicesOptions().ExtraPorts());
    }

    [Fact]
    public async Task The_services_exit_with_status_2_and_a_message_on_a_bad_port()
    {
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Ostrelan.Services.dll"), "--Port=abc"])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        using var process = Process.Start(start)!;
        // If the program accepted the port and kept running, this would fail the test after 30
        // seconds instead of hanging it.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        // Reading starts before the wait, since a child that fills an unread pipe blocks and does
        // not exit.
        var stderr = process.StandardError.ReadToEndAsync(timeout.Token);
        await process.WaitForExitAsync(timeout.Token);

        Assert.Equal(2, process.ExitCode);
        Assert.Equal("Port \"abc\" is not a port number (0 to 65535; 0 picks a free one).", (await stderr).Trim());
    }
}

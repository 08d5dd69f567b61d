using System.Diagnostics;

namespace Ostrelan.Services.Tests;

public sealed class ServicesCommandLineTests
{
    [Theory]
    [InlineData("--Port=abc", "Port \"abc\" is not a port number")]
    [InlineData("--Port=70000", "Port \"70000\" is not a port number")]
    [InlineData("--Port=-1", "Port \"-1\" is not a port number")]
    [InlineData("--Port= 80", "Port \" 80\" is not a port number")]
    [InlineData("--Port=", "Port \"\" is not a port number")]
    [InlineData("--ContentRoot=", "ContentRoot is empty")]
    [InlineData("--DataDir= ", "DataDir is empty")]
    [InlineData("--Port", "--Port needs a value")]
    [InlineData("--CdnPorts=24031,x", "CdnPorts \"24031,x\" is not a list of port numbers")]
    [InlineData("--CdnBytesPerSecond=-5", "CdnBytesPerSecond \"-5\" is not a number of bytes")]
    [InlineData("--BundleRoot=", "BundleRoot is empty")]
    public void A_bad_value_is_refused_with_what_is_wrong(string arg, string message)
    {
        Assert.Null(ServicesCommandLine.Parse([arg], out var error));
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void Good_values_are_taken()
    {
        var options = ServicesCommandLine.Parse(["--Port=0", "--ContentRoot=/srv/content", "--DataDir=/var/lib/o"], out var error);
        Assert.Equal(string.Empty, error);
        Assert.Equal(ServicesOptions.DefaultCdnPorts, options!.CdnPorts);
        Assert.Equal(new ServicesOptions { Port = 0, ContentRoot = "/srv/content", DataDir = "/var/lib/o", MatchSecret = options.MatchSecret, ServerCredential = options.ServerCredential, CdnPorts = options.CdnPorts }, options);
        Assert.Equal([0, 0], ServicesCommandLine.Parse(["--CdnPorts=0, 0"], out _)!.CdnPorts);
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
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var stderr = process.StandardError.ReadToEndAsync(timeout.Token);
        await process.WaitForExitAsync(timeout.Token);

        Assert.Equal(2, process.ExitCode);
        Assert.Equal("Port \"abc\" is not a port number (0 to 65535; 0 picks a free one).", (await stderr).Trim());
    }
}

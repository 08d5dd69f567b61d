/*
 * Runs the real play.sh through bash with a fake dotnet placed first on PATH, then reads the last
 * call it recorded. The arguments after the fixed prefix are compared as text and also fed to
 * ClientOptions.Parse, so each row checks both what the script passes on and what the client makes
 * of it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Ostrelan.Client.Tests;

/// <summary>
/// tools/play.sh's arguments, run against a stand-in dotnet on PATH that records each call: what reaches the
/// client, and which start the client makes of it.
/// </summary>
public sealed class PlayScriptTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-play-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public enum Start { Loading, Practice, Match, Showcase, Queue }

    [Theory]
    [InlineData("", "", Start.Loading)]
    [InlineData("--bot-ahead 10", "--bot-ahead 10 --practice", Start.Practice)]
    [InlineData("--practice outpost", "--practice outpost", Start.Practice)]
    [InlineData("--match FILE", "--match FILE", Start.Match)]
    [InlineData("--profile 2", "--profile 2", Start.Loading)]
    [InlineData("--ui-showcase", "--ui-showcase", Start.Showcase)]
    [InlineData("--online --profile 2", "--queue --services http://127.0.0.1:24030 --profile 2", Start.Queue)]
    public void Arguments_add_to_the_default_start_and_a_named_start_replaces_it(string given, string toClient, Start start)
    {
        string log = Path.Combine(_dir, "calls.txt");
        string fake = Path.Combine(_dir, "dotnet");
        // Appends one line per call, its arguments joined by spaces, and starts nothing.
        File.WriteAllText(fake, "#!/usr/bin/env bash\nprintf '%s\\n' \"$*\" >>\"$FAKE_DOTNET_LOG\"\n");
        // Without the execute bit the PATH lookup would pass over this file.
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        // The script starts no services while something answers on their port: this listener, or a developer's
        // own services already running there.
        using var services = TryListen();
        var info = new ProcessStartInfo("bash", [Path.Combine(Path.GetDirectoryName(ClientRun.RepositoryContent())!, "tools", "play.sh"), .. given.Split(' ', StringSplitOptions.RemoveEmptyEntries)])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Only put in front, not replaced, since the script still needs the system's other tools.
        info.Environment["PATH"] = _dir + ":" + Environment.GetEnvironmentVariable("PATH");
        info.Environment["FAKE_DOTNET_LOG"] = log;
        using var process = Process.Start(info)!;
        string stderr = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(1)));
        Assert.True(process.ExitCode == 0, stderr);

        // The script may call dotnet more than once; the last call has to be the client's start.
        string client = File.ReadAllLines(log).Last();
        Assert.StartsWith("run --project src/Client -c Release --", client);
        // Trimming makes a start without arguments an empty string, as the first row expects.
        string args = client["run --project src/Client -c Release --".Length..].Trim();
        Assert.Equal(toClient, args);

        var options = ClientOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), out string error);
        // This row gives --match and no player, so Parse must return null with an error naming the
        // option.
        if (start == Start.Match)
        {
            // Without its player the match is refused, by name, rather than started as something else.
            Assert.Null(options);
            Assert.Contains("--match", error);
            return;
        }
        Assert.True(options is not null, error);
        // Tested in this order, the first that holds decides; with none set, the start is Loading.
        Assert.Equal(start, options.Queue ? Start.Queue : options.UIShowcase ? Start.Showcase : options.Practice is not null ? Start.Practice : Start.Loading);
        // A bare --practice must parse to the default map, and the distance must arrive as 10.
        if (given.Contains("--bot-ahead"))
            Assert.Equal((VeskCo.Osk.Practice.PracticeScene.DefaultMap, 10f), (options.Practice, options.BotAhead));
    }

    /// <summary>
    /// Null means the port could not be bound, which the caller accepts: using skips a null, and
    /// whatever holds the port serves the same purpose.
    /// </summary>
    private static TcpListener? TryListen()
    {
        var listener = new TcpListener(IPAddress.Loopback, Ostrelan.Contracts.LocalServices.DefaultPort) { ExclusiveAddressUse = true };
        try
        {
            listener.Start();
            return listener;
        }
        catch (SocketException)
        {
            return null;
        }
    }
}

/*
 * Drives the windowed client with input scripts against services and a matchmaker hosted in the
 * test, then proves the route by the order of the lines the client printed. InitializeAsync gives
 * each test its own services, data folder and range of server ports, and DisposeAsync removes
 * them. Each test writes one script, starts one client through StartWindowClient, waits for exit
 * code 0 and compares line positions. One test goes through the matchmaking queue; the other two
 * start practice from the main screen, and end it by time or by quitting. Screenshots go to a
 * separate folder that the clean-up leaves alone.
 */
using Microsoft.AspNetCore.Builder;
using Ostrelan.Services;
using Ostrelan.Services.Matchmaking;

namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// The road from a fresh install to a match and back, in the game window: the client loads, makes a new
/// player through the sign-in panel, lands on the main screen's Battle tab, clicks BATTLE, gets "matchReady",
/// plays the match on the server the matchmaker starts, goes through the after-match screens (which stay after
/// the server has closed the match) and, from their continue, restarts into the main screen.
/// </summary>
[Collection(QueueMatchCollection.Name)]
public sealed class MainMenuMatchTests : IAsyncLifetime
{
    // Screenshots are kept for a look, in a folder of this run's own so that runs side by side keep theirs.
    private static readonly string Shots = Directory.CreateTempSubdirectory("ostrelan-shots-").FullName;

    private const string Credential = "main-menu-end-to-end-server-credential-0123456789";
    /// <summary>
    /// Shorter than the 300 s limit on each test, so a stuck client fails in WaitForExit, where its
    /// output can be added to the message, and not by the bare test timeout.
    /// </summary>
    private static readonly TimeSpan Within = TimeSpan.FromSeconds(200);

    /// <summary>
    /// Holds the build, the services' data, the script, and the device and server folders;
    /// DisposeAsync deletes it whole.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-menu-e2e-").FullName;
    private WebApplication _services = null!;

    private string _bundles = string.Empty;

    private string DataDir => Path.Combine(_dir, "services");

    /// <summary>
    /// xUnit awaits this before each test, on a new instance, so no account or match carries over
    /// from one test to another.
    /// </summary>
    public async Task InitializeAsync()
    {
        // The commit the data versions name, which the client downloads from the services' CDN.
        string build = Path.Combine(_dir, "build");
        // The client gets this folder as its bundle folder, while the services publish the build
        // folder around it; both come from one packing and so agree on the commit.
        _bundles = Ostrelan.ContentBuild.ContentPacker.Pack(MatchContent.Outpost.Root, build, "b1").BundleDirectory;
        // Picks one of 300 blocks of ten ports, as the upper bound of Next is exclusive. A draw of
        // 12 gives 34120 to 34129, and the highest possible port is 36999. Starting on multiples
        // of ten keeps different draws from overlapping, so parallel runs share ports only when
        // they draw the same number.
        int first = 34000 + Random.Shared.Next(0, 300) * 10;
        // The services' own ports are chosen by the system, but the matchmaker needs a fixed range
        // for the game servers it starts. The short wait, time limit and warm-up keep a queued
        // match within the client's deadline.
        _services = ServicesApp.Create(new ServicesOptions
        {
            Port = 0,
            ContentRoot = MatchContent.Outpost.Root,
            DataDir = DataDir,
            ServerCredential = Credential,
            BundleRoot = build,
            CdnPorts = [0, 0],
            Matchmaker = new MatchmakerOptions
            {
                MatchSize = 2,
                // One player alone is matched after this wait.
                LongestWait = TimeSpan.FromSeconds(1),
                ServerProgram = Path.Combine(AppContext.BaseDirectory, "Ostrelan.Server.dll"),
                FirstServerPort = first,
                LastServerPort = first + 9,
                TimeLimit = 6,
                Warmup = 1,
                ServerEnvironment = new Dictionary<string, string>
                {
                    ["OSTRELAN_DATA_DIR"] = Path.Combine(_dir, "server"),
                    ["OSTRELAN_BUNDLE_DIR"] = MatchContent.Outpost.BundleDirectory,
                    ["OSTRELAN_CONTENT_DIR"] = MatchContent.Outpost.Root,
                },
            },
        });
        await _services.StartAsync();
    }

    public Task DisposeAsync() => LocalServices.StopAndDelete(_services, _dir);


    /// <summary>
    /// The script always goes to the same file, so a second client in one test would overwrite the
    /// first one's script. Extra options follow the common ones on the command line.
    /// </summary>
    private GameProcess StartWindowClient(string script, params string[] extra)
    {
        // Readable only after StartAsync, since the port was left to the system.
        string address = _services.BaseAddress();
        string file = Path.Combine(_dir, "script.txt");
        File.WriteAllText(file, script);
        return GameProcess.Start("window client", "Ostrelan.Client.dll", ["--width", "960", "--height", "540", "--input-script", file, .. extra], new Dictionary<string, string>
        {
            ["OSTRELAN_DATA_DIR"] = Path.Combine(_dir, "device"),
            ["OSTRELAN_BUNDLE_DIR"] = _bundles,
            ["OSTRELAN_CONTENT_DIR"] = MatchContent.Outpost.Root,
            ["OSTRELAN_STATIC_HOST"] = address,
            ["OSTRELAN_DATA_SERVICE"] = address + "/v3",
            ["OSTRELAN_BACKEND"] = address + "/backend",
            ["OSTRELAN_FERROWICK"] = address,
            ["OSTRELAN_ORLUN"] = address,
            ["OSTRELAN_SELVANE"] = address,
            ["OSTRELAN_BRANTOR"] = address,
        });
    }

    /// <summary>
    /// SkippableFact lets a skip raised in the body be reported as skipped instead of failed.
    /// </summary>
    [SkippableFact(Timeout = 300_000)]
    public async Task A_new_player_goes_from_the_main_screen_into_a_queued_match_and_back_to_the_main_screen()
    {
        VirtualScreen.Require();
        string before = Path.Combine(Shots, "ostrelan-menu-before-match.png");
        string after = Path.Combine(Shots, "ostrelan-menu-after-match.png");
        string team = Path.Combine(Shots, "ostrelan-after-match-team-queued.png");
        // File.Delete does nothing when the file is missing. Clearing the paths first means that
        // File.Exists at the end can only be true for a picture taken in this run.
        File.Delete(before);
        File.Delete(after);
        File.Delete(team);
        // The script waits for the server to close the match before it presses Continue, which is
        // how the test shows that the results outlive the connection. Each wait names the line
        // that proves the previous step, so a step that fails holds the script there until the
        // deadline.
        using var client = StartWindowClient(
            $"""
            wait-log sign-in panel
            press-on New Game Button
            release
            wait-log Main screen shown
            seconds 1
            shot {before}
            press-on Battle Button
            release
            wait-log Match ready: game
            wait-log Game started
            wait-log After match: screens open
            wait-log The game server closed the match
            press-on Continue Button
            release
            wait-log After match: team screen
            seconds 1
            shot {team}
            press-on Team Continue Button
            release
            wait-log Restarting into the menu
            wait-log Main screen shown
            seconds 1
            shot {after}
            quit
            """);
        // A timeout or a wrong exit code alone does not tell how far the script came, so both are
        // thrown again with the client's output. Other exceptions pass through unchanged.
        try
        {
            Assert.Equal(0, await client.WaitForExit(Within));
        }
        catch (Exception e) when (e is TimeoutException or Xunit.Sdk.XunitException)
        {
            throw new Xunit.Sdk.XunitException($"{e.Message}\n--- client:\n{client.Output}");
        }

        var lines = client.Lines.ToList();
        // The same line is printed on each arrival at the menu: this takes the first one, and
        // "back" below takes the last.
        int ready = lines.FindIndex(l => l.StartsWith("Main menu ready for ", StringComparison.Ordinal));
        int battle = lines.FindIndex(l => l.Contains("Main menu: battle", StringComparison.Ordinal));
        int match = lines.FindIndex(l => l.Contains("Match ready: game mm-", StringComparison.Ordinal));
        int over = lines.FindIndex(l => l.Contains("Match over:", StringComparison.Ordinal));
        int closed = lines.FindIndex(l => l.Contains("The game server closed the match; the results stay on screen", StringComparison.Ordinal));
        int continued = lines.FindIndex(l => l.Contains("After match: continue to the main screen", StringComparison.Ordinal));
        int restart = lines.FindIndex(l => l.Contains("Restarting into the menu", StringComparison.Ordinal));
        // The server closed the ended match while the screens were up; the client left only on continue.
        Assert.True(over < closed && closed < continued && continued < restart, client.Output);
        int back = lines.FindLastIndex(l => l.StartsWith("Main menu ready for ", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line. As "ready" must be at least 0 and each later
        // position strictly greater, no line in the chain can be missing, and that covers "closed"
        // and "continued" above too. A client that reached the menu only once has "back" equal to
        // "ready" and fails.
        Assert.True(ready >= 0 && ready < battle && battle < match && match < over && over < restart && restart < back, client.Output);
        Assert.True(File.Exists(before) && File.Exists(after) && File.Exists(team), client.Output);

        // The main screen names the player's level and XP each time it shows: the match earned some.
        int Xp(string line) => int.Parse(line[(line.LastIndexOf("XP ", StringComparison.Ordinal) + 3)..], System.Globalization.CultureInfo.InvariantCulture);
        // Xp parses what follows the last "XP ", so the number has to end the line: one ending in
        // "XP 120" gives 120.
        var shown = lines.Where(l => l.StartsWith("Main screen shown: level ", StringComparison.Ordinal)).ToList();
        // With a single showing, first and last would be the same line; with none, indexing would
        // throw before the client's output could be reported.
        Assert.True(shown.Count >= 2, client.Output);
        Assert.True(Xp(shown[^1]) > Xp(shown[0]), string.Join('\n', shown));
    }
    /// <summary>
    /// Nothing presses Battle here: practice starts with a key, and the after-match screens must
    /// work without a queued match.
    /// </summary>
    [SkippableFact(Timeout = 300_000)]
    public async Task Practice_from_the_main_screen_ends_in_the_after_match_screens_and_continue_returns_to_the_main_screen()
    {
        VirtualScreen.Require();
        string title = Path.Combine(Shots, "ostrelan-after-match-title.png");
        string individual = Path.Combine(Shots, "ostrelan-after-match-individual.png");
        string team = Path.Combine(Shots, "ostrelan-after-match-team.png");
        foreach (string file in new[] { title, individual, team })
            File.Delete(file);
        // Return is pressed again every half second until the game starts, because the loading
        // time is not known. The time limit of 12 is handed to the client itself, so the practice
        // ends without further input.
        using var client = StartWindowClient(
            $"""
            wait-log sign-in panel
            press-on New Game Button
            release
            wait-log Main screen shown
            seconds 1
            key P 0.1
            repeat-until-log Game started
            key Return 0.1
            seconds 0.5
            end
            wait-log After match: screens open
            wait-log After match: result title shown
            shot {title}
            wait-log After match: individual screen
            press-on Skip Button
            release
            wait-log After match: individual screen complete
            seconds 0.5
            shot {individual}
            press-on Continue Button
            release
            wait-log After match: team screen
            seconds 1
            shot {team}
            press-on Team Continue Button
            release
            wait-log Restarting into the menu
            wait-log Main screen shown
            quit
            """, "--time-limit", "12");
        try
        {
            Assert.Equal(0, await client.WaitForExit(Within));
        }
        catch (Exception e) when (e is TimeoutException or Xunit.Sdk.XunitException)
        {
            throw new Xunit.Sdk.XunitException($"{e.Message}\n--- client:\n{client.Output}");
        }

        var lines = client.Lines.ToList();
        int over = lines.FindIndex(l => l.Contains("Practice over:", StringComparison.Ordinal));
        int result = lines.FindIndex(l => l.Contains("After match: result ", StringComparison.Ordinal));
        int continued = lines.FindIndex(l => l.Contains("After match: continue to the main screen", StringComparison.Ordinal));
        int restart = lines.FindIndex(l => l.Contains("Restarting into the menu", StringComparison.Ordinal));
        // The last showing, because the first one came before the practice.
        int back = lines.FindLastIndex(l => l.StartsWith("Main screen shown", StringComparison.Ordinal));
        // "over" only has to be present; the order is checked from the result line onwards.
        Assert.True(over >= 0 && result >= 0 && result < continued && continued < restart && restart < back, client.Output);
        // The practice's own outcome titles the screen: a tie by time reads "DRAW", not a victory by elimination.
        Assert.DoesNotContain("Every enemy was eliminated", lines[result], StringComparison.Ordinal);
        Assert.True(File.Exists(title) && File.Exists(individual) && File.Exists(team), client.Output);
    }

    /// <summary>
    /// Leaves a running practice through the Home button and its question, so unlike the test above
    /// it never reaches the after-match screens.
    /// </summary>
    [SkippableFact(Timeout = 300_000)]
    public async Task Quitting_practice_started_from_the_main_screen_goes_back_to_the_main_screen()
    {
        VirtualScreen.Require();
        // Enter answers the practice question once it shows, however long the scene takes to load.
        using var client = StartWindowClient(
            """
            wait-log sign-in panel
            press-on New Game Button
            release
            wait-log Main screen shown
            seconds 1
            key P 0.1
            repeat-until-log Game started
            key Return 0.1
            seconds 0.5
            end
            seconds 1.5
            press-on Home Button
            release
            wait-log Asking before quitting the match
            seconds 1
            press-on Right Button
            release
            wait-log Restarting into the menu
            wait-log Main screen shown
            quit
            """);
        try
        {
            Assert.Equal(0, await client.WaitForExit(Within));
        }
        catch (Exception e) when (e is TimeoutException or Xunit.Sdk.XunitException)
        {
            throw new Xunit.Sdk.XunitException($"{e.Message}\n--- client:\n{client.Output}");
        }

        var lines = client.Lines.ToList();
        // The first showing, before practice; "back" takes the last, which must come after the
        // restart.
        int menu = lines.FindIndex(l => l.StartsWith("Main screen shown", StringComparison.Ordinal));
        int started = lines.FindIndex(l => l.Contains("Game started", StringComparison.Ordinal));
        int quit = lines.FindIndex(l => l.Contains("Leaving the match at the player's request", StringComparison.Ordinal));
        int restart = lines.FindIndex(l => l.Contains("Restarting into the menu", StringComparison.Ordinal));
        int back = lines.FindLastIndex(l => l.StartsWith("Main screen shown", StringComparison.Ordinal));
        // The strict chain from "menu" also rules out missing lines, as each -1 would break it.
        Assert.True(menu >= 0 && menu < started && started < quit && quit < restart && restart < back, client.Output);
        // The chain looks only at the first request to leave, so this adds that one press on the
        // question leads to exactly one.
        Assert.Single(lines, l => l.Contains("Leaving the match at the player's request", StringComparison.Ordinal));
    }
}

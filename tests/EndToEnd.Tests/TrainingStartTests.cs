/*
 * Plays the first training stages from a script and judges the run only after the client has
 * exited, from its log and from the events file it left in the device directory. InitializeAsync
 * fills in the services and the bundle path before the test body runs, and the client is pointed
 * at both through environment variables. Services, script and device live under one temporary
 * directory, so a run starts with no account and DisposeAsync can clear it in one step.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Ostrelan.Services;

namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// A fresh device's normal start, headless against fresh local services: the new account's menu starts the basic
/// training at once; its opening stages play by mouse, and the device's events file holds each step's report
/// once, in order.
/// </summary>
public sealed class TrainingStartTests : IAsyncLifetime
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(240);

    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-training-e2e-").FullName;
    private WebApplication _services = null!;
    private string _bundles = string.Empty;

    public async Task InitializeAsync()
    {
        (_services, _bundles) = await LocalServices.StartOutpost(_dir, Path.Combine(_dir, "services"));
    }

    public Task DisposeAsync() => LocalServices.StopAndDelete(_services, _dir);

    [Fact(Timeout = 300_000)]
    public async Task A_new_players_menu_starts_the_training_whose_first_stages_play_and_report_once_each()
    {
        string address = _services.BaseAddress();
        string script = Path.Combine(_dir, "script.txt");
        // The splash answers a click after 1 s; the turn needs a long enough drag; each loop waits for its stage's end.
        File.WriteAllText(script, """
            wait-log sign-in panel
            press-on New Game Button
            release
            wait-log Basic training: stage HoldDevice
            seconds 1.2
            repeat-until-log Basic training: stage Turn
            press 0.5 0.5
            release
            seconds 0.5
            end
            seconds 1
            repeat-until-log Basic training: stage LookLeft
            press 0.75 0.5
            drag -60 0 30
            release
            seconds 0.3
            end
            seconds 2
            quit
            """);
        string device = Path.Combine(_dir, "device");
        using var client = GameProcess.Start("client", "Ostrelan.Client.dll", ["--headless", "--input-script", script], new Dictionary<string, string>
        {
            ["OSTRELAN_DATA_DIR"] = device,
            ["OSTRELAN_BUNDLE_DIR"] = _bundles,
            ["OSTRELAN_STATIC_HOST"] = address,
            ["OSTRELAN_DATA_SERVICE"] = address + "/v3",
            ["OSTRELAN_BACKEND"] = address + "/backend",
            ["OSTRELAN_FERROWICK"] = address,
            ["OSTRELAN_SKIP_TRAINING"] = "0",
        });
        // Limit is 240 s, below the fact's 300 s timeout, so this wait runs out before the test
        // itself is cut off.
        Assert.True(await client.WaitForExit(Limit) == 0, client.Output);

        int menu = client.Lines.ToList().FindIndex(l => l.Contains("Main menu ready", StringComparison.Ordinal));
        int training = client.Lines.ToList().FindIndex(l => l.Contains("Onboarding: basic training", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line; the two comparisons together demand both lines,
        // the menu's first.
        Assert.True(menu >= 0 && menu < training, client.Output);
        // The file holds one JSON object a line. An event named start_tutorial_step with step Turn
        // becomes start_tutorial_step:Turn, in file order; events with other names are dropped.
        string[] steps = File.ReadAllLines(Path.Combine(device, "analytics", "events.jsonl"))
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("name").GetString()!.EndsWith("_tutorial_step", StringComparison.Ordinal))
            .Select(e => e.GetProperty("name").GetString() + ":" + e.GetProperty("parameters").GetProperty("step").GetString())
            .ToArray();
        // LookLeft has a start but no finish because the script quits once that stage has begun. A
        // report sent twice would lengthen the array and fail.
        Assert.Equal(
            ["start_tutorial_step:HoldDevice", "finish_tutorial_step:HoldDevice", "start_tutorial_step:Turn", "finish_tutorial_step:Turn",
                "start_tutorial_step:LookLeft"],
            steps);
    }
}

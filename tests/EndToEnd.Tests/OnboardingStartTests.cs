/*
 * Plays a new player's first menu visits by running headless clients on input scripts, then checks
 * their logs and the services' SQLite database. InitializeAsync starts services in a folder made
 * for the test instance, and Run starts one client against them, waits for it to exit and hands it
 * back for its lines to be searched. The runs of a test share the services and the device folder,
 * so each carries on from the one before and their order matters. Between runs the second test
 * writes progress straight into the database through Scalar and SetUserData.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Ostrelan.Services;

namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// A new player's first menu starts, headless against fresh local services: the basic training first, on the
/// tutorial map, then, with training done, the forced games that queue by
/// themselves (again after the app is left and returned to), then the battle prompt, then onboarding complete in
/// the backend's user data.
/// </summary>
public sealed class OnboardingStartTests : IAsyncLifetime
{
    /// <summary>
    /// Bounds the wait for a single client; the second test makes six runs inside its one timeout
    /// of 300 seconds.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(200);

    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-onboarding-e2e-").FullName;
    private WebApplication _services = null!;
    private string _bundles = string.Empty;

    /// <summary>
    /// Lies in the data folder that InitializeAsync hands to StartOutpost, so the two paths have to
    /// change together.
    /// </summary>
    private string Database => Path.Combine(_dir, "services", "services.db");

    public async Task InitializeAsync()
    {
        (_services, _bundles) = await LocalServices.StartOutpost(_dir, Path.Combine(_dir, "services"));
    }

    public Task DisposeAsync() => LocalServices.StopAndDelete(_services, _dir);

    /// <summary>
    /// The client returned has already exited with code 0, and the caller disposes it.
    /// </summary>
    private async Task<GameProcess> Run(string script)
    {
        string address = _services.BaseAddress();
        string file = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(file, script);
        // The device folder is the same for each run of a test, which is why only a first script
        // presses New Game Button.
        var client = GameProcess.Start("client", "Ostrelan.Client.dll", ["--headless", "--input-script", file], new Dictionary<string, string>
        {
            ["OSTRELAN_DATA_DIR"] = Path.Combine(_dir, "device"),
            ["OSTRELAN_BUNDLE_DIR"] = _bundles,
            ["OSTRELAN_STATIC_HOST"] = address,
            ["OSTRELAN_DATA_SERVICE"] = address + "/v3",
            ["OSTRELAN_BACKEND"] = address + "/backend",
            ["OSTRELAN_FERROWICK"] = address,
            ["OSTRELAN_SKIP_TRAINING"] = "0",
        });
        try
        {
            Assert.True(await client.WaitForExit(Limit) == 0, client.Output);
        }
        catch
        {
            // The caller never gets the client when the wait or the exit code check fails, so it
            // is disposed here.
            client.Dispose();
            throw;
        }
        return client;
    }

    /// <summary>
    /// Binds values by position, the first to $0, the second to $1. Gives the first column of the
    /// first row, or null when no row comes back, as after an INSERT.
    /// </summary>
    private object? Scalar(string sql, params object[] values)
    {
        // Without pooling, disposing the connection closes the database file, so no handle is left
        // when the folder is deleted.
        using var connection = new SqliteConnection($"Data Source={Database};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        for (int i = 0; i < values.Length; i++)
            command.Parameters.AddWithValue("$" + i, values[i]);
        return command.ExecuteScalar();
    }

    /// <summary>
    /// Needs an earlier run to have created the account, and relies on there being just one, as the
    /// query does not filter.
    /// </summary>
    private string AccountId() => (string)Scalar("SELECT id FROM accounts")!;

    private void SetUserData(string key, string value) =>
        Scalar("INSERT OR REPLACE INTO user_data (account_id, key, value, permission, updated_ms) VALUES ($0, $1, $2, 'Private', 0)",
            AccountId(), key, value);

    /// <summary>
    /// Zero-based position of the first line with the text, or -1 if there is none.
    /// </summary>
    private static int Index(GameProcess client, string text) =>
        client.Lines.ToList().FindIndex(l => l.Contains(text, StringComparison.Ordinal));

    [Fact(Timeout = 300_000)]
    public async Task A_fresh_account_s_menu_starts_the_training_on_the_tutorial_map()
    {
        using var client = await Run("""
            wait-log sign-in panel
            press-on New Game Button
            release
            wait-log Main menu ready
            wait-log Tutorial range ready
            quit
            """);

        int menu = Index(client, "Main menu ready for ");
        int training = Index(client, "Onboarding: basic training");
        int starting = Index(client, "Starting the basic training on tutorial");
        int range = Index(client, "Tutorial range ready: 3 targets");
        // Only the first index is compared with 0: a later line that is missing gives -1, which
        // breaks the rising order.
        Assert.True(menu >= 0 && menu < training && training < starting && starting < range, client.Output);
        Assert.False(client.HasLine("The basic training cannot start"), client.Output);
        // The training plays offline: the menu did not queue.
        Assert.False(client.HasLine("Onboarding: queueing"), client.Output);
    }

    [Fact(Timeout = 300_000)]
    public async Task After_training_the_menu_queues_by_itself_then_prompts_then_completes_onboarding_in_the_backend()
    {
        // This run is only there to create the account that the database writes below refer to.
        using (await Run("wait-log sign-in panel\npress-on New Game Button\nrelease\nwait-log Main menu ready\nframes 5\nquit\n"))
        {
        }
        SetUserData("TutorialControlsComplete", "true");

        using (var forced = await Run("""
            wait-log Main menu ready
            wait-log Onboarding: queueing for a forced game
            wait-log Main menu: in the matchmaking queue
            pause
            frames 5
            resume
            wait-log Onboarding: queueing for a forced game
            wait-log Main menu: in the matchmaking queue
            quit
            """))
        {
            // One queueing before the pause and one after the resume; an exact count also catches
            // a repeated one.
            Assert.Equal(2, forced.Count("Onboarding: queueing for a forced game"));
            Assert.False(forced.HasLine("Onboarding: basic training"), forced.Output);
        }

        // Every forced game played (the services count them): the prompt on the next two visits, then done.
        Scalar("INSERT OR REPLACE INTO statistics (account_id, name, value) VALUES ($0, 'GamesPlayed', 3)", AccountId());
        for (int visit = 0; visit < 2; visit++)
        {
            using var prompted = await Run("wait-log Main menu ready\nwait-log Onboarding: battle prompt\nframes 5\nquit\n");
            Assert.False(prompted.HasLine("Onboarding: queueing"), prompted.Output);
        }

        // Null means no such row: showing the prompt twice has not completed onboarding by itself.
        Assert.Null(Scalar("SELECT value FROM user_data WHERE key = 'OnboardingComplete'"));
        // The backend's write goes out as the menu starts; the client stays a while for its answer.
        using (var done = await Run("wait-log Main menu ready\nwait-log Onboarding complete\nseconds 5\nquit\n"))
        {
            Assert.Equal("true", Scalar("SELECT value FROM user_data WHERE key = 'OnboardingComplete'"));
        }

        using var normal = await Run("wait-log Main menu ready\nframes 30\nquit\n");
        Assert.False(normal.HasLine("Onboarding:"), normal.Output);
        // Checked separately because this text has no colon, so the search above does not match
        // it.
        Assert.False(normal.HasLine("Onboarding complete"), normal.Output);
    }
}

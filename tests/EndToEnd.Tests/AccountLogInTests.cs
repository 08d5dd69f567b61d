/*
 * Plays the account flows end to end, with real client processes talking to local services that
 * are started anew for each test. A test writes an input script, StartClient runs it in a client
 * process, and the test works alongside by reading the mail outbox, changing the database or
 * banning the account. The script and the test meet through log lines: the script waits for them
 * with wait-log, and the test checks their presence and order afterwards. The results are also
 * read straight from the services' database. The last test draws in a real window and examines
 * screenshots.
 */
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Ostrelan.Platform;
using Ostrelan.Services;
using Ostrelan.Services.Mail;

namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// A headless client from its normal start against fresh local services, played by scripts through the log-in
/// view and the accounts page: a new game, an e-mail address registered and confirmed from the outbox, a log-out
/// back into the log-in view, an e-mail sign-in typed in capitals after a wrong password; a banned account's
/// e-mail sign-in; a log-out whose unlink is refused.
/// </summary>
public sealed partial class AccountLogInTests : IAsyncLifetime
{
    /// <summary>
    /// The first test types this in two parts, all but the last character and then the last, to get
    /// a wrong password and its completion.
    /// </summary>
    private const string Password = "Secret-123";
    /// <summary>
    /// Shorter than the 300 seconds of the test timeout, so a hanging client is reported with its
    /// output before the test itself is cut off.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(240);

    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-login-e2e-").FullName;
    private WebApplication _services = null!;
    private string _bundles = string.Empty;

    private string DataDir => Path.Combine(_dir, "services");

    public async Task InitializeAsync()
    {
        (_services, _bundles) = await LocalServices.StartOutpost(_dir, DataDir);
    }

    public Task DisposeAsync() => LocalServices.StopAndDelete(_services, _dir);

    /// <summary>
    /// The device name chooses the client's data folder: the same name continues as the same
    /// device, and a new name starts as a fresh one. All service addresses point at the one local
    /// server, and the script gets a random file name so that clients do not overwrite each
    /// other's.
    /// </summary>
    private GameProcess StartClient(string device, string script, bool window = false)
    {
        string address = _services.BaseAddress();
        string scriptFile = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(scriptFile, script);
        string[] args = window ? ["--input-script", scriptFile] : ["--headless", "--input-script", scriptFile];
        return GameProcess.Start("client " + device, "Ostrelan.Client.dll", args, new Dictionary<string, string>
        {
            ["OSTRELAN_DATA_DIR"] = Path.Combine(_dir, device),
            ["OSTRELAN_BUNDLE_DIR"] = _bundles,
            ["OSTRELAN_STATIC_HOST"] = address,
            ["OSTRELAN_DATA_SERVICE"] = address + "/v3",
            ["OSTRELAN_BACKEND"] = address + "/backend",
            ["OSTRELAN_FERROWICK"] = address,
        });
    }

    /// <summary>From a fresh device to the accounts page with an address registered (the confirmation popup closed).</summary>
    private static string NewGameAndRegister(string email) => $"""
        wait-log sign-in panel
        press-on New Game Button
        release
        wait-log Main menu ready
        frames 5
        press-on User Name Button
        release
        wait-log Accounts page: email=none
        press-on Register Email Button
        release
        seconds 1
        press-on Register Email Input
        release
        type {email}
        press-on Register Confirm Email Input
        release
        type {email.ToLowerInvariant()}
        press-on Register Password Input
        release
        type {Password}
        press-on Register Confirm Password Input
        release
        type {Password}
        press-on Register Save Button
        release
        wait-log E-mail popup: registered
        seconds 1
        press-on Confirm Button
        release
        seconds 1
        """;

    private List<object[]> Rows(string sql) => LocalServices.Rows(Path.Combine(DataDir, "services.db"), sql);

    /// <summary>
    /// Takes a web address up to the next white space, which is enough to pick the confirmation
    /// link out of the mail's text.
    /// </summary>
    [GeneratedRegex(@"https?://\S+")]
    private static partial Regex Link();

    private static int Index(List<string> lines, string text, int from = 0) =>
        lines.FindIndex(from, l => l.Contains(text, StringComparison.Ordinal));

    [Fact(Timeout = 300_000)]
    public async Task Register_confirm_log_out_and_sign_in_again_by_email_in_capitals()
    {
        // The repeated block leaves and reopens the accounts page until it shows the address as
        // verified, which happens after the test below has opened the link. At the sign-in the
        // password is first typed without its last character and refused; the last character is
        // then typed into the same field, which still holds the rest.
        string script = NewGameAndRegister("Soldier.One@Example.com") + $"""

            repeat-until-log verified=yes
            press-on Accounts Back Button
            release
            seconds 1
            press-on User Name Button
            release
            seconds 2
            end
            press-on Logout Button
            release
            seconds 1
            press-on Right Button
            release
            wait-log Logged out; restarting
            wait-log sign-in panel
            press-on Email Button
            release
            seconds 1
            press-on Email Input
            release
            type SOLDIER.ONE@EXAMPLE.COM
            press-on Password Input
            release
            type {Password[..^1]}
            press-on Email Connect Button
            release
            wait-log E-mail sign-in refused
            seconds 4
            press-on Password Input
            release
            type {Password[^1..]}
            press-on Email Connect Button
            release
            wait-log Main menu ready
            frames 5
            quit
            """;
        using var client = StartClient("phone", script);

        // The confirmation link from the outbox, opened as the player's browser would.
        string outbox = Path.Combine(DataDir, MailOutbox.FolderName);
        var deadline = DateTime.UtcNow + Limit;
        OutboxMail? mail = null;
        // Ends early when the script has finished, so a client that failed before registering is
        // reported at once and not after the full limit.
        while (mail is null && DateTime.UtcNow < deadline && !client.HasLine("Input script finished"))
        {
            mail = MailOutbox.Read(outbox).FirstOrDefault();
            if (mail is null)
                await Task.Delay(200);
        }

        Assert.True(mail is not null, "no confirmation mail\n" + client.Output);
        // The address was registered in mixed case, and the mail must go to its lower-case form.
        Assert.Equal("soldier.one@example.com", mail!.To);
        using (var http = new HttpClient())
            Assert.True((await http.GetAsync(Link().Match(mail.Body).Value)).IsSuccessStatusCode);

        // The client runs on by itself once the link has been opened, and exit code 0 means that
        // it got through the script.
        Assert.True(await client.WaitForExit(Limit) == 0, client.Output);
        var lines = client.Lines.ToList();
        int firstMenu = Index(lines, "Main menu ready for ");
        int confirmed = Index(lines, "verified=yes");
        int loggedOut = Index(lines, "Logged out; restarting");
        // Searched from the log-out onwards, because the panel also appeared at the first start
        // and that line would be found instead.
        int logIn = Index(lines, "sign-in panel", loggedOut);
        int refused = Index(lines, "E-mail sign-in refused: Wrong e-mail address or password.", logIn);
        int secondMenu = Index(lines, "Main menu ready for ", logIn);
        // A line that was not found has index -1 and breaks the chain of comparisons, so this
        // checks presence as well as order.
        Assert.True(firstMenu >= 0 && firstMenu < confirmed && confirmed < loggedOut && loggedOut < logIn && logIn < refused && refused < secondMenu, client.Output);
        // The same player, back in by e-mail.
        Assert.Equal(lines[firstMenu], lines[secondMenu]);

        var email = Rows("SELECT account_id, email, verified FROM email_accounts;").Single();
        Assert.Equal(("soldier.one@example.com", 1L), ((string)email[1], (long)email[2]));
        // The e-mail sign-in linked the device to the account again.
        Assert.Single(Rows($"SELECT 1 FROM linked_ids WHERE account_id = '{(string)email[0]}' AND kind = 'custom';"));
        // Looks for the password without its last character, which finds both the wrong attempt
        // and the full password in the log.
        Assert.DoesNotContain(lines, l => l.Contains(Password[..^1], StringComparison.Ordinal));
    }

    /// <summary>
    /// Single throws unless exactly one account is registered, so a test using this must register
    /// one and no more.
    /// </summary>
    private string RegisteredAccount() => (string)Rows("SELECT account_id FROM email_accounts;").Single()[0];

    [Fact(Timeout = 300_000)]
    public async Task A_banned_accounts_email_sign_in_gets_the_banned_popup_whose_button_quits()
    {
        // The first client has to exit before the ban, so that the account exists and its device
        // is finished with it.
        using (var first = StartClient("phone", NewGameAndRegister("banned@example.com") + "\nquit\n"))
            Assert.True(await first.WaitForExit(Limit) == 0, first.Output);
        Assert.Equal(0, Ostrelan.Services.Commands.BanCommand.Run(
            ["--DataDir=" + DataDir, "--ContentRoot=" + MatchContent.Outpost.Root, "--User=" + RegisteredAccount()], true, TextWriter.Null, TextWriter.Null));

        // Runs as another device, which has no account yet and therefore starts at the sign-in
        // panel. The last script line is logged five seconds after the popup's button is pressed,
        // so it appears just when the button failed to quit the client.
        using var other = StartClient("tablet", $"""
            wait-log sign-in panel
            press-on Email Button
            release
            seconds 1
            press-on Email Input
            release
            type Banned@Example.com
            press-on Password Input
            release
            type {Password}
            press-on Email Connect Button
            release
            wait-log E-mail sign-in refused
            seconds 1
            press-on Confirm Button
            release
            seconds 5
            log still running
            """);
        Assert.True(await other.WaitForExit(Limit) == 0, other.Output);
        // The refusal must give the ban as its reason; the wrong-password message would also have
        // satisfied the script's wait.
        Assert.True(other.HasLine("E-mail sign-in refused: Account banned"), other.Output);
        Assert.False(other.HasLine("still running"), other.Output);
        Assert.False(other.HasLine("Main menu ready"), other.Output);
    }

    [Fact(Timeout = 300_000)]
    public async Task A_log_out_whose_unlink_is_refused_keeps_the_account_and_the_device_linked()
    {
        // Once the session has ended, a resend is refused; the log-out that follows is refused too.
        using var client = StartClient("phone", NewGameAndRegister("kept@example.com") + """

            repeat-until-log resend refused
            press-on Resend Button
            release
            seconds 2
            key Escape 0.1
            seconds 1
            press-on User Name Button
            release
            seconds 1
            end
            seconds 4
            press-on Logout Button
            release
            seconds 1
            press-on Right Button
            release
            wait-log Log-out refused
            seconds 2
            quit
            """);
        // The account's row must exist before it can be looked up and its session deleted.
        // Meanwhile the script keeps pressing the resend button until a refusal shows that the
        // session is gone.
        await client.WaitForLine("E-mail popup: registered", Limit);
        string account = RegisteredAccount();
        // Without pooling the database file is released when the connection closes, so it does not
        // stay open when the test folder is deleted.
        using (var connection = new SqliteConnection($"Data Source={Path.Combine(DataDir, "services.db")};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // Ends the session on the server's side alone. The client is not told, so it tries to
            // log out with a session that the services no longer accept.
            command.CommandText = "DELETE FROM sessions WHERE account_id = $account;";
            command.Parameters.AddWithValue("$account", account);
            command.ExecuteNonQuery();
        }

        Assert.True(await client.WaitForExit(Limit) == 0, client.Output);
        Assert.False(client.HasLine("Logged out; restarting"), client.Output);
        Assert.Single(Rows($"SELECT 1 FROM linked_ids WHERE account_id = '{account}' AND kind = 'custom';"));
        // The panel appeared once, at the first start; a second time would mean that the refused
        // log-out had still led back to it.
        Assert.Equal(1, client.Count("sign-in panel"));
    }

    // Pixels near a colour, in a band of the picture (fractions of its width and height from the top left).
    private static int Near(string png, Color colour, float left, float right, float top, float bottom)
    {
        Texture2D shot = ImageConversion.DecodePng(File.ReadAllBytes(png));
        int count = 0;
        // The band is given from the top, but picture rows count from the bottom, so the two
        // limits are turned over: in a picture 720 high, 0.5 to 0.75 becomes rows 180 to 360.
        // Steps of two in both directions sample about a quarter of the pixels.
        for (int y = (int)((1f - bottom) * shot.Height); y < (int)((1f - top) * shot.Height); y += 2)
        {
            for (int x = (int)(left * shot.Width); x < (int)(right * shot.Width); x += 2)
            {
                Color c = shot.GetPixel(x, y);
                // The three channel differences are added up, so 0.12 allows about 30 of 255 steps
                // in total, not per channel. Alpha is ignored.
                if (MathF.Abs(c.R - colour.R) + MathF.Abs(c.G - colour.G) + MathF.Abs(c.B - colour.B) < 0.12f)
                    count++;
            }
        }

        return count;
    }

    [SkippableFact(Timeout = 300_000)]
    public async Task The_log_in_view_and_the_accounts_page_are_drawn_in_the_window()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            // On the build server a missing display is a failure, since a skip there would hide
            // that the window test had stopped running.
            Assert.True(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")), "CI must run the window tests under a virtual screen (xvfb-run).");
            Skip.If(true, "No display available.");
        }

        string logIn = Path.Combine(_dir, "login.png"), page = Path.Combine(_dir, "accounts.png");
        using var client = StartClient("window", $"""
            wait-log sign-in panel
            frames 30
            shot {logIn}
            press-on New Game Button
            release
            wait-log Main menu ready
            frames 10
            press-on User Name Button
            release
            wait-log Accounts page: email=none
            seconds 1
            shot {page}
            quit
            """, window: true);
        Assert.True(await client.WaitForExit(Limit) == 0, client.Output);

        // The green new-game button under the panel's centre; the page's red log-out button at its bottom right.
        Assert.True(Near(logIn, Color.FromBytes(60, 165, 75), 0.4f, 0.6f, 0.5f, 0.75f) > 200, "no new-game button\n" + client.Output);
        // Counts sampled points, so 200 of them stand for roughly 800 pixels.
        Assert.True(Near(page, Color.FromBytes(210, 60, 60), 0.55f, 0.85f, 0.7f, 0.95f) > 200, "no log-out button\n" + client.Output);
        // The same band and colour in the log-in picture must stay nearly empty, which shows that
        // the red found above belongs to the accounts page and is not in both views.
        Assert.True(Near(logIn, Color.FromBytes(210, 60, 60), 0.55f, 0.85f, 0.7f, 0.95f) < 50, "the log-in view shows the log-out button's red\n" + client.Output);
        string? keep = Environment.GetEnvironmentVariable("OSTRELAN_KEEP_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            // Copied out during the test, because DisposeAsync deletes the folder that the
            // pictures were taken into.
            File.Copy(logIn, Path.Combine(keep, "login-view.png"), overwrite: true);
            File.Copy(page, Path.Combine(keep, "accounts-page.png"), overwrite: true);
        }
    }
}

/*
 * Drives the e-mail account site over HTTP as a player would: log in by device, register an
 * address, take the link from the mail in the outbox folder, open it, and log in with address and
 * password. Site posts to the site's routes and hands back refusals as well as successes, while
 * Confirm opens a mail's link and Register prepares an account whose address is still unconfirmed.
 * The outcome is checked from outside, through ContactAddresses, the outbox and further log-ins;
 * one test reads the database files themselves. Mail counts are taken after the set-up, since
 * registering sends mail too.
 */
using System.Text;
using System.Text.Json.Nodes;
using Ostrelan.Services.Mail;
using static Ostrelan.Services.Tests.ServicesFixture;

namespace Ostrelan.Services.Tests;

/// <summary>The e-mail account site: register, confirm from the mail, log in elsewhere, change the address, and who may do it.</summary>
public sealed class EmailAccountTests : ServicesFixture
{
    private const string Password = "correct horse 42";

    /// <summary>
    /// Returns the status unasserted so that tests can check refusals. The answer must be a JSON
    /// object even then, or the parsing here throws. Without a session the x-session-id header is
    /// still sent, but empty.
    /// </summary>
    private async Task<(int Status, JsonObject Body)> Site(string path, JsonObject body, string? sessionHeader = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json") };
        request.Headers.Add("x-device-id", "some-device");
        request.Headers.Add("x-session-id", sessionHeader ?? "");
        using var response = await Http.SendAsync(request);
        return ((int)response.StatusCode, JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject());
    }

    /// <summary>
    /// Reads the folder anew at each access, so a test that compares several mails or a count
    /// before and after has to keep the result in a local.
    /// </summary>
    private IReadOnlyList<OutboxMail> Outbox => MailOutbox.Read(Path.Combine(DataDir, MailOutbox.FolderName));

    private async Task Confirm(OutboxMail mail)
    {
        // Single makes it a rule that a mail has exactly one line starting with "http"; none or
        // two fail the test.
        var link = mail.Body.Split('\n').Single(line => line.StartsWith("http", StringComparison.Ordinal));
        // Drops the link's scheme and host, so the request goes to the address Http is set up
        // with, whatever host the mail names.
        using var response = await Http.GetAsync(new Uri(link).PathAndQuery);
        Assert.Equal(200, (int)response.StatusCode);
    }

    /// <summary>
    /// Logs in by device first, because registering attaches the address to an existing account
    /// named by id and session. The session is not returned; a test that needs it registers by
    /// hand.
    /// </summary>
    private async Task<string> Register(string device, string email)
    {
        var (id, session) = await LogIn(device);
        var (status, body) = await Site("/login/register", new JsonObject { ["email"] = email, ["password"] = Password, ["playfabId"] = id, ["sessionTicket"] = session });
        Assert.True(status == 200, body.ToJsonString());
        return id;
    }

    /// <summary>
    /// Asks as the player, through the cloud script function, and so sees the address and its
    /// VerificationStatus as the backend reports them.
    /// </summary>
    private async Task<JsonArray> ContactAddresses(string session) =>
        (await Ok("ExecuteCloudScript", new As(session), new JsonObject { ["FunctionName"] = "getClientEmailAddresses" }))["FunctionResult"]!.AsArray();

    [Fact]
    public async Task An_address_is_registered_confirmed_from_its_mail_and_logs_in_on_a_second_device()
    {
        var (id, session) = await LogIn("phone");
        var (status, _) = await Site("/login/register", new JsonObject { ["email"] = "Ada@Example.com", ["password"] = Password, ["playfabId"] = id, ["sessionTicket"] = session });
        Assert.Equal(200, status);
        Assert.Equal("Pending", (await ContactAddresses(session))[0]!["VerificationStatus"]!.GetValue<string>());

        var mail = Assert.Single(Outbox);
        Assert.Equal("Ada@Example.com", mail.To);
        await Confirm(mail);
        Assert.Equal("Confirmed", (await ContactAddresses(session))[0]!["VerificationStatus"]!.GetValue<string>());
        // A used link confirms nothing again.
        var used = mail.Body.Split('\n').Single(line => line.StartsWith("http", StringComparison.Ordinal));
        Assert.Equal(404, (int)(await Http.GetAsync(new Uri(used).PathAndQuery)).StatusCode);

        // The second device knows only the address (in any letter case) and the password.
        var (loginStatus, login) = await Site("/login/", new JsonObject { ["email"] = "ada@example.com", ["password"] = Password });
        Assert.Equal(200, loginStatus);
        Assert.Equal(id, login["PlayFabId"]!.GetValue<string>());
        var ticket = login["SessionTicket"]!.GetValue<string>();
        // The log-in by address opens a session of its own for the same account, rather than
        // handing out the first device's ticket.
        Assert.NotEqual(session, ticket);
        // The request asked for no extra information, yet the answer has to carry the inventory.
        Assert.Equal(6, login["InfoResultPayload"]!["UserInventory"]!.AsArray().Count);
        Assert.Equal(200, (await Backend("GetTitleData", new As(ticket))).Status);
    }

    /// <summary>
    /// Covers a wrong password, an unknown address with the right password, and an empty password.
    /// Identical status and text keep the answer from telling whether an address is registered.
    /// </summary>
    [Theory]
    [InlineData("ada@example.com", "wrong password")]
    [InlineData("nobody@example.com", Password)]
    [InlineData("ada@example.com", "")]
    public async Task A_wrong_address_or_password_gives_the_same_text(string email, string password)
    {
        await Register("phone", "ada@example.com");
        var (status, body) = await Site("/login/", new JsonObject { ["email"] = email, ["password"] = password });
        Assert.Equal(401, status);
        Assert.Equal("Wrong e-mail address or password.", body["error"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_banned_accounts_sign_in_is_refused_with_the_ban_text_the_game_tells_apart()
    {
        var id = await Register("phone", "ada@example.com");
        // The command works on the data directory of the services that are running, so the next
        // log-in has to see the ban without a restart. Exit code 0 means the ban was made.
        Assert.Equal(0, Ostrelan.Services.Commands.BanCommand.Run([$"--User={id}", $"--DataDir={DataDir}", $"--ContentRoot={ContentRoot}"], true, TextWriter.Null, TextWriter.Null));
        var (status, body) = await Site("/login/", new JsonObject { ["email"] = "ADA@example.com", ["password"] = Password });
        Assert.Equal((403, "Account banned", 1002), (status, body["error"]!.GetValue<string>(), body["code"]!.GetValue<int>()));
        // A wrong password says nothing of the ban.
        (status, body) = await Site("/login/", new JsonObject { ["email"] = "ada@example.com", ["password"] = "wrong password" });
        Assert.Equal((401, "Wrong e-mail address or password."), (status, body["error"]!.GetValue<string>()));
    }

    [Fact]
    public async Task A_named_account_that_is_not_the_sessions_is_refused_and_nothing_is_sent_or_changed()
    {
        var victim = await Register("victim", "victim@example.com");
        var (_, attacker) = await LogIn("attacker");
        // Taken after the set-up, whose registration has already sent a mail; the count must be
        // the same after the four refused requests.
        int mails = Outbox.Count;

        var register = await Site("/login/register", new JsonObject { ["email"] = "evil@example.com", ["password"] = Password, ["playfabId"] = victim, ["sessionTicket"] = attacker });
        // This route takes the session from the header, while the register and change requests
        // carry it in the body.
        var resend = await Site("/login/resend_verification", new JsonObject { ["playfabId"] = victim }, attacker);
        // Passes the account id as the ticket. An id is no session, so this is 401 with 1074,
        // whereas a valid session of another account gives 403 with 1089.
        var noSession = await Site("/login/register", new JsonObject { ["email"] = "evil@example.com", ["password"] = Password, ["playfabId"] = victim, ["sessionTicket"] = victim });
        // The request names no account, so the old address is what has to match. The session's own
        // account has none registered, which makes it a 400.
        var change = await Site("/login/change_email", new JsonObject { ["oldEmailAddress"] = "victim@example.com", ["newEmailAddress"] = "evil@example.com", ["sessionTicket"] = attacker });

        Assert.Equal((403, 1089), (register.Status, register.Body["code"]!.GetValue<int>()));
        Assert.Equal((403, 1089), (resend.Status, resend.Body["code"]!.GetValue<int>()));
        Assert.Equal((401, 1074), (noSession.Status, noSession.Body["code"]!.GetValue<int>()));
        Assert.Equal(400, change.Status);
        Assert.Equal(mails, Outbox.Count);
        // Logging in both ways shows that the refusals left the first account's address and
        // password as they were and that the other address was attached to nobody.
        Assert.Equal(200, (await Site("/login/", new JsonObject { ["email"] = "victim@example.com", ["password"] = Password })).Status);
        Assert.Equal(401, (await Site("/login/", new JsonObject { ["email"] = "evil@example.com", ["password"] = Password })).Status);
    }

    [Fact]
    public async Task A_changed_address_is_unconfirmed_until_its_own_mail_and_logs_in_with_the_same_password()
    {
        var (id, session) = await LogIn("phone");
        await Site("/login/register", new JsonObject { ["email"] = "old@example.com", ["password"] = Password, ["playfabId"] = id, ["sessionTicket"] = session });
        // Single also proves the registration above, whose status is not looked at: without its
        // mail this throws.
        await Confirm(Outbox.Single());

        var (status, _) = await Site("/login/change_email", new JsonObject { ["oldEmailAddress"] = "old@example.com", ["newEmailAddress"] = "new@example.com", ["sessionTicket"] = session });
        Assert.Equal(200, status);
        // The change takes effect at once, but the confirmation of the old address does not carry
        // over to the new one.
        Assert.Equal(("new@example.com", "Pending"), ((await ContactAddresses(session))[0]!["EmailAddress"]!.GetValue<string>(), (await ContactAddresses(session))[0]!["VerificationStatus"]!.GetValue<string>()));

        // A resend replaces the change's link: only the newest one confirms.
        Assert.Equal(200, (await Site("/login/resend_verification", new JsonObject { ["playfabId"] = id }, session)).Status);
        var mails = Outbox;
        // Mails come back oldest first: the registration, the change, then the resend. The indexes
        // 1 and 2 below depend on that order.
        Assert.Equal(["old@example.com", "new@example.com", "new@example.com"], mails.Select(m => m.To));
        var stale = mails[1].Body.Split('\n').Single(line => line.StartsWith("http", StringComparison.Ordinal));
        Assert.Equal(404, (int)(await Http.GetAsync(new Uri(stale).PathAndQuery)).StatusCode);
        await Confirm(mails[2]);
        Assert.Equal("Confirmed", (await ContactAddresses(session))[0]!["VerificationStatus"]!.GetValue<string>());
        // With the address confirmed there is nothing left to verify, so a further resend is
        // refused.
        Assert.Equal(400, (await Site("/login/resend_verification", new JsonObject { ["playfabId"] = id }, session)).Status);

        Assert.Equal(401, (await Site("/login/", new JsonObject { ["email"] = "old@example.com", ["password"] = Password })).Status);
        Assert.Equal(id, (await Site("/login/", new JsonObject { ["email"] = "new@example.com", ["password"] = Password })).Body["PlayFabId"]!.GetValue<string>());
    }

    /// <summary>
    /// Each row is the request's fields and the expected status. An address held by another account
    /// is a conflict, 409, while a second address for an account that already has one is a 400.
    /// "own" is a mark for the test and is not sent.
    /// </summary>
    public static TheoryData<string, int> BadRegistrations => new()
    {
        { """{"email":"not-an-address","password":"long enough"}""", 400 },
        { """{"email":"a@b@example.com","password":"long enough"}""", 400 },
        { """{"email":"a@example.com","password":"short"}""", 400 },
        { """{"email":"a@example.com","password":17}""", 400 },
        { """{"email":"taken@example.com","password":"long enough"}""", 409 },
        { """{"email":"second@example.com","password":"long enough","own":true}""", 400 },
    };

    [Theory]
    [MemberData(nameof(BadRegistrations))]
    public async Task A_registration_that_cannot_be_made_says_why_and_sends_nothing(string fields, int status)
    {
        await Register("other", "taken@example.com");
        var (id, session) = await LogIn("phone");
        var body = JsonNode.Parse(fields)!.AsObject();
        // Remove returns true only when the key was there, so this both strips the mark from the
        // request and gives the account a first address in that one case.
        if (body.Remove("own"))
            await Site("/login/register", new JsonObject { ["email"] = "first@example.com", ["password"] = Password, ["playfabId"] = id, ["sessionTicket"] = session });
        body["playfabId"] = id;
        body["sessionTicket"] = session;
        int mails = Outbox.Count;

        var (actual, answer) = await Site("/login/register", body);

        Assert.Equal(status, actual);
        Assert.False(string.IsNullOrEmpty(answer["error"]!.GetValue<string>()));
        Assert.Equal(mails, Outbox.Count);
    }

    [Fact]
    public async Task The_database_holds_no_password_ticket_or_confirmation_link_in_the_clear()
    {
        var (id, session) = await LogIn("phone");
        await Site("/login/register", new JsonObject { ["email"] = "ada@example.com", ["password"] = Password, ["playfabId"] = id, ["sessionTicket"] = session });
        var login = (await Site("/login/", new JsonObject { ["email"] = "ada@example.com", ["password"] = Password })).Body;
        // Cuts the token out of the link: what follows "token=" up to the end of that line. It is
        // still URL-escaped here and is unescaped before the search below.
        var token = Outbox.Single().Body.Split("token=")[1].Split('\n')[0];
        // Closes the idle pooled connections to the database before its files are read.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

        // The pattern also takes in side files such as SQLite's write-ahead log, where recent
        // writes may still be. Sharing for read and write lets the files open while the services
        // use them, and Latin-1 turns each byte into one character, so ASCII text is found even
        // between binary data.
        var bytes = string.Join("\n", Directory.GetFiles(DataDir, "services.db*").Select(f =>
        {
            using var stream = new FileStream(f, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(stream, Encoding.Latin1);
            return reader.ReadToEnd();
        }));
        // Shows that the search finds text stored in the clear; without it the absence checks
        // below would also pass on an empty or wrong file.
        Assert.Contains("ada@example.com", bytes);
        foreach (var secret in new[] { Password, session, login["SessionTicket"]!.GetValue<string>(), Uri.UnescapeDataString(token) })
            Assert.DoesNotContain(secret, bytes);
    }
}

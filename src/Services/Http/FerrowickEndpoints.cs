/*
 * Serves the e-mail account calls, each through Run, which reads the JSON body, calls the handler
 * and turns exceptions into error replies. Register, Resend and Change first settle the account
 * with SessionAccount, then have EmailAccountStore make the change and issue a token, which
 * SendVerification mails as a link. Opening that link reaches the verify route, which takes the
 * token back to the same store and answers in plain text for a browser. Login is the one handler
 * that needs no session: it checks the password and creates one.
 */
using System.Net;
using System.Text.Json.Nodes;
using Ostrelan.Services.Mail;
using Ostrelan.Services.Storage;

namespace Ostrelan.Services.Http;

/// <summary>
/// The e-mail account site: registering an address and password for the caller's account, logging in
/// with them (the answer is a backend log-in result with a new session), resending the verification
/// mail, changing the address, and the confirmation link the mails carry. Every change is made for the
/// account of a live session only: an account named in the body that is not the session's is refused
/// with 1089 and nothing is sent or changed. Errors answer {"error", "code"}; passwords, tickets and
/// tokens are never logged.
/// </summary>
public static class FerrowickEndpoints
{
    /// <summary>
    /// Both password bounds are inclusive and count UTF-16 units, as Password compares the string's
    /// Length. The minimum applies when a password is set, not at log-in.
    /// </summary>
    public const int MinPassword = 6;
    public const int MaxPassword = 100;
    public const int MaxEmail = 254;

    /// <summary>
    /// Shared by both ways Login can fail to find an account, so their replies are the same.
    /// </summary>
    public const string WrongPassword = "Wrong e-mail address or password.";
    public const string BannedText = "Account banned";
    /// <summary>
    /// Used for the route and for the mailed link alike; changing it breaks links already sent.
    /// </summary>
    public const string VerifyPath = "/login/verify";

    public static void MapFerrowick(this WebApplication app)
    {
        // The casts to Delegate keep these one-parameter lambdas from binding as RequestDelegate,
        // which would drop the IResult they return.
        app.MapPost("/login/register", (Delegate)((HttpContext http) => Run(http, Register)));
        app.MapPost("/login/", (Delegate)((HttpContext http) => Run(http, Login)));
        app.MapPost("/login/resend_verification", (Delegate)((HttpContext http) => Run(http, Resend)));
        app.MapPost("/login/change_email", (Delegate)((HttpContext http) => Run(http, Change)));
        // The token is nullable so that a link without one still reaches Verify, as an empty text,
        // instead of being turned away by parameter binding.
        app.MapGet(VerifyPath, (HttpContext http, string? token) =>
            http.RequestServices.GetRequiredService<EmailAccountStore>().Verify(token ?? "")
                ? Results.Text("Your e-mail address is confirmed. You can go back to the game.", "text/plain")
                : Results.Text("This link is not valid any more.", "text/plain", statusCode: StatusCodes.Status404NotFound));
    }

    /// <summary>
    /// Replies with the error's own status, unlike the match-record service: 401 for a wrong
    /// password, 409 for a taken address.
    /// </summary>
    private static async Task<IResult> Run(HttpContext http, Func<HttpContext, JsonObject, JsonObject> handle)
    {
        try
        {
            var body = await JsonBody.ReadAsync(http.Request);
            return JsonBody.Reply(handle(http, body));
        }
        catch (ServiceException e)
        {
            return JsonBody.Reply(new JsonObject { ["error"] = e.Error.Message, ["code"] = e.Error.Code }, e.Error.Status);
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException)
        {
            // The log gets the path and the exception's message, not the body, which may hold a
            // password or ticket; the client gets only the general error.
            http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Ostrelan.Services.Email").LogError("E-mail account call {Path} failed: {Error}", http.Request.Path.Value, e.Message);
            var error = ServiceError.Unavailable();
            return JsonBody.Reply(new JsonObject { ["error"] = error.Message, ["code"] = error.Code }, error.Status);
        }
    }

    private static JsonObject Register(HttpContext http, JsonObject body)
    {
        var account = SessionAccount(http, body.Text("sessionTicket"), body.Text("playfabId"));
        var email = Email(body, "email");
        var password = Password(body);
        var store = http.RequestServices.GetRequiredService<EmailAccountStore>();
        // Both refusals throw, so the code after the switch runs only when the address was
        // accepted and relies on the token being set. Conflict here means the account already has
        // an address.
        switch (store.Register(account, email, password, out var token))
        {
            case EmailOutcome.Taken:
                throw EmailTaken().ToException();
            case EmailOutcome.Conflict:
                throw ServiceError.InvalidParams("The account already has an e-mail address; change it instead.").ToException();
        }

        // Comes after the store's answer, so a refused registration mails nobody.
        SendVerification(http, email, token!);
        return [];
    }

    private static JsonObject Login(HttpContext http, JsonObject body)
    {
        // Only looked up, so it does not go through the shape check that Register makes.
        var email = body.RequiredText("email", MaxEmail);
        // A missing password is checked as an empty one and gets no error of its own.
        var password = body.Text("password", MaxPassword) ?? "";
        var accountId = http.RequestServices.GetRequiredService<EmailAccountStore>().CheckPassword(email, password)
            ?? throw new ServiceError(1142, "InvalidEmailOrPassword", WrongPassword, StatusCodes.Status401Unauthorized).ToException();
        var accounts = http.RequestServices.GetRequiredService<AccountStore>();
        // A password that matches an account which can no longer be found gets the same 1142 as a
        // wrong password.
        var account = accounts.Find(accountId) ?? throw new ServiceError(1142, "InvalidEmailOrPassword", WrongPassword, StatusCodes.Status401Unauthorized).ToException();
        // The site's own text for a ban, which the game tells apart from every other refusal.
        if (account.Banned)
            throw new ServiceError(1002, "AccountBanned", BannedText, StatusCodes.Status403Forbidden).ToException();
        // Made only after the ban check, so a banned account gets no ticket.
        var ticket = http.RequestServices.GetRequiredService<SessionStore>().Create(account.Id);
        // "LastLoginTime" below uses the account read before this call, while the info payload
        // reads the account again after it, so the two may show different times.
        accounts.RecordLogin(account.Id);
        return new JsonObject
        {
            ["PlayFabId"] = account.Id,
            ["SessionTicket"] = ticket,
            ["NewlyCreated"] = false,
            ["LastLoginTime"] = account.LastLogin is { } last ? AccountOperations.Iso(last) : null,
            ["InfoResultPayload"] = CombinedInfo.Build(http.RequestServices, account.Id, InfoRequest.Everything, ownAccount: true),
        };
    }

    // The body names the account; the session it must belong to comes with the request's common headers.
    private static JsonObject Resend(HttpContext http, JsonObject body)
    {
        var account = SessionAccount(http, http.Request.Headers[BrantorEndpoints.SessionHeader].ToString(), body.Text("playfabId"));
        var store = http.RequestServices.GetRequiredService<EmailAccountStore>();
        // Looked up first so that an account without an address gets its own message; a null from
        // NewVerification can then be reported as already confirmed.
        var email = store.Find(account) ?? throw ServiceError.InvalidParams("The account has no e-mail address.").ToException();
        var token = store.NewVerification(account) ?? throw ServiceError.InvalidParams("The e-mail address is already confirmed.").ToException();
        SendVerification(http, email.Email, token);
        return [];
    }

    private static JsonObject Change(HttpContext http, JsonObject body)
    {
        // No account named in the body is considered here; the ticket alone decides whose address
        // changes.
        var account = SessionAccount(http, body.Text("sessionTicket"), named: null);
        var oldEmail = body.RequiredText("oldEmailAddress", MaxEmail);
        var newEmail = Email(body, "newEmailAddress");
        // Conflict has another meaning than in Register: the old address given is not the one the
        // account has.
        switch (http.RequestServices.GetRequiredService<EmailAccountStore>().Change(account, oldEmail, newEmail, out var token))
        {
            case EmailOutcome.Taken:
                throw EmailTaken().ToException();
            case EmailOutcome.Conflict:
                throw ServiceError.InvalidParams("That is not the account's e-mail address.").ToException();
        }

        SendVerification(http, newEmail, token!);
        return [];
    }

    /// <summary>The account of a live session; refused when there is none, or when the body names another account.</summary>
    private static string SessionAccount(HttpContext http, string? ticket, string? named)
    {
        var account = http.RequestServices.GetRequiredService<SessionStore>().AccountOf(ticket)
            ?? throw ServiceError.NotAuthenticated("The session is not live; log in again.").ToException();
        // Naming no account is allowed. A name can only cause a refusal; the id returned is the
        // session's.
        if (!string.IsNullOrEmpty(named) && named != account)
            throw ServiceError.NotAuthorized("A player changes only its own account.").ToException();
        return account;
    }

    private static string Email(JsonObject body, string field)
    {
        // The length limit is applied to the text as sent, before trimming; the trimmed text is
        // what gets checked and returned.
        var email = body.RequiredText(field, MaxEmail).Trim();
        int at = email.IndexOf('@', StringComparison.Ordinal);
        if (at <= 0 || at != email.LastIndexOf('@') || at == email.Length - 1 || !email[(at + 1)..].Contains('.', StringComparison.Ordinal)
            || email.Any(c => char.IsWhiteSpace(c) || char.IsControl(c) || c is '<' or '>' or '"' or ','))
        {
            throw ServiceError.InvalidParams($"\"{field}\" is not an e-mail address.").ToException();
        }

        return email;
    }

    private static string Password(JsonObject body)
    {
        // The limit passed is one above the maximum, so a password of 101 characters can be read
        // and then refused with the message that states the bounds. A missing one counts as length
        // 0 and is refused the same way.
        var password = body.Text("password", MaxPassword + 1) ?? "";
        return password.Length is >= MinPassword and <= MaxPassword
            ? password
            : throw ServiceError.InvalidParams($"The password must be {MinPassword} to {MaxPassword} characters.").ToException();
    }

    /// <summary>
    /// Shared by Register and Change, so a taken address gets the same code and status from both.
    /// </summary>
    private static ServiceError EmailTaken() => new(1006, "EmailAddressNotAvailable", "Another account has that e-mail address.", StatusCodes.Status409Conflict);

    private static void SendVerification(HttpContext http, string email, string token)
    {
        var request = http.Request;
        // The token is URL-encoded because characters such as "+" or "&" would otherwise change
        // the query; binding decodes it again for Verify.
        var link = $"{request.Scheme}://{request.Host}{VerifyPath}?token={WebUtility.UrlEncode(token)}";
        http.RequestServices.GetRequiredService<MailOutbox>().Send(email, "Confirm your e-mail address",
            $"Open this link to confirm your e-mail address for Ostrelan:\n{link}\n\nIf you did not ask for this, ignore this mail.");
    }
}

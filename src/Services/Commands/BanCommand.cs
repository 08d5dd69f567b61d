/*
 * Sets or lifts an account's ban from the command line, returning 0 when done, 1 for an unknown
 * account and 2 for bad options.
 */
namespace Ostrelan.Services.Commands;

/// <summary>
/// "ban --User=ID" bars an account from logging in and ends its sessions; "unban --User=ID" lifts that.
/// </summary>
public static class BanCommand
{
    public static int Run(string[] args, bool ban, TextWriter output, TextWriter errors)
    {
        var options = CommandOptions.Parse(args, ["User"], out var error);
        // An empty "--User=" counts as no account named.
        if (options is null || options.One("User") is not { Length: > 0 } user)
        {
            errors.WriteLine(options is null ? error : $"Name the account: {(ban ? "ban" : "unban")} --User=ACCOUNT_ID");
            return 2;
        }

        var installation = Installation.Open(options.Settings, TimeProvider.System);
        if (!installation.Accounts.SetBanned(user, ban))
        {
            errors.WriteLine($"No account \"{user}\".");
            return 1;
        }

        // Runs after the ban is stored; the other way round, a login in between would leave a live
        // session.
        if (ban)
            installation.Sessions.EndAll(user);
        output.WriteLine(ban ? $"Account {user} is banned; its sessions have ended." : $"Account {user} may log in again.");
        return 0;
    }
}

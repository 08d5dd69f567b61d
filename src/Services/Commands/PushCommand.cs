/*
 * Checks the options of two commands and passes a JSON payload to the presence store's Broadcast,
 * which returns the number of connections reported to the operator. RunPush and RunMaintenance
 * share the text limit and the exit codes: 2 with a usage line for bad options, 0 otherwise, even
 * when no connection was open.
 */
using System.Text.Json.Nodes;

namespace Ostrelan.Services.Commands;

/// <summary>
/// "push" and "maintenance": queue a message on every open presence connection, which the players' clients
/// receive with their next heartbeat: a text ("push --Message=TEXT") or the maintenance window ("maintenance
/// --On=true|false [--Title=…] [--Body=…] [--Button=…]"). They need only the data folder, like the services.
/// </summary>
public static class PushCommand
{
    public const string PushUsage = "push --Message=TEXT";
    public const string MaintenanceUsage = "maintenance --On=true|false [--Title=TEXT] [--Body=TEXT] [--Button=TEXT]";

    private const int MaxText = 1000;

    public static int RunPush(string[] args, TextWriter output, TextWriter errors)
    {
        var options = CommandOptions.Parse(args, ["Message"], out var error);
        // Failed parsing and a missing, empty or overlong text all end here; the parser's own
        // error is preferred when there is one. 1000 characters pass, 1001 do not.
        if (options?.One("Message") is not { Length: > 0 and <= MaxText } message)
        {
            errors.WriteLine(error.Length > 0 ? error : $"Give --Message=TEXT (1 to {MaxText} characters).");
            errors.WriteLine("Usage: " + PushUsage);
            return 2;
        }

        int sent = Installation.Open(options.Settings, TimeProvider.System).Presence.Broadcast("pushMessage", new JsonObject { ["message"] = message });
        output.WriteLine($"Queued the message on {sent} connection(s).");
        return 0;
    }

    public static int RunMaintenance(string[] args, TextWriter output, TextWriter errors)
    {
        var options = CommandOptions.Parse(args, ["On", "Title", "Body", "Button"], out var error);
        bool on = false;
        // A missing --On fails TryParse, so the state must be given explicitly. An absent text
        // passes the length test, since null does not match the pattern.
        if (options is null || !bool.TryParse(options.One("On"), out on) ||
            new[] { "Title", "Body", "Button" }.Any(n => options.One(n) is { Length: > MaxText }))
        {
            errors.WriteLine(error.Length > 0 ? error : $"Give --On=true or --On=false; texts of at most {MaxText} characters.");
            errors.WriteLine("Usage: " + MaintenanceUsage);
            return 2;
        }

        // The default texts replace absent options only, and the texts go out with "off" as well
        // as "on".
        int sent = Installation.Open(options.Settings, TimeProvider.System).Presence.Broadcast("maintenanceWindow", new JsonObject
        {
            ["is_maintenance"] = on,
            ["popup_title"] = options.One("Title") ?? "Maintenance",
            ["popup_body"] = options.One("Body") ?? "The game is under maintenance. Please come back later.",
            ["popup_button"] = options.One("Button") ?? "OK",
        });
        output.WriteLine($"Queued the maintenance window ({(on ? "on" : "off")}) on {sent} connection(s).");
        return 0;
    }
}

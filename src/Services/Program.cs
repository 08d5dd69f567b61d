/*
 * Runs a maintenance command when the first argument names one, and otherwise starts the web
 * services and waits until they are shut down. A command's own result becomes the exit code. For
 * the services, 2 means the command line was refused, 1 that building or listening failed, and 0 a
 * normal shutdown.
 */
using Ostrelan.Services;
using Ostrelan.Services.Commands;

try
{
    // No argument, or one that matches no case, leaves the switch and goes on to start the
    // services with the full args. A matching case implies at least one argument, so args[1..] is
    // valid and may be empty.
    switch (args.FirstOrDefault())
    {
        case "local-match":
            return LocalMatchCommand.Run(args[1..], Console.Out, Console.Error);
        case "ban":
            return BanCommand.Run(args[1..], ban: true, Console.Out, Console.Error);
        case "unban":
            return BanCommand.Run(args[1..], ban: false, Console.Out, Console.Error);
        case "push":
            return PushCommand.RunPush(args[1..], Console.Out, Console.Error);
        case "maintenance":
            return PushCommand.RunMaintenance(args[1..], Console.Out, Console.Error);
        case "seed-players":
            return SeedPlayersCommand.Run(args[1..], Console.Out, Console.Error);
    }
}
catch (Exception e) when (e is DirectoryNotFoundException or InvalidDataException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

var options = ServicesCommandLine.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    return 2;
}

WebApplication app;
try
{
    app = ServicesApp.Create(options);
}
catch (Exception e) when (e is DirectoryNotFoundException or InvalidDataException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

// Missing content only warns; startup goes on.
foreach (var missing in app.Services.GetRequiredService<Installation>().MissingContent)
    Console.Error.WriteLine($"warning: {missing} is missing; that part of the backend's game data is served empty.");

try
{
    await app.StartAsync();
}
catch (IOException e)
{
    // The port is taken, among others.
    Console.Error.WriteLine($"Could not listen on port {options.Port}: {e.Message}");
    return 1;
}

Console.WriteLine($"Ostrelan services on {app.BaseAddress()} serving {Path.GetFullPath(options.ContentRoot)}");
foreach (var (region, host) in app.CdnHosts())
    Console.WriteLine($"CDN region {region} on http://{host}/");
await app.WaitForShutdownAsync();
return 0;

using Ostrelan.Contracts;
using Ostrelan.Services;

// Settings: "Port" (default 24030), "ContentRoot" (default the repository's content directory) and
// "DataDir" (the installation's own files), from the command line (--Port=0) or the environment
// (OSTRELAN_SERVICES_Port); the match secret from TAVRIN_MATCH_SECRET, else the installation's own.
var configuration = new ConfigurationBuilder()
    .AddEnvironmentVariables("OSTRELAN_SERVICES_")
    .AddCommandLine(args)
    .Build();

var options = new ServicesOptions
{
    Port = configuration.GetValue("Port", ServicesOptions.DefaultPort),
    ContentRoot = configuration["ContentRoot"] ?? FindContent(),
    DataDir = configuration["DataDir"] ?? ServicesOptions.DefaultDataDir(),
    MatchSecret = Environment.GetEnvironmentVariable(MatchTicket.SecretVariable),
};

if (options.Port is < 0 or > 65535)
{
    Console.Error.WriteLine($"Port {options.Port} is not a port number.");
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

await app.StartAsync();
Console.WriteLine($"Ostrelan services on {app.BaseAddress()} serving {Path.GetFullPath(options.ContentRoot)}");
await app.WaitForShutdownAsync();
return 0;

// The content directory of the checkout: the first "content" found from the working directory upward.
static string FindContent()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "content");
        if (Directory.Exists(candidate))
            return candidate;
    }

    return "content";
}

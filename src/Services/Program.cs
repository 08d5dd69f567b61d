using Ostrelan.Services;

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
await app.WaitForShutdownAsync();
return 0;

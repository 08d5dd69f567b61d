using System.Net;

namespace Ostrelan.Services;

/// <summary>Builds the local services: minimal APIs on the loopback interface only.</summary>
public static class ServicesApp
{
    public static WebApplication Create(ServicesOptions options, string[]? args = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args ?? []);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, options.Port));
        builder.Services.AddSingleton(MatchSecret.LoadOrCreate(options.DataDir, options.MatchSecret));
        var app = builder.Build();
        app.MapStaticData(new ContentStore(options.ContentRoot));
        return app;
    }

    /// <summary>The base address the app listens on, once started ("http://127.0.0.1:port").</summary>
    public static string BaseAddress(this WebApplication app) => app.Urls.First().Replace("[::1]", "127.0.0.1", StringComparison.Ordinal).TrimEnd('/');
}

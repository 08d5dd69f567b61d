using System.Net;
using Ostrelan.Services.Http;
using Ostrelan.Services.Storage;

namespace Ostrelan.Services;

/// <summary>Builds the local services: minimal APIs on the loopback interface only, over the installation's database.</summary>
public static class ServicesApp
{
    /// <summary>Largest request body taken; the biggest the game sends is a settings document.</summary>
    public const long MaxRequestBytes = 1 << 20;

    /// <exception cref="InvalidDataException">A secret, the database or the backend content cannot be used; the message says why.</exception>
    public static WebApplication Create(ServicesOptions options, string[]? args = null, TimeProvider? clock = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args ?? []);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, options.Port);
            kestrel.Limits.MaxRequestBodySize = MaxRequestBytes;
        });
        var content = new ContentStore(options.ContentRoot);
        var installation = Installation.Open(options, clock ?? TimeProvider.System, content);
        installation.Register(builder.Services);
        builder.Services.AddSingleton(installation);
        builder.Services.AddSingleton<CallerResolver>();

        var app = builder.Build();
        content.Log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Ostrelan.Services.Content");
        app.Use(CollapseSlashes);
        app.UseRouting();
        app.MapStaticData(content);
        app.MapBrantor();
        app.MapBackend();
        app.MapFerrowick();
        app.MapLogCollection(options.LogToken);
        return app;
    }

    /// <summary>The base address the app listens on, once started ("http://127.0.0.1:port").</summary>
    public static string BaseAddress(this WebApplication app) => app.Urls.First().Replace("[::1]", "127.0.0.1", StringComparison.Ordinal).TrimEnd('/');

    // The game's clients join the version segment and a path that begins with a slash ("v3" and
    // "/spectate" give "v3//spectate"); an empty segment means nothing here.
    private static Task CollapseSlashes(HttpContext http, Func<Task> next)
    {
        var path = http.Request.Path.Value;
        if (path is not null && path.Contains("//", StringComparison.Ordinal))
        {
            while (path.Contains("//", StringComparison.Ordinal))
                path = path.Replace("//", "/", StringComparison.Ordinal);
            http.Request.Path = path;
        }

        return next();
    }
}

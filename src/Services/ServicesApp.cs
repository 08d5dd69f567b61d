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
    public static WebApplication Create(ServicesOptions options, string[]? args = null, TimeProvider? clock = null, Matchmaking.IGameServerLauncher? launcher = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args ?? []);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // The matchmaker says which servers it starts and on which ports.
        builder.Logging.AddFilter(typeof(Matchmaking.Matchmaker).FullName, LogLevel.Information);
        var regions = new CdnRegions { BytesPerSecond = options.CdnBytesPerSecond, RegionBytesPerSecond = options.CdnRegionBytesPerSecond };
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, options.Port, listen => regions.Main = listen);
            // The presence and queue ports serve every endpoint, as the main port does.
            foreach (var port in options.ExtraPorts())
                kestrel.Listen(IPAddress.Loopback, port);
            for (int i = 0; i < options.CdnPorts.Count; i++)
            {
                string region = CdnRegionNames[i % CdnRegionNames.Length] + (i >= CdnRegionNames.Length ? (i / CdnRegionNames.Length + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : string.Empty);
                kestrel.Listen(IPAddress.Loopback, options.CdnPorts[i], listen => regions.Add(region, listen));
            }

            kestrel.Limits.MaxRequestBodySize = MaxRequestBytes;
        });
        var content = new ContentStore(options.ContentRoot);
        var installation = Installation.Open(options, clock ?? TimeProvider.System, content);
        installation.Register(builder.Services);
        builder.Services.AddSingleton(installation);
        builder.Services.AddSingleton<CallerResolver>();
        builder.Services.AddSingleton(new GoogleAuthCodes(clock ?? TimeProvider.System));
        builder.Services.AddSingleton(regions);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(options.Matchmaker);
        builder.Services.AddSingleton<Matchmaking.IGameServerLauncher>(launcher ?? new Matchmaking.ProcessGameServerLauncher());
        builder.Services.AddSingleton<Matchmaking.Matchmaker>();
        builder.Services.AddHostedService(s => s.GetRequiredService<Matchmaking.Matchmaker>());

        var app = builder.Build();
        content.Log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Ostrelan.Services.Content");
        app.Use(CollapseSlashes);
        app.UseRouting();
        app.MapCdn(options.BundleRoot ?? DefaultBundleRoot(content.Root), regions);
        app.MapStaticData(content);
        app.MapBrantor();
        app.MapTeams();
        app.MapBackend();
        app.MapFerrowick();
        if (options.TestSignIn)
            app.MapTestSignIn();
        app.MapLogCollection(options.LogToken);
        app.MapAnalytics();
        Matchmaking.PresenceEndpoints.MapPresence(app);
        return app;
    }

    /// <summary>The names of the local CDN's regions, one per CDN port.</summary>
    public static readonly string[] CdnRegionNames = ["local-east", "local-west"];

    /// <summary>The content build's output beside the content directory: "{content}/../build/content".</summary>
    public static string DefaultBundleRoot(string contentRoot) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(contentRoot).TrimEnd(Path.DirectorySeparatorChar))!, "build", "content");

    /// <summary>The base address the app listens on, once started ("http://127.0.0.1:port").</summary>
    public static string BaseAddress(this WebApplication app) =>
        app.Services.GetRequiredService<CdnRegions>().MainPort is > 0 and var port
            ? "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : app.Urls.First().Replace("[::1]", "127.0.0.1", StringComparison.Ordinal).TrimEnd('/');

    /// <summary>The CDN regions and their hosts ("127.0.0.1:port"), once started.</summary>
    public static IReadOnlyList<(string Region, string Host)> CdnHosts(this WebApplication app) =>
        app.Services.GetRequiredService<CdnRegions>().Hosts.ToList();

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

namespace Ostrelan.Services;

/// <summary>
/// The static file host's data paths and the data service's dynamic keys, served from the content
/// directory: "env/{environment}/data.json", the environment settings "env/{environment}/settings.json", "json/{version}/{key}.json", and "data/{key}" (under the
/// service's version segment "v3" and without it) from "data/{key}.json".
/// </summary>
public static class StaticDataEndpoints
{
    private const string Json = "application/json";

    public static void MapStaticData(this WebApplication app, ContentStore content)
    {
        app.MapGet("/env/{environment}/data.json", (string environment) =>
            Serve(content.Find("env", environment, "data.json")));

        app.MapGet("/env/{environment}/settings.json", (string environment) =>
            Serve(content.Find("env", environment, "settings.json")));

        app.MapGet("/json/{version}/{file}", (string version, string file) =>
            file.EndsWith(".json", StringComparison.Ordinal) ? Serve(content.Find("json", version, file)) : Results.NotFound());

        app.MapGet("/v3/data/{key}", (string key) => Serve(content.Find("data", key + ".json")));
        app.MapGet("/data/{key}", (string key) => Serve(content.Find("data", key + ".json")));
    }

    private static IResult Serve(string? path) => path is null ? Results.NotFound() : Results.File(path, Json);
}

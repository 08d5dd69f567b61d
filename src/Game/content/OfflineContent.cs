using System.Globalization;
using Ostrelan.Platform;
using VeskCo.Osk.Ability;
using VeskCo.Osk.Managers;
using VeskCo.Utils;

namespace VeskCo.Osk.Loading;

/// <summary>
/// The content the client ships with, read in the offline environment in place of the services: the data
/// version of this build from the data-version files, the static tables, the data service's keys and the
/// catalog of the starting soldiers, all from the content build's folder (see <see cref="LocalContentBuild"/>).
/// A file that is missing or does not load is logged and leaves its table as it was. Main thread.
/// </summary>
public sealed class OfflineContent
{
    private OfflineContent(string root, string dataVersion, string bundleCommit)
    {
        Root = root;
        DataVersion = dataVersion;
        BundleCommit = bundleCommit;
    }

    public string Root { get; }

    public string DataVersion { get; }

    public string BundleCommit { get; }

    /// <summary>Where this build's bundles are.</summary>
    public string BundleDirectory => Path.Combine(Root, AssetManager.ManifestBundleName, BundleCommit);

    /// <summary>The static tables, read from "json/{version}/{key}.json", the match's first.</summary>
    public static IReadOnlyList<VorlaData> StaticTables =>
    [
        .. ShippedTables.MatchTables, SceneMaterials.Instance, Rewards.Instance, QueueMessageFeed.Instance,
        Localisation.Instance, Abilities.Instance, BundleReqs.Instance,
    ];

    /// <summary>The data service's keys, read from "data/{key}.json".</summary>
    public static IReadOnlyList<VorlaData> DynamicTables => [ForbiddenWords.Instance, NewsFeed.Instance];

    /// <summary>The shipped content of this client build, or none (logged) when there is no build or it does not name this client.</summary>
    public static OfflineContent? Find(string? root = null)
    {
        root ??= LocalContentBuild.FindBuildRoot();
        if (root is null)
        {
            PlatformLog.LogError($"No content build was found: run the content build (tools/ContentBuild) or set {LocalContentBuild.DirectoryVariable}.");
            return null;
        }
        if (VersionOf(root) is not { } version)
        {
            PlatformLog.LogError($"The content build in {root} names no data version for client {DataVersions.ClientVersion}");
            return null;
        }
        return new OfflineContent(root, version.Data, version.Bundles);
    }

    // The row of this client build in the environment's data-version file; any environment's when it has none.
    private static (string Data, string Bundles)? VersionOf(string root)
    {
        string env = Path.Combine(root, "env");
        if (!Directory.Exists(env))
            return null;
        string own = Path.Combine(env, Config.SERVER_ENV, "data.json");
        IEnumerable<string> files = Directory.GetFiles(env, "data.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal);
        if (File.Exists(own))
            files = files.Prepend(own);
        foreach (string file in files)
        {
            if (ReadJson(file) is not IEnumerable<object?> rows)
                continue;
            foreach (object? item in rows)
            {
                if (item is IReadOnlyDictionary<string, object?> row
                    && CastUtils.CastToString(row.GetValueOrDefault("client")) == DataVersions.ClientVersion
                    && CastUtils.CastToString(row.GetValueOrDefault("data")) is { Length: > 0 } data)
                {
                    return (data, CastUtils.CastToString(row.GetValueOrDefault("bundles")));
                }
            }
        }
        return null;
    }

    /// <summary>Fills every table from the shipped files; answers whether all loaded.</summary>
    public bool LoadTables()
    {
        bool all = ShippedTables.Load(StaticTables, Root);
        foreach (VorlaData table in DynamicTables)
            all &= Load(table, Path.Combine(Root, "data", table.Key + ".json"));
        return all;
    }

    /// <summary>The offline player with the starting soldiers of the shipped catalog.</summary>
    public OfflineAccount LoadAccount() => OfflineAccount.FromCatalog(ReadJson(Path.Combine(Root, "backend", "catalog.json")));

    private static bool Load(VorlaData table, string file)
    {
        if (ReadJson(file) is not { } data)
            return false;
        try
        {
            table.Load(data);
            return true;
        }
        catch (InvalidDataException e)
        {
            PlatformLog.LogError($"The shipped table {file} does not load: {e.Message}");
            return false;
        }
    }

    private static object? ReadJson(string file)
    {
        try
        {
            if (PlainJson.TryDecode(File.ReadAllText(file), out object? value) && value is not null)
                return value;
            PlatformLog.LogError($"The shipped file {file} is not JSON");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.LogError($"The shipped file {file} cannot be read: {e.Message}");
        }
        return null;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "OfflineContent<{0} data {1} bundles {2}>", Root, DataVersion, BundleCommit);
}

using Ostrelan.Platform.Bundles;

namespace Ostrelan.Platform.Scenes;

/// <summary>What one scene build resolves against: its bundle and that bundle's loaded dependencies, and the objects built so far.</summary>
internal sealed class SceneBuildContext
{
    /// <summary>
    /// The most alphamap weights the terrains of one scene hold together: two of the largest terrain, 128 MiB.
    /// Each terrain has its own cap, but a small file could still ask for many of them.
    /// </summary>
    public const long MaxTerrainWeights = 2L * 4096 * 4096;

    private readonly Dictionary<string, SceneObject> _byPath = new(StringComparer.Ordinal);
    private long _terrainWeights;

    public SceneBuildContext(SceneDescription description, AssetBundle? bundle)
    {
        Description = description;
        Bundle = bundle;
    }

    public SceneDescription Description { get; }

    public AssetBundle? Bundle { get; }

    public int ErrorCount { get; private set; }

    public void Error(string message)
    {
        ErrorCount++;
        PlatformLog.LogError($"The scene '{Description.Source}': {message}");
    }

    /// <summary>Counts a terrain's weights against the scene's cap before they are allocated; past it, refuses them.</summary>
    public void ChargeTerrain(long weights)
    {
        if (_terrainWeights + weights > MaxTerrainWeights)
            throw new SceneValueException($"a terrain of {weights} weights would take the scene's terrains past their limit of {MaxTerrainWeights} weights ({_terrainWeights} are already set)");
        _terrainWeights += weights;
    }

    public void Add(ObjectDescription description, SceneObject built) => _byPath.TryAdd(description.Path, built);

    /// <summary>An object by its path from the scene's roots ("Parent/Child"); the first of equal paths.</summary>
    public SceneObject? FindObject(string path) => _byPath.GetValueOrDefault(path);

    /// <summary>An asset of the scene's bundle, else of its loaded dependencies, as <paramref name="type"/>.</summary>
    public object? LoadAsset(string name, Type type)
    {
        foreach (var bundle in Bundles())
        {
            if (bundle.Contains(name))
                return bundle.LoadAsset(name, type);
        }

        return null;
    }

    public string AssetProblem(string name, Type type)
    {
        if (Bundle is null)
            return $"the asset '{name}' cannot be found: the scene was not loaded from a bundle";
        foreach (var bundle in Bundles())
        {
            var info = bundle.GetAssetInfo(name);
            if (info is not null)
                return $"the asset '{bundle.Name}/{name}' ({AssetKinds.ToName(info.Kind)}) cannot be loaded as {type.Name}";
        }

        var missing = Bundle.Dependencies.Where(d => AssetBundle.GetLoaded(d) is null).ToArray();
        string note = missing.Length > 0 ? $" (not loaded: {string.Join(", ", missing)})" : string.Empty;
        return $"the asset '{name}' is not in the bundle '{Bundle.Name}' or its dependencies{note}";
    }

    private IEnumerable<AssetBundle> Bundles()
    {
        if (Bundle is null || Bundle.IsUnloaded)
            yield break;
        yield return Bundle;
        foreach (var name in Bundle.Dependencies)
        {
            var dependency = AssetBundle.GetLoaded(name);
            if (dependency is not null)
                yield return dependency;
        }
    }
}

using System.Collections;
using Ostrelan.Platform;
using Tavrin.Util;

namespace VeskCo.Osk.Loading;

/// <summary>
/// Instances of one model of a bundle, made on demand up to a maximum: it loads the bundle and takes the
/// template in the background. Main thread only.
/// </summary>
public sealed class AssetPool : VeskCo.Osk.Ability.IAbilityModelPool
{
    private readonly string _assetName;
    private readonly string _bundleName;
    private readonly int _maxInstances;
    private readonly List<SceneObject> _instances = new();
    private SceneObject? _template;

    public AssetPool(string assetName, string bundleName, int maxInstances, AssetManager? manager = null)
    {
        _assetName = assetName;
        _bundleName = bundleName;
        _maxInstances = maxInstances;
        CoroutineRunner.Run(Load(manager ?? AssetManager.Instance ?? AssetManager.Create()));
    }

    /// <summary>The template has loaded.</summary>
    public bool IsReady => _template is not null;

    public IReadOnlyList<SceneObject> Instances => _instances;

    private IEnumerator Load(AssetManager manager)
    {
        if (!manager.LoadBundle(_bundleName))
        {
            yield return manager.LoadBundleCoroutine(_bundleName);
        }
        // The template stays as the bundle gives it: other users instantiate it too. Each instance given is set as asked.
        if (manager.GetAsset(_bundleName, _assetName) is SceneObject template)
            _template = template;
        else
            PlatformLog.LogError($"could not load asset {_assetName} from bundle {_bundleName}");
    }

    /// <summary>The first inactive instance, else a new one while fewer than the maximum exist; none before the template loads.</summary>
    public SceneObject? GetAsset(bool active)
    {
        if (_template is null)
        {
            PlatformLog.LogError($"cannot add instance to pool, prefab not loaded: {_assetName}");
            return null;
        }

        _instances.RemoveAll(i => i.IsDestroyed);
        SceneObject? instance = _instances.FirstOrDefault(i => !i.ActiveSelf);
        if (instance is null)
        {
            if (_instances.Count >= _maxInstances)
            {
                PlatformLog.LogError($"max pool size reached for asset: {_assetName}");
                return null;
            }
            instance = EngineObject.Instantiate(_template);
            _instances.Add(instance);
        }
        instance.SetActive(active);
        return instance;
    }

    public void ReleaseAsset(SceneObject instance)
    {
        if (!instance.IsDestroyed)
            instance.SetActive(false);
    }

    /// <summary>Destroys every instance still there (some may have gone with their scene) and empties the pool; <paramref name="trim"/> gives back its spare capacity.</summary>
    public void Clear(bool trim = true)
    {
        foreach (SceneObject instance in _instances)
        {
            if (!instance.IsDestroyed)
                EngineObject.Destroy(instance);
        }
        _instances.Clear();
        if (trim)
            _instances.TrimExcess();
    }
}

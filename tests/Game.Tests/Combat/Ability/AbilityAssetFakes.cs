/*
 * Replaces asset bundles, model pools and the ability host with in-memory versions for the ability
 * tests. An AssetHost hands its assets to an ability, which can load a copy from Models or ask for
 * a FakeModelPool; the pools stay listed in Pools for a test to inspect.
 */
using System.Collections;
using Ostrelan.Platform;
using VeskCo.Osk.Ability;

namespace Ostrelan.Game.Tests.Combat.Ability;

/// <summary>Models made in code in place of bundles: each known (bundle, asset) makes a copy of its template.</summary>
internal sealed class FakeAbilityAssets : IAbilityAssets
{
    public readonly Dictionary<(string Bundle, string Asset), Func<SceneObject>> Models = new();
    public readonly List<FakeModelPool> Pools = new();
    /// <summary>
    /// Upper bound on the size of new pools: a request for 20 gives 10, a request for 4 gives 4.
    /// </summary>
    public int PoolSize = 10;
    /// <summary>
    /// Copied into a pool when it is made. To change an existing pool, set its own IsReady.
    /// </summary>
    public bool PoolsReady = true;

    public IAbilityModelPool CreatePool(string assetName, string bundleName, int maxInstances)
    {
        var pool = new FakeModelPool(assetName, Math.Min(maxInstances, PoolSize)) { IsReady = PoolsReady };
        Pools.Add(pool);
        return pool;
    }

    /// <summary>
    /// Nothing happens until the coroutine is stepped. After one yielded frame, loaded is called
    /// once, with an inactive model, or with null after an error is logged.
    /// </summary>
    public IEnumerator LoadModel(string bundleName, string assetName, Action<SceneObject?> loaded)
    {
        // A bundle takes a frame to load.
        yield return null;
        if (Models.TryGetValue((bundleName, assetName), out Func<SceneObject>? make))
        {
            SceneObject model = make();
            model.SetActive(false);
            loaded(model);
        }
        else
        {
            PlatformLog.LogError($"Bundle \"{bundleName}\" holds no model \"{assetName}\"");
            loaded(null);
        }
    }
}

internal sealed class FakeModelPool(string name, int max) : IAbilityModelPool
{
    public readonly List<SceneObject> Instances = new();

    public bool IsReady { get; set; }

    public int Cleared { get; private set; }

    public SceneObject? GetAsset(bool active)
    {
        // An inactive instance counts as free, so one handed out with active false can be returned
        // again by the next call.
        SceneObject? free = Instances.FirstOrDefault(i => !i.IsDestroyed && !i.ActiveSelf);
        if (free is null)
        {
            if (Instances.Count >= max)
                return null;
            free = new SceneObject(name);
            Instances.Add(free);
        }
        free.SetActive(active);
        return free;
    }

    public void ReleaseAsset(SceneObject instance) => instance.SetActive(false);

    public void Clear(bool trim = true)
    {
        Cleared++;
        foreach (SceneObject instance in Instances)
            EngineObject.Destroy(instance);
        // Without trimming, the destroyed instances stay in the list. They are not reused but
        // still count towards max.
        if (trim)
            Instances.Clear();
    }
}

/// <summary>A host with the roles given, and assets and a network manager for what abilities place.</summary>
internal sealed class AssetHost(bool server, bool client, bool single, string local, IAbilityAssets? assets) : IAbilityHost
{
    public bool IsServer => server;

    public bool IsClient => client;

    public bool IsSinglePlayer => single;

    public string LocalPlayerId => local;

    public IAbilityAssets? Assets => assets;

    public Tavrin.Network.NetworkManager? NetworkManager { get; set; }

    public bool IsConnectionOf(Tavrin.Network.NetworkConnection connection, string playerId) => false;
}

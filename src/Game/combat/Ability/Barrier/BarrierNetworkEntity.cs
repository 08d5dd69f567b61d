using System.Collections;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.Audio;
using Ostrelan.Platform.DI;
using Tavrin.Network;

namespace VeskCo.Osk.Ability;

/// <summary>
/// A placed barrier: spawned by the server at the soldier's feet and facing, it loads its model from the bundle
/// its token names on every process, the dedicated server included (its colliders stop the server's bullets),
/// one metre in front of that point. It stays until its scene unloads. Main thread.
/// </summary>
/// <remarks>
/// The token's names arrive over the network: they are only looked up in the bundle list and the bundle's
/// manifest by <see cref="IAbilityAssets"/>, never used as paths; a short token or an unknown name makes no model.
/// </remarks>
public sealed class BarrierNetworkEntity : NetworkEntity
{
    public static readonly Vector3 BarrierPositionOffset = new(0f, 0f, 1f);
    public static readonly Quaternion BarrierRotationOffset = Rotations.Euler(0f, -90f, 0f);

    private AbilityFactory? _factory;
    private SceneObject? _assetPrefab;

    [Inject]
    public void Init([InjectOptional] AbilityFactory? factory) => _factory = factory;

    /// <summary>The model placed for this barrier, once loaded; none when it could not be.</summary>
    public SceneObject? Model => _assetPrefab;

    public string AssetName { get; private set; } = string.Empty;

    public string AssetBundle { get; private set; } = string.Empty;

    /// <summary>The placing routine has ended, with or without a model.</summary>
    public bool IsPlaced { get; private set; }

    public static void WriteToken(NetworkData token, string assetName, string assetBundle)
    {
        token.Write(assetName);
        token.Write(assetBundle);
    }

    /// <summary>Reads the two names; false for a token too short or malformed to hold them.</summary>
    public static bool TryReadToken(NetworkData? token, out string assetName, out string assetBundle)
    {
        assetName = assetBundle = string.Empty;
        if (token is null)
            return false;
        try
        {
            token.ReadPointer = 0;
            assetName = token.ReadString();
            assetBundle = token.ReadString();
            return true;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or InvalidDataException or ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    protected override void Setup()
    {
        if (!TryReadToken(EntityToken, out string asset, out string bundle))
        {
            PlatformLog.LogError($"{this}: a barrier token too short to name its model; no barrier is made");
            IsPlaced = true;
            return;
        }
        AssetName = asset;
        AssetBundle = bundle;
        if (_factory?.Host.Assets is not { } assets)
        {
            PlatformLog.LogError($"Could not load barrier {asset} from bundle {bundle}: this process has no bundles");
            IsPlaced = true;
            return;
        }
        StartCoroutine(Place(assets));
    }

    private IEnumerator Place(IAbilityAssets assets)
    {
        SceneObject? model = null;
        yield return assets.LoadModel(AssetBundle, AssetName, m => model = m);
        if (model is null || IsDestroyed)
        {
            if (model is not null)
                Destroy(model);
            else
                PlatformLog.LogError($"Could not load barrier {AssetName} from bundle {AssetBundle}");
            IsPlaced = true;
            yield break;
        }
        _assetPrefab = model;
        model.Transform.SetParent(Transform, worldPositionStays: false);
        model.Transform.LocalPosition = BarrierPositionOffset;
        model.Transform.LocalRotation = BarrierRotationOffset;
        model.SetActive(true);
        IsPlaced = true;
        PlatformLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Barrier {0} placed at {1:0.0}", AssetName, model.Transform.Position));
        if (_factory?.Host is { IsServer: true, IsSinglePlayer: false })
            yield break;
        if (model.GetComponentInChildren<AudioSource>() is { } source)
            SoundManager.Play(source);
    }
}

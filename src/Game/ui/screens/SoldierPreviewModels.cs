using System.Collections;
using Ostrelan.Platform;
using VeskCo.Models;
using VeskCo.Osk.Loading;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The one loader of the menu's soldier models, shared by the battle tab's preview and its sliding preview: the
/// unit's bundle and template, then the instance made ready for a preview (its animation, two detail levels,
/// the preview's layer). Main thread.
/// </summary>
public static class SoldierPreviewModels
{
    public const string LoadError = "Could not load soldier {0} from bundle {1}";

    /// <summary>Waits for the asset manager, loads the unit's bundle and its template; hands over the template, or null (logged) when the asset is no model.</summary>
    public static IEnumerator LoadTemplate(Func<AssetManager?> assetsSource, IUnitData unit, Action<SceneObject?> loaded)
    {
        AssetManager? assets;
        while ((assets = assetsSource()) is null)
            yield return null;
        string bundle = unit.BundleName, asset = unit.AssetName;
        assets.LoadBundle(bundle);
        while (!assets.IsBundleLoaded(bundle))
            yield return null;
        var request = assets.GetAssetAsync(bundle, asset, typeof(SceneObject));
        if (request is not null)
        {
            while (!request.IsDone)
                yield return null;
        }

        if (request?.Asset is not SceneObject template)
        {
            PlatformLog.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, LoadError, asset, bundle));
            loaded(null);
            yield break;
        }

        loaded(template);
    }

    /// <summary>Readies an instance for a preview: its animator from the soldiers' bundle, the body's and the weapon's two detail levels, the layer.</summary>
    public static void Prepare(SceneObject model, AssetManager? assets, int layer)
    {
        PlayerModel playerModel = model.GetComponent<PlayerModel>() ?? model.AddComponent<PlayerModel>();
        if (assets is not null)
            playerModel.PrepareAnimation(new BundleSoldierAssets(assets).GetAnimatorController());
        if (playerModel.Renderer is { } body)
            LodUtils.TwoLevelLODGroup(body, LodUtils.FirstHeight, LodUtils.SecondHeight);
        if (playerModel.WeaponTransform?.GetComponentInChildren<LODGroup>(true) is { } weapon && weapon != playerModel.Renderer)
            LodUtils.TwoLevelLODGroup(weapon, LodUtils.FirstHeight, LodUtils.SecondHeight);
        SetLayer(model, layer);
    }

    public static void SetLayer(SceneObject root, int layer)
    {
        root.Layer = layer;
        foreach (Transform child in root.Transform.GetComponentsInChildren<Transform>(true))
            child.SceneObject.Layer = layer;
    }
}

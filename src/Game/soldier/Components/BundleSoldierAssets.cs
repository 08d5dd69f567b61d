/*
 * Hands out soldier models, sounds and the animator controller by passing bundle and asset names
 * to the AssetManager. Only the controller is built here: GetAnimatorController converts the
 * clips, parses the controller text against them and keeps the result in a static table that all
 * instances share. The animation bundle has to be loaded before that call can give a controller.
 */
using System.Runtime.CompilerServices;
using Ostrelan.Platform;
using Ostrelan.Platform.Animation;
using Ostrelan.Platform.Bundles;
using VeskCo.Osk.Loading;

/// <summary>Soldier models from the content bundles, through the process's asset manager.</summary>
public sealed class BundleSoldierAssets : ISoldierAssets
{
    /// <summary>The bundle of the clips and controller every soldier bundle depends on.</summary>
    public const string AnimationBundle = "soldier_animation";
    public const string ClipsAsset = "soldier_clips";
    public const string ClipSettingsAsset = "soldier_clips_settings";
    public const string ControllerAsset = "soldier.controller";

    // One controller per loaded clip model: every soldier of the process shares it.
    private static readonly ConditionalWeakTable<ModelTemplate, AnimatorController> Controllers = new();

    private readonly AssetManager _manager;

    public BundleSoldierAssets(AssetManager manager) => _manager = manager;

    public bool LoadBundle(string bundleName) => _manager.LoadBundle(bundleName);

    public bool IsBundleLoaded(string bundleName) => _manager.IsBundleLoaded(bundleName);

    public SceneObject? GetAsset(string bundleName, string assetName) => _manager.GetAsset<SceneObject>(bundleName, assetName);

    public AnimatorController? GetAnimatorController()
    {
        // Without the clip model there is nothing to build yet, so this returns null without
        // logging and a later call can succeed.
        if (_manager.GetAsset<ModelTemplate>(AnimationBundle, ClipsAsset) is not { } clips)
            return null;
        // The table matches the clip model by reference, so a newly loaded instance gets its own
        // controller, and an entry does not keep its model alive.
        if (Controllers.TryGetValue(clips, out AnimatorController? cached))
            return cached;
        // Settings are optional: when absent, an empty dictionary goes to the conversion. The
        // controller text is required.
        TextAsset? settings = _manager.GetAsset<TextAsset>(AnimationBundle, ClipSettingsAsset);
        TextAsset? controller = _manager.GetAsset<TextAsset>(AnimationBundle, ControllerAsset);
        if (controller is null)
        {
            PlatformLog.LogError($"The bundle {AnimationBundle} holds no {ControllerAsset}: soldiers will not animate");
            return null;
        }
        try
        {
            var clipSettings = settings is null
                ? new Dictionary<string, ModelClipImport.ClipSettings>()
                : ModelClipImport.ParseSettings(settings.Text, ClipSettingsAsset);
            var converted = ModelClipImport.Convert(clips.Clips, clipSettings, ClipsAsset, ClipSettingsAsset);
            // The parser looks clips up by name through this delegate, which gives the default for
            // a name that was not converted.
            var built = AnimatorControllerJson.Parse(controller.Text, ControllerAsset, converted.GetValueOrDefault);
            // Stored only after both steps succeed, so a failed build leaves no entry and the next
            // call tries again.
            Controllers.AddOrUpdate(clips, built);
            return built;
        }
        catch (AnimationContentException e)
        {
            PlatformLog.LogError("Could not read the soldiers' animation: " + e.Message);
            return null;
        }
    }

    public Ostrelan.Platform.Audio.AudioClip? GetClip(string bundleName, string assetName) =>
        _manager.GetAsset<Ostrelan.Platform.Audio.AudioClip>(bundleName, assetName);
}

/*
 * Adds component types to the scene loader's registry, with one generic call for each type, so
 * that map files can refer to them. PracticeGame.Compose runs it before it builds the container
 * and the match root, so the types are registered before that game can start and load its map. It
 * keeps no state and returns nothing; a component type that maps are to name through this list
 * gets its own line in Register.
 */
using Ostrelan.Platform.Scenes;

namespace VeskCo.Osk.Loading;

/// <summary>The game's components that map scene files may name, registered once before a map loads.</summary>
public static class MapSceneComponents
{
    /// <summary>
    /// Compose calls this for each practice game it sets up, so the whole list may be registered
    /// more than once in a process.
    /// </summary>
    public static void Register()
    {
        SceneComponents.Register<MapParameters>();
        SceneComponents.Register<MapAudioSources>();
        SceneComponents.Register<ReferencesScript>();
        SceneComponents.Register<SpawnPoint>();
        SceneComponents.Register<CaptureZoneSettings>();
        SceneComponents.Register<MapMaterials>();
        SceneComponents.Register<MaterialToSoundsMap>();
        SceneComponents.Register<FlybySounds>();
        SceneComponents.Register<AudioListenerInit>();
        SceneComponents.Register<LightingManager>();
        SceneComponents.Register<AtmosphereBake>();
        SceneComponents.Register<InGameSound>();
        SceneComponents.Register<SetAudioMixerGroup>();
        SceneComponents.Register<SetAllAudioMixerGroups>();
        SceneComponents.Register<SwitchSnapshots>();
        SceneComponents.Register<LevelAudioMixerlSnapshot>();
        SceneComponents.Register<Wind>();
        SceneComponents.Register<River>();
        SceneComponents.Register<RandomMapSounds>();
        // The full name pins this to the Lines type of VeskCo.Utils, whatever else of that name is
        // in scope.
        SceneComponents.Register<VeskCo.Utils.Lines>();
        SceneComponents.Register<TransparentFoliageSwitcher>();
        SceneComponents.Register<TransparentBillboardSwitcher>();
        SceneComponents.Register<SunLight>();
        SceneComponents.Register<SupportedRenderFormat>();
        SceneComponents.Register<LightProbesRuntimeGenerator>();
        SceneComponents.Register<WindHelper>();
        SceneComponents.Register<LauncherCamera>();
        SceneComponents.Register<VeskCo.Osk.UI.AutoRotate>();
        SceneComponents.Register<VeskCo.Game.Level.MaterialProperties>();
        SceneComponents.Register<VeskCo.Game.Level.TerrainMaterialProperties>();
        SceneComponents.Register<VeskCo.Game.Level.TerrainMaterialPropertiesForMesh>();
        SceneComponents.Register<VeskCo.Osk.Tutorial.TutorialReferences>();
        SceneComponents.Register<VeskCo.Osk.Tutorial.TutorialTargetController>();
        SceneComponents.Register<VeskCo.Osk.Tutorial.TutorialMarker>();
    }
}

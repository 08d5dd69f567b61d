/*
 * Adapts the level's components to the interfaces of the stage runner, so that it can drive them
 * without knowing their concrete types. The progress, look, arrow and marker adapters hold the
 * component they were given and forward to it. The range adapter holds nothing and looks up the
 * current target controller on each access. Marker and walls are built from templates in the
 * "assets" bundle through a shared loader, and a wall that cannot be built this way falls back to
 * a collider made in code.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.Scenes;
using VeskCo.Osk.Loading;

namespace VeskCo.Osk.Tutorial;

/// <summary>The level's own components as the stage runner drives them, and the templates of the marker and the walls.</summary>
public static class TutorialLevelParts
{
    public const string AssetsBundle = "assets";
    public const string MarkerAsset = "TutorialMarker";
    public const string WallAsset = "TutorialInvisibleWall";

    public static ITutorialProgressBar Progress(TutorialProgressBar bar) => new ProgressPart(bar);

    public static ITutorialLookCheck Look(TutorialLookCheck look) => new LookPart(look);

    public static ITutorialOffscreenIndicator Arrow(TutorialOffscreenIndicator indicator) => new ArrowPart(indicator);

    /// <summary>The range's controller of the loaded map, found when first asked (it comes with the map).</summary>
    public static ITutorialTargets Range() => new RangePart();

    /// <summary>A marker from the "assets" bundle's template; none, logged, when the bundle does not hold it.</summary>
    public static ITutorialMarker? Marker() =>
        Instantiate(MarkerAsset)?.GetComponent<TutorialMarker>() is { } marker ? new MarkerPart(marker) : null;

    /// <summary>An inactive wall from the "assets" bundle's template; a plain box collider when the bundle does not hold it.</summary>
    public static ITutorialWall Wall()
    {
        SceneObject wall = Instantiate(WallAsset) ?? PlainWall();
        // The wall is switched off before it is placed, so it blocks nobody while it stands at the
        // origin. The caller has to position it with MoveTo and then call SetActive(true).
        wall.SetActive(false);
        wall.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        return new WallPart(wall);
    }

    /// <summary>
    /// Answers null instead of throwing, which lets Wall substitute a plain box and Marker answer
    /// null in turn.
    /// </summary>
    private static SceneObject? Instantiate(string asset)
    {
        // The asset manager is asked first. The second lookup runs when there is no manager or it
        // answers null, and it finds the asset only if the bundle is already loaded.
        ObjectTemplate? template = AssetManager.Instance?.GetAsset<ObjectTemplate>(AssetsBundle, asset)
            ?? Ostrelan.Platform.Bundles.AssetBundle.GetLoaded(AssetsBundle)?.LoadAsset<ObjectTemplate>(asset);
        if (template?.Instantiate() is { } made)
            return made;
        // Reached both when no template was found and when instantiating one gave null. A wall
        // logs this too, even though PlainWall then takes its place.
        PlatformLog.LogError($"Basic training: no template {asset} in the bundle \"{AssetsBundle}\"");
        return null;
    }

    private static SceneObject PlainWall()
    {
        var wall = new SceneObject(WallAsset);
        var box = wall.AddComponent<BoxCollider>();
        // With a height of 4 and its centre at 2, the box spans y 0 to 4. It therefore stands on
        // the ground when MoveTo puts the object at y 0.
        box.Center = new Vector3(0f, 2f, 0f);
        box.Size = new Vector3(12f, 4f, 0.4f);
        return wall;
    }

    private sealed class ProgressPart(TutorialProgressBar bar) : ITutorialProgressBar
    {
        public void AddSectionToProgressBar(int stages) => bar.AddSectionToProgressBar(stages);

        public void NextStage(bool playAnimation) => bar.NextStage(playAnimation);
    }

    private sealed class LookPart(TutorialLookCheck look) : ITutorialLookCheck
    {
        public void Init() => look.Init();

        public SceneObject? CheckLeft(TutorialStageKey stageKey) => look.CheckLeft(stageKey);

        public SceneObject? CheckRight(TutorialStageKey stageKey) => look.CheckRight(stageKey);
    }

    private sealed class ArrowPart(TutorialOffscreenIndicator indicator) : ITutorialOffscreenIndicator
    {
        public SceneObject? Target
        {
            // The component is tested by its truth value on each access. When the test fails, the
            // target reads as null and an assignment is dropped.
            get => indicator ? indicator.target : null;
            set
            {
                if (indicator)
                    indicator.target = value;
            }
        }
    }

    /// <summary>
    /// Without a controller, calls and assignments are dropped, not kept for later, and the getters
    /// answer false and None. Rounds must therefore be queued after the map has brought its
    /// controller.
    /// </summary>
    private sealed class RangePart : ITutorialTargets
    {
        private static TutorialTargetController? Controller => TutorialTargetController.Instance;

        public bool TargetsInvulnerable
        {
            get => Controller?.TargetsInvulnerable ?? false;
            set
            {
                if (Controller is { } range)
                    range.TargetsInvulnerable = value;
            }
        }

        public TutorialStageKey EventToRaise
        {
            get => Controller?.EventToRaise ?? TutorialStageKey.None;
            set
            {
                if (Controller is { } range)
                    range.EventToRaise = value;
            }
        }

        public void QueueTargetRound(Vector3[] positions) => Controller?.QueueTargetRound(positions);

        public void SetUpNextRound() => Controller?.SetUpNextRound();

        public void SetBullseyeRadius(float radius) => Controller?.SetBullseyeRadius(radius);

        public void CheckHit(Collider collider) => Controller?.CheckHit(collider);
    }

    private sealed class MarkerPart(TutorialMarker marker) : ITutorialMarker
    {
        public SceneObject SceneObject => marker.SceneObject;

        public Vector3 Position => marker.Position;

        public void Set(TutorialStageKey tutorialEvent, Vector4[] positions) => marker.Set(tutorialEvent, positions);

        public void BoxColliderEnabled(bool enabled) => marker.BoxColliderEnabled(enabled);
    }

    private sealed class WallPart(SceneObject wall) : ITutorialWall
    {
        public void MoveTo(float x, float z, float? yaw = null)
        {
            if (!wall)
                return;
            wall.Transform.Position = new Vector3(x, 0f, z);
            // The yaw is in degrees about the vertical axis. Without one the wall keeps the
            // rotation of its last placement, or the identity that Wall gave it.
            if (yaw is { } degrees)
                wall.Transform.Rotation = Rotations.Euler(0f, degrees, 0f);
        }

        public void SetActive(bool active)
        {
            if (wall)
                wall.SetActive(active);
        }
    }
}

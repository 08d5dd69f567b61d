using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using VeskCo.DI;

/// <summary>
/// The match view's camera rig as the client's scenes build it: the pivot that follows the watched soldier,
/// and the main camera with its controller and mode controller.
/// </summary>
public sealed class MatchCameraRig
{
    private MatchCameraRig(SceneObject cameraObject, Camera camera, CameraController controller, CameraModeController modes, CameraTarget target)
    {
        CameraObject = cameraObject;
        Camera = camera;
        Controller = controller;
        Modes = modes;
        Target = target;
    }

    public SceneObject CameraObject { get; }

    public Camera Camera { get; }

    public CameraController Controller { get; }

    public CameraModeController Modes { get; }

    public CameraTarget Target { get; }

    /// <summary>Builds the rig; both objects outlive scene loads.</summary>
    public static MatchCameraRig Create()
    {
        // The pivot is made first so that it moves before the camera places itself in each late update.
        var pivot = new SceneObject("Camera Target");
        var target = pivot.AddComponent<CameraTarget>();
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        var controller = cameraObject.AddComponent<CameraController>();
        controller.FarCamera = camera;
        controller.TargetObject = pivot.Transform;
        var modes = cameraObject.AddComponent<CameraModeController>();
        modes.Target = target;
        // The world is drawn at the graphics preset's scale and shown through the stress blur.
        StressBlur.Create(controller);
        EngineObject.DontDestroyOnLoad(pivot);
        EngineObject.DontDestroyOnLoad(cameraObject);
        return new MatchCameraRig(cameraObject, camera, controller, modes, target);
    }

    /// <summary>Hands the rig the match's services: the pivot hears of created soldiers, the modes get the soldier service.</summary>
    public void Bind(DiContainer container)
    {
        if (container.TryResolve<PlayerCreatedPromiseMediator>() is { } mediator)
            Target.Init(mediator);
        Modes.Init(container);
    }
}

using System.Numerics;
using Ostrelan.Platform;

namespace Ostrelan.Game.Tests.Tutorial.Level;

/// <summary>A running tutorial with a camera rig at the start pen's eye height, looking along +z (yaw 0).</summary>
public abstract class TutorialLevelTest : GameTest
{
    protected readonly Camera Camera;
    protected readonly List<TutorialStageKey> Raised = new();

    protected TutorialLevelTest()
    {
        PersistentData.RunningTutorial = true;
        TutorialEvent.Event += Raised.Add;
        var rig = new SceneObject("Camera Rig");
        var controller = rig.AddComponent<CameraController>();
        var cameraObject = new SceneObject("Far Camera");
        cameraObject.Transform.SetParent(rig.Transform, false);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.FieldOfView = 60f;
        Camera.Aspect = 16f / 9f;
        controller.FarCamera = Camera;
        Camera.Transform.Position = new Vector3(0f, 1.6f, 0f);
    }

    /// <summary>Turns the camera to <paramref name="yaw"/> degrees about the vertical.</summary>
    protected void Look(float yaw) => Camera.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);

    /// <summary>A point <paramref name="distance"/> metres from the camera at <paramref name="yaw"/> degrees, at eye height.</summary>
    protected Vector3 At(float yaw, float distance = 10f) =>
        Camera.Transform.Position + Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, yaw, 0f)) * distance;

    protected static void Frames(int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++)
            Frame(dt);
    }

    public override void Dispose()
    {
        TutorialEvent.Event -= Raised.Add;
        base.Dispose();
    }
}
